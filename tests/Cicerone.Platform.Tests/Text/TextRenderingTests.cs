/*
 * Checks how text labels turn into atlas quads, and how the font set behind them loads, rasterises
 * and falls back. Most tests go through Draw, which renders one label into a new context and
 * returns its quads, and then reduce those quads to a single rectangle with Bounds. Tests that
 * need a fade or a clip build the context themselves, since both must be set before the label
 * draws. Coordinates grow upward, so the top of a text block is its yMax. The font tests use
 * either the shared default set or a temporary folder that they delete afterwards.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;
using static Cicerone.Platform.Tests.Text.TextFixture;

namespace Cicerone.Platform.Tests.Text;

public class TextRenderingTests
{
    /// <summary>
    /// Returns the union of all quads. It needs at least one quad: with none, min and max keep
    /// their inverted starting values and the rectangle is meaningless.
    /// </summary>
    static Rect Bounds(IEnumerable<DrawCommand> quads)
    {
        // Starting inverted lets the first quad replace both corners, so the origin is not pulled
        // into the result.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var q in quads)
        {
            min = Vector2.Min(min, Vector2.Min(q.bl, q.tr));
            max = Vector2.Max(max, Vector2.Max(q.bl, q.tr));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Each call gets its own context, so quads of an earlier draw never mix in. A point lands at
    /// offset + point * scale, in pixels.
    /// </summary>
    static List<DrawCommand> Draw(TextLabel label, Rect rect, float scale = 1, Vector2 offset = default)
    {
        var ctx = Context(scale, offset);
        label.Draw(ctx, rect);
        return Quads(ctx);
    }

    [Fact]
    public void A_label_draws_one_pixel_aligned_atlas_quad_per_visible_glyph()
    {
        // Five characters, but the space has nothing to draw, which leaves four quads.
        var label = Label("Ab cd", 40);
        label.color = new Color(1, 0, 0, 0.5f);
        // The fractional scale and offset make unrounded glyph positions land between pixels, so
        // the rounding checks below have something to catch.
        var ctx = Context(1.5f, new Vector2(10.3f, 20.7f));
        ctx.Alpha = 0.5f;
        label.Draw(ctx, new Rect(0, 0, 500, 100));
        var quads = Quads(ctx);
        Assert.Equal(4, quads.Count);
        foreach (var q in quads)
        {
            Assert.NotNull(q.picture);
            Assert.True(q.picture.Version > 0);
            // The label's alpha of 0.5 times the context's 0.5 gives 0.25, while the colour
            // channels stay as they were.
            Assert.Equal(new Color(1, 0, 0, 0.25f), q.color);
            Assert.True(q.tr.X > q.bl.X && q.tr.Y > q.bl.Y);
            Assert.Equal(q.bl.X, MathF.Round(q.bl.X));
            Assert.Equal(q.tr.Y, MathF.Round(q.tr.Y));
            Assert.InRange(q.uv0.X, 0, 1); Assert.InRange(q.uv1.Y, 0, 1);
            Assert.True(q.uv1.X > q.uv0.X && q.uv1.Y > q.uv0.Y);
        }
        // Glyphs sit left to right on one baseline inside the rect's top.
        for (int i = 1; i < quads.Count; i++) Assert.True(quads[i].bl.X > quads[i - 1].bl.X);
        // The rect's top lies at 20.7 + 100 * 1.5 = 170.7 pixels; one more pixel is allowed for
        // rounding.
        Assert.True(Bounds(quads).yMax <= 20.7f + 100 * 1.5f + 1);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.6667f)]
    [InlineData(2f)]
    public void Measurement_does_not_depend_on_the_pixel_scale_and_drawing_scales_with_it(float scale)
    {
        const string text = "Tvrđava Жар-птица Straße";
        var reference = Label(text, 40);
        // This label is measured but never drawn. The other one is measured after drawing at two
        // scales and must give exactly the same numbers, so a layout kept from a scaled draw would
        // show up here.
        float w = reference.PreferredWidth, h = reference.PreferredHeightFor(300);

        var label = Label(text, 40);
        var atOne = Bounds(Draw(label, new Rect(0, 0, 2000, 100)));
        var scaled = Bounds(Draw(label, new Rect(0, 0, 2000, 100), scale));
        Assert.Equal(w, label.PreferredWidth);
        Assert.Equal(h, label.PreferredHeightFor(300));
        // Glyphs are rasterised at the drawn size, so their extent follows the scale to within rounding.
        Assert.InRange(scaled.width, atOne.width * scale - 3, atOne.width * scale + 3);
        Assert.InRange(scaled.height, atOne.height * scale - 3, atOne.height * scale + 3);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft)]
    [InlineData(TextAlign.UpperCenter)]
    [InlineData(TextAlign.UpperRight)]
    [InlineData(TextAlign.MiddleLeft)]
    [InlineData(TextAlign.MiddleCenter)]
    [InlineData(TextAlign.MiddleRight)]
    [InlineData(TextAlign.LowerLeft)]
    [InlineData(TextAlign.LowerCenter)]
    [InlineData(TextAlign.LowerRight)]
    public void Alignment_places_the_text_block_in_the_rect(TextAlign align)
    {
        var rect = new Rect(100, 50, 600, 300);
        // Offsets are taken relative to an upper-left drawing of the same text, so the gaps
        // between glyph edges and the layout box cancel out.
        var upperLeft = Bounds(Draw(Label("Two lines\nof text", 40), rect));
        var label = Label("Two lines\nof text", 40, align: align);
        var b = Bounds(Draw(label, rect));
        float w = label.PreferredWidth, h = label.PreferredHeightFor(rect.width);
        // This needs TextAlign to be numbered row by row with three columns. A value of 5 gives
        // column 2 and row 1: the whole free width and half the free height.
        int col = (int)align % 3, row = (int)align / 3;
        // The widest line moves by the free width times 0, 1/2 or 1; the block by the free height.
        Assert.InRange(b.x - upperLeft.x, (rect.width - w) * col / 2 - 1, (rect.width - w) * col / 2 + 1);
        // The operands are swapped compared with the x check because y grows upward: moving the
        // block down lowers its yMax.
        Assert.InRange(upperLeft.yMax - b.yMax, (rect.height - h) * row / 2 - 1, (rect.height - h) * row / 2 + 1);
    }

    [Fact]
    public void Shorter_lines_align_on_their_own_width()
    {
        var rect = new Rect(0, 0, 600, 300);
        var quads = Draw(Label("Wide first line\nx", 40, align: TextAlign.UpperRight), rect);
        // Quads come in reading order, so the last one is the "x" of the second line. Aligned with
        // the start of the wide first line it would sit far to the left of 600.
        var last = quads[^1];
        Assert.InRange(last.tr.X, 600 - 6, 600);
    }

    [Theory]
    [InlineData(TextAlign.MiddleCenter)]
    [InlineData(TextAlign.LowerLeft)]
    public void Text_taller_than_its_rect_overflows_downward(TextAlign align)
    {
        // Four lines of size 40 cannot fit in 60 units, so the free height is negative. Plain
        // centring or bottom alignment would push the first line out above the rect.
        var rect = new Rect(0, 0, 300, 60);
        var b = Bounds(Draw(Label("one\ntwo\nthree\nfour", 40, align: align), rect));
        Assert.True(b.yMax <= rect.yMax + 1);
        // The top stays in place and the whole excess hangs below the rect, more than 100 units
        // here.
        Assert.True(b.y < rect.y - 100);
    }

    [Fact]
    public void Lines_outside_the_clip_are_not_drawn()
    {
        var text = string.Join("\n", Enumerable.Range(0, 200).Select(i => "line " + i));
        var label = Label(text, 40);
        // The rect spans y from -20000 to 100, so the text starts at the top of the 0 to 100 clip
        // and nearly all of its lines fall below it.
        var rect = new Rect(0, -20000, 400, 20100);
        int all = Draw(label, rect).Count;
        var ctx = Context(1);
        ctx.List.PushClip(new Rect(0, 0, 400, 100));
        label.Draw(ctx, rect);
        int clipped = Quads(ctx).Count;
        // At one quad per visible character the full text has 1290 quads, so at most 64 may
        // remain. The lower limit of 1 proves that the visible lines still draw.
        Assert.InRange(clipped, 1, all / 20);
    }

    [Fact]
    public void Rich_colours_replace_the_label_colour_and_keep_its_fade()
    {
        var label = Label("a<color=#00ff0080>b</color>", 40, rich: true);
        label.color = new Color(0, 0, 1, 0.5f);
        var quads = Draw(label, new Rect(0, 0, 400, 100));
        Assert.Equal(2, quads.Count);
        Assert.Equal(new Color(0, 0, 1, 0.5f), quads[0].color);
        // The tag's alpha 0x80 is 128/255, about 0.502; times the label's 0.5 it is about 0.251,
        // which equals 0.25 to two decimals.
        Assert.Equal(0.25f, quads[1].color.a, 2);
        Assert.Equal(1f, quads[1].color.g);
    }

    [Fact]
    public void A_plain_label_draws_angle_brackets_and_a_rich_one_hides_its_tags()
    {
        // Without rich text all eight characters of the string are drawn; with it only the "x"
        // remains.
        Assert.Equal(8, Draw(Label("<b>x</b>", 40), new Rect(0, 0, 900, 100)).Count);
        Assert.Single(Draw(Label("<b>x</b>", 40, rich: true), new Rect(0, 0, 900, 100)));
    }

    [Theory]
    [InlineData('đ')]
    [InlineData('Ж')]
    [InlineData('č')]
    [InlineData('ß')]
    [InlineData('Ž')]
    public void The_bundled_fonts_have_coverage_for_latin_extended_german_and_cyrillic(char c)
    {
        var fonts = FontSet.Default;
        Assert.True(fonts.IsAvailable);
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldItalic })
        {
            // The default set is shared and xUnit can run test classes in parallel, so the face is
            // looked up and used only while its gate is held.
            lock (fonts.gate)
            {
                var face = fonts.Face(style, out int index);
                // The index must belong to the requested style, so a bundled style that is
                // reported under another index fails here.
                Assert.Equal(FontSet.IndexOf(style), index);
                int glyph = face.GlyphFor(c);
                // Glyph 0 is the font's box for missing characters, so any other index means the
                // font really maps this one.
                Assert.NotEqual(0, glyph);
                var coverage = face.Rasterise(glyph, 32, out _, out _, out int w, out int h);
                Assert.True(w > 4 && h > 4);
                // A bitmap of the right size could still be blank; one nearly opaque pixel shows
                // that an outline was filled.
                Assert.Contains(coverage, v => v > 200);
            }
        }
    }

    [Fact]
    public void Atlas_pixels_hold_the_rasterised_coverage()
    {
        var quads = Draw(Label("Ж", 37), new Rect(0, 0, 200, 100), 1.25f);
        var q = Assert.Single(quads);
        var px = q.picture.TryGetPixels();
        int x0 = (int)(q.uv0.X * q.picture.Width), y0 = (int)(q.uv0.Y * q.picture.Height);
        // Rounding keeps a product that falls just short of a whole number from losing the last
        // column or row.
        int x1 = (int)MathF.Round(q.uv1.X * q.picture.Width), y1 = (int)MathF.Round(q.uv1.Y * q.picture.Height);
        // One atlas pixel maps to one screen pixel: the uv box is as wide as the drawn quad, so
        // the glyph is not resampled.
        Assert.Equal(x1 - x0, (int)(q.tr.X - q.bl.X));
        int opaque = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Pixels are stored row by row, four bytes each. The first channel is 255
                // everywhere in the box and the coverage sits in the fourth.
                int i = (y * q.picture.Width + x) * 4;
                Assert.Equal(255, px[i]);
                if (px[i + 3] > 128) opaque++;
            }
        Assert.True(opaque > 20);
    }

    [Fact]
    public void Characters_without_a_glyph_draw_the_missing_glyph_box_and_huge_text_stays_bounded()
    {
        // The fonts have no glyph for this character, and it still has to take up one quad instead
        // of vanishing.
        Assert.Single(Draw(Label("\u4E00", 40), new Rect(0, 0, 200, 100)));
        var big = Assert.Single(Draw(Label("<size=900>W</size>", 40, rich: true), new Rect(0, 0, 2000, 2000)));
        // At scale 1 a quad wider than 600 pixels shows that the large size reached the drawing
        // and was not cut down to an ordinary one.
        Assert.True(big.tr.X - big.bl.X > 600);
    }

    [Fact]
    public void Missing_fonts_are_reported_once_and_text_draws_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-missing").FullName;
        try
        {
            // Capturing starts before the font set exists, so messages from its constructor would
            // be counted as well.
            using var log = Log.Capture();
            var fonts = new FontSet(dir);
            // Warming up, measuring and drawing with two labels all meet the same missing fonts,
            // yet only one log line may name the folder.
            fonts.WarmUp();
            var a = Label("Hello"); a.fonts = fonts;
            var b = Label("<b>World</b>", rich: true); b.fonts = fonts;
            Assert.Equal(0, a.PreferredWidth);
            Assert.Equal(0, b.PreferredHeightFor(100));
            Assert.Empty(Draw(a, new Rect(0, 0, 100, 100)));
            Assert.Empty(Draw(b, new Rect(0, 0, 100, 100)));
            Assert.False(fonts.IsAvailable);
            Assert.Single(log.Lines, l => l.Contains(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_style_falls_back_to_the_regular_face()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-regular").FullName;
        try
        {
            // Only the regular face is copied, so the folder has no bold file to load.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "fonts", "NotoSans-Regular.ttf"), Path.Combine(dir, "NotoSans-Regular.ttf"));
            using var log = Log.Capture();
            var fonts = new FontSet(dir);
            var bold = Label("Bold", style: FontStyle.Bold); bold.fonts = fonts;
            var regular = Label("Bold"); regular.fonts = fonts;
            // Equal widths show that the bold label is measured with the regular face's advances,
            // with no extra widening.
            Assert.Equal(regular.PreferredWidth, bold.PreferredWidth);
            Assert.Equal(4, Draw(bold, new Rect(0, 0, 400, 100)).Count);
            Assert.Single(log.Lines, l => l.Contains(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}

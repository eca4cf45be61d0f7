using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

/// <summary>
/// A right-to-left page mirrors where things sit and how they run (rows, taps, drags), never what a
/// picture or a text shows; arrows that say which way to go turn with the page.
/// </summary>
public class RightToLeftTests
{
    static Picture TwoColour() => new("left-red-right-blue", 2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });

    static DrawCommand QuadOf(UiFixture f, View v) =>
        f.Host.LastDrawList.Commands.ToArray().Single(c => c.source == v && c.kind == DrawKind.Quad);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Views_swap_sides_and_take_taps_where_they_are_drawn(bool rtl)
    {
        using var f = new UiFixture();
        f.Graph.RightToLeft = rtl;
        var (view, button) = f.AddButton(null, "start", 40, 400, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frames(2);
        float centre = rtl ? 1080 - 140 : 140;
        Assert.Equal(centre, UiFixture.Centre(view).X, 2);
        f.Host.TapAt(new Vector2(centre, 450));
        Assert.Equal(1, clicks);
        f.Host.TapAt(new Vector2(rtl ? 140 : 1080 - 140, 450));
        Assert.Equal(1, clicks);
        // A point near the right edge on screen is near the right edge of what the view shows.
        var content = UiMath.ScreenToContent(view, new Vector2(centre + 90, 450));
        Assert.Equal(190, content.X, 2);
    }

    [Fact]
    public void Pictures_keep_their_orientation_and_arrows_turn_with_the_page()
    {
        using var f = new UiFixture();
        f.Graph.RightToLeft = true;
        var photo = f.Add(null, "photo", 40, 400, 200, 100);
        photo.AddComponent<Image>().picture = TwoColour();
        var arrow = f.Add(null, "arrow", 40, 600, 100, 100);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.picture = TwoColour();
        arrowImage.mirrorInRightToLeft = true;
        f.Frames(1);
        var p = QuadOf(f, photo);
        // The picture's left texel stays on the left of the screen.
        Assert.True(p.bl.X < p.br.X);
        Assert.True(p.uv0.X < p.uv1.X);
        var a = QuadOf(f, arrow);
        Assert.True(a.bl.X < a.br.X);
        Assert.True(a.uv0.X > a.uv1.X);
    }

    [Fact]
    public void Rows_start_at_the_right_and_text_aligns_right()
    {
        using var f = new UiFixture();
        f.Graph.RightToLeft = true;
        var row = f.Add(null, "row", 0, 400, 1080, 100);
        row.AddComponent<HorizontalLayoutGroup>();
        var first = f.Panel(row, "first", 0, 0, 100, 100);
        f.Panel(row, "second", 0, 0, 100, 100);
        var caption = f.Add(null, "caption", 40, 700, 1000, 100);
        var label = caption.AddComponent<TextLabel>();
        label.text = "Old Town";
        label.alignment = TextAlign.UpperLeft;
        f.Frames(2);
        Assert.True(UiFixture.Centre(first).X > 540, $"first child at {UiFixture.Centre(first).X}");
        var glyphs = f.Host.LastDrawList.Commands.ToArray().Where(c => c.source == caption && c.kind == DrawKind.Quad).ToList();
        Assert.NotEmpty(glyphs);
        // Set from the right edge of the rect (which sits at 40..1040 mirrored, so still 40..1040).
        Assert.InRange(glyphs.Max(g => g.br.X), 1000, 1041);
        // The letters read left to right: "O" drawn left of "d".
        Assert.True(glyphs[0].bl.X < glyphs[^1].bl.X);
    }
}

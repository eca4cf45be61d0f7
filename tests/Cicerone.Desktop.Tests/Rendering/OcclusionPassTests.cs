/*
 * Builds small draw lists, runs the occlusion pass over them and checks what it decides for each
 * command. Fill appends one axis-aligned quad and Run feeds the list to a new pass, so the index
 * given to FateOf and PiecesOf is the order in which a quad was added. Three fates are told apart:
 * Skip when later quads hide the fill, Pieces when only part of it must still be drawn, and Draw
 * when it stays whole. The last test asks whether opaque fills together cover the screen.
 */
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>What the renderer may leave out under opaque quads, decided from the draw list alone.</summary>
public sealed class OcclusionPassTests
{
    static readonly Color Opaque = new(0.2f, 0.4f, 0.6f, 1), Translucent = new(1, 1, 1, 0.5f);

    static readonly Picture Photo = Decoded(Png.Encode(4, 4, (_, _) => (10, 20, 30, 255)));
    /// <summary>
    /// Column x = 0 gets alpha 0 and the other three 255, so one transparent column is enough to
    /// stop this picture from hiding anything.
    /// </summary>
    static readonly Picture Icon = Decoded(Png.Encode(4, 4, (x, _) => (255, 255, 255, (byte)(x == 0 ? 0 : 255))));

    static Picture Decoded(byte[] png)
    {
        var p = Picture.FromEncoded("t", png);
        p.GetPixelsNow();
        return p;
    }

    static void Fill(DrawList l, float x0, float y0, float x1, float y1, Color c, Picture p = null) =>
        l.Quad(null, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), p, Vector2.Zero, Vector2.One, c);

    /// <summary>
    /// The callback gives one answer for every texture it is asked about, so a test can play the
    /// moment before an upload is finished.
    /// </summary>
    static OcclusionPass Run(DrawList l, bool texturesReady = true)
    {
        var pass = new OcclusionPass();
        pass.Run(l.Commands, 540, 960, _ => texturesReady);
        return pass;
    }

    /// <summary>
    /// Each entry draws over a fill spanning 150 to 250 on both axes. An occluder ending at 249.5
    /// covers only half of pixel row 249, so that row must survive as a piece. The turned quad does
    /// enclose the fill, yet Draw is expected: a turned quad is not used as an occluder.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, OcclusionPass.Fate> Cases => new()
    {
        { "under a later opaque fill", l => Fill(l, 100, 100, 300, 300, Opaque), OcclusionPass.Fate.Skip },
        { "under a later opaque photo", l => Fill(l, 100, 100, 300, 300, Color.FromBytes(255, 255, 255), Photo), OcclusionPass.Fate.Skip },
        { "under a translucent fill", l => Fill(l, 100, 100, 300, 300, Translucent), OcclusionPass.Fate.Draw },
        { "under a tinted, faded photo", l => Fill(l, 100, 100, 300, 300, new Color(1, 1, 1, 0.9f), Photo), OcclusionPass.Fate.Draw },
        { "under a picture with transparent pixels", l => Fill(l, 100, 100, 300, 300, Color.FromBytes(255, 255, 255), Icon), OcclusionPass.Fate.Draw },
        { "under an opaque fill that stops half a pixel short", l => Fill(l, 100, 100, 300, 249.5f, Opaque), OcclusionPass.Fate.Pieces },
        { "partly under an opaque fill", l => Fill(l, 100, 100, 300, 200, Opaque), OcclusionPass.Fate.Pieces },
        { "under an opaque fill clipped away", l => { l.PushClip(new Rect(0, 0, 50, 50)); Fill(l, 100, 100, 300, 300, Opaque); l.PopClip(); }, OcclusionPass.Fate.Draw },
        { "under a turned opaque quad", l => l.Quad(null, new(90, 120), new(120, 310), new(310, 280), new(280, 90), null, Vector2.Zero, Vector2.One, Opaque), OcclusionPass.Fate.Draw },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fill_is_skipped_only_where_an_opaque_quad_drawn_later_hides_every_pixel(string what, Action<DrawList> over, OcclusionPass.Fate expected)
    {
        var l = new DrawList();
        Fill(l, 150, 150, 250, 250, new Color(1, 0, 0, 1)); // the fill, drawn first
        over(l);
        Assert.True(expected == Run(l).FateOf(0), $"{what}: expected {expected}, got {Run(l).FateOf(0)}");
    }

    [Fact]
    public void Only_what_comes_later_hides()
    {
        var l = new DrawList();
        Fill(l, 100, 100, 300, 300, Opaque);
        Fill(l, 150, 150, 250, 250, new Color(1, 0, 0, 1));
        var pass = Run(l);
        Assert.Equal(OcclusionPass.Fate.Pieces, pass.FateOf(0)); // cut around the fill drawn over it
        Assert.Equal(OcclusionPass.Fate.Draw, pass.FateOf(1));   // drawn whole over the first
    }

    [Fact]
    public void A_photo_whose_texture_is_not_there_yet_hides_nothing()
    {
        var l = new DrawList();
        Fill(l, 150, 150, 250, 250, new Color(1, 0, 0, 1));
        Fill(l, 100, 100, 300, 300, Color.FromBytes(255, 255, 255), Photo);
        Assert.Equal(OcclusionPass.Fate.Draw, Run(l, texturesReady: false).FateOf(0));
    }

    [Fact]
    public void A_cut_fill_keeps_every_pixel_the_occluder_does_not_surely_cover()
    {
        // A page background with a photo inset into it, the photo's edges between pixels.
        var l = new DrawList();
        Fill(l, 0, 0, 540, 800, Opaque);
        Fill(l, 24.5f, 300.25f, 515.5f, 600.75f, Color.FromBytes(255, 255, 255), Photo);
        var pass = Run(l);
        Assert.Equal(OcclusionPass.Fate.Pieces, pass.FateOf(0));
        var pieces = pass.PiecesOf(0).ToArray();
        for (int y = 0; y < 800; y += 1)
            for (int x = 0; x < 540; x += 7)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                // Only pixels wholly inside the photo count: 24.5 to 515.5 leaves columns 25 to
                // 514, and 300.25 to 600.75 leaves rows 301 to 599.
                bool underPhoto = x >= 25 && x < 515 && y >= 301 && y < 600; // the photo's sure pixels
                int inPieces = pieces.Count(p => centre.X > p.x && centre.X < p.xMax && centre.Y > p.y && centre.Y < p.yMax);
                // Exactly one piece per open pixel means no gap and no overlap, since a pixel
                // drawn twice would give 2.
                Assert.True(inPieces == (underPhoto ? 0 : 1), $"pixel ({x},{y}) is in {inPieces} pieces");
            }
    }

    [Fact]
    public void The_screen_needs_no_clearing_only_when_opaque_bands_cover_every_row()
    {
        var l = new DrawList();
        Fill(l, 0, 880, 540, 960, Opaque);  // header
        Fill(l, 0, 76, 540, 880, Opaque);   // page
        // Run builds a new pass each time, so the same list can be judged before and after the
        // last band; 76 + 804 + 80 rows make up the full 960.
        Assert.False(Run(l).CoversScreen, "the footer's rows are still open");
        Fill(l, 0, 0, 540, 76, Opaque);     // footer
        Assert.True(Run(l).CoversScreen);
    }
}

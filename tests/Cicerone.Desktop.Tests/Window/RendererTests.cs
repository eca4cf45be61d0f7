/*
 * Draws small canvas layouts in a real window and compares chosen pixels with colours worked out
 * by hand. A test builds a ContentFolder with a layout named "t", then either lets window.Show
 * load it and return a frame, or loads a host itself when something must change between frames.
 * Layouts are written in canvas units and pixels are read in window pixels, half as large in
 * number at the usual window size. Window rows count up from the bottom while picture rows count
 * down from the top, so a check of a picture's pixels has to flip y. The tests share one window
 * through the collection, so a test that resizes it must put the size back.
 */
using Cicerone.Platform;
using static Cicerone.Desktop.Tests.Pixels;

namespace Cicerone.Desktop.Tests;

/// <summary>Draws small layouts in the real window and looks at the pixels that came out.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests(WindowFixture window)
{
    /// <summary>A view at canvas position and size (canvas units are two window pixels).</summary>
    static string Box(string name, int x, int y, int w, int h, string inner) =>
        $"<view name=\"{name}\" anchors=\"0 0 0 0\" pivot=\"0 0\" pos=\"{x} {y}\" size=\"{w} {h}\">{inner}</view>";

    static readonly Func<int, int, (byte, byte, byte, byte)> White = (_, _) => (255, 255, 255, 255);

    /// <summary>Quadrants: top-left red, top-right green, bottom-left blue, bottom-right white (rows count from the top).</summary>
    static readonly Func<int, int, (byte, byte, byte, byte)> Quadrants = (x, y) =>
        (x < 32, y < 32) switch
        {
            (true, true) => (255, 0, 0, 255),
            (false, true) => (0, 255, 0, 255),
            (true, false) => (0, 0, 255, 255),
            _ => (255, 255, 255, 255),
        };

    /// <summary>
    /// The last two rows have blended results: alpha 0x80 is 128/255, so red over black gives 255 x
    /// 128/255 = 128, or 0x80; white at a group alpha of 0.5 gives 127.5, next to 0x80.
    /// </summary>
    public static TheoryData<string, string, string> Fills => new()
    {
        // image, what it draws over black, expected colour at its centre
        { "<Image color=\"#3366cc\"/>", "solid fill", "#3366cc" },
        { "<Image picture=\"ui/white\" color=\"#00ff00\"/>", "tinted white picture", "#00ff00" },
        { "<Image picture=\"ui/white\" color=\"#ff000080\"/>", "half-transparent tint over black", "#800000" },
        { "<Image color=\"#ffffff\"/><CanvasGroup alpha=\"0.5\"/>", "faded by a canvas group", "#808080" },
    };

    [SkippableTheory]
    [MemberData(nameof(Fills))]
    public void Image_shows_its_colour_at_its_place(string image, string what, string expected)
    {
        using var content = new ContentFolder().Picture("ui/white", 8, 8, White)
            .Layout("t", ContentFolder.Canvas(Box("img", 200, 400, 300, 200, image)));
        var frame = window.Show(content, "t");
        // The pixel positions below hold only at this frame size, so it is checked first.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (frame.Width, frame.Height));
        // Canvas (200,400)-(500,600) is window pixels (100,200)-(250,300).
        AssertColor(frame, 175, 250, Hex(expected), what: what);
        // The image's left edge is at x = 100 and its top at y = 300, so these two points lie 5
        // pixels outside. They catch an image that is misplaced or too large, which the centre
        // pixel alone would not show.
        AssertColor(frame, 95, 250, (0, 0, 0), what: "left of the image");
        AssertColor(frame, 175, 305, (0, 0, 0), what: "above the image");
    }

    /// <summary>
    /// Magnification 1 gives each picture pixel one window pixel, where values must survive
    /// unchanged; magnification 2 spreads it over two by two, where neighbours must blend.
    /// </summary>
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_film_or_page_picture_drawn_pixel_for_pixel_shows_its_pixels_exactly_and_one_scaled_is_smoothed(int magnification)
    {
        // One-pixel checks of a picture made from raw pixels, as a film's frame or a web page's picture.
        const int Side = 16;
        var rgba = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // A checkerboard of single pixels is the hardest pattern to keep: a shift of half
                // a pixel or slight smoothing turns its black and white into grey.
                byte v = (byte)((x + y) % 2 == 0 ? 255 : 0);
                int i = (y * Side + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (v, v, v, 255);
            }
        // For magnification 1 this is 32 units, or 16 window pixels for the 16 of the picture; for
        // 2 it is 64 units, or 32 window pixels.
        int units = Side * 2 * magnification; // canvas units are two window pixels
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(Box("img", 200, 400, units, units, "<Image/>")));
        // The layout's Image has no picture, so the callback sets one built from the raw bytes
        // before the frame is captured.
        var frame = window.Show(content, "t", core => core.Graph.Find("img").GetComponent<Cicerone.Platform.Image>().picture = new Picture("film video", Side, Side, rgba, opaque: true));
        var seen = new HashSet<int>();
        for (int y = 0; y < Side * magnification; y++)
            for (int x = 0; x < Side * magnification; x++)
            {
                // (100, 200) is the lower left corner of the view in window pixels. Red is enough,
                // since the three colour channels were given the same value.
                var (r, _, _, _) = frame.At(100 + x, 200 + y);
                seen.Add(r);
                if (magnification == 1)
                {
                    // Window rows count up; the picture's rows count down from its top.
                    int expected = ((x + (Side - 1 - y)) % 2 == 0) ? 255 : 0;
                    // A difference of 2 allows for rounding on the way through the graphics card.
                    // As an example, x = 0, y = 0 is the picture's row 15, and 0 + 15 is odd, so
                    // black is expected.
                    Assert.True(Math.Abs(r - expected) <= 2, $"pixel ({x}, {y}) of the picture is {r}, not {expected}");
                }
            }
        // Enlarging without smoothing would only repeat 0 and 255. The check covers the border
        // pixels too, since the loops collect the whole enlarged picture.
        if (magnification > 1) Assert.True(seen.All(v => v > 10 && v < 245), $"a picture drawn larger is not smoothed: {string.Join(",", seen)}");
    }

    [SkippableFact]
    public void A_picture_that_cannot_be_decoded_draws_nothing_and_is_logged_once()
    {
        using var content = new ContentFolder().Picture("ui/broken", 64, 64, White)
            .Layout("t", ContentFolder.Canvas(Box("img", 200, 400, 300, 200, "<Image picture=\"ui/broken\"/>")));
        // Keep the header (signature and size chunk), scramble the compressed pixels after it.
        var file = Path.Combine(content.Path, "ui", "broken.png");
        var bytes = File.ReadAllBytes(file);
        // In a PNG the signature takes 8 bytes and the size chunk 25, and the next chunk's length
        // and type end at byte 41. The last 12 bytes are the closing chunk and stay whole. XOR
        // with a value other than zero changes each byte it touches.
        for (int i = 41; i < bytes.Length - 12; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(file, bytes);

        // The capture starts before the layout is shown, so a message written while loading is
        // caught as well.
        using var log = Log.Capture();
        // The many settling frames give a decoder that tries again on later frames the chance to
        // log a second time.
        var frame = window.Show(content, "t", settleFrames: 120);
        AssertColor(frame, 175, 250, (0, 0, 0), what: "where the broken picture would be");
        // Single fails on no match as well as on two, so it proves both that the failure is
        // reported and that it is not repeated.
        Assert.Single(log.Lines, l => l.Contains("\"ui/broken\""));
    }

    /// <summary>
    /// Four different colours make a mirrored, upside-down or turned picture fail, where a plain
    /// fill would look the same.
    /// </summary>
    [SkippableFact]
    public void Picture_keeps_its_orientation_on_screen()
    {
        using var content = new ContentFolder().Picture("ui/q", 64, 64, Quadrants)
            .Layout("t", ContentFolder.Canvas(Box("img", 200, 400, 400, 400, "<Image picture=\"ui/q\"/>")));
        var frame = window.Show(content, "t");
        // Window rect (100,200)-(300,400); quadrant centres 50 px in from each side.
        AssertColor(frame, 150, 350, (255, 0, 0), what: "top-left quadrant");
        // The picture's first rows are its top, and the top is at high y in the window, so the
        // green quadrant is looked for at y = 350 and the white one at y = 250.
        AssertColor(frame, 250, 350, (0, 255, 0), what: "top-right quadrant");
        AssertColor(frame, 150, 250, (0, 0, 255), what: "bottom-left quadrant");
        AssertColor(frame, 250, 250, (255, 255, 255), what: "bottom-right quadrant");
    }

    [SkippableFact]
    public void Rotated_view_turns_counter_clockwise()
    {
        // Rotated a quarter turn about its centre, the picture's top-left quadrant lands bottom-left.
        using var content = new ContentFolder().Picture("ui/q", 64, 64, Quadrants)
            .Layout("t", ContentFolder.Canvas("<view name=\"img\" anchors=\"0 0 0 0\" pivot=\"0.5 0.5\" pos=\"400 600\" size=\"400 400\" rotation=\"90\"><Image picture=\"ui/q\"/></view>"));
        // With the pivot in the middle, pos is the centre: canvas (400, 600) is window (200, 300),
        // so the square still covers (100,200)-(300,400).
        var frame = window.Show(content, "t");
        // A quarter turn counter-clockwise takes an offset (x, y) from the centre to (-y, x). The
        // top-left quadrant's centre, (-50, 50), goes to (-50, -50), which is window (150, 250).
        AssertColor(frame, 150, 250, (255, 0, 0), what: "former top-left");
        AssertColor(frame, 150, 350, (0, 255, 0), what: "former top-right");
        AssertColor(frame, 250, 250, (0, 0, 255), what: "former bottom-left");
    }

    [SkippableFact]
    public void Rounded_rect_leaves_its_corners_to_the_background()
    {
        // The blue background tells a corner left open from one painted black.
        using var content = new ContentFolder()
            .Layout("t", ContentFolder.Canvas(Box("r", 200, 400, 400, 400, "<Image color=\"#ff0000\" cornerRadius=\"80\"/>"), background: "#0000ff"));
        var frame = window.Show(content, "t");
        // Window rect (100,200)-(300,400) with a 40 px radius.
        foreach (var (x, y) in new[] { (101, 201), (298, 201), (101, 398), (298, 398) })
            AssertColor(frame, x, y, (0, 0, 255), what: "corner");
        // The corner pixels fail on a square shape: (101, 201) is 39 pixels from the arc's centre
        // (140, 240) both ways, about 55 in all and so beyond the radius of 40. The edge pixels
        // below fail if the rounding eats into the straight sides.
        AssertColor(frame, 200, 300, (255, 0, 0), what: "centre");
        AssertColor(frame, 102, 300, (255, 0, 0), what: "middle of the left edge");
        AssertColor(frame, 200, 397, (255, 0, 0), what: "middle of the top edge");
    }

    [SkippableFact]
    public void Masks_clip_their_children_and_nest()
    {
        // The green image is far larger than its mask, so only clipping can bound it. The inner
        // mask is 400 units high inside an outer one of 200, so it sticks out at the top and the
        // two must be intersected.
        var inner = Box("inner", 0, 0, 200, 400, "<RectMask/>" + Box("green", -500, -500, 2000, 2000, "<Image color=\"#00ff00\"/>"));
        // The inner view comes after the yellow one and so is drawn over it; where both masks let
        // colour through, green is on top.
        var outer = Box("outer", 200, 400, 400, 200, "<RectMask/>" + Box("yellow", -200, -200, 800, 800, "<Image color=\"#ffff00\"/>") + inner);
        // This view lies outside both masks, at window (350,200)-(400,250), and appears only if
        // the clip is undone after the masked views.
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(outer + Box("after", 700, 400, 100, 100, "<Image color=\"#ff00ff\"/>")));
        var frame = window.Show(content, "t");
        // Outer mask: window (100,200)-(300,300); inner mask: its left half, clipped to the outer one.
        AssertColor(frame, 250, 250, (255, 255, 0), what: "inside the outer mask");
        AssertColor(frame, 150, 250, (0, 255, 0), what: "inside both masks");
        // This point is inside the inner mask's own rect, which reaches y = 400, but above the
        // outer one, which ends at 300. It would be green if the inner mask replaced the outer
        // instead of narrowing it.
        AssertColor(frame, 150, 320, (0, 0, 0), what: "inner child above the outer mask");
        AssertColor(frame, 80, 250, (0, 0, 0), what: "child left of the masks");
        AssertColor(frame, 200, 190, (0, 0, 0), what: "child below the masks");
        AssertColor(frame, 375, 225, (255, 0, 255), what: "view drawn after the masks");
    }

    [SkippableFact]
    public void Broken_geometry_does_not_spoil_the_rest_of_the_frame()
    {
        // A scale of NaN gives NaN corners, clip and rounded rect; the views after it still draw.
        var broken = "<view name=\"broken\" anchors=\"0 0 0 0\" pivot=\"0 0\" pos=\"0 0\" size=\"200 200\" scale=\"NaN\"><RectMask/><Image color=\"#ffffff\" cornerRadius=\"20\"/>"
            + Box("inside", 0, 0, 100, 100, "<Image color=\"#ffffff\"/>") + "</view>";
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(broken + Box("after", 200, 400, 200, 200, "<Image color=\"#00ff00\"/>")));
        var frame = window.Show(content, "t");
        AssertColor(frame, 150, 250, (0, 255, 0), what: "view after the broken one");
        // The broken view and its child are white, so a shape blown up across the window by NaN
        // corners would show here.
        AssertColor(frame, 400, 700, (0, 0, 0), what: "background");
    }

    [SkippableFact]
    public void Picture_whose_pixels_change_shows_the_new_pixels()
    {
        var picture = new Picture("generated", 4, 4, Solid(255, 0, 0));
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(Box("img", 200, 400, 200, 200, "<Image/>")));
        Picture shown = null;
        var first = window.Show(content, "t", core =>
        {
            var img = core.Graph.Find("img").GetComponent<Platform.Image>();
            img.picture = shown = picture;
        });
        AssertColor(first, 150, 250, (255, 0, 0), what: "first pixels");

        // The second half needs a host that stays open, so that the pixels can change between two
        // captures.
        using var host = WindowFixture.Load(content, "t");
        host.Core.Graph.Find("img").GetComponent<Platform.Image>().picture = shown;
        // Draws the red pixels in this host first; otherwise the blue ones could pass as a first
        // upload instead of a replacement.
        WindowFixture.Capture(host);
        // The Image keeps the same Picture object, so the renderer has to notice the change from
        // the picture itself.
        shown.SetPixels(Solid(0, 0, 255));
        var second = WindowFixture.Capture(host, settleFrames: 1);
        AssertColor(second, 150, 250, (0, 0, 255), what: "replaced pixels");
    }

    [SkippableFact]
    public void Text_label_draws_its_glyphs_inside_its_rect()
    {
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(
            Box("label", 200, 400, 600, 200, "<TextLabel text=\"Hello\" fontSize=\"120\" color=\"#ffffff\" alignment=\"MiddleCenter\"/>")));
        var frame = window.Show(content, "t");
        int inside = 0, outside = 0;
        // The scan reaches 50 pixels beyond the label's rect on each side, to count glyph parts
        // that land outside it.
        for (int y = 150; y < 350; y++)
            for (int x = 50; x < 450; x++)
            {
                // The threshold leaves out the faint pixels at the smoothed edges of glyphs.
                bool lit = frame.At(x, y).r > 128;
                bool inRect = x >= 100 && x < 400 && y >= 200 && y < 300;
                if (lit && inRect) inside++;
                else if (lit) outside++;
            }
        // "Hello" at 60 window pixels covers a good part of its line; nothing leaks far outside.
        Assert.True(inside > 1500, $"only {inside} lit pixels inside the label");
        // The rect holds 300 x 100 = 30000 pixels, so the lower bound above asks for 5 percent of
        // it; a few stray pixels outside are allowed.
        Assert.True(outside < 50, $"{outside} lit pixels outside the label");
    }

    [SkippableFact]
    public void Resized_window_refits_the_canvas()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(
            "<view name=\"corner\" anchors=\"1 1 1 1\" pivot=\"1 1\" pos=\"0 0\" size=\"100 100\"><Image color=\"#00ff00\"/></view>"));
        using var host = WindowFixture.Load(content, "t");
        try
        {
            Raylib_cs.Raylib.SetWindowSize(400, 600);
            // The window system may apply a new size some frames later, so frames run until it
            // shows, 60 at most. A display that ignores the request skips the test instead of
            // failing it.
            for (int i = 0; i < 60 && DesktopWindow.RenderWidth != 400; i++) host.Frame();
            Skip.If(DesktopWindow.RenderWidth != 400, "this display does not resize windows");
            var frame = WindowFixture.Capture(host);
            Assert.Equal((400, 600), (frame.Width, frame.Height));
            Assert.Equal((400, 600), (Device.ScreenWidth, Device.ScreenHeight));
            // 100 canvas units at the scale of a 400x600 window (about 0.35) is about 35 pixels.
            AssertColor(frame, 395, 595, (0, 255, 0), what: "top-right corner");
            // At a scale of 0.35 the view starts near x = 365, so 350 is background. At the old
            // scale of one half it would be 50 pixels wide and start at 350, so this pixel also
            // catches a canvas that was not refitted.
            AssertColor(frame, 350, 595, (0, 0, 0), what: "left of the corner view");
        }
        finally
        {
            // Later tests share the window and expect the usual size, so it is restored even after
            // a failure or a skip, and frames run until it has taken effect.
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (int i = 0; i < 60 && DesktopWindow.RenderWidth != WindowFixture.Width; i++) host.Frame();
        }
    }

    [SkippableFact]
    public void Texture_of_a_picture_nothing_holds_is_released()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(Box("img", 200, 400, 200, 200, "<Image/>")));
        using var host = WindowFixture.Load(content, "t");
        var core = host.Core;
        var image = core.Graph.Find("img").GetComponent<Platform.Image>();
        // The picture is made in a separate method so that no local here keeps it reachable during
        // the collections below.
        ShowGeneratedPicture(image, host);
        Assert.Equal(1, host.Renderer.Textures.Count);

        // The page changes to one with fewer draw commands: nothing of the last frame may keep the picture.
        image.picture = null;
        core.Graph.Find("img").SetActive(false);
        // Draws one frame without the image, so that the frame that used the picture is no longer
        // the latest.
        host.Frame();
        // The first collection finds the unreachable picture, the wait lets finalizers finish, and
        // the second collection takes what they released. Sweep comes after that, when the picture
        // can be seen to be gone.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.Renderer.Textures.Sweep();
        Assert.Equal(0, host.Renderer.Textures.Count);
    }

    /// <summary>
    /// Inlining could leave the new picture in the caller's registers or stack slots, where it
    /// would survive the collections and the texture count would stay at 1.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void ShowGeneratedPicture(Platform.Image image, DesktopHost host)
    {
        image.picture = new Picture("generated", 4, 4, Solid(255, 0, 0));
        host.Frame();
    }

    /// <summary>
    /// Gives 4 x 4 opaque pixels of four bytes each, 64 bytes in all, matching the size passed to
    /// Picture by the callers.
    /// </summary>
    static byte[] Solid(byte r, byte g, byte b)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }
}

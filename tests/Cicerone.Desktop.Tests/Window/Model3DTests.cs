/*
 * Puts a small OBJ model into the real window and checks the pixels that come out. Both tests
 * write the same model and material files to a temporary content folder, load a layout with a
 * camera and a light, and instantiate the model from code, as the layout does not name it. The
 * first test samples single pixels of one still frame. The second drives the frame loop with a
 * scripted drag, counts the frames presented, and compares captures taken before and after.
 */
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The 3D layer in the real window: under the canvas, lit, the right way round, with a working depth test.</summary>
[Collection(WindowCollection.Name)]
public sealed class Model3DTests(WindowFixture window)
{
    // Two quads facing the viewer (OBJ's +z): blue on the left (-x), red on the right (+x); behind
    // them, at the same place on screen, a green quad that the depth test must hide.
    const string Obj = """
        mtllib m.mtl
        v -40 -20 10
        v 0 -20 10
        v 0 20 10
        v -40 20 10
        v 0 -20 10
        v 40 -20 10
        v 40 20 10
        v 0 20 10
        v -40 -20 -30
        v 40 -20 -30
        v 40 20 -30
        v -40 20 -30
        usemtl blue
        f 1 2 3 4
        usemtl red
        f 5 6 7 8
        usemtl green
        f 9 10 11 12
        """;

    /// <summary>
    /// The names must match the usemtl lines above, and the file must be saved as m.mtl, the name
    /// the OBJ's mtllib line gives. Kd is the diffuse colour as red, green and blue from 0 to 1.
    /// </summary>
    const string Mtl = "newmtl blue\nKd 0 0 1\nnewmtl red\nKd 1 0 0\nnewmtl green\nKd 0 1 0\n";

    static string Layout(string canvas) => $"""
        <view name="Main Camera" rect="false" position="0 0 -300"><Camera fieldOfView="30" backgroundColor="#FFFFFF"/></view>
        <view name="Light" rect="false"><Light intensity="0.8"/></view>
        {canvas}
        """;

    [SkippableFact]
    public void A_model_shows_its_plus_x_side_on_the_right_lit_and_depth_tested_under_the_canvas()
    {
        // The black bar hangs from the top edge, 200 canvas units high, so the sample taken 10
        // pixels below the top lies inside it.
        using var content = new ContentFolder()
            .Write("models/m.obj", Obj).Write("models/m.mtl", Mtl)
            .Layout("t", Layout("<view name=\"Canvas\"><Canvas/><view name=\"bar\" anchors=\"0 1 1 1\" pivot=\"0.5 1\" size=\"0 200\"><Image color=\"#000000\"/></view></view>"));
        var frame = window.Show(content, "t", core =>
        {
            var model = ModelFile.Read(System.IO.Path.Combine(content.Path, "models/m.obj"));
            var holder = Views.Create("model");
            model.Instantiate(holder);
        });
        // Blue and red meet at x = 0, the middle of the window, so the samples are taken 20 pixels
        // to either side of that seam.
        int cx = WindowFixture.Width / 2, cy = WindowFixture.Height / 2;
        var left = frame.At(cx - 20, cy);
        var right = frame.At(cx + 20, cy);
        // The limits are loose because lighting changes the brightness. Green must stay low as
        // well: its quad lies behind both samples and comes last in the file, so drawing in file
        // order without a depth test would leave green here.
        Assert.True(right.r > 150 && right.g < 60 && right.b < 60, $"right of centre should be the red +x side, is {right}");
        Assert.True(left.b > 150 && left.r < 60 && left.g < 60, $"left of centre should be the blue -x side, is {left}");
        // The canvas draws over the 3D picture; outside the model the camera's background shows.
        Assert.Equal((0, 0, 0), (frame.At(cx, WindowFixture.Height - 10).r, frame.At(cx, WindowFixture.Height - 10).g, frame.At(cx, WindowFixture.Height - 10).b));
        // Rows count upwards from the bottom, so this is the lower left corner, away from both the
        // bar and the model.
        var background = frame.At(10, 10);
        Assert.True(background.r > 240 && background.g > 240 && background.b > 240, $"background {background}");
    }

    [SkippableFact]
    public void A_drag_in_the_frame_loop_presents_every_frame_that_turns_the_model_and_nothing_once_it_rests()
    {
        Skip.IfNot(window.Available, window.Reason);
        // Must come before the load, because the layout below names RotateCamera3D as an element.
        ComponentTypes.Register(typeof(RotateCamera3D).Assembly);
        using var content = new ContentFolder()
            .Write("models/m.obj", Obj).Write("models/m.mtl", Mtl)
            .Layout("t", """
                <view name="Main Camera" rect="false" position="0 0 -300">
                  <Camera fieldOfView="30" backgroundColor="#FFFFFF"/>
                  <RotateCamera3D target="/Orbit Target" distance="300" distanceMin="100" distanceMax="600" xSpeed="0.06" ySpeed="18" yMinLimit="-10" yMaxLimit="80"/>
                </view>
                <view name="Orbit Target" rect="false"/>
                <view name="Light" rect="false"><Light intensity="0.8"/></view>
                """);
        using var host = WindowFixture.Load(content, "t");
        ModelFile.Read(System.IO.Path.Combine(content.Path, "models/m.obj")).Instantiate(Views.Create("model"));
        var before = WindowFixture.Capture(host);

        // Still frames, a drag to the right of 24 frames, then still frames until the loop has slept.
        var centre = new System.Numerics.Vector2(WindowFixture.Width / 2f, WindowFixture.Height / 2f);
        // Step counts the calls for input and serves as the script's clock. A dragStart of 0 means
        // the drag has not begun, and a drawnAtDragEnd of 0 that its end has not been recorded.
        int step = 0, dragStart = 0;
        long drawnAtDragStart = 0, drawnAtDragEnd = 0;
        const int DragFrames = 24;
        host.FixedStep = 0;
        host.InputSource = () =>
        {
            step++;
            var input = DesktopHost.NoInput;
            if (step == 10) { dragStart = step; drawnAtDragStart = host.FramesDrawn; }
            if (dragStart > 0 && step - dragStart <= DragFrames)
            {
                input.mouseDown = true;
                // The button goes down at the centre at step 10, with offset 0. Each later step
                // adds 6 pixels, up to 6 * 24 = 144 at step 34, and step 35 is the first with the
                // button up.
                input.mousePosition = centre + new System.Numerics.Vector2(6 * (step - dragStart), 0);
            }
            else if (dragStart > 0 && drawnAtDragEnd == 0)
            {
                drawnAtDragEnd = host.FramesDrawn;
                Redraw.Within(0.6); // wakes the loop once it has gone to sleep
            }
            else if (dragStart > 0 && host.SecondsAsleep > 0.2 || step > 5000) Device.Quit();
            return input;
        };
        Redraw.Reset();
        try { host.RunUntilClosed(); }
        finally { Device.Reset(); }

        long drawn = drawnAtDragEnd - drawnAtDragStart;
        // Two frames of slack, so at least 22 must have been presented between the two readings.
        Assert.True(drawn >= DragFrames - 2, $"only {drawn} of the {DragFrames} frames of the drag were presented");
        Assert.True(host.SecondsAsleep > 0.2, $"the loop did not rest after the drag (slept {host.SecondsAsleep:F2} s)");
        // The script has to be replaced before capturing: its sleep condition still holds, so
        // another call would ask the device to quit again.
        host.InputSource = () => DesktopHost.NoInput;
        var after = WindowFixture.Capture(host);
        // Counts pixels whose red and blue together moved by more than 60. That catches blue, red
        // and white changing places and passes over slight shifts in shading.
        int differ = 0;
        for (int i = 0; i < before.Rgba.Length; i += 4)
            if (Math.Abs(before.Rgba[i] - after.Rgba[i]) + Math.Abs(before.Rgba[i + 2] - after.Rgba[i + 2]) > 60) differ++;
        Assert.True(differ > 500, $"the drag turned the model by only {differ} pixels");
    }
}

/*
 * Moves the real pointer through Raylib, runs host frames until Input reports the new place, and
 * checks both the position and the views a raycast finds there. Raylib counts y from the top and
 * Input from the bottom, so each expected y is the window height minus the one that was set.
 */
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The pointer as the window reports it, seen by the guide.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputTests(WindowFixture window)
{
    [SkippableFact]
    public void Pointer_position_counts_from_the_bottom_left_and_hits_the_view_under_it()
    {
        Skip.IfNot(window.Available, window.Reason);
        // A view in the top-left quarter of the canvas: window pixels (0..270, 0..480) from the top.
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(
            "<view name=\"topLeft\" anchors=\"0 0.5 0.5 1\" offsetMin=\"0 0\" offsetMax=\"0 0\"><Image color=\"#ff0000\"/></view>"));
        using var host = WindowFixture.Load(content, "t");
        var core = host.Core;
        host.Frame();

        Raylib_cs.Raylib.SetMousePosition(100, 200);
        // The move reaches the program through the window system, so it may take some frames to
        // show.
        for (int i = 0; i < 10 && Input.mousePosition.X != 100; i++) host.Frame();
        Skip.If(Input.mousePosition.X != 100, "this display does not let the program move the pointer");

        Assert.Equal(new Vector2(100, WindowFixture.Height - 200), new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        Assert.Contains(core.Graph.Find("topLeft"), core.Ui.RaycastAll(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)));

        // This point lies right of x 270 and, at 160 from the bottom, under the view's lower edge
        // at 480.
        Raylib_cs.Raylib.SetMousePosition(400, 800);
        for (int i = 0; i < 10 && Input.mousePosition.X != 400; i++) host.Frame();
        Assert.Equal(new Vector2(400, WindowFixture.Height - 800), new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        Assert.DoesNotContain(core.Graph.Find("topLeft"), core.Ui.RaycastAll(new Vector2(400, WindowFixture.Height - 800)));
    }
}

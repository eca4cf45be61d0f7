/*
 * Drives pages of the sample guide with key presses and checks what changed on them. Each test
 * opens its own run from the shared guide copy, notes the state before a key, presses it and
 * compares. Where a key opens something or the page must settle, frames are run before the check.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Access;

/// <summary>The sample guide's pages from the keyboard: the map, the gallery, the 3D model and the stop number's Enter.</summary>
public class KeyboardPagesTests : IClassFixture<SampleGuideCopy>
{
    /// <summary>
    /// xUnit makes one copy for the whole class, so the tests share its content while each has a
    /// run of its own.
    /// </summary>
    readonly SampleGuideCopy guide;
    public KeyboardPagesTests(SampleGuideCopy guide) => this.guide = guide;

    GuideRun Open(string page) => guide.Open(page);

    [Fact]
    public void The_map_pans_with_the_arrows_zooms_with_plus_and_minus_and_its_markers_take_the_focus()
    {
        using var run = Open("info:fortress");
        run.Act("map 3", "map");
        run.Host.RunUntilStable(120);
        var map = run.Host.Graph.FindComponent<MapView>();
        Assert.True(map != null, $"no map on the page \"{run.Layout}\"");
        // Centre and zoom are noted before the first key, as the later checks are relative to
        // them. Plus adds one zoom step and Minus must bring back the starting value.
        var (lon, lat) = map.Center;
        float zoom = map.Zoom;
        run.Host.PressKey(Key.Right);
        Assert.True(map.Center.longitude > lon, "Right shows what lies east");
        run.Host.PressKey(Key.Up);
        Assert.True(map.Center.latitude > lat, "Up shows what lies north");
        run.Host.PressKey(Key.Plus);
        Assert.Equal(zoom + 1, map.Zoom, 3);
        run.Host.PressKey(Key.Minus);
        Assert.Equal(zoom, map.Zoom, 3);

        // Markers are parts inside the map's view, so they are picked by their target and not by a
        // view of their own.
        var markers = run.Host.Core.Focus.Items().Where(i => i.IsPart && i.Target is MapMarker).ToList();
        Assert.NotEmpty(markers);
        var first = markers[0];
        run.Host.Core.Focus.MoveTo(first);
        run.Host.PressKey(Key.Enter);
        run.Host.RunFrames(3);
        Assert.NotNull(run.Find("MapWindow"));
        // The window is matched by text: one of its labels must carry the label of the very marker
        // that had the focus.
        Assert.Contains(run.Find("MapWindow").SelfAndDescendants(), v => v.GetComponent<TextLabel>()?.text == ((MapMarker)first.Target).label);
    }

    [Fact]
    public void The_gallery_turns_with_the_arrows()
    {
        using var run = Open("gallery:fortressGallery");
        // Looks the label up anew at each call, so it reads the counter as it stands after the
        // key.
        string Count() => run.Find("CountText").GetComponent<TextLabel>().text;
        Assert.StartsWith("1/", Count());
        run.Host.PressKey(Key.Right);
        Assert.StartsWith("2/", Count());
        run.Host.PressKey(Key.Left);
        Assert.StartsWith("1/", Count());
    }

    [Fact]
    public void The_model_turns_with_the_arrows_and_comes_closer_with_plus()
    {
        using var run = Open("model:fortressModel");
        var camera = Views.FindComponent<RotateCamera3D>();
        Assert.NotNull(camera);
        run.Host.RunUntilStable(120);
        var before = camera.view.position;
        float distance = camera.distance;
        run.Host.PressKey(Key.Left);
        Assert.NotEqual(before, camera.view.position);
        run.Host.PressKey(Key.Plus);
        Assert.True(camera.distance <= distance, $"{camera.distance} after + from {distance}");
    }

    [Fact]
    public void Enter_opens_a_typed_stop_number_rather_than_the_focused_item()
    {
        using var run = Open("main:main");
        // Tab gives Enter a rival: with an item in focus, Enter could either tap it or open the
        // typed number. Without this step the test would show nothing about which comes first.
        run.Host.PressKey(Key.Tab);
        var focused = run.Host.Core.Focus.Current;
        Assert.False(focused.IsNone);
        run.Host.PressKey(Key.D1);
        // The digit must be waiting as an entry before Enter is pressed, and Enter must use it up.
        Assert.True(Tours.Entry.Pending);
        run.Host.PressKey(Key.Enter);
        run.Host.RunFrames(3);
        Assert.False(Tours.Entry.Pending);
        // The focused header button (the about page) was not tapped as well.
        Assert.NotEqual("impressum", run.Layout);
    }
}

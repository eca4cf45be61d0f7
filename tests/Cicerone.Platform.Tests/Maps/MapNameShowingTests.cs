using System.Numerics;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>
/// What of the map's placement shows in a frame: names only beside pins in view that no button or
/// panel covers, and a panned map drawing what the same map opened at the new centre draws.
/// </summary>
public sealed class MapNameShowingTests : IDisposable
{
    readonly HeadlessHost host = new(new ResourceStore(), 512, 512);
    readonly LogCapture log = Log.Capture();

    public void Dispose() { host.Dispose(); log.Dispose(); }

    MapView Map(double lon = 19.9, double lat = 44.62)
    {
        var map = MapFixtures.Map(host, null, lon, lat, 16, m => { m.SetZoomRange(0, 20, 0, 20); m.labelMinZoom = 0; });
        host.RunFrames(1);
        return map;
    }

    static MapMarker At(MapView map, float x, float y, string label)
    {
        var r = map.view.rect;
        var (lon, lat) = map.LonLatOf(new Vector2(r.x + x, r.y + y));
        return map.Markers.Create(lon, lat, label);
    }

    /// <summary>A view with its bottom-left corner at (x, y) of the canvas.</summary>
    static View Box(View parent, string name, float x, float y, float w, float h)
    {
        var v = new View(name) { IsRect = true };
        v.anchorMin = v.anchorMax = v.pivot = Vector2.Zero;
        v.anchoredPosition = new Vector2(x, y);
        v.sizeDelta = new Vector2(w, h);
        v.SetParent(parent, false);
        return v;
    }

    /// <summary>On a right-to-left page the buttons and the panel stand mirrored while the map is not.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_shows_only_beside_a_pin_in_view_that_no_button_or_panel_covers(bool rightToLeft)
    {
        host.Graph.RightToLeft = rightToLeft;
        float Across(float x) => rightToLeft ? 512 - x : x;
        var map = Map();
        var canvas = map.view.parent;
        map.view.Stretch(0, 0, 0, 100);   // a header's 100 units above the map: the map ends at 412
        var buttons = new View("Buttons") { IsRect = true };
        buttons.SetParent(canvas, false);
        buttons.Stretch();
        Box(buttons, "ZoomIn", 380, 200, 90, 90);
        var panel = Box(canvas, "Panel", 150, 60, 200, 60);
        panel.SetActive(false);
        map.buttons = buttons;
        map.overlay = panel;
        host.RunFrames(1);

        var free = At(map, 250, 250, "Free");
        var underHeader = At(map, 200, 400, "Under the header");   // its point in the map, its head (63 up) above it
        var underButton = At(map, Across(420), 190, "Under the button");   // its head at (420, 253) under the zoom button
        var underPanel = At(map, 100, 30, "Beside the panel");     // its name, right of the pin, under the panel
        host.RunFrames(1);
        Assert.Equal(new[] { free, underPanel }, map.ShownMarkerLabels().Select(l => l.marker));

        panel.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { free }, map.ShownMarkerLabels().Select(l => l.marker));

        // Panned down by 100: the pin under the header comes into view and the one under the button
        // out from under it, each with its name beside it; the one beside the panel leaves the map.
        panel.SetActive(false);
        map.PanBy(new Vector2(0, -100));
        host.RunFrames(1);
        Assert.Equal(new[] { free, underHeader, underButton }, map.ShownMarkerLabels().Select(l => l.marker));
        Assert.All(map.ShownMarkerLabels(), l => Assert.False(MapPlacement.Meet(l.rect, map.MarkerRect(l.marker)), $"{l.marker.label} is drawn on its pin"));
    }

    [Fact]
    public void A_name_that_would_run_out_of_the_map_shows_on_the_pins_other_side_until_there_is_room()
    {
        var map = Map();
        var m = At(map, 470, 250, "Harbour");
        host.RunFrames(1);
        var (_, r) = Assert.Single(map.ShownMarkerLabels());
        Assert.True(r.xMax <= map.MarkerRect(m).x && r.x >= map.view.rect.x, $"the name stands at {r} by the pin at {map.MarkerRect(m)}");

        map.PanBy(new Vector2(-300, 0));
        host.RunFrames(1);
        (_, r) = Assert.Single(map.ShownMarkerLabels());
        Assert.True(r.x >= map.MarkerRect(m).xMax && r.xMax <= map.view.rect.xMax, $"the name stands at {r} by the pin at {map.MarkerRect(m)}");
        Assert.Contains(host.LastDrawList.Commands.ToArray(), c => c.kind == DrawKind.RoundedRect && c.source == map.view
            && MathF.Abs(c.bl.X - (map.view.WorldRect.x + r.x - map.view.rect.x)) < 1.5f);
    }

    /// <summary>Quads kept from an earlier frame and moved must give the picture a fresh drawing gives.</summary>
    [Theory]
    [InlineData(37, -23)]
    [InlineData(-300, 180)]   // beyond half the view: the kept quads are drawn anew
    public void A_panned_map_draws_what_the_same_map_opened_there_draws(float dx, float dy)
    {
        var map = Map();
        map.PlaceLabels = new[]
        {
            new MapLabel(19.899, 44.621, new Dictionary<string, string> { ["name"] = "Old Town" }, "place", 0, 24, 1, 0),
            new MapLabel(19.902, 44.619, new Dictionary<string, string> { ["name"] = "Station Road" }, "street", 0, 24, 1, 25),
        };
        foreach (var (x, y, name) in new[] { (100f, 100f, "Fortress"), (300f, 260f, "Museum"), (306f, 266f, "Cellars"), (420f, 400f, "Harbour") })
            At(map, x, y, name);
        host.RunFrames(2);
        map.PanBy(new Vector2(dx, dy));
        host.RunFrames(1);
        var panned = Commands(map);

        var (lon, lat) = map.Center;
        map.view.parent.SetActive(false);
        var fresh = Map(lon, lat);
        fresh.PlaceLabels = map.PlaceLabels;
        foreach (var m in map.Markers.All) fresh.Markers.Create(m.longitude, m.latitude, m.label);
        host.RunFrames(2);
        var opened = Commands(fresh);

        Assert.Equal(opened.Count, panned.Count);
        for (int i = 0; i < opened.Count; i++)
        {
            Assert.Equal(opened[i].kind, panned[i].kind);
            Assert.Same(opened[i].picture, panned[i].picture);
            foreach (var (a, b) in new[] { (opened[i].bl, panned[i].bl), (opened[i].tr, panned[i].tr) })
                Assert.True(Vector2.Distance(a, b) <= 1.01f, $"command {i} ({opened[i].kind}) at {a} when opened, {b} when panned");
        }
    }

    List<DrawCommand> Commands(MapView map)
    {
        var list = new List<DrawCommand>();
        foreach (var c in host.LastDrawList.Commands)
            if (c.source == map.view && c.kind is DrawKind.Quad or DrawKind.RoundedRect) list.Add(c);
        return list;
    }
}

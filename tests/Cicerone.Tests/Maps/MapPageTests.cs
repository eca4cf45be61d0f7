/*
 * Boots the guide in the headless host on map pages and checks what the visitor would see: zoom
 * range, markers, pop-up, route finder and map actions. A test first writes its page document, and
 * where the starting zoom matters a changed copy of the bundled layout, because the guide reads
 * both when GuideRun starts it. It then taps, runs frames so that the guide can react, and looks
 * the views up again through static searches. Those searches see one running guide at a time, so a
 * test disposes its run before the content folder goes.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using static Cicerone.Tests.Fixtures.ContentFolder;

namespace Cicerone.Tests.Maps;

/// <summary>Map pages on the bundled map layouts, with page documents of the test's own.</summary>
public class MapPageTests : IDisposable
{
    readonly ContentFolder content = new();

    /// <summary>
    /// Lays down what the pages share: a start page, and the "museum" page with the "info" layout
    /// that MarkerXml names as a marker's default target. The "map" page is left to the tests.
    /// </summary>
    public MapPageTests()
    {
        content.Pictures("ui/Back", "ui/Menu", "img/a", "img/b");
        content.Settings("en").Page("en", "main", "main").Page("en", "museum", "Museum");
        content.Layout("main").Layout("info");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Name and title are escaped here, while icon, action and data go in as they stand and must
    /// already be valid XML text. The description is built from the title, so "Second twin" gives
    /// "About Second twin".
    /// </summary>
    static string MarkerXml(string name, string title, double lat, double lon, string icon = "img/a", string action = "info", string data = "museum") =>
        $"<marker><name>{Esc(name)}</name><title>{Esc(title)}</title><description>About {Esc(title)}</description><icon>{icon}</icon>" +
        $"<action>{action}</action><data>{data}</data><latitude>{lat}</latitude><longitude>{lon}</longitude></marker>";

    /// <summary>
    /// Coordinates follow from the position in the list: the first waypoint lies at latitude 44.6
    /// and longitude 19.9, the second at 44.61 and 19.91. Tests rely on these steps to tell which
    /// entry was chosen.
    /// </summary>
    static string Waypoints(params string[] addresses) =>
        string.Concat(addresses.Select((a, i) => $"<waypoint><address>{Esc(a)}</address><latitude>{44.6 + i * 0.01}</latitude><longitude>{19.9 + i * 0.01}</longitude></waypoint>"));

    /// <summary>
    /// The arguments are inserted as raw XML, so they should come from MarkerXml and Waypoints. It
    /// has to run before the guide is booted.
    /// </summary>
    ContentFolder MapDoc(string markers, string upper = "", string lower = "") =>
        content.Page("en", "map", "Map", "<body><directions><uppertext>From</uppertext><upperdropdown>" + upper +
            "</upperdropdown><lowertext>To</lowertext><lowerdropdown>" + lower + "</lowerdropdown></directions><markers>" + markers + "</markers></body>");

    /// <summary>The bundled layout "map" with another starting zoom.</summary>
    void MapLayoutAtZoom(float zoom)
    {
        var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts", "map.xml"));
        // Replaces the value of whatever matches zoom="number". The invariant culture keeps a
        // decimal point in the attribute on machines whose locale writes a comma.
        text = System.Text.RegularExpressions.Regex.Replace(text, "zoom=\"[0-9.]+\"", $"zoom=\"{zoom.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"");
        content.Write("layouts/map.xml", text);
    }

    /// <summary>
    /// Searched anew at each use, so after a page change it gives the view of the page now open.
    /// </summary>
    static MapView Map => Views.FindComponent<MapView>();

    static Vector2 ScreenOf(MapMarker m)
    {
        // The marker's rectangle is in the map view's own coordinates, and a tap needs screen
        // coordinates.
        var r = Map.MarkerRect(m);
        return UiMath.LocalToScreen(Map.view, r.center);
    }

    /// <summary>
    /// The range is 5 to 20: a layout zoom of 3 is raised to 5, while 18 already lies inside and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f)]
    [InlineData(18f, 18f)]
    public void Creating_the_markers_sets_the_zoom_range(float start, float shown)
    {
        MapLayoutAtZoom(start);
        MapDoc(MarkerXml("A", "First", 44.62, 19.90) + MarkerXml("B", "Second", 44.621, 19.901));
        using var run = new GuideRun(content, startPage: "map:map");
        Assert.Equal(shown, Map.Zoom);
        Assert.Equal((5f, 20f), (Map.minZoom, Map.maxZoom));
        // The markers keep the order of the document, which lets the tests address them by index.
        Assert.Equal(new[] { "A", "B" }, Map.Markers.All.Select(m => m.label));
        Assert.Equal((19.90, 44.62), (Map.Markers.All[0].longitude, Map.Markers.All[0].latitude), new ApproxPair());
    }

    [Fact]
    public void A_map_without_markers_still_gets_its_zoom_range()
    {
        // A start below the minimum shows that the range is applied even with an empty marker
        // list: 2 becomes 5.
        MapLayoutAtZoom(2);
        MapDoc("");
        using var run = new GuideRun(content, startPage: "map:map");
        Assert.Empty(Map.Markers.All);
        Assert.Equal(5f, Map.Zoom);
    }

    [Fact]
    public void A_marker_tap_opens_the_pop_up_of_the_last_marker_of_that_name_and_the_next_tap_closes_it()
    {
        MapLayoutAtZoom(17);
        MapDoc(MarkerXml("Twin", "First twin", 44.6227, 19.9060, "img/a") + MarkerXml("Twin", "Second twin", 44.6231, 19.9066, "img/b")
               + MarkerXml("Other", "Other place", 44.6222, 19.9070));
        using var run = new GuideRun(content, startPage: "map:map");
        var clicks = Views.FindComponent<MarkerClick>();

        // The first twin is tapped, yet the texts and picture of the second are expected, because
        // the pop-up is filled by marker name and the last of that name wins.
        run.Host.TapAt(ScreenOf(Map.Markers.All[0]));
        var popup = clicks.markerWindow;
        Assert.NotNull(popup);
        Assert.Equal("Second twin", popup.GetChild(1).GetComponent<TextLabel>().text);
        Assert.Equal("About Second twin", popup.GetChild(2).GetComponent<TextLabel>().text);
        // The picture's name is the last part of the icon path, so "img/b" is reported as "b".
        Assert.Equal("b", popup.GetChild(0).GetComponent<Platform.Image>().PictureName);
        run.Host.RunFrames(3);
        Assert.True(popup.IsAlive, "the release of the opening tap leaves the pop-up open");

        // With a pop-up open, a tap on another marker must both close the old one and open the new
        // one, leaving a single MapWindow on the canvas.
        run.Host.TapAt(ScreenOf(Map.Markers.All[2]));
        Assert.False(popup.IsAlive);
        Assert.Equal("Other place", clicks.markerWindow.GetChild(1).GetComponent<TextLabel>().text);
        Assert.Single(Views.Find("Canvas").Children, c => c.name == "MapWindow");

        // A point three tenths of the map's height away from its centre, where no marker is
        // expected. Tapping it must only close the pop-up, hence the check that the zoom is still
        // 17.
        var empty = Map.view.WorldRect.center + new Vector2(0, Map.view.WorldRect.height * 0.3f);
        run.Host.TapAt(empty);
        run.Host.RunFrames(2);
        Assert.Null(clicks.markerWindow);
        Assert.Equal(17f, Map.Zoom);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    public void Tapping_the_pop_up_puts_the_map_on_the_history_once_and_opens_the_page(bool mapOnTop, int mapEntries)
    {
        MapLayoutAtZoom(17);
        MapDoc(MarkerXml("M", "Museum", 44.6227, 19.9063));
        using var run = new GuideRun(content, startPage: "map:map");
        // This entry takes the place of the one the pop-up would add itself. With the dispatcher's
        // entry the count is 2 in both cases, where a pop-up that added blindly would make it 3.
        if (mapOnTop) Undo.Add("map", "map");
        run.Host.TapAt(ScreenOf(Map.Markers.All[0]));
        var popup = Views.FindComponent<MarkerClick>().markerWindow;
        run.Host.Tap(popup);
        run.Host.RunFrames(3);
        Assert.Equal("info", run.Layout);
        Assert.Equal("Museum", run.Title);
        // the pop-up's own entry (unless one was on top) and the dispatcher's entry for the map page
        Assert.Equal(mapEntries, Undo.stack.Count(e => e.action == "map"));
        // A single step back must show the map again, although two entries for it are on the
        // history.
        run.Back();
        run.Host.RunFrames(3);
        Assert.Equal("map", run.Layout);
    }

    /// <summary>A marker at the bottom of the map lies where the pop-up opens; one near the top does not.</summary>
    [Theory]
    [InlineData(1080, 1920, 0.42f, true)]
    [InlineData(1080, 1920, -0.3f, false)]
    [InlineData(1920, 1080, 0.42f, true)]
    public void The_pop_up_never_covers_its_own_marker_nor_the_map_buttons(int width, int height, float belowCentre, bool moves)
    {
        MapLayoutAtZoom(17);
        MapDoc(MarkerXml("Place", "A place with a rather long name", 44.6227, 19.9063));
        using var run = new GuideRun(content, startPage: "map:map");
        run.Host.Resize(width, height);
        run.Host.RunFrames(2);
        // Put the marker at the wanted height of the map, then tap it.
        var r = Map.view.rect;
        // Takes the coordinates of the point at the wanted height and mirrors them through the
        // marker to get the new centre. If that point has latitude 44.6220, the centre goes to 2 ×
        // 44.6227 − 44.6220 = 44.6234, and the marker then lies 0.0007 degrees below it. This hits
        // the wanted height when the map starts centred on the marker.
        var (lon, lat) = Map.LonLatOf(r.center + new Vector2(0, -belowCentre * r.height));
        Map.SetCenter(2 * 19.9063 - lon, 2 * 44.6227 - lat);
        run.Host.RunFrames(2);
        // Read after the move has settled, so that a later difference can only come from opening
        // the pop-up.
        var before = Map.Center;
        run.Host.TapAt(ScreenOf(Map.Markers.All[0]));
        run.Host.RunFrames(3);

        var popup = Views.FindComponent<MarkerClick>().markerWindow;
        Assert.NotNull(popup);
        Assert.Equal(moves, Map.Center != before);
        var pin = Map.MarkerRect(Map.Markers.All[0]);
        // Converts two opposite corners and rebuilds the rectangle from their minimum and maximum,
        // which puts the pin in the same space as the pop-up's WorldRect.
        var pinWorld = Rect.FromMinMax(UiMath.LocalToScreen(Map.view, new Vector2(pin.x, pin.y)), UiMath.LocalToScreen(Map.view, new Vector2(pin.xMax, pin.yMax)));
        Assert.False(pinWorld.Overlaps(popup.WorldRect), $"pin {pinWorld} under pop-up {popup.WorldRect}");
        Assert.True(Map.view.WorldRect.Overlaps(pinWorld));
        Assert.False(Views.Find("Controls").WorldRect.Overlaps(popup.WorldRect), "the zoom buttons stay free");
    }

    /// <summary>
    /// Without titletext and buttontext in the document, the words written in the bundled layout
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("<titletext>Ruta</titletext><buttontext>Pronađi rutu</buttontext>", "Ruta", "Pronađi rutu")]
    [InlineData("", "Route", "Find the route")]
    public void The_route_finder_takes_its_words_from_the_document_and_keeps_the_layouts_without_them(string words, string title, string button)
    {
        content.Page("en", "map", "Map", "<body><directions>" + words + "<uppertext>Od</uppertext><upperdropdown>" + Waypoints("Stanica") +
            "</upperdropdown><lowertext>Do</lowertext><lowerdropdown>" + Waypoints("Luka") + "</lowerdropdown></directions><markers></markers></body>");
        using var run = new GuideRun(content, startPage: "map:map", configure: o => o.Location = "44.65,19.95");
        var panel = Views.Find("Canvas").GetChild(0);
        Assert.Equal(title, panel.GetChild(0).GetChild(0).GetComponent<TextLabel>().text);
        Assert.Equal(button, panel.GetChild(2).GetChild(0).GetComponent<TextLabel>().text);
    }

    [Fact]
    public void The_route_finder_lists_the_waypoints_and_navigation_shows_and_hides_it()
    {
        MapDoc("", Waypoints("Trenutna lokacija", "Station"), Waypoints("Harbour"));
        using var run = new GuideRun(content, startPage: "map:map", configure: o => o.Location = "44.65,19.95");
        var panel = Views.Find("Canvas").GetChild(0);
        var controls = panel.GetChild(1);
        Assert.Equal(new[] { "Trenutna lokacija", "Station" }, controls.GetChild(0).GetComponent<Dropdown>().options);
        Assert.Equal(new[] { "Harbour" }, controls.GetChild(1).GetComponent<Dropdown>().options);
        Assert.Equal(("From", "To"), (controls.GetChild(2).GetComponent<TextLabel>().text, controls.GetChild(3).GetComponent<TextLabel>().text));
        Assert.False(panel.ActiveSelf);

        run.Act("navigation");
        Assert.True(panel.ActiveSelf);
        // Index 1 is "Station", whose generated position is 44.61, 19.91. The vector holds
        // longitude first, then latitude.
        controls.GetChild(0).GetComponent<Dropdown>().value = 1;
        var finder = Views.FindComponent<FindDirectionOnGoogleMapa>();
        Assert.Equal(new Vector2(19.91f, 44.61f), finder.startValue);
        // "Trenutna lokacija" stands for the device, so the start is the configured location
        // 44.65, 19.95 and not the waypoint's own 44.6, 19.9.
        controls.GetChild(0).GetComponent<Dropdown>().value = 0;
        Assert.Equal(new Vector2(19.95f, 44.65f), finder.startValue);
        run.Host.Tap(Views.Find("Close"));
        Assert.False(panel.ActiveSelf);
        Assert.True(Views.Find("header").ActiveSelf);
    }

    [Fact]
    public void Goto_and_togglemapstyle_move_and_restyle_the_map_view()
    {
        MapDoc("");
        using var run = new GuideRun(content, startPage: "map:map");
        // The data is latitude, longitude, zoom, the reverse of the pair compared below.
        run.Act("goto", "44.8,20.4,15");
        Assert.Equal((20.4f, 44.8f), ((float)Map.longitude, (float)Map.latitude));
        Assert.Equal(15f, Map.Zoom);
        // A zoom of 25 is cut to the maximum of 20. The next call has a longitude that is no
        // number, and its zoom of 12 must not be taken.
        run.Act("goto", "44.6,19.9,25");
        Assert.Equal(20f, Map.Zoom);
        run.Act("goto", "44.6,nineteen,12");
        Assert.Equal(20f, Map.Zoom);

        Assert.Equal("google.terrain", Map.MapType);
        run.Act("togglemapstyle");
        Assert.Equal("google.satellite", Map.MapType);
        Assert.NotNull(Map.CurrentLayer);
        run.Act("togglemapstyle");
        Assert.Equal("google.terrain", Map.MapType);
    }

    [Fact]
    public void The_poi_container_is_kept_behind_its_siblings_and_marker_properties_are_dropped_by_any_action()
    {
        MapDoc("");
        using var run = new GuideRun(content, startPage: "map:map");
        var poi = Views.Find("PoiContainer");
        Assert.Equal(0, poi.GetSiblingIndex());
        // Setting equal properties twice adds two entries instead of replacing the first. Any
        // action that runs, even "none", then resets the list to null.
        MarkerDBHash.Set(new Dictionary<string, object> { ["id"] = 1 });
        MarkerDBHash.Set(new Dictionary<string, object> { ["id"] = 1 });
        Assert.Equal(2, MarkerDBHash.globalProps.Count);
        run.Act("none");
        Assert.Null(MarkerDBHash.globalProps);
    }

    sealed class ApproxPair : IEqualityComparer<(double, double)>
    {
        /// <summary>
        /// Coordinates count as equal within 0.00001 degrees, which absorbs rounding in the map's
        /// conversions. The constant hash code keeps such near-equal pairs from getting different
        /// hashes.
        /// </summary>
        public bool Equals((double, double) a, (double, double) b) => Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5;
        public int GetHashCode((double, double) obj) => 0;
    }
}

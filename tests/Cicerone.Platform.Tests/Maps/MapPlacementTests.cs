/*
 * Checks what a map shows of its markers and place names, and how a labels file is read. Most
 * tests build a map in a headless 512 x 512 host, put markers at chosen spots of the view, run a
 * frame so that the layout is worked out, and then ask the map which shapes and labels it shows or
 * which pin lies at a point. After a change to the map or a tap they run another frame before
 * asking again. The clustering rule is tested directly on plain points, and the label file tests
 * work on JSON text alone, without a map.
 */
using System.Numerics;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>Markers that overlap cluster, labels keep clear of pins and of each other, place names come in the visitor's language.</summary>
public sealed class MapPlacementTests : IDisposable
{
    /// <summary>
    /// The size equals the reference resolution of the canvas that MapFixtures.Map builds, so a
    /// canvas unit is one pixel and the coordinates in these tests can be read as either. xUnit
    /// makes a new instance for each test case, so no case sees the markers of another.
    /// </summary>
    readonly HeadlessHost host = new(new ResourceStore(), 512, 512);
    readonly LogCapture log = Log.Capture();

    public void Dispose() { host.Dispose(); log.Dispose(); }

    /// <summary>
    /// Each row holds the points, which of them may take part (null for all of them) and, per
    /// point, the index of its expected leader. A leader carries its own index and a point left out
    /// carries -1.
    /// </summary>
    public static TheoryData<Vector2[], bool[], int[]> Groups() => new()
    {
        // two pairs and a loner
        { new Vector2[] { new(0, 0), new(10, 10), new(200, 0), new(205, 5), new(400, 0) }, null, new[] { 0, 0, 2, 2, 4 } },
        // a hidden marker joins nothing and leads nothing
        { new Vector2[] { new(0, 0), new(10, 10), new(200, 0), new(205, 5), new(400, 0) }, new[] { true, false, true, true, true }, new[] { 0, -1, 2, 2, 4 } },
        // a chain: the third is within reach of the second, not of the group's leader
        { new Vector2[] { new(0, 0), new(40, 0), new(80, 0) }, null, new[] { 0, 0, 2 } },
        // near on one axis only does not make a group
        { new Vector2[] { new(0, 0), new(10, 60) }, null, new[] { 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Points_within_reach_of_a_leader_join_its_cluster(Vector2[] points, bool[] eligible, int[] leaders)
    {
        eligible ??= points.Select(_ => true).ToArray();
        var got = new int[points.Length];
        // With a reach of 50 on both axes the chain of 0, 40 and 80 splits: the third point is 40
        // from the second, but the second is no leader, and 80 from the first is too far, so it
        // leads a group of its own.
        int groups = MapPlacement.Cluster(points, eligible, new Vector2(50, 50), got);
        Assert.Equal(leaders, got);
        // A group is counted at the point that leads it, where value and index agree: { 0, -1, 2,
        // 2, 4 } has such points at 0, 2 and 4, so 3 groups. The -1 of a point left out can equal
        // no index.
        Assert.Equal(leaders.Where((l, i) => l == i).Count(), groups);
    }

    /// <summary>
    /// A map at zoom 16 whose names are not held back by zoom, since labelMinZoom is 0. The frame
    /// is run before the map is handed out because At measures from the view's rectangle.
    /// </summary>
    MapView Map()
    {
        var map = MapFixtures.Map(host, null, 19.9, 44.62, 16, m => { m.SetZoomRange(0, 20, 0, 20); m.labelMinZoom = 0; });
        host.RunFrames(1);
        return map;
    }

    /// <summary>
    /// Puts a marker x units right of and y units above the view's bottom-left corner. The spot is
    /// turned into longitude and latitude at once, so after a pan or zoom the marker is elsewhere
    /// in the view and has to be found again with LocalOf.
    /// </summary>
    MapMarker At(MapView map, float x, float y, string label)
    {
        var r = map.view.rect;
        var (lon, lat) = map.LonLatOf(new Vector2(r.x + x, r.y + y));
        return map.Markers.Create(lon, lat, label);
    }

    /// <summary>
    /// Turns a point in the map's own coordinates into one for host.TapAt by carrying its distance
    /// from the view's corner over to the world rectangle. It applies no scale, which holds as long
    /// as a unit is a pixel.
    /// </summary>
    Vector2 Screen(MapView map, Vector2 local) => map.view.WorldRect.min + (local - map.view.rect.min);

    static bool Meet(Rect a, Rect b) => MapPlacement.Meet(a, b);

    [Fact]
    public void Overlapping_pins_show_as_one_cluster_that_a_tap_spreads_and_labels_keep_clear()
    {
        var map = Map();
        var a = At(map, 250, 250, "Cathedral of St. Lucian");
        var b = At(map, 262, 258, "Town Museum");
        var c = At(map, 120, 380, "Fortress");
        var d = At(map, 300, 120, "Harbour");
        var e = At(map, 200, 178, "Bridge");   // beyond a leader's reach, but the badge would cover its pin
        host.RunFrames(1);

        // The offset (6, 4) is half of the (12, 8) between the first two pins, so this asks at the
        // middle of the pair. The answer is the leader's index among the markers, here 0 for the
        // one created first.
        int leader = map.ClusterAt(map.LocalOf(a.longitude, a.latitude) + new Vector2(6, 4));
        Assert.Equal(0, leader);
        Assert.Equal(new[] { a, b, e }, map.ClusterMembers(leader));
        // 60 units above a marker's point is still on its pin, as the free-standing Fortress shows
        // two lines down. Pins gathered in a cluster do not answer there.
        Assert.Null(map.MarkerAt(map.LocalOf(e.longitude, e.latitude) + new Vector2(0, 60)));
        Assert.Null(map.MarkerAt(map.LocalOf(b.longitude, b.latitude) + new Vector2(0, 60)));
        Assert.Same(c, map.MarkerAt(map.LocalOf(c.longitude, c.latitude) + new Vector2(0, 60)));

        var shapes = map.ShownMarkerShapes().ToList();
        var labels = map.ShownMarkerLabels().ToList();
        Assert.Equal(new[] { c, d }, labels.Select(l => l.marker));   // a cluster's members carry no labels
        foreach (var (_, r) in labels)
        {
            // The shapes include the cluster's badge as well as the single pins, so a label has to
            // keep clear of both.
            Assert.DoesNotContain(shapes, s => Meet(s, r));
            Assert.True(r.x >= map.view.rect.x && r.xMax <= map.view.rect.xMax, "a label leaves the map");
        }
        Assert.False(Meet(labels[0].rect, labels[1].rect));

        float before = map.zoom;
        // The tap goes through the host's input, not through a call on the map, so finding the
        // cluster under the finger is tested too.
        host.TapAt(Screen(map, map.LocalOf(a.longitude, a.latitude) + new Vector2(6, 4)));
        host.RunFrames(1);
        Assert.True(map.zoom > before + 0.9f, $"the tap on the cluster left the zoom at {map.zoom}");
        // LocalOf is asked again after the tap, because the new zoom has moved the pins within the
        // view.
        Assert.Equal(-1, map.ClusterAt(map.LocalOf(a.longitude, a.latitude)));
        Assert.Same(b, map.MarkerAt(map.LocalOf(b.longitude, b.latitude) + new Vector2(0, 50)));
    }

    /// <summary>On a right-to-left page the map is not mirrored, and a tap on a pin off the centre opens that pin.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_opens_the_pin_under_the_finger_on_either_reading_direction(bool rightToLeft)
    {
        host.Graph.RightToLeft = rightToLeft;
        var map = Map();
        // 100 and 412 mirror each other in a view 512 wide. If the tap were mirrored on a
        // right-to-left page it would land on the other pin, and the list would hold East instead
        // of West.
        var west = At(map, 100, 300, "West");
        var east = At(map, 412, 300, "East");
        host.RunFrames(1);
        var opened = new List<MapMarker>();
        west.onClick.AddListener(m => opened.Add(m));
        east.onClick.AddListener(m => opened.Add(m));
        host.TapAt(Screen(map, map.LocalOf(west.longitude, west.latitude) + new Vector2(0, 20)));
        host.RunFrames(1);
        Assert.Equal(new[] { west }, opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_goes_after_its_pin_in_the_pages_reading_direction(bool rightToLeft)
    {
        var map = Map();
        // The map's own flag is set here, not the page's, and it decides the side: read left to
        // right the name starts at or after the pin's right edge, otherwise it ends at or before
        // the left one.
        map.rightToLeft = rightToLeft;
        var m = At(map, 256, 200, "Tower");
        host.RunFrames(1);
        var (_, r) = Assert.Single(map.ShownMarkerLabels());
        var pin = map.MarkerRect(m);
        Assert.True(rightToLeft ? r.xMax <= pin.x : r.x >= pin.xMax, $"the name stands at {r} beside the pin at {pin}");
    }

    [Fact]
    public void A_label_without_room_beside_its_pin_is_left_out_rather_than_overlapping()
    {
        var map = Map();
        // A ring of pins round one in the middle, close enough to leave it no free side, far enough not to cluster.
        var middle = At(map, 256, 200, "A name far too long to fit anywhere between its neighbours");
        foreach (var (x, y) in new[] { (196, 200), (316, 200), (256, 100), (256, 300) }) At(map, x, y, "");
        host.RunFrames(1);
        Assert.DoesNotContain(map.ShownMarkerLabels(), l => l.marker == middle);
        // Five shapes for five markers: the pins are all drawn and none has joined a cluster, so
        // what gives way is the name alone.
        Assert.Equal(5, map.ShownMarkerShapes().Count());
    }

    [Fact]
    public void Place_names_come_in_the_first_language_they_have_and_give_way_to_markers()
    {
        var map = Map();
        var r = map.view.rect;
        // Makes a label at a spot of the view with a plain and an English name, and a German one
        // if given. An angle other than 0 makes it a street.
        MapLabel Label(float x, float y, string en, string de, float angle = 0)
        {
            var (lon, lat) = map.LonLatOf(new Vector2(r.x + x, r.y + y));
            var names = new Dictionary<string, string> { ["name"] = en, ["name:en"] = en };
            if (de != null) names["name:de"] = de;
            return new MapLabel(lon, lat, names, angle != 0 ? "street" : "place", 0, 24, 1, angle);
        }
        At(map, 100, 100, "Stadtmuseum");
        map.PlaceLabels = new[]
        {
            Label(400, 400, "Town Park", "Stadtpark"),
            Label(100, 120, "Town Museum", "Stadtmuseum"),   // the marker already names it
            Label(300, 250, "Vineyards", null),               // no German name: the plain one
            Label(150, 340, "Station Road", "Bahnhofstraße", 30),
            Label(98, 150, "Old Cellars", "Alte Keller"),   // on the marker's pin
        };
        // The languages are tried in this order and the plain name comes last. None of these
        // labels has a name in "rs", so Vineyards falls through to its plain name.
        map.LabelLanguages = new[] { "de", "rs" };
        host.RunFrames(1);

        var shown = map.ShownPlaceLabels().Select(l => l.name).ToList();
        // Two of the five are missing: Stadtmuseum, which repeats the marker's text once German is
        // chosen, and Alte Keller, which would lie on the pin.
        Assert.Equal(new[] { "Stadtpark", "Vineyards", "Bahnhofstraße" }, shown);

        map.LabelLanguages = new[] { "en" };
        host.RunFrames(1);
        Assert.Contains("Town Park", map.ShownPlaceLabels().Select(l => l.name));
        map.zoom = 9;
        // Zoom 9 is below the label's MinZoom of 15, so it stays hidden although its spot (400,
        // 400) is inside the view.
        map.PlaceLabels = new[] { Label(400, 400, "Town Park", null) with { MinZoom = 15 } };
        host.RunFrames(1);
        Assert.Empty(map.ShownPlaceLabels());
    }

    /// <summary>
    /// Pairs a text with a part of the reason it must give. The first three fail as a whole, the
    /// middle ones for a single feature. The last, 40 arrays inside one another, is well-formed by
    /// the grammar and is refused for its depth.
    /// </summary>
    public static TheoryData<string, string> BrokenLabelFiles() => new()
    {
        { "not json", "not JSON" },
        { "[1, 2]", "not a GeoJSON FeatureCollection" },
        { """{"type": "FeatureCollection", "features": {}}""", "not a GeoJSON FeatureCollection" },
        { """{"type": "FeatureCollection", "features": [{"type": "Feature"}]}""", "feature 0: it has no geometry" },
        { """{"type": "FeatureCollection", "features": [{"geometry": {"type": "LineString", "coordinates": [[0, 0], [1, 1]]}, "properties": {"name": "A"}}]}""", "not a Point" },
        { """{"type": "FeatureCollection", "features": [{"geometry": {"type": "Point", "coordinates": [200, 0]}, "properties": {"name": "A"}}]}""", "outside the world" },
        { """{"type": "FeatureCollection", "features": [{"geometry": {"type": "Point", "coordinates": ["x", 0]}, "properties": {"name": "A"}}]}""", "not [longitude, latitude]" },
        { """{"type": "FeatureCollection", "features": [{"geometry": {"type": "Point", "coordinates": [1, 1]}, "properties": {"name": ""}}]}""", "it has no name" },
        { """{"type": "FeatureCollection", "features": [{"geometry": {"type": "Point", "coordinates": [1, 1]}, "properties": {"name": "A", "kind": "river"}}]}""", "is none of place, water, street" },
        { string.Concat(Enumerable.Repeat("[", 40)) + string.Concat(Enumerable.Repeat("]", 40)), "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenLabelFiles))]
    public void A_broken_labels_file_or_feature_is_left_out_with_its_reason(string json, string reason)
    {
        var problems = new List<string>();
        // Parse does not throw on bad input: it returns the labels it could use and adds a reason
        // to the list for what it left out.
        var labels = MapLabelFile.Parse(json, problems);
        Assert.Empty(labels);
        Assert.Contains(problems, p => p.Contains(reason));
    }

    [Fact]
    public void A_lone_surrogate_in_the_text_is_a_reason_not_an_exception()
    {
        // No file read as UTF-8 holds one, but a caller's text may.
        var problems = new List<string>();
        // The surrogate goes into the string as it is, not as a JSON escape. The unknown kind
        // "lake" supplies the expected reason, which shows that reading got past the name and on
        // to the checks.
        var json = "{\"type\": \"FeatureCollection\", \"features\": [{\"geometry\": {\"type\": \"Point\", \"coordinates\": [1, 1]}, \"properties\": {\"name\": \"" + '\ud800' + "\", \"kind\": \"lake\"}}]}";
        Assert.Empty(MapLabelFile.Parse(json, problems));
        Assert.Contains(problems, p => p.Contains("is none of place, water, street"));
    }

    [Fact]
    public void A_labels_file_gives_names_per_language_with_its_numbers_held_in_range()
    {
        var problems = new List<string>();
        var labels = MapLabelFile.Parse("""
            {"type": "FeatureCollection", "features": [
              {"type": "Feature", "geometry": {"type": "Point", "coordinates": [19.9, 44.62]},
               "properties": {"name": "Old Town", "name:de": "Altstadt", "name:rs": "Stari grad", "kind": "place", "minzoom": 15, "maxzoom": 99, "size": 100, "angle": "east"}},
              {"type": "Feature", "geometry": {"type": "Point", "coordinates": [19.91, 44.63]}, "properties": {"name:rs": "Ilva", "kind": "water"}}
            ]}
            """, problems);
        // Numbers out of range are corrected without being reported, and a feature with a name in
        // one language but no plain name is no problem either.
        Assert.Empty(problems);
        Assert.Equal(2, labels.Count);
        var town = labels[0];
        // minzoom 15 is kept, maxzoom 99 comes down to 24 and size 100 to 4, and the angle "east",
        // being no number, becomes 0.
        Assert.Equal((15f, 24f, 4f, 0f), (town.MinZoom, town.MaxZoom, town.Size, town.Angle));
        Assert.Equal("Altstadt", town.NameFor(new[] { "de", "rs" }));
        Assert.Equal("Stari grad", town.NameFor(new[] { "fr", "rs" }));
        Assert.Equal("Old Town", town.NameFor(new[] { "fr" }));
        Assert.Equal("Ilva", labels[1].NameFor(new[] { "rs" }));
        Assert.Null(labels[1].NameFor(new[] { "en" }));   // no name in that language and no plain one
    }
}

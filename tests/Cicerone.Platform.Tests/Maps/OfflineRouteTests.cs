/*
 * Checks walking routes worked out from a GeoJSON path network held in text or a local file.
 * PathNetwork.Parse turns the JSON into nodes and edges, OfflineDirectionsSource.Answer writes the
 * route between two places as XML, and DirectionsAnswer.Parse reads that XML back, so the route
 * tests cover both ends of the format. The parser tests look at the network itself, through its
 * counts, Nearest and ShortestPath. Tests with a file on disk also go through DirectionsClient,
 * and pump MainThread.Drain until its callback has stored a result.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class OfflineRouteTests
{
    // A little town: Riverside runs east along the river, Castle Road climbs north from its middle,
    // and a long detour (Ring Road) joins the ends; a lone path on an island touches nothing.
    const string Town = """
        {"type":"FeatureCollection","features":[
         {"type":"Feature","properties":{"name":"Riverside"},"geometry":{"type":"LineString","coordinates":[[19.840,45.250],[19.845,45.250],[19.850,45.250]]}},
         {"type":"Feature","properties":{"name":"Castle Road"},"geometry":{"type":"LineString","coordinates":[[19.845,45.250],[19.845,45.255]]}},
         {"type":"Feature","properties":{"name":"Ring Road"},"geometry":{"type":"LineString","coordinates":[[19.840,45.250],[19.840,45.270],[19.850,45.270],[19.850,45.250]]}},
         {"type":"Feature","properties":{"name":"Island"},"geometry":{"type":"LineString","coordinates":[[19.900,45.300],[19.901,45.300]]}},
         {"type":"Feature","properties":{},"geometry":{"type":"Point","coordinates":[1,2]}},
         {"type":"Feature","properties":{"name":"broken"},"geometry":{"type":"LineString","coordinates":[[999,45],["x",1]]}}
        ]}
        """;

    /// <summary>
    /// Takes latitude first, while the coordinates in Town put longitude first as GeoJSON does. The
    /// null check on the error holds for routes that cannot be found too: "no route" has to arrive
    /// as a readable answer.
    /// </summary>
    static DirectionsAnswer Route(double fromLat, double fromLon, double toLat, double toLon)
    {
        var xml = OfflineDirectionsSource.Answer(PathNetwork.Parse(Town), fromLat, fromLon, toLat, toLon);
        var answer = DirectionsAnswer.Parse(xml, out var error);
        Assert.Null(error);
        return answer;
    }

    [Fact]
    public void The_shortest_walk_is_told_street_by_street_in_the_answer_form_the_route_finder_reads()
    {
        var answer = Route(45.2501, 19.8401, 45.255, 19.845);
        Assert.Equal("OK", answer.Status);
        var route = Assert.Single(answer.Routes);
        // Distances are told to the nearest 10 m. Riverside's first 0.005 degrees of longitude at
        // latitude 45.25 are about 391 m, and Castle Road's 0.005 degrees of latitude about 556 m.
        // The 14 m or so from the start to the path's first point is not in the 390.
        Assert.Equal(new[] { "Walk 390 m along Riverside", "Walk 560 m along Castle Road" }, route.Legs.Single());
        var line = route.Overview;
        // The start lies off the network, so this holds only if the drawn line begins at the place
        // asked for and not at the nearest node. Five decimals are about a metre.
        Assert.Equal((45.2501, 19.8401), (Math.Round(line[0].Latitude, 5), Math.Round(line[0].Longitude, 5)));
        Assert.Equal((45.255, 19.845), (Math.Round(line[^1].Latitude, 5), Math.Round(line[^1].Longitude, 5)));
    }

    /// <summary>
    /// The island case has a path close by, its two points lying either side of the target, so it
    /// fails for want of a connection. The other target is over 100 km from the town, so it fails
    /// for want of a near point.
    /// </summary>
    [Theory]
    [InlineData(45.2501, 19.8401, 45.3, 19.9005)]   // to the island: not connected
    [InlineData(45.2501, 19.8401, 46.5, 21.0)]      // far from every path
    public void Places_the_network_cannot_join_give_no_route(double la1, double lo1, double la2, double lo2)
    {
        var answer = Route(la1, lo1, la2, lo2);
        Assert.Equal("ZERO_RESULTS", answer.Status);
        Assert.Empty(answer.Routes);
    }

    /// <summary>
    /// In order: no text, a root that is not an object, no features, positions outside the range of
    /// degrees, and lists nested deeply where a feature belongs. Assert.Throws wants exactly
    /// InvalidDataException, so a JSON reader's own exception escaping from Parse would fail here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"type\":\"FeatureCollection\",\"features\":[]}")]
    [InlineData("{\"type\":\"LineString\",\"coordinates\":[[500,500],[600,600]]}")]
    [InlineData("{\"type\":\"FeatureCollection\",\"features\":[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void Networks_without_a_usable_path_are_refused(string json)
    {
        Assert.Throws<InvalidDataException>(() => PathNetwork.Parse(json));
    }

    /// <summary>GeoJSON as files write it: members in any order, escaped names, lines of several kinds.</summary>
    public static TheoryData<string, int, int, string> Shapes => new()
    {
        // The geometry's type after its coordinates, the feature's name after its geometry.
        { """{"features":[{"geometry":{"coordinates":[[19.84,45.25],[19.85,45.25]],"type":"LineString"},"properties":{"name":"Late"},"type":"Feature"}],"type":"FeatureCollection"}""", 2, 1, "Late" },
        { """{"type":"Feature","properties":{"name":"Caf\u00e9 Walk","x":[1,{"y":2}]},"geometry":{"type":"MultiLineString","coordinates":[[[19.84,45.25],[19.85,45.25]],[[19.85,45.25],[19.86,45.25]]]}}""", 3, 2, "Café Walk" },
        { """{"type":"LineString","coordinates":[[19.84,45.25,120.5],[19.85,45.25],[19.85,45.25],[19.86,45.25]]}""", 3, 2, "" },
        // A polygon's ring and a multi-point are not paths; a broken position splits its line.
        { """{"type":"FeatureCollection","features":[{"type":"Feature","geometry":{"type":"Polygon","coordinates":[[[1,1],[2,2],[1,1]]]}},{"type":"Feature","geometry":{"type":"MultiPoint","coordinates":[[3,3],[4,4]]}},{"type":"Feature","properties":{"name":"Split"},"geometry":{"type":"LineString","coordinates":[[19.84,45.25],[19.85,45.25],[1e999,2],[19.86,45.25],[19.87,45.25]]}}]}""", 4, 2, "Split" },
        // A name with an escaped lone surrogate is no text: it is kept as written.
        { """{"type":"Feature","properties":{"name":"Bad \ud800 half"},"geometry":{"type":"LineString","coordinates":[[19.84,45.25],[19.85,45.25]]}}""", 2, 1, "Bad \\ud800 half" },
        // A line nested one list too deep in a LineString is not one of its positions.
        { """{"type":"LineString","coordinates":[[19.84,45.25],[19.85,45.25],[[19.86,45.25]],[19.87,45.25]]}""", 3, 1, "" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Line_strings_are_read_whatever_the_order_of_their_members(string json, int nodes, int edges, string name)
    {
        var net = PathNetwork.Parse(json);
        // Equal positions share a node, also across lines: the two parts of "Café Walk" meet at
        // 19.85 and give 3 nodes, 2 edges. A repeated position adds no edge, and a third
        // coordinate is ignored. A bad position breaks the line without joining its neighbours, so
        // "Split" has 4 nodes but 2 edges, and in the last shape 19.87 is a node with no edge.
        Assert.Equal((nodes, edges), (net.NodeCount, net.EdgeCount));
        // The shapes that reach this point all hold a direct segment from 19.84 to 19.85, so the
        // path is a single step and carries the name of its line.
        var path = net.ShortestPath(net.Nearest(45.25, 19.84), net.Nearest(45.25, 19.85));
        Assert.Equal(name, Assert.Single(path).Name);
    }

    /// <summary>
    /// Writes a LineString, longitude first, with invariant formatting so that a decimal comma in
    /// the machine's culture cannot break the JSON. The function is called twice for a point, once
    /// for each coordinate, which matters when it draws random numbers.
    /// </summary>
    static string Line(int points, Func<int, (double lon, double lat)> at) =>
        "{\"type\":\"LineString\",\"coordinates\":[" + string.Join(",", Enumerable.Range(0, points).Select(i => FormattableString.Invariant($"[{at(i).lon},{at(i).lat}]"))) + "]}";

    /// <summary>The network is bounded by what it holds, not only by bytes: a small file of many points stops at the bound.</summary>
    public static TheoryData<string, string> TooMuch => new()
    {
        { Line(101, i => (19.8 + i * 1e-4, 45.2)), "more than 100 points" },
        { Line(161, i => (19.8 + i % 2 * 1e-4, 45.2)), "more than 150 segments" },
        { Line(201, _ => (19.8, 45.2)), "a geometry of the path network has more than 200 positions" },
    };

    /// <summary>
    /// Each input crosses one bound. 101 different points exceed 100 nodes; 161 positions swinging
    /// between two places make 2 nodes but 160 segments, so repeated segments count; 201 equal
    /// positions make one node and no segment, and are stopped by the count of positions.
    /// </summary>
    [Theory]
    [MemberData(nameof(TooMuch))]
    public void Networks_beyond_their_bounds_are_refused_while_they_are_read(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => PathNetwork.Parse(json, maxPoints: 100, maxEdges: 150));
        Assert.Contains(reason, e.Message);
        // The bound itself is allowed: 100 points pass where 101 are refused.
        Assert.Equal(100, PathNetwork.Parse(Line(100, i => (19.8 + i * 1e-4, 45.2)), 100, 150).NodeCount);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing", "does not exist" },
        { "empty", "empty or not a regular file" },
        { "fifo", "empty or not a regular file" },       // reading it would wait for a writer for ever
        { "link to a fifo", "empty or not a regular file" },
        { "truncated", "not JSON" },
        { "binary", "not JSON" },
        { "huge", "larger than" },
    };

    /// <summary>A broken network file is refused with its reason at once, and a route asked of it ends in the client's error text, not a hang.</summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_network_file_is_refused_and_the_route_ends_in_an_error_text(string kind, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-paths-").FullName;
        try
        {
            var file = Path.Combine(dir, "paths.geojson");
            // The kind "missing" has no case, so the file is never created. The fifo kinds run the
            // mkfifo command and need a system that has it.
            switch (kind)
            {
                case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
                case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p.WaitForExit(); break;
                case "link to a fifo":
                    using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "pipe"))) p.WaitForExit();
                    File.CreateSymbolicLink(file, Path.Combine(dir, "pipe"));
                    break;
                // Half of Town ends in the middle of the document, so its JSON is never closed.
                case "truncated": File.WriteAllText(file, Town[..(Town.Length / 2)]); break;
                // A fixed pattern starting 0, 91, 182, 17; the leading zero byte alone cannot
                // begin a JSON text.
                case "binary": File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 91)).ToArray()); break;
                // One byte past the limit is the smallest length that must be refused.
                case "huge": using (var f = File.Create(file)) f.SetLength(PathNetwork.MaxBytes + 1); break; // sparse: no time, no disk
            }
            var e = Assert.ThrowsAny<Exception>(() => PathNetwork.ReadFile(file));
            Assert.Contains(reason, e.Message);

            var client = new DirectionsClient(new OfflineDirectionsSource(file));
            string result = null;
            client.Send(new DirectionsRequest(new(19.8401f, 45.2501f), new(19.85f, 45.25f), ""), r => result = r);
            // Polls for at least five seconds if nothing comes. A source stuck on the fifo would
            // leave the result null and fail the next assertion, instead of blocking the test run.
            for (int i = 0; i < 1000 && result == null; i++) { MainThread.Drain(); Thread.Sleep(5); }
            Assert.NotNull(result);
            // Passes both when the text is no answer, so that Parse gives null, and when it is an
            // answer without routes.
            Assert.Null(DirectionsAnswer.Parse(result, out _)?.Routes.FirstOrDefault());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The nearest point found through the grid is the nearest of all, near and far from the equator.</summary>
    [Theory]
    [InlineData(45.2, 19.8)]
    [InlineData(69.6, 18.9)]
    [InlineData(-33.9, 151.2)]
    public void The_nearest_point_is_the_nearest_of_all(double lat0, double lon0)
    {
        // The fixed seed repeats the same points and queries in each run, so a failure can be
        // reproduced.
        var rng = new Random(5);
        // A lazy query: each enumeration would draw new points, so it is used just once, in the
        // join below.
        var lines = Enumerable.Range(0, 40).Select(_ => Line(12, i => (lon0 + rng.NextDouble() * 0.03, lat0 + rng.NextDouble() * 0.03)));
        var net = PathNetwork.Parse("{\"type\":\"FeatureCollection\",\"features\":[" + string.Join(",", lines.Select(l => "{\"type\":\"Feature\",\"geometry\":" + l + "}")) + "]}");
        for (int q = 0; q < 300; q++)
        {
            // Queries reach 0.01 degrees beyond the points on each side, about 1.1 km in latitude,
            // so that searches from outside the network and ones past the 1500 m radius can occur.
            double la = lat0 - 0.01 + rng.NextDouble() * 0.05, lo = lon0 - 0.01 + rng.NextDouble() * 0.05;
            // The yardstick is a plain scan over the nodes, with no grid. At latitude 69.6 a
            // degree of longitude is about a third as long as at the equator, so a search that
            // treated degrees alike would miss neighbours there.
            var all = Enumerable.Range(0, net.NodeCount).Select(n => PathNetwork.Distance(la, lo, net.Node(n).Latitude, net.Node(n).Longitude)).ToList();
            double nearest = all.Min();
            int found = net.Nearest(la, lo, 1500);
            if (nearest > 1500) { Assert.Equal(-1, found); continue; }
            Assert.True(found >= 0, $"nothing found near {la},{lo}; the nearest is {nearest:F1} m away");
            // Compares distances and not node numbers, so either of two equally near nodes is
            // accepted.
            Assert.Equal(nearest, all[found], 6);
        }
    }

    /// <summary>A street name with characters XML cannot hold still gives an answer the route finder reads.</summary>
    [Theory]
    [InlineData("T\\u0000wo", "T wo")]
    [InlineData("Bell\\u0007 Lane\\uFFFE", "Bell Lane")]
    [InlineData("Half \\udc00 way", "Half \\udc00 way")]
    public void Names_that_XML_cannot_hold_still_give_a_readable_answer(string written, string told)
    {
        // The name goes in as a JSON escape, so the parser is what produces the forbidden
        // character. In the told text it becomes a space between letters, and leaves nothing extra
        // beside a space or at the end; a lone surrogate stays as its written escape.
        var json = "{\"type\":\"Feature\",\"properties\":{\"name\":\"" + written + "\"},\"geometry\":{\"type\":\"LineString\",\"coordinates\":[[19.84,45.25],[19.85,45.25]]}}";
        var xml = OfflineDirectionsSource.Answer(PathNetwork.Parse(json), 45.25, 19.84, 45.25, 19.85);
        var answer = DirectionsAnswer.Parse(xml, out var error);
        Assert.True(answer != null, error);
        Assert.Equal("Walk 780 m along " + told, Assert.Single(answer.Routes[0].Legs[0]));
    }

    [Fact]
    public void The_source_answers_through_the_client_like_the_web_service()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("cicerone-paths-").FullName, "paths.geojson");
        File.WriteAllText(file, Town);
        // The offline source stands first in the chain. The street name expected below is found in
        // Town, so that text shows the file answered and not the web source behind it.
        var client = new DirectionsClient(new ChainedDirectionsSource(new OfflineDirectionsSource(file), new WebDirectionsSource("http://127.0.0.1:9")));
        string result = null;
        client.Send(new DirectionsRequest(new(19.8401f, 45.2501f), new(19.85f, 45.25f), ""), r => result = r);
        for (int i = 0; i < 500 && result == null; i++) { MainThread.Drain(); Thread.Sleep(5); }
        // The start is taken to Riverside's west end, and the 0.01 degrees of longitude from there
        // to 19.85 are about 783 m, told as 780.
        Assert.Equal("Walk 780 m along Riverside", DirectionsAnswer.Parse(result, out _).Routes[0].Legs[0].Single());
        Directory.Delete(Path.GetDirectoryName(file), true);
    }
}

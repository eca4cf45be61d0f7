/*
 * Checks walking directions worked out from a GeoJSON path network instead of a web service.
 * PathNetwork parses the paths, OfflineDirectionsSource.Answer finds a route and writes it as
 * text, and DirectionsAnswer.Parse reads that text back, so the tests cover the whole round trip.
 * The later tests go through DirectionsClient, whose callback arrives only while the test thread
 * drains MainThread. Coordinates are longitude first in GeoJSON and in DirectionsRequest, but
 * latitude first in the Route helper.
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
    /// Asks for a route and reads the answer back. It insists that the text parses without an
    /// error, so "no route" must show in the status and not as a parse failure.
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
        // At latitude 45.25, 0.005 degrees of longitude is about 391 m, and 0.005 degrees of
        // latitude about 556 m; to the nearest ten these are 390 and 560. The start lies closer to
        // Ring Road than to Riverside, yet the few metres to the corner are not told as a step.
        Assert.Equal(new[] { "Walk 390 m along Riverside", "Walk 560 m along Castle Road" }, route.Legs.Single());
        var line = route.Overview;
        // The line begins and ends at the places asked for, not at the nearest points on the
        // paths. Rounding to five decimals allows for the precision lost in the text.
        Assert.Equal((45.2501, 19.8401), (Math.Round(line[0].Latitude, 5), Math.Round(line[0].Longitude, 5)));
        Assert.Equal((45.255, 19.845), (Math.Round(line[^1].Latitude, 5), Math.Round(line[^1].Longitude, 5)));
    }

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
    /// These cases cover text that is no JSON object, a collection without features, coordinates
    /// out of range, and deep nesting. Each must end in InvalidDataException itself, not in an
    /// exception of the JSON reader.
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
            // "missing" has no case here, so no file is made for it.
            switch (kind)
            {
                case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
                case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p.WaitForExit(); break;
                case "link to a fifo":
                    using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "pipe"))) p.WaitForExit();
                    File.CreateSymbolicLink(file, Path.Combine(dir, "pipe"));
                    break;
                // Half of the text stops in the middle of the JSON.
                case "truncated": File.WriteAllText(file, Town[..(Town.Length / 2)]); break;
                case "binary": File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 91)).ToArray()); break;
                case "huge": using (var f = File.Create(file)) f.SetLength(PathNetwork.MaxBytes + 1); break; // sparse: no time, no disk
            }
            var e = Assert.ThrowsAny<Exception>(() => PathNetwork.ReadFile(file));
            Assert.Contains(reason, e.Message);

            // Creating the source must not throw on a bad file; the failure is to come out through
            // the callback of Send.
            var client = new DirectionsClient(new OfflineDirectionsSource(file));
            string result = null;
            client.Send(new DirectionsRequest(new(19.8401f, 45.2501f), new(19.85f, 45.25f), ""), r => result = r);
            // The callback runs inside Drain, so waiting without draining would never see it. The
            // loop gives up after 1000 rounds of 5 ms, about 5 s, and the assertion below then
            // fails.
            for (int i = 0; i < 1000 && result == null; i++) { MainThread.Drain(); Thread.Sleep(5); }
            Assert.NotNull(result);
            // An answer that cannot be parsed and one without routes both pass, since either way
            // no route is offered.
            Assert.Null(DirectionsAnswer.Parse(result, out _)?.Routes.FirstOrDefault());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_source_answers_through_the_client_like_the_web_service()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("cicerone-paths-").FullName, "paths.geojson");
        File.WriteAllText(file, Town);
        // The offline source stands first in the chain, and the street and distance expected below
        // come from its network file.
        var client = new DirectionsClient(new ChainedDirectionsSource(new OfflineDirectionsSource(file), new WebDirectionsSource("http://127.0.0.1:9")));
        string result = null;
        client.Send(new DirectionsRequest(new(19.8401f, 45.2501f), new(19.85f, 45.25f), ""), r => result = r);
        for (int i = 0; i < 500 && result == null; i++) { MainThread.Drain(); Thread.Sleep(5); }
        // 0.01 degrees of longitude is about 783 m here, told as 780. Castle Road branches off
        // halfway, but the walk stays on one street and so remains a single step.
        Assert.Equal("Walk 780 m along Riverside", DirectionsAnswer.Parse(result, out _).Routes[0].Legs[0].Single());
        Directory.Delete(Path.GetDirectoryName(file), true);
    }
}

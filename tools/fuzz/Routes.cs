/*
 * Runs two loops of the same form: pick or damage a sample, read it inside Trial.Run, and add the
 * outcome to a Tally. PathNetworks also asks each network that reads for a route between two of
 * its nodes, while DirectionsAnswers compares the parsed routes with the failure they are classed
 * as. The delegates return true when the result keeps the rules they check. Random choices come
 * from one Mutator per loop, made from the seed, so a case depends on all the draws before it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// Fuzzing the route finder's inputs: walking-path networks (GeoJSON, as the offline route finder
/// reads them, with a route asked of every network that reads) and directions answers (XML, as the
/// route finder reads the web service's). Each kind also reports how far this process's managed
/// heap grew, so a reader whose memory runs away with a small input shows.
/// </summary>
public static class Routes
{
    /// <summary>
    /// Fragments that Mutate drops into sound JSON: numbers beyond a double or beyond the degrees
    /// of the globe, unbalanced brackets, a lone surrogate, repeated keys, a comment and a byte
    /// order mark.
    /// </summary>
    static readonly string[] JsonSnippets =
    {
        "1e999", "-1e999", "NaN", "\"x\"", "null", "[]", "{}", "[[[[[[[[[[[[[[[[[[[[", "]]]]", "\\u0000", "\\ud800", "\"\\u00e9\"",
        "{\"type\":\"MultiLineString\",\"coordinates\":[[[1,2],[3,4]]]}", "\"coordinates\":", "\"type\":\"Polygon\",", "-0", "0.0000001",
        "180.0000001", "-90.5", "[19.8,45.2,1,2,3,4,5]", "\"properties\":{\"name\":", "\"name\":[1,2]", ",,,", "/* x */", "\uFEFF",
    };

    public static Tally PathNetworks(string bundled, int count, int seed)
    {
        var tally = new Tally("path networks (GeoJSON, then a route)");
        var samples = new List<string> { File.ReadAllText(Path.Combine(bundled, "maps", "paths.geojson")) };
        samples.AddRange(Shapes);
        var m = new Mutator(seed);
        // Passing true forces a collection first, so the two readings compare live objects and not
        // garbage.
        long heapBefore = GC.GetTotalMemory(true), heapPeak = 0;
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            // The heavy case comes once in 1000, first at i = 999, so a shorter run never reaches
            // it.
            string json = (i % 1000) switch
            {
                // Rarely, a network far beyond its bounds in a file well under its byte cap.
                999 => ManyPoints(m.Random.Next(2) == 0 ? PathNetwork.MaxPoints + 1 : PathNetwork.MaxPoints * 2 + 1, distinct: m.Random.Next(2) == 0),
                _ => Mutate(m, samples[m.Random.Next(samples.Count)]),
            };
            var o = Trial.Run(() =>
            {
                PathNetwork net;
                try { net = PathNetwork.Parse(json); }
                catch (InvalidDataException e) { return e.Message.Length > 0; }
                // A network that reads must be within both bounds, so an oversized file has to be
                // refused or cut down, not loaded whole.
                if (net.NodeCount > PathNetwork.MaxPoints || net.EdgeCount > PathNetwork.MaxEdges) return false;
                // Both ends are nodes of the network itself, and they may be the same node.
                var a = net.Node(m.Next(net.NodeCount)); var b = net.Node(m.Next(net.NodeCount));
                var xml = OfflineDirectionsSource.Answer(net, a.Latitude, a.Longitude, b.Latitude, b.Longitude);
                var answer = DirectionsAnswer.Parse(xml, out var error);
                // Two results are right: OK with exactly one route, or ZERO_RESULTS. An answer the
                // XML reader rejects is wrong here, since the program wrote it itself.
                return answer != null && (answer.Status == "OK" ? answer.Routes.Count == 1 : answer.Status == "ZERO_RESULTS");
            }, out var err);
            // The number alone does not rebuild an input; repeating it takes a run from the start
            // with the same seed. Short inputs are therefore shown whole.
            tally.Add(o, $"#{i} ({json.Length} characters): {err} {(json.Length < 400 ? json : "")}");
            // Sampled every 250 inputs because a forced collection is slow; growth that comes and
            // goes between samples is not seen.
            if (i % 250 == 0) heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(true) - heapBefore);
        }
        tally.Clock.Stop();
        Console.Error.WriteLine($"{tally.Name}: the live managed heap grew at most {heapPeak / 1048576.0:F1} MB above the start");
        return tally;
    }

    /// <summary>
    /// An index below n, or 0 without drawing a number when n is zero or negative.
    /// </summary>
    static int Next(this Mutator m, int n) => n <= 0 ? 0 : m.Random.Next(n);

    static string Mutate(Mutator m, string json)
    {
        // Two inputs in three get the Mutator's general text changes; the third gets one to four
        // JSON fragments, where a later one may land inside an earlier one.
        if (m.Random.Next(3) > 0) return m.Text(json);
        var sb = new StringBuilder(json);
        for (int k = 1 + m.Random.Next(4); k > 0; k--)
            sb.Insert(sb.Length == 0 ? 0 : m.Random.Next(sb.Length), JsonSnippets[m.Random.Next(JsonSnippets.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Forms added beside the bundled file: keys with the type after the coordinates, a single
    /// Feature holding two lines, and a bare line with a height and a repeated point.
    /// </summary>
    static readonly string[] Shapes =
    {
        """{"features":[{"geometry":{"coordinates":[[19.84,45.25],[19.85,45.25],[19.85,45.26]],"type":"LineString"},"properties":{"name":"Late"},"type":"Feature"}],"type":"FeatureCollection"}""",
        """{"type":"Feature","properties":{"name":"Two"},"geometry":{"type":"MultiLineString","coordinates":[[[19.84,45.25],[19.85,45.25]],[[19.85,45.25],[19.86,45.25]]]}}""",
        """{"type":"LineString","coordinates":[[19.84,45.25,120.5],[19.85,45.25],[19.85,45.25],[19.86,45.25]]}""",
    };

    /// <summary>One line string of <paramref name="points"/> positions, all distinct or all the same.</summary>
    static string ManyPoints(int points, bool distinct)
    {
        // A position such as [19.80000,45.20000] takes 20 characters with its comma, so 24 for
        // each point spares the builder from growing.
        var sb = new StringBuilder("{\"type\":\"LineString\",\"coordinates\":[", points * 24);
        for (int i = 0; i < points; i++)
        {
            if (i > 0) sb.Append(',');
            // Distinct points fill rows of 2000, one step of 0.00001 degrees apart: i = 4001 is
            // column 1 of row 2, written 19.80001,45.20002. The step matches the five decimals
            // written, so rounding cannot merge two points.
            double lon = distinct ? 19.8 + (i % 2000) * 1e-5 : 19.8, lat = distinct ? 45.2 + (i / 2000) * 1e-5 : 45.2;
            sb.Append('[').Append(lon.ToString("0.00000", CultureInfo.InvariantCulture)).Append(',').Append(lat.ToString("0.00000", CultureInfo.InvariantCulture)).Append(']');
        }
        return sb.Append("]}").ToString();
    }

    public static Tally DirectionsAnswers(string bundled, int count, int seed)
    {
        var tally = new Tally("directions answers (XML)");
        var net = PathNetwork.ReadFile(Path.Combine(bundled, "maps", "paths.geojson"));
        // Two answers come from the offline source, so they have the shape the program itself
        // writes; the handwritten one adds a nested step, escaped markup and a second route.
        var samples = new List<string>
        {
            OfflineDirectionsSource.Answer(net, 44.6135, 19.9015, 44.6297, 19.9045),
            OfflineDirectionsSource.Answer(net, 44.6226, 19.8990, 46.5, 21.0),
            """
            <?xml version="1.0" encoding="UTF-8"?>
            <DirectionsResponse><status>OK</status>
             <route><summary>A</summary><leg><step><html_instructions>Head &lt;b&gt;north&lt;/b&gt;</html_instructions><step><html_instructions>inner</html_instructions></step></step></leg>
              <overview_polyline><points>_p~iF~ps|U_ulLnnqC_mqNvxq`@</points></overview_polyline></route>
             <route><summary>B</summary><overview_polyline><points>??</points></overview_polyline></route>
            </DirectionsResponse>
            """,
        };
        var m = new Mutator(seed);
        long heapBefore = GC.GetTotalMemory(true), heapPeak = 0;
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            // Three fixed cases in every 500: entities that expand, 100,000 elements opened and
            // never closed, and a polyline whose text alone fills the character limit, so the
            // whole answer is over it.
            string text = (i % 500) switch
            {
                497 => BillionLaughs,
                498 => "<DirectionsResponse>" + string.Concat(Enumerable.Repeat("<route>", 100_000)),
                499 => "<DirectionsResponse><status>OK</status><route><overview_polyline><points>" + new string('~', DirectionsAnswer.MaxCharacters) + "</points></overview_polyline></route></DirectionsResponse>",
                _ => m.Text(samples[m.Random.Next(samples.Count)]),
            };
            var o = Trial.Run(() =>
            {
                var answer = DirectionsAnswer.Parse(text, out var error);
                var failure = DirectionsFailures.Of(text, answer);
                // A rejected answer must carry an error text and be classed as unreadable; either
                // one alone is wrong.
                if (answer == null) return error != null && failure == DirectionsFailure.Unreadable;
                foreach (var r in answer.Routes)
                {
                    var line = r.Overview;
                    // Each point takes at least one character of the encoded line, so more points
                    // than characters means the decoder made some up.
                    if (line.Count > r.OverviewPoints.Length) return false;
                    if (line.Any(p => !double.IsFinite(p.Latitude) || !double.IsFinite(p.Longitude))) return false;
                }
                // Checked both ways: a failure beside routes is wrong, and so is no failure
                // without any.
                return (failure == DirectionsFailure.None) == (answer.Routes.Count > 0);
            }, out var err);
            tally.Add(o, $"#{i} ({text.Length} characters): {err}");
            if (i % 250 == 0) heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(true) - heapBefore);
        }
        tally.Clock.Stop();
        Console.Error.WriteLine($"{tally.Name}: the live managed heap grew at most {heapPeak / 1048576.0:F1} MB above the start");
        return tally;
    }

    /// <summary>
    /// Each entity holds ten of the one before: a is 10 characters, b 100, and f 1,000,000, all
    /// from a text of well under 1,000. The file entity also tests whether the reader follows an
    /// outside reference.
    /// </summary>
    const string BillionLaughs = """
        <?xml version="1.0"?>
        <!DOCTYPE DirectionsResponse [
          <!ENTITY file SYSTEM "file:///etc/passwd">
          <!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
          <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;"><!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;"><!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
        ]>
        <DirectionsResponse><status>OK</status><route><summary>&file;&f;</summary></route></DirectionsResponse>
        """;
}

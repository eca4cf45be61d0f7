using System.Globalization;
using System.Security;
using System.Text;

namespace Cicerone.Platform;

/// <summary>
/// Walking routes without a network: the shortest path over a bundled path network, written as a
/// directions XML answer (status, one route with one leg, steps such as "Walk 240 m along
/// Riverside", the overview polyline encoded), so the route finder reads it exactly as it reads the
/// web service's answers. Points farther than <see cref="MaxSnapMeters"/> from the network, or not
/// connected by it, give the answer status "ZERO_RESULTS" without a route.
/// </summary>
public sealed class OfflineDirectionsSource : IDirectionsSource
{
    public const double MaxSnapMeters = 1500;
    public const double WalkingSpeed = 1.3; // metres a second

    readonly Lazy<PathNetwork> network;
    public string File { get; }

    public OfflineDirectionsSource(string file)
    {
        File = file;
        // Read once: a network that cannot be read fails every request with the same reason.
        network = new Lazy<PathNetwork>(() =>
        {
            try { return PathNetwork.ReadFile(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                throw new InvalidDataException($"\"{file}\" cannot be read: {e.Message}", e);
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Reads the network in the background now, so a file that cannot be read is in the log at start-up, not at the first route.</summary>
    public void Preload() => Task.Run(() =>
    {
        try { _ = network.Value; }
        catch (Exception e) { ChainedDirectionsSource.LogFailure(this, e); }
    });

    public OfflineDirectionsSource(PathNetwork network)
    {
        File = "(in memory)";
        this.network = new Lazy<PathNetwork>(network);
    }

    public string Description => "the offline path network " + Path.GetFileName(File);

    public Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel) =>
        Task.Run(() => Answer(network.Value, request.Origin.Y, request.Origin.X, request.Destination.Y, request.Destination.X), cancel);

    /// <summary>The answer for a walk from one (latitude, longitude) to another.</summary>
    public static string Answer(PathNetwork net, double fromLat, double fromLon, double toLat, double toLon)
    {
        int a = net.Nearest(fromLat, fromLon, MaxSnapMeters), b = net.Nearest(toLat, toLon, MaxSnapMeters);
        var stretches = a < 0 || b < 0 ? null : net.ShortestPath(a, b);
        if (stretches == null) return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<DirectionsResponse>\n <status>ZERO_RESULTS</status>\n</DirectionsResponse>\n";

        // The walk to and from the network, where the points lie off it.
        var start = net.Node(a); var end = net.Node(b);
        double toStart = PathNetwork.Distance(fromLat, fromLon, start.Latitude, start.Longitude);
        double fromEnd = PathNetwork.Distance(end.Latitude, end.Longitude, toLat, toLon);
        var points = new List<(double, double)>();
        if (toStart >= 1) points.Add((fromLat, fromLon));
        points.Add(start);
        foreach (var s in stretches) points.AddRange(s.Points.Skip(1));
        if (fromEnd >= 1) points.Add((toLat, toLon));

        var steps = new List<(string html, double meters)>();
        if (toStart >= 25) steps.Add(($"Walk {Meters(toStart)} to the path", toStart));
        foreach (var s in stretches)
            steps.Add((s.Name.Length > 0 ? $"Walk {Meters(s.Meters)} along <b>{Html(s.Name)}</b>" : $"Walk {Meters(s.Meters)}", s.Meters));
        if (fromEnd >= 25) steps.Add(($"Walk {Meters(fromEnd)} to the destination", fromEnd));
        if (steps.Count == 0) steps.Add(("You are there", 0));
        double total = steps.Sum(s => s.meters);
        string summary = stretches.Where(s => s.Name.Length > 0).OrderByDescending(s => s.Meters).Select(s => s.Name).FirstOrDefault() ?? "";

        var x = new StringBuilder();
        x.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<DirectionsResponse>\n <status>OK</status>\n <route>\n");
        x.Append("  <summary>").Append(SecurityElement.Escape(summary)).Append("</summary>\n  <leg>\n");
        foreach (var (html, meters) in steps)
        {
            x.Append("   <step>\n    <travel_mode>WALKING</travel_mode>\n");
            x.Append("    <html_instructions>").Append(SecurityElement.Escape(html)).Append("</html_instructions>\n");
            x.Append(Invariant($"    <distance><value>{Math.Round(meters)}</value><text>{Meters(meters)}</text></distance>\n"));
            x.Append(Invariant($"    <duration><value>{Math.Round(meters / WalkingSpeed)}</value><text>{Minutes(meters)}</text></duration>\n"));
            x.Append("   </step>\n");
        }
        x.Append(Invariant($"   <distance><value>{Math.Round(total)}</value><text>{Meters(total)}</text></distance>\n"));
        x.Append(Invariant($"   <duration><value>{Math.Round(total / WalkingSpeed)}</value><text>{Minutes(total)}</text></duration>\n"));
        x.Append("  </leg>\n  <overview_polyline>\n   <points>").Append(SecurityElement.Escape(Polyline.Encode(points))).Append("</points>\n  </overview_polyline>\n");
        x.Append("  <copyrights>Paths of the guide's own map</copyrights>\n </route>\n</DirectionsResponse>\n");
        return x.ToString();
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Distances as walkers read them: 240 m, 1.2 km.</summary>
    public static string Meters(double m) =>
        m >= 1000 ? (m / 1000).ToString("0.0", CultureInfo.InvariantCulture) + " km"
        : (m < 10 ? Math.Max(1, Math.Round(m)) : Math.Round(m / 10) * 10).ToString(CultureInfo.InvariantCulture) + " m";

    static string Minutes(double m) => Math.Max(1, Math.Round(m / WalkingSpeed / 60)).ToString(CultureInfo.InvariantCulture) + " mins";
    static string Html(string s) => System.Net.WebUtility.HtmlEncode(s);
}

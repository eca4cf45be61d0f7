using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The way through a tour's stops: from each stop to the next along the content's walking-path
/// network ("maps/paths.geojson", the one the route finder uses offline), or a straight line where
/// the content has no network or a leg cannot be walked on it. The network is read once per file.
/// </summary>
public static class TourPath
{
    public sealed record Way(bool Routed, string Why, IReadOnlyList<(double Latitude, double Longitude)> Points);

    static readonly object gate = new();
    static (string file, DateTime written, PathNetwork network)? read;

    /// <summary>The path network of the content in <paramref name="store"/>, or null (with the reason) when it has none or it cannot be read.</summary>
    public static PathNetwork Network(ResourceStore store, out string why)
    {
        why = null;
        var file = store?.Resolve(RouteServices.PathNetworkResource, ResourceKind.Text);
        // The bundled town's network stands behind a deployer's content; it would route nowhere near another town.
        if (file != null && store.Roots.Count > 0 && store.RootOf(file) != store.Roots[0]) file = null;
        if (file == null) { why = $"the content has no path network \"{RouteServices.PathNetworkResource}\""; return null; }
        lock (gate)
        {
            var written = File.GetLastWriteTimeUtc(file);
            if (read is { } r && r.file == file && r.written == written) return r.network;
            try
            {
                var network = PathNetwork.ReadFile(file);
                read = (file, written, network);
                return network;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                why = $"the path network cannot be read: {e.Message}";
                return null;
            }
        }
    }

    /// <summary>The way through the points in order (off the UI thread: the network may be read and searched).</summary>
    public static Way Through(ResourceStore store, IReadOnlyList<(double Latitude, double Longitude)> stops)
    {
        var network = Network(store, out var why);
        return network == null ? new Way(false, why, stops.ToList()) : Through(network, stops);
    }

    public static Way Through(PathNetwork network, IReadOnlyList<(double Latitude, double Longitude)> stops)
    {
        var points = new List<(double, double)>();
        string why = null;
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            var leg = Leg(network, stops[i], stops[i + 1]);
            if (leg == null)
            {
                why ??= $"stops {i + 1} and {i + 2} are not joined by the path network";
                leg = new List<(double, double)> { stops[i], stops[i + 1] };
            }
            if (points.Count > 0 && leg.Count > 0 && points[^1] == leg[0]) leg.RemoveAt(0);
            points.AddRange(leg);
        }
        return new Way(why == null, why, points);
    }

    /// <summary>The walk between two points: to the nearest path, along it, and off it again; null when there is none.</summary>
    public static List<(double Latitude, double Longitude)> Leg(PathNetwork network, (double Latitude, double Longitude) from, (double Latitude, double Longitude) to)
    {
        int a = network.Nearest(from.Latitude, from.Longitude, OfflineDirectionsSource.MaxSnapMeters);
        int b = network.Nearest(to.Latitude, to.Longitude, OfflineDirectionsSource.MaxSnapMeters);
        if (a < 0 || b < 0) return null;
        var stretches = a == b ? new List<PathNetwork.Stretch>() : network.ShortestPath(a, b);
        if (stretches == null) return null;
        var leg = new List<(double, double)> { from };
        foreach (var s in stretches) leg.AddRange(s.Points);
        leg.Add(to);
        return leg;
    }
}

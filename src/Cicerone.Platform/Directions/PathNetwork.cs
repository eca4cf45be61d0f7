/*
 * Turns GeoJSON line strings into a graph and answers nearest-node and shortest-path queries on
 * it. Parse gathers nodes, edges and names in lists, then the private constructor packs them into
 * flat arrays and a cell index that later calls only read. A caller snaps both ends of a walk with
 * Nearest, checks for -1, and passes the node numbers to ShortestPath. Distance supplies the
 * metres for edge lengths, snapping and the search estimate, which keeps them comparable.
 */
using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// A walking-path network: the line strings of a GeoJSON file (each feature a path, its "name"
/// property the street's name) joined where they share a vertex. Shortest paths by A* over edge
/// lengths in metres. Built once; searches are read-only and may run on any thread.
/// </summary>
public sealed class PathNetwork
{
    /// <summary>Networks beyond this size are refused rather than read.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    const double EarthRadius = 6371008.8;

    readonly double[] lat, lon;
    /// <summary>
    /// The edges leaving node n fill the slots from firstEdge[n] up to, but not including,
    /// firstEdge[n + 1]. Each path segment takes two slots, one per direction, which is why
    /// EdgeCount halves the length.
    /// </summary>
    readonly int[] firstEdge, edgeFrom, edgeTo, edgeName;
    readonly double[] edgeLength;
    readonly string[] names;
    /// <summary>
    /// Maps a packed cell number to the nodes inside that cell; a cell without nodes has no entry.
    /// </summary>
    readonly Dictionary<long, List<int>> grid = new();
    const double CellDegrees = 0.005;

    public int NodeCount => lat.Length;
    public int EdgeCount => edgeTo.Length / 2;

    PathNetwork(List<(double lat, double lon)> nodes, List<(int a, int b, int name)> edges, List<string> names)
    {
        this.names = names.ToArray();
        lat = nodes.Select(n => n.lat).ToArray();
        lon = nodes.Select(n => n.lon).ToArray();
        var degree = new int[nodes.Count + 1];
        foreach (var (a, b, _) in edges) { degree[a]++; degree[b]++; }
        firstEdge = new int[nodes.Count + 1];
        // Running sums turn degrees into offsets: three nodes joined as 0-1 and 1-2 have degrees
        // 1, 2, 1, so firstEdge becomes 0, 1, 3, 4.
        for (int i = 0; i < nodes.Count; i++) firstEdge[i + 1] = firstEdge[i] + degree[i];
        edgeFrom = new int[edges.Count * 2]; edgeTo = new int[edges.Count * 2]; edgeName = new int[edges.Count * 2]; edgeLength = new double[edges.Count * 2];
        // The copy holds each node's next free slot; advancing firstEdge itself would destroy the
        // ranges the search reads.
        var fill = (int[])firstEdge.Clone();
        foreach (var (a, b, name) in edges)
        {
            double len = Distance(lat[a], lon[a], lat[b], lon[b]);
            int i = fill[a]++; edgeFrom[i] = a; edgeTo[i] = b; edgeName[i] = name; edgeLength[i] = len;
            int j = fill[b]++; edgeFrom[j] = b; edgeTo[j] = a; edgeName[j] = name; edgeLength[j] = len;
        }
        for (int n = 0; n < lat.Length; n++)
        {
            long cell = Cell(lat[n], lon[n]);
            if (!grid.TryGetValue(cell, out var list)) grid[cell] = list = new List<int>();
            list.Add(n);
        }
    }

    /// <summary>
    /// The row sits in the high 32 bits, the column in the low 32. The uint cast stops a negative
    /// column from spreading its sign over the row. Nearest packs its keys the same way, so both
    /// must change together.
    /// </summary>
    static long Cell(double la, double lo) => ((long)Math.Floor(la / CellDegrees) << 32) ^ (uint)(int)Math.Floor(lo / CellDegrees);

    public static PathNetwork ReadFile(string path) => Parse(FileNodes.ReadRegularText(path, MaxBytes, "the path network"));

    /// <summary>Reads GeoJSON (a FeatureCollection, a Feature or a bare geometry) of LineString and MultiLineString geometries.</summary>
    public static PathNetwork Parse(string json)
    {
        var nodes = new List<(double, double)>();
        var index = new Dictionary<(long, long), int>();
        var edges = new List<(int, int, int)>();
        // Index 0 is reserved for the empty name, so unnamed paths can simply pass 0.
        var names = new List<string> { "" };
        var nameIndex = new Dictionary<string, int> { [""] = 0 };
        JsonDocument doc;
        // Nesting beyond the limit also raises JsonException and ends as InvalidDataException. A
        // MultiLineString inside a FeatureCollection needs seven levels.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw new InvalidDataException("the path network is not JSON: " + e.Message); }
        using (doc)
        {
            void Line(JsonElement coords, int name)
            {
                if (coords.ValueKind != JsonValueKind.Array) return;
                int prev = -1;
                foreach (var c in coords.EnumerateArray())
                {
                    // An unusable point clears prev, so its neighbours are not joined by a
                    // straight edge across the gap.
                    if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() < 2
                        || c[0].ValueKind != JsonValueKind.Number || c[1].ValueKind != JsonValueKind.Number) { prev = -1; continue; }
                    double lo = c[0].GetDouble(), la = c[1].GetDouble();
                    if (!new GeoFix(la, lo, 0, default).IsValid) { prev = -1; continue; }
                    // Rounding to 1e-7 degrees, about a centimetre, merges vertices that differ
                    // only in later digits; the first one seen supplies the coordinates. Lines
                    // that cross without a common vertex stay unconnected there.
                    var key = ((long)Math.Round(la * 1e7), (long)Math.Round(lo * 1e7));
                    if (!index.TryGetValue(key, out int n)) { n = nodes.Count; nodes.Add((la, lo)); index[key] = n; }
                    // A vertex repeated in a row would only give an edge of no length from a node
                    // to itself.
                    if (prev >= 0 && prev != n) edges.Add((prev, n, name));
                    prev = n;
                }
            }
            void Geometry(JsonElement g, int name)
            {
                if (g.ValueKind != JsonValueKind.Object || !g.TryGetProperty("type", out var t) || !g.TryGetProperty("coordinates", out var c)) return;
                if (t.GetString() == "LineString") Line(c, name);
                else if (t.GetString() == "MultiLineString" && c.ValueKind == JsonValueKind.Array) foreach (var l in c.EnumerateArray()) Line(l, name);
            }
            void Feature(JsonElement f)
            {
                int name = 0;
                if (f.TryGetProperty("properties", out var p) && p.ValueKind == JsonValueKind.Object
                    && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                {
                    var s = n.GetString().Trim();
                    if (s.Length > 200) s = s[..200];
                    // A name left blank by trimming finds index 0 and counts as unnamed.
                    if (!nameIndex.TryGetValue(s, out name)) { name = names.Count; names.Add(s); nameIndex[s] = name; }
                }
                if (f.TryGetProperty("geometry", out var g)) Geometry(g, name);
            }
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var type))
                throw new InvalidDataException("the path network is not GeoJSON (no \"type\")");
            switch (type.GetString())
            {
                case "FeatureCollection" when root.TryGetProperty("features", out var fs) && fs.ValueKind == JsonValueKind.Array:
                    foreach (var f in fs.EnumerateArray()) if (f.ValueKind == JsonValueKind.Object) Feature(f);
                    break;
                case "Feature": Feature(root); break;
                default: Geometry(root, 0); break;
            }
        }
        if (edges.Count == 0) throw new InvalidDataException("the path network holds no line string with two or more valid points");
        return new PathNetwork(nodes, edges, names);
    }

    /// <summary>Great-circle distance in metres.</summary>
    public static double Distance(double lat1, double lon1, double lat2, double lon2)
    {
        double p1 = lat1 * Math.PI / 180, p2 = lat2 * Math.PI / 180;
        double dp = p2 - p1, dl = (lon2 - lon1) * Math.PI / 180;
        double a = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        // Rounding can lift the root just above 1 for nearly opposite points, and Asin would then
        // return NaN.
        return 2 * EarthRadius * Math.Asin(Math.Min(1, Math.Sqrt(a)));
    }

    /// <summary>The node nearest to a point, within <paramref name="maxMeters"/>; -1 when none is that near.</summary>
    public int Nearest(double la, double lo, double maxMeters = 2000)
    {
        int best = -1; double bestD = maxMeters;
        // Cells narrow towards the poles, so the ring count grows with latitude: 1500 m needs 3 +
        // 1 = 4 rings at the equator and 6 + 1 = 7 at 60 degrees. The extra ring allows for a
        // point near its cell's border.
        int rings = (int)Math.Ceiling(maxMeters / 111_000 / CellDegrees / Math.Max(0.05, Math.Cos(la * Math.PI / 180))) + 1;
        rings = Math.Min(rings, 50);
        int ci = (int)Math.Floor(la / CellDegrees), cj = (int)Math.Floor(lo / CellDegrees);
        for (int i = ci - rings; i <= ci + rings; i++)
            for (int j = cj - rings; j <= cj + rings; j++)
            {
                if (!grid.TryGetValue(((long)i << 32) ^ (uint)j, out var list)) continue;
                foreach (int n in list)
                {
                    double d = Distance(la, lo, lat[n], lon[n]);
                    // The strict comparison leaves out a node at exactly maxMeters and keeps the
                    // first of two equally near ones.
                    if (d < bestD) { bestD = d; best = n; }
                }
            }
        return best;
    }

    public (double Latitude, double Longitude) Node(int n) => (lat[n], lon[n]);

    /// <summary>One stretch of a route along one named path.</summary>
    public readonly record struct Stretch(string Name, double Meters, List<(double Latitude, double Longitude)> Points);

    /// <summary>Shortest path between two nodes as stretches along named paths; null when they are not connected.</summary>
    public List<Stretch> ShortestPath(int from, int to)
    {
        int n = lat.Length;
        var dist = new double[n];
        var via = new int[n];
        Array.Fill(dist, double.PositiveInfinity);
        Array.Fill(via, -1);
        var done = new bool[n];
        var open = new PriorityQueue<int, double>();
        dist[from] = 0;
        open.Enqueue(from, Heuristic(from, to));
        while (open.TryDequeue(out int u, out _))
        {
            // A node is queued again whenever a shorter way to it turns up, because its old entry
            // stays in the queue; the outdated entries are dropped here.
            if (done[u]) continue;
            if (u == to) break;
            done[u] = true;
            for (int e = firstEdge[u]; e < firstEdge[u + 1]; e++)
            {
                int v = edgeTo[e];
                double d = dist[u] + edgeLength[e];
                if (d < dist[v]) { dist[v] = d; via[v] = e; open.Enqueue(v, d + Heuristic(v, to)); }
            }
        }
        // Equal ends pass this check and yield an empty list, which callers must tell apart from
        // null.
        if (from != to && via[to] < 0) return null;
        var edgesOnPath = new List<int>();
        // via holds the edge by which each node was reached, so the path is read backwards from
        // the target and then reversed.
        for (int v = to; v != from; v = edgeFrom[via[v]]) edgesOnPath.Add(via[v]);
        edgesOnPath.Reverse();
        var stretches = new List<Stretch>();
        int at = from;
        foreach (int e in edgesOnPath)
        {
            string name = names[edgeName[e]];
            // Consecutive edges of one name merge: A 100 m, A 50 m, B 30 m give A with 150 m and
            // three points, then B with 30 m and two. The joining point appears in both stretches,
            // so whoever chains them must skip one copy.
            if (stretches.Count == 0 || stretches[^1].Name != name)
                stretches.Add(new Stretch(name, 0, new List<(double, double)> { (lat[at], lon[at]) }));
            var s = stretches[^1];
            s.Points.Add((lat[edgeTo[e]], lon[edgeTo[e]]));
            // Stretch is a value type and s a copy: its Points list is shared, but the new Meters
            // must be written back.
            stretches[^1] = s with { Meters = s.Meters + edgeLength[e] };
            at = edgeTo[e];
        }
        return stretches;
    }

    /// <summary>
    /// The search relies on this estimate not exceeding the remaining walk. That holds while edge
    /// lengths are great-circle distances; weights below them could give longer routes.
    /// </summary>
    double Heuristic(int a, int b) => Distance(lat[a], lon[a], lat[b], lon[b]);
}

using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// A walking-path network: the line strings of a GeoJSON file (each feature a path, its "name"
/// property the street's name) joined where they share a vertex. Shortest paths by A* over edge
/// lengths in metres. Built once; searches are read-only and may run on any thread.
/// It is kept compact, near the size of its file: points as 1e-7 degree integers, the edges of
/// each point side by side (target, name, length in single precision), and a grid of cells over
/// the points sorted by cell. Networks beyond <see cref="MaxBytes"/>, <see cref="MaxPoints"/>
/// points or <see cref="MaxEdges"/> segments are refused while they are read.
/// </summary>
public sealed class PathNetwork
{
    /// <summary>Networks beyond this size are refused rather than read.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    /// <summary>Most distinct points: a large city's walking paths hold a few hundred thousand.</summary>
    public const int MaxPoints = 1_000_000;
    /// <summary>Most segments (a pair of neighbouring points of a line).</summary>
    public const int MaxEdges = 2_000_000;
    const double EarthRadius = 6371008.8;
    const double CellDegrees = 0.005;

    readonly int[] latE7, lonE7;
    // The edges leaving point n are firstEdge[n] .. firstEdge[n + 1] - 1, each way of a segment once.
    readonly int[] firstEdge, edgeTo, edgeName;
    readonly float[] edgeLength;
    readonly string[] names;
    // Points sorted by grid cell: cellKey[c] is a cell, its points are cellPoints[cellStart[c] .. cellStart[c + 1] - 1].
    readonly long[] cellKey;
    readonly int[] cellStart, cellPoints;

    public int NodeCount => latE7.Length;
    public int EdgeCount => edgeTo.Length / 2;

    PathNetwork(PathNetworkReader read)
    {
        names = read.Names.ToArray();
        latE7 = read.LatE7.ToArray();
        lonE7 = read.LonE7.ToArray();
        int n = latE7.Length, m = read.EdgeA.Count;
        firstEdge = new int[n + 1];
        for (int e = 0; e < m; e++) { firstEdge[read.EdgeA[e] + 1]++; firstEdge[read.EdgeB[e] + 1]++; }
        for (int i = 0; i < n; i++) firstEdge[i + 1] += firstEdge[i];
        edgeTo = new int[2 * m]; edgeName = new int[2 * m]; edgeLength = new float[2 * m];
        var fill = (int[])firstEdge.Clone();
        for (int e = 0; e < m; e++)
        {
            int a = read.EdgeA[e], b = read.EdgeB[e], name = read.EdgeName[e];
            float len = (float)Distance(Lat(a), Lon(a), Lat(b), Lon(b));
            int i = fill[a]++; edgeTo[i] = b; edgeName[i] = name; edgeLength[i] = len;
            int j = fill[b]++; edgeTo[j] = a; edgeName[j] = name; edgeLength[j] = len;
        }

        var keys = new long[n];
        cellPoints = new int[n];
        for (int i = 0; i < n; i++) { keys[i] = Cell(Lat(i), Lon(i)); cellPoints[i] = i; }
        Array.Sort(keys, cellPoints);
        int cells = 0;
        // Within a cell the points keep their order in the file, so a cell is read in order, not at random.
        for (int i = 0, run = 0; i <= n; i++)
            if (i == n || keys[i] != keys[run]) { Array.Sort(cellPoints, run, i - run); run = i; }
        for (int i = 0; i < n; i++) if (i == 0 || keys[i] != keys[i - 1]) cells++;
        cellKey = new long[cells];
        cellStart = new int[cells + 1];
        for (int i = 0, c = -1; i < n; i++)
            if (i == 0 || keys[i] != keys[i - 1]) { cellKey[++c] = keys[i]; cellStart[c] = i; }
        cellStart[cells] = n;
    }

    double Lat(int n) => latE7[n] * 1e-7;
    double Lon(int n) => lonE7[n] * 1e-7;

    static long Cell(double la, double lo) => CellKey((int)Math.Floor(la / CellDegrees), (int)Math.Floor(lo / CellDegrees));
    static long CellKey(int i, int j) => ((long)i << 32) ^ (uint)j;

    public static PathNetwork ReadFile(string path)
    {
        using var stream = FileNodes.OpenRegular(path, MaxBytes, "the path network");
        return new PathNetwork(PathNetworkReader.Read(stream));
    }

    /// <summary>Reads GeoJSON (a FeatureCollection, a Feature or a bare geometry) of LineString and MultiLineString geometries.</summary>
    public static PathNetwork Parse(string json) => Parse(json, MaxPoints, MaxEdges);

    internal static PathNetwork Parse(string json, int maxPoints, int maxEdges) =>
        new(PathNetworkReader.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json ?? "")), maxPoints, maxEdges));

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
        if (!double.IsFinite(la) || !double.IsFinite(lo) || !double.IsFinite(maxMeters)) return -1;
        int best = -1; double bestD = maxMeters;
        // Near the poles the flat sift only shrinks east-west offsets, so it never drops a near point.
        double cosLat = Math.Abs(Math.Cos(la * Math.PI / 180));
        int rings = (int)Math.Ceiling(Math.Clamp(maxMeters, 0, 1e6) / MetresPerDegree / CellDegrees / Math.Max(0.05, cosLat)) + 1;
        rings = Math.Min(rings, 50);
        int ci = (int)Math.Floor(la / CellDegrees), cj = (int)Math.Floor(lo / CellDegrees);
        for (int i = ci - rings; i <= ci + rings; i++)
            for (int j = cj - rings; j <= cj + rings; j++)
            {
                // A cell wholly farther than the best so far is not looked into.
                double dy = Math.Max(0, Math.Max(i * CellDegrees - la, la - (i + 1) * CellDegrees)) * MetresPerDegree;
                double dx = Math.Max(0, Math.Max(j * CellDegrees - lo, lo - (j + 1) * CellDegrees)) * MetresPerDegree * cosLat;
                if (Sift(dx, dy, bestD)) continue;
                int c = Array.BinarySearch(cellKey, CellKey(i, j));
                if (c < 0) continue;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    int n = cellPoints[k];
                    double pLat = Lat(n), pLon = Lon(n);
                    // The flat distance sifts out what is plainly farther; the great circle decides.
                    if (Sift((pLon - lo) * MetresPerDegree * cosLat, (pLat - la) * MetresPerDegree, bestD)) continue;
                    double d = Distance(la, lo, pLat, pLon);
                    if (d < bestD) { bestD = d; best = n; }
                }
            }
        return best;
    }

    const double MetresPerDegree = EarthRadius * Math.PI / 180;

    /// <summary>True when a flat offset is surely farther than <paramref name="limit"/> metres (with room for the flat map's error).</summary>
    static bool Sift(double dx, double dy, double limit) => dx * dx + dy * dy > limit * limit * 1.0404 + 1;

    public (double Latitude, double Longitude) Node(int n) => (Lat(n), Lon(n));

    /// <summary>One stretch of a route along one named path.</summary>
    public readonly record struct Stretch(string Name, double Meters, List<(double Latitude, double Longitude)> Points);

    /// <summary>Shortest path between two nodes as stretches along named paths; null when they are not connected.</summary>
    public List<Stretch> ShortestPath(int from, int to)
    {
        int n = latE7.Length;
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
        if (from != to && via[to] < 0) return null;
        var edgesOnPath = new List<int>();
        for (int v = to; v != from; v = EdgeFrom(via[v])) edgesOnPath.Add(via[v]);
        edgesOnPath.Reverse();
        var stretches = new List<Stretch>();
        int at = from;
        foreach (int e in edgesOnPath)
        {
            string name = names[edgeName[e]];
            if (stretches.Count == 0 || stretches[^1].Name != name)
                stretches.Add(new Stretch(name, 0, new List<(double, double)> { Node(at) }));
            var s = stretches[^1];
            s.Points.Add(Node(edgeTo[e]));
            stretches[^1] = s with { Meters = s.Meters + edgeLength[e] };
            at = edgeTo[e];
        }
        return stretches;
    }

    /// <summary>The point an edge leaves: the one whose run of edges holds it.</summary>
    int EdgeFrom(int e)
    {
        int i = Array.BinarySearch(firstEdge, e);
        if (i < 0) return ~i - 1;
        // Points without edges share a start with the next one: the owner is the last of them.
        while (i + 1 < firstEdge.Length && firstEdge[i + 1] == e) i++;
        return i;
    }

    double Heuristic(int a, int b) => Distance(Lat(a), Lon(a), Lat(b), Lon(b));
}

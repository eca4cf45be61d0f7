using System.Globalization;
using System.Text;
using SkiaSharp;

namespace MapGen;

/// <summary>
/// Writes the town's walking-path network (GeoJSON line strings, one feature per street with its
/// name) from the same streets the tiles draw, for the guide's offline route finder. Streets are
/// joined where they cross, and a street end that stops short of another street (a bridge ending
/// on the quay) is joined to the nearest point of that street (across a square, say) when it lies within
/// <see cref="JoinMetres"/>, so the network is one connected whole.
/// </summary>
public static class PathNetworkWriter
{
    const float JoinMetres = 120;

    public static void Write(string file)
    {
        var lines = Town.Streets.Select(s => (name: s.Name, points: s.Points.ToList())).ToList();
        foreach (var a in Town.Alleys) lines.Add(("", a.ToList()));
        // The pier's walk to the lighthouse.
        lines.Add(("Pier", Town.Pier.ToList()));

        // Where two streets cross, both get the crossing as a vertex.
        for (int i = 0; i < lines.Count; i++)
            for (int j = i + 1; j < lines.Count; j++)
                Cross(lines[i].points, lines[j].points);
        // Street ends that stop short of another street are joined to it.
        for (int i = 0; i < lines.Count; i++)
            foreach (bool atStart in new[] { true, false })
            {
                var pts = lines[i].points;
                var end = atStart ? pts[0] : pts[^1];
                if (lines.Where((_, k) => k != i).Any(l => l.points.Any(p => Near(p, end, 0.5f)))) continue;
                int best = -1, bestSeg = -1; SKPoint bestPoint = default; float bestD = JoinMetres;
                for (int k = 0; k < lines.Count; k++)
                {
                    if (k == i) continue;
                    var other = lines[k].points;
                    for (int s = 0; s + 1 < other.Count; s++)
                    {
                        var q = Closest(other[s], other[s + 1], end);
                        float d = Dist(q, end);
                        if (d < bestD) { bestD = d; best = k; bestSeg = s; bestPoint = q; }
                    }
                }
                if (best < 0) continue;
                var target = lines[best].points;
                if (!Near(target[bestSeg], bestPoint, 0.5f) && !Near(target[bestSeg + 1], bestPoint, 0.5f)) target.Insert(bestSeg + 1, bestPoint);
                if (atStart) pts.Insert(0, bestPoint); else pts.Add(bestPoint);
            }

        JoinIslands(lines);

        var sb = new StringBuilder("{\"type\":\"FeatureCollection\",\"features\":[\n");
        for (int i = 0; i < lines.Count; i++)
        {
            var (name, points) = lines[i];
            sb.Append("{\"type\":\"Feature\",\"properties\":{\"name\":\"").Append(name).Append("\"},\"geometry\":{\"type\":\"LineString\",\"coordinates\":[");
            sb.AppendJoin(',', points.Select(p =>
            {
                var (lon, lat) = Projection.ToLonLat(p.X, p.Y);
                return string.Create(CultureInfo.InvariantCulture, $"[{lon:0.0000000},{lat:0.0000000}]");
            }));
            sb.Append("]}}").Append(i + 1 < lines.Count ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        File.WriteAllText(file, sb.ToString());
        Console.WriteLine($"{file}: {lines.Count} paths");
    }

    /// <summary>
    /// Paths still apart from the rest (a lane among the vineyards, the lanes around a square, which
    /// is walkable but drawn as an area) get a short unnamed track from their nearest vertex to the
    /// nearest vertex of the largest part, until everything is one network.
    /// </summary>
    static void JoinIslands(List<(string name, List<SKPoint> points)> lines)
    {
        while (true)
        {
            var parts = Parts(lines);
            if (parts.Count <= 1) return;
            var main = parts.OrderByDescending(p => p.Count).First();
            var island = parts.Where(p => p != main).OrderBy(p => p.Count).First();
            SKPoint bestA = default, bestB = default; float best = float.MaxValue;
            foreach (var a in island) foreach (var b in main)
                { float d = Dist(a, b); if (d < best) { best = d; bestA = a; bestB = b; } }
            lines.Add(("", new List<SKPoint> { bestA, bestB }));
        }
    }

    static List<HashSet<SKPoint>> Parts(List<(string name, List<SKPoint> points)> lines)
    {
        var adj = new Dictionary<SKPoint, List<SKPoint>>();
        foreach (var (_, pts) in lines)
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                (adj.TryGetValue(pts[i], out var l1) ? l1 : adj[pts[i]] = new()).Add(pts[i + 1]);
                (adj.TryGetValue(pts[i + 1], out var l2) ? l2 : adj[pts[i + 1]] = new()).Add(pts[i]);
            }
        var seen = new HashSet<SKPoint>();
        var parts = new List<HashSet<SKPoint>>();
        foreach (var start in adj.Keys.OrderBy(p => p.X).ThenBy(p => p.Y))
        {
            if (seen.Contains(start)) continue;
            var part = new HashSet<SKPoint>();
            var stack = new Stack<SKPoint>(); stack.Push(start);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                if (!part.Add(p)) continue;
                foreach (var q in adj[p]) if (!part.Contains(q)) stack.Push(q);
            }
            seen.UnionWith(part);
            parts.Add(part);
        }
        return parts;
    }

    static bool Near(SKPoint a, SKPoint b, float d) => Dist(a, b) <= d;
    static float Dist(SKPoint a, SKPoint b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    static SKPoint Closest(SKPoint a, SKPoint b, SKPoint p)
    {
        var ab = new SKPoint(b.X - a.X, b.Y - a.Y);
        float len2 = ab.X * ab.X + ab.Y * ab.Y;
        float t = len2 == 0 ? 0 : Math.Clamp(((p.X - a.X) * ab.X + (p.Y - a.Y) * ab.Y) / len2, 0, 1);
        return new SKPoint(a.X + ab.X * t, a.Y + ab.Y * t);
    }

    /// <summary>Inserts every crossing of two polylines into both.</summary>
    static void Cross(List<SKPoint> a, List<SKPoint> b)
    {
        for (int i = 0; i + 1 < a.Count; i++)
            for (int j = 0; j + 1 < b.Count; j++)
            {
                if (!Intersect(a[i], a[i + 1], b[j], b[j + 1], out var x)) continue;
                bool inA = Near(a[i], x, 0.5f) || Near(a[i + 1], x, 0.5f);
                bool inB = Near(b[j], x, 0.5f) || Near(b[j + 1], x, 0.5f);
                // Snap to an existing vertex of either line where the crossing is one, so both share it exactly.
                if (Near(a[i], x, 0.5f)) x = a[i]; else if (Near(a[i + 1], x, 0.5f)) x = a[i + 1];
                else if (Near(b[j], x, 0.5f)) x = b[j]; else if (Near(b[j + 1], x, 0.5f)) x = b[j + 1];
                if (!inA) { a.Insert(i + 1, x); }
                if (!inB) { b.Insert(j + 1, x); }
                if (!inA || !inB) { Cross(a, b); return; }
            }
    }

    static bool Intersect(SKPoint p1, SKPoint p2, SKPoint p3, SKPoint p4, out SKPoint x)
    {
        x = default;
        float d = (p2.X - p1.X) * (p4.Y - p3.Y) - (p2.Y - p1.Y) * (p4.X - p3.X);
        if (MathF.Abs(d) < 1e-6f) return false;
        float t = ((p3.X - p1.X) * (p4.Y - p3.Y) - (p3.Y - p1.Y) * (p4.X - p3.X)) / d;
        float u = ((p3.X - p1.X) * (p2.Y - p1.Y) - (p3.Y - p1.Y) * (p2.X - p1.X)) / d;
        if (t < -1e-4f || t > 1 + 1e-4f || u < -1e-4f || u > 1 + 1e-4f) return false;
        x = new SKPoint(p1.X + (p2.X - p1.X) * t, p1.Y + (p2.Y - p1.Y) * t);
        return true;
    }
}

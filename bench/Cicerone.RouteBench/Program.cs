using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cicerone.Platform;

// Offline route search: time per route (shortest path and the written answer) on path networks.
// Run with: dotnet run -c Release --project bench/Cicerone.RouteBench [PATHS.geojson ...]
// Without arguments it measures a generated street grid of about 100,000 edges, and the sample
// guide's own network when it is there.
// "--memory FILE" reads one network in a fresh process and reports the time to read it, the
// process's peak resident memory and the route time on it; "--line FILE POINTS" writes one line
// string of that many points (a hostile network: 2,900,000 points make 64 MB).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Length == 2 && args[0] == "--memory") { MemoryOf(args[1]); return; }
if (args.Length == 3 && args[0] == "--line") { WriteLine(args[1], int.Parse(args[2])); return; }
var files = args.ToList();
string sample = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Cicerone/resources/maps/paths.geojson");
if (files.Count == 0 && File.Exists(sample)) files.Add(Path.GetFullPath(sample));

Console.WriteLine("network                      nodes    edges   routes  ms/route mean / median / p95   max");
foreach (var f in files) Measure(Path.GetFileName(f), PathNetwork.ReadFile(f));
Measure("generated grid", PathNetwork.Parse(Grid(224, 0xC1CE)));

static void MemoryOf(string file)
{
    var sw = Stopwatch.StartNew();
    PathNetwork net = null;
    string outcome;
    try { net = PathNetwork.ReadFile(file); outcome = $"{net.NodeCount} nodes, {net.EdgeCount} edges"; }
    catch (Exception e) when (e is InvalidDataException or IOException) { outcome = "refused: " + e.Message; }
    sw.Stop();
    long heap = GC.GetTotalMemory(true);
    using var self = Process.GetCurrentProcess();
    Console.WriteLine($"{Path.GetFileName(file)}: {new FileInfo(file).Length / 1048576.0:0.0} MB file, {outcome}");
    Console.WriteLine($"  read {sw.Elapsed.TotalMilliseconds:0} ms, peak resident {self.PeakWorkingSet64 / 1048576.0:0} MB, managed heap kept {heap / 1048576.0:0} MB");
    if (net != null) Measure(Path.GetFileName(file), net);
    GC.KeepAlive(net);
}

static void WriteLine(string file, int points)
{
    using var w = new StreamWriter(file);
    w.Write("{\"type\":\"Feature\",\"properties\":{\"name\":\"Long\"},\"geometry\":{\"type\":\"LineString\",\"coordinates\":[");
    for (int i = 0; i < points; i++)
    {
        // A zig-zag through the town, a metre a step: every point distinct.
        double lon = 19.8 + (i % 2000) * 1e-5, lat = 45.2 + (i / 2000) * 1e-5;
        w.Write(i == 0 ? "" : ",");
        w.Write(FormattableString.Invariant($"[{lon:0.000000},{lat:0.000000}]"));
    }
    w.Write("]}}");
}

static void Measure(string name, PathNetwork net)
{
    var rng = new Random(7);
    var times = new List<double>();
    int routes = 0;
    for (int i = 0; i < 220; i++)
    {
        var a = net.Node(rng.Next(net.NodeCount)); var b = net.Node(rng.Next(net.NodeCount));
        var sw = Stopwatch.StartNew();
        var xml = OfflineDirectionsSource.Answer(net, a.Latitude, a.Longitude, b.Latitude, b.Longitude);
        sw.Stop();
        if (xml.Contains("<route>")) routes++;
        if (i >= 20) times.Add(sw.Elapsed.TotalMilliseconds); // the first ones warm the JIT up
    }
    times.Sort();
    Console.WriteLine($"{name,-26} {net.NodeCount,7} {net.EdgeCount,8} {routes,8}  {times.Average(),8:0.00} / {times[times.Count / 2],6:0.00} / {times[(int)(times.Count * 0.95)],6:0.00}  {times[^1],6:0.00}");
}

// A street grid of n x n crossings 50 m apart, every street a named line string, a few blocks missing.
static string Grid(int n, int seed)
{
    var rng = new Random(seed);
    double lat0 = 45.2, lon0 = 19.8, dLat = 50 / 111_000.0, dLon = 50 / (111_000.0 * Math.Cos(lat0 * Math.PI / 180));
    var sb = new StringBuilder("{\"type\":\"FeatureCollection\",\"features\":[");
    bool first = true;
    void Street(string name, IEnumerable<(int i, int j)> crossings)
    {
        sb.Append(first ? "" : ",").Append("{\"type\":\"Feature\",\"properties\":{\"name\":\"").Append(name).Append("\"},\"geometry\":{\"type\":\"LineString\",\"coordinates\":[");
        sb.AppendJoin(',', crossings.Select(c => $"[{lon0 + c.j * dLon:0.0000000},{lat0 + c.i * dLat:0.0000000}]"));
        sb.Append("]}}");
        first = false;
    }
    for (int i = 0; i < n; i++)
    {
        int start = 0;
        for (int j = 1; j <= n; j++)
            if (j == n || rng.NextDouble() < 0.01) { if (j - start > 1 || j == n) Street($"Street {i}", Enumerable.Range(start, j - start).Select(k => (i, k))); start = j; }
    }
    for (int j = 0; j < n; j++) Street($"Avenue {j}", Enumerable.Range(0, n).Select(i => (i, j)));
    return sb.Append("]}").ToString();
}

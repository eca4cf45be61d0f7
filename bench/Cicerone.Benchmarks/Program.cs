using System.Globalization;
using Cicerone.Benchmarks;

// Interface frame cost of a long scrolling list. Run with: dotnet run -c Release --project bench/Cicerone.Benchmarks
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 500, 2000, 8000 };
var dir = Directory.CreateTempSubdirectory("cicerone-bench-").FullName;
try
{
    Console.WriteLine("views  frame ms (mean / median / p95)  layout ms  draw ms  bytes/frame (ui)  commands  visited  culled");
    foreach (var n in sizes)
    {
        using var bench = new ListBenchmark(n, dir);
        bench.Run(1500); // warm up the JIT (all tiers) and the glyph caches
        var r = bench.Run(1000);
        Console.WriteLine($"{r.Views,5}  {r.FrameMs,8:0.000} / {r.MedianFrameMs,6:0.000} / {r.P95FrameMs,6:0.000}  {r.LayoutMs,9:0.000}  {r.DrawMs,7:0.000}  {r.BytesPerFrame,11} ({r.UiBytesPerFrame})  {r.Commands,8}  {r.Visited,7}  {r.Culled,6}");
    }
}
finally { try { Directory.Delete(dir, true); } catch { } }

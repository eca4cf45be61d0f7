using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cicerone;
using Cicerone.Platform;

// Map view costs on the bundled offline pack. Run with: dotnet run -c Release --project bench/Cicerone.MapBench
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var packs = Path.Combine(GuideOptions.BundledContentDir, "maps");
PlacementBench.Run();
if (Environment.GetEnvironmentVariable("PLACEMENT_PARTS") != null) return;
PanFrames(Path.Combine(packs, "varenta-streets.mbtiles"));
OpenPage();

return;

// A map view filling a portrait 1080x1920 screen with 256-unit tiles (about 40 on screen), all tiles
// decoded, panned a few pixels every frame; one headless frame is the scene graph frame, layout and
// draw list, the draw list holding the map's quads.
static void PanFrames(string pack)
{
    using var host = new HeadlessHost(new ResourceStore(), 1080, 1920);
    var map = BenchMap.Show(host, 256, 19.9035, 44.6215, 16, map =>
    {
        map.mapType = "streets";
        map.AddStyle("streets", MbtilesPack.Open(pack));
        for (int i = 0; i < 6; i++) map.Markers.Create(19.9 + i * 0.002, 44.62 + i * 0.001, "Marker " + i);
    });
    // load every tile the pan will cross
    for (int i = 0; i < 2000 && (map.TilesDrawn < map.VisibleTiles || map.VisibleTiles == 0 || map.CurrentLayer.Loading > 0); i++) { host.Frame(); Thread.Sleep(1); }
    var frames = new List<double>();
    var draws = new List<double>();
    long bytes = 0;
    for (int pass = 0; pass < 2; pass++)
    {
        frames.Clear(); draws.Clear(); bytes = 0;
        for (int i = 0; i < 1200; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            map.PanBy(new Vector2(MathF.Sin(i * 0.02f) * 6, MathF.Cos(i * 0.017f) * 4));
            host.Frame();
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var ctx = new DrawContext { Matrix = Matrix4x4.Identity, PixelScale = 1 };
            t = Stopwatch.GetTimestamp();
            map.Draw(ctx, map.view.rect);
            draws.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }
    if (Environment.GetEnvironmentVariable("ALLOC_PARTS") != null)
    {
        var core = host.Core;
        long a0 = 0, a1 = 0, a2 = 0, a3 = 0, a4 = 0, a5 = 0, a6 = 0;
        var mctx = new DrawContext { Matrix = Matrix4x4.Identity, PixelScale = 1 };
        var raw = new RawInput();
        for (int i = 0; i < 1200; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            map.PanBy(new Vector2(MathF.Sin(i * 0.02f) * 6, MathF.Cos(i * 0.017f) * 4));
            long c = GC.GetAllocatedBytesForCurrentThread(); a0 += c - b;
            Time.Advance(1 / 60f); MainThread.Drain(); Input.BeginFrame(raw);
            b = GC.GetAllocatedBytesForCurrentThread(); a1 += b - c;
            core.Graph.Frame();
            c = GC.GetAllocatedBytesForCurrentThread(); a2 += c - b;
            core.Ui.Layout();
            b = GC.GetAllocatedBytesForCurrentThread(); a3 += b - c;
            var list = core.Ui.BuildDrawList();
            c = GC.GetAllocatedBytesForCurrentThread(); a4 += c - b;
            list.Scene3D = Frame3D.Collect(core.Graph);
            b = GC.GetAllocatedBytesForCurrentThread(); a5 += b - c;
            mctx.List.Clear();
            map.Draw(mctx, map.view.rect);
            c = GC.GetAllocatedBytesForCurrentThread(); a6 += c - b;
        }
        Console.WriteLine($"bytes a frame: pan {a0 / 1200.0:0} input {a1 / 1200.0:0} graph {a2 / 1200.0:0} layout {a3 / 1200.0:0} draw list {a4 / 1200.0:0} 3D {a5 / 1200.0:0} map draw alone {a6 / 1200.0:0}");
    }
    frames.Sort(); draws.Sort();
    Console.WriteLine($"pan frame: {map.VisibleTiles} tiles visible ({map.TilesDrawn} own, {map.StandInsDrawn} stand-ins), frame ms mean {frames.Average():0.000} / median {frames[frames.Count / 2]:0.000} / p95 {frames[(int)(frames.Count * 0.95)]:0.000}; map draw ms mean {draws.Average():0.000} / p95 {draws[(int)(draws.Count * 0.95)]:0.000}; {bytes / 1200.0:0} bytes allocated a frame");
}

// Opening the bundled guide on the map page (portrait 1080x1920, offline pack), from the boot to the
// first frame in which every visible tile shows its own picture. The frame loop runs at 60 Hz of
// wall time as the window's does; tile fetch and decode run in the background meanwhile.
static void OpenPage()
{
    var times = new List<double>();
    for (int run = 0; run < 8; run++)
    {
        GuideApp.ResetStatics();
        var sw = Stopwatch.StartNew();
        using var host = new HeadlessHost(new ResourceStore(), 1080, 1920);
        GuideApp.Boot(new GuideOptions { StartPage = "map:map", PreferencesFile = Path.Combine(Path.GetTempPath(), "cicerone-mapbench-prefs.json"), Offline = true }, host.Core);
        MapView map = null;
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < 10)
        {
            var frameStart = sw.Elapsed.TotalMilliseconds;
            host.Frame(); frames++;
            map ??= Views.FindComponent<MapView>();
            if (map != null && map.VisibleTiles > 0 && map.TilesDrawn == map.VisibleTiles) break;
            var left = 1000.0 / 60 - (sw.Elapsed.TotalMilliseconds - frameStart);
            if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
        times.Add(sw.Elapsed.TotalMilliseconds);
        Console.WriteLine($"open map page run {run}: {sw.Elapsed.TotalMilliseconds:0} ms, {frames} frames, {map?.VisibleTiles} tiles");
    }
    var warm = times.Skip(1).OrderBy(t => t).ToList();
    Console.WriteLine($"open map page: first run {times[0]:0} ms, later runs median {warm[warm.Count / 2]:0} ms, max {warm[^1]:0} ms");
}

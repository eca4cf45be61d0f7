/*
 * Builds one headless map scene and times the map's own draw call on it, apart from the rest of
 * the host's frame. Run sets the scene up, lets the host lay it out and hands it to Measure, which
 * pans, draws and prints one line. With PLACEMENT_PARTS set, Run then strips the scene step by
 * step and measures again after each step. Those steps share one map and one route, so their order
 * decides what each line means.
 */
using System.Diagnostics;
using System.Numerics;
using Cicerone;
using Cicerone.Platform;

/// <summary>
/// The cost of what the map places each frame: 30 markers (ten pairs that cluster), the sample town's
/// 36 place and street names and a cased route with its caption, on a 1080x1920 map at zoom 16.5
/// panned a little every frame. Reports the map draw's time and the bytes it allocates per frame
/// once warm (the aim is none).
/// </summary>
static class PlacementBench
{
    public static void Run()
    {
        using var host = new HeadlessHost(new ResourceStore(), 1080, 1920);
        var route = new MapLine(Enumerable.Range(0, 60).Select(i => (19.895 + i * 0.0002, 44.620 + Math.Sin(i * 0.2) * 0.001)), new Color(0.2f, 0.5f, 0.9f, 1), 13)
        { canvasUnits = true, casingColor = new Color(0.1f, 0.3f, 0.6f, 1), casingWidth = 21, ends = true, caption = "25 min · 1,9 km" };
        var map = BenchMap.Show(host, 512, 19.9, 44.6225, 16.5f, map =>
        {
            map.labelMinZoom = 0;
            map.PlaceLabels = MapLabelFile.Parse(File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "maps", "varenta-labels.geojson")), new List<string>());
            map.LabelLanguages = new[] { "de", "rs" };
            // Markers 0 to 9 form one row, 10 to 19 a second 0.004 degrees north, and 20 to 29
            // fall beside the first row. Marker 3 is at 19.8982 and 23 at 19.89824 on the same
            // latitude, which makes a pair.
            for (int i = 0; i < 30; i++) map.Markers.Create(19.894 + (i % 10) * 0.0014 + (i / 20) * 0.00004, 44.619 + (i / 10 % 2) * 0.004, "Marker number " + i);
            map.Lines.Add(route);
        });
        var v = map.view;
        // The layout has to run before v.rect holds the size that Measure draws into.
        host.RunFrames(3);
        Measure(map, v, "all");
        if (Environment.GetEnvironmentVariable("PLACEMENT_PARTS") == null) return;
        // Removals add up, so the difference between two neighbouring lines is the cost of the
        // part just taken away.
        route.caption = null; Measure(map, v, "route without caption");
        route.ends = false; Measure(map, v, "route without caption and ends");
        route.casingColor = default; Measure(map, v, "bare line");
        map.Lines.Clear(); Measure(map, v, "no route");
        map.PlaceLabels = null; Measure(map, v, "no route, no names");
        map.markerLabels = false; Measure(map, v, "pins only");
        map.Markers.Clear(); Measure(map, v, "empty");
    }

    static void Measure(MapView map, View v, string what)
    {
        var ctx = new DrawContext { Matrix = Matrix4x4.Identity, PixelScale = 1 };
        var times = new List<double>();
        long bytes = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            // Only the second pass is reported. Clear keeps the list's capacity, so its Add calls
            // inside the byte count allocate nothing.
            times.Clear(); bytes = 0;
            for (int i = 0; i < 1200; i++)
            {
                map.PanBy(new Vector2(MathF.Sin(i * 0.02f) * 6, MathF.Cos(i * 0.017f) * 4));
                ctx.List.Clear();
                // Counts this thread's allocations only, and starts after the pan and the list's
                // clearing, which are left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                map.Draw(ctx, v.rect);
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        times.Sort();
        Console.WriteLine($"placement ({what}): {map.ShownMarkerShapes().Count()} pins and badges, {map.ShownMarkerLabels().Count()} marker names, {map.ShownPlaceLabels().Count()} place names, {map.ShownCaptions().Count()} caption; "
            + $"map draw ms mean {times.Average():0.000} / p95 {times[(int)(times.Count * 0.95)]:0.000}; {bytes / 1200.0:0} bytes allocated a frame");
    }
}

/*
 * Renders a planned image sequence frame by frame, each frame with the true corners of its
 * targets, and scores what ImageTracker reports against them. For each size, Measure steps one
 * generator and one tracker through the frames in order, gathers counts, corner errors and
 * timings, and prints them as one row of a Markdown table. Pct reduces the gathered lists to the
 * percentiles shown.
 */
using ARClipGen;
using Cicerone.Vision;
using OpenCvSharp;

// Image tracking on generated sequences with known truth, at 640x480 and 1280x720 (or the sizes
// given as WxH arguments). Recognition runs in step with the frames, so the figures repeat.
var root = FindRoot();
var images = Path.Combine(root, "src", "Cicerone", "resources", "img");
var sizes = args.Length > 0 ? args.Select(a => a.Split('x')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray() : new[] { (640, 480), (1280, 720) };
Console.WriteLine("| size | frames | target frames (>=150 px) | recognised | wrongly found | corner error median / p95 px | flow ms median / p95 | detection ms median / p95 | frame ms median / p95 |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
foreach (var (w, h) in sizes) Measure(w, h);
return 0;

void Measure(int width, int height)
{
    var plan = Scenarios.Bench(images, width, height);
    using var gen = new SequenceGenerator(plan);
    var targets = plan.Targets.Select(t => TrackerTarget.Load(t.Key, t.Value, 0.4f, out _)).ToList();
    var options = new TrackerOptions { BackgroundDetection = false };
    using var tracker = new ImageTracker(targets, options);
    int visible = 0, recognised = 0, wrong = 0;
    var errors = new List<double>();
    var flow = new List<double>();
    var detection = new List<double>();
    var frameMs = new List<double>();
    var lastSeen = new Dictionary<string, int>();
    for (int i = 0; i < plan.FrameCount; i++)
    {
        using var frame = gen.Render(i, out var truth);
        // LastDetectionMs is read only if this counter rises during Process, so a frame without a
        // detection does not add an earlier run's time again.
        int runsBefore = tracker.DetectionsRun;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var r = tracker.Process(frame);
        frameMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        flow.Add(tracker.LastFlowMs);
        if (tracker.DetectionsRun > runsBefore) detection.Add(tracker.LastDetectionMs);
        foreach (var t in r.Targets)
        {
            // Presence is noted before the size and border tests, so a small or half-hidden target
            // still renews the grace period for wrong finds. With LostAfter at 5 and the last
            // presence in frame 10, a find in frame 15 is tolerated and one in frame 16 counts as
            // wrong.
            if (truth.TryGetValue(t.Name, out var c)) lastSeen[t.Name] = i;
            if (c != null)
            {
                bool inside = c.All(p => p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height);
                double w = Math.Min(Geometry.Dist(c[0], c[1]), Geometry.Dist(c[3], c[2]));
                if (!inside || w < 150) continue;
                visible++;
                if (!t.Found) continue;
                recognised++;
                errors.Add(Enumerable.Range(0, 4).Average(k => Geometry.Dist(c[k], t.Corners[k])));
            }
            else if (t.Found && (!lastSeen.TryGetValue(t.Name, out var seen) || i - seen > options.LostAfter)) wrong++;
        }
    }
    foreach (var t in targets) t.Dispose();
    Console.WriteLine($"| {width}x{height} | {plan.FrameCount} | {visible} | {100.0 * recognised / Math.Max(1, visible):0.0} % | {wrong} | {Pct(errors, 50):0.00} / {Pct(errors, 95):0.00} | {Pct(flow, 50):0.0} / {Pct(flow, 95):0.0} | {Pct(detection, 50):0} / {Pct(detection, 95):0} | {Pct(frameMs, 50):0.0} / {Pct(frameMs, 95):0.0} |");
}

static double Pct(List<double> v, double p)
{
    if (v.Count == 0) return double.NaN;
    var s = v.OrderBy(x => x).ToList();
    // Nearest rank: for 20 values, p = 95 gives 0.95 * 19 = 18.05, so index 18, the second
    // largest.
    return s[Math.Min(s.Count - 1, (int)Math.Round(p / 100 * (s.Count - 1)))];
}

static string FindRoot()
{
    // The search climbs from the program's own folder, so the current directory does not matter.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cicerone.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new DirectoryNotFoundException("run from inside the repository");
}

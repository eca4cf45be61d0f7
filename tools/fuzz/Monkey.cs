using System.Diagnostics;
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tools;

namespace Cicerone.Fuzz;

/// <summary>
/// A seeded monkey on the sample guide, headless: random taps, drags, wheel turns, pinches and back
/// presses. Counts page changes, and takes the managed heap and working set after 10, 100 and 1,000
/// of them, so a leak per page shows as growth between the marks.
/// </summary>
public static class Monkey
{
    public sealed record Mark(int Navigations, long HeapBytes, long WorkingSetBytes);

    public static (Tally tally, List<Mark> marks) Run(int steps, int seed)
    {
        var tally = new Tally($"monkey steps (seed {seed})");
        var marks = new List<Mark>();
        var random = new Random(seed);
        using var log = Log.Capture();
        var prefs = Path.Combine(Path.GetTempPath(), $"cicerone-fuzz-{Guid.NewGuid():N}.json");
        using var guide = new HeadlessFlowHost(new GuideOptions { PreferencesFile = prefs }, 1080, 1920,
            Machine.Services(new HostServices { Network = new NetworkPolicy { Reachability = () => true, BrowserLauncher = _ => { } } }));
        var host = guide.Host;
        int navigations = 0, nextMark = 10;
        string shown = Layouts.CurrentName + LoadData.data;
        Vector2 Anywhere() => new(random.Next(0, 1080), random.Next(0, 1920));
        tally.Clock.Start();
        for (int step = 0; step < steps; step++)
        {
            var o = Trial.Run(() =>
            {
                switch (random.Next(9))
                {
                    case 0: case 1: case 2: host.TapAt(Anywhere()); break;
                    case 3: host.Drag(Anywhere(), Anywhere(), steps: random.Next(1, 8)); break;
                    case 4: host.Scroll(random.Next(-10, 11), Anywhere()); break;
                    case 5: host.PressKey(Key.Escape); break;
                    case 6: host.SetAlt(true); host.Drag(Anywhere(), Anywhere(), steps: random.Next(2, 6)); host.SetAlt(false); break;
                    default: host.RunFrames(random.Next(1, 10)); break;
                }
                host.RunFrames(2);
                return true;
            }, out var error);
            tally.Add(o, $"step {step}: {error}");
            if (o == Outcome.Hang) break;
            var now = Layouts.CurrentName + LoadData.data;
            if (now != shown) { shown = now; navigations++; }
            if (navigations >= nextMark)
            {
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                marks.Add(new Mark(navigations, GC.GetTotalMemory(true), Process.GetCurrentProcess().WorkingSet64));
                nextMark *= 10;
            }
        }
        tally.Clock.Stop();
        // Repeated error lines are faults of the guide: the sample content is sound.
        tally.Wrong += log.Lines.Where(l => l.StartsWith("error:")).Distinct().Count();
        foreach (var l in log.Lines.Where(l => l.StartsWith("error:")).Distinct().Take(3)) tally.Examples.Add(l);
        try { File.Delete(prefs); } catch (IOException) { }
        return (tally, marks);
    }
}

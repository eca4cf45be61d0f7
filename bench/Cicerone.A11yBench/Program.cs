using System.Diagnostics;
using System.Globalization;
using Cicerone;
using Cicerone.Backends.Accessibility;
using Cicerone.Platform;

// What the accessibility tree costs per page of the sample guide: a snapshot of the page (the
// model's walk), its AT-SPI tree and the signals from the last page; and what a frame costs when
// nobody listens. Run with: dotnet run -c Release --project bench/Cicerone.A11yBench [rounds]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int rounds = args.Length > 0 ? int.Parse(args[0]) : 400;
var prefs = Path.Combine(Path.GetTempPath(), $"cicerone-a11ybench-{Guid.NewGuid():N}.json");
var pages = new[] { "main:main", "infoFinal:oldtown", "gallery:oldtownGallery", "map:map", "list:sights" };
Console.WriteLine("page                      items  snapshot+tree+signals ms (mean / median / p95)  idle frame µs (no listener)");
try
{
    foreach (var page in pages)
    {
        GuideApp.ResetStatics();
        using var host = new HeadlessHost(new ResourceStore(), 1080, 1920);
        GuideApp.Boot(new GuideOptions { ContentDir = GuideOptions.BundledContentDir, PreferencesFile = prefs, StartPage = page, Language = "en" }, host.Core);
        host.RunUntilStable(300);
        var model = new AccessibilityModel(host.Graph, new AccessibleWords());
        AtspiTree before = new(model.Build(), AtspiBridge.ApplicationName);
        var times = new List<double>();
        int items = 0;
        for (int i = 0; i < rounds * 2; i++)
        {
            var sw = Stopwatch.StartNew();
            var snapshot = model.Build();
            var tree = new AtspiTree(snapshot, AtspiBridge.ApplicationName);
            var signals = AtspiEvents.Between(i % 2 == 0 ? null : before, tree);
            sw.Stop();
            before = tree;
            items = snapshot.Count;
            if (i >= rounds) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // A frame's check with the bridge not connected (no bus) and no voice: what every guide pays.
        var idle = new AccessibilityPump(null, model, host.Graph);
        var frame = Stopwatch.StartNew();
        for (int i = 0; i < 100_000; i++) idle.OnFrame();
        frame.Stop();
        times.Sort();
        Console.WriteLine($"{page,-24} {items,6}  {times.Average(),10:0.000} / {times[times.Count / 2],6:0.000} / {times[(int)(times.Count * 0.95)],6:0.000}  {frame.Elapsed.TotalMilliseconds * 1000 / 100_000,12:0.000}");
    }
}
finally { File.Delete(prefs); GuideApp.ResetStatics(); }

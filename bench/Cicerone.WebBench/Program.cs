// The in-app web view in the real window with the system's Chromium and a page served from
// 127.0.0.1: time from the tap to the first drawn picture (browser cold and warm), pictures per
// second while the page animates, the guide's own CPU time per frame while the view is shown, and
// the memory of the browser's processes. Run under a display: xvfb-run -a dotnet run -c Release --project bench/Cicerone.WebBench
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cicerone.Desktop;
using Cicerone.Backends;
using Cicerone.Platform;

// The box never stops moving, so the browser has new pictures to send for as long as the view is
// measured.
const string Page = """
<!doctype html><html><head><meta charset="utf-8"><style>
body{margin:0;font-family:sans-serif;background:#fafafa}
#box{width:160px;height:160px;background:#c33;border-radius:24px;animation:move 2s linear infinite alternate}
@keyframes move{from{transform:translate(0,40px) rotate(0)}to{transform:translate(340px,600px) rotate(360deg)}}
</style></head><body><h1>Animated test page</h1><div id="box"></div></body></html>
""";

// Port 0 lets the system pick a free port, which can be read only after Start.
var listener = new TcpListener(IPAddress.Loopback, 0);
listener.Start();
int port = ((IPEndPoint)listener.LocalEndpoint).Port;
_ = Task.Run(async () =>
{
    while (true)
    {
        var client = await listener.AcceptTcpClientAsync();
        // Each connection gets its own task, so one that is slow to send its request doesn't hold
        // up the next.
        _ = Task.Run(() =>
        {
            using (client)
            {
                var s = client.GetStream();
                var r = new StreamReader(s, Encoding.ASCII);
                // Skips the request up to the blank line that ends its headers, or to the end of
                // the stream; whatever path is asked for, the answer is the same page.
                while (!string.IsNullOrEmpty(r.ReadLine())) { }
                var body = Encoding.UTF8.GetBytes(Page);
                s.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                s.Write(body);
            }
        });
    }
});
string url = $"http://127.0.0.1:{port}/";

var content = Directory.CreateTempSubdirectory("cicerone-webbench-").FullName;
Directory.CreateDirectory(Path.Combine(content, "layouts"));
// The smallest scene the host needs here, a white background, loaded below by its file name, t.
File.WriteAllText(Path.Combine(content, "layouts", "t.xml"), "<layout><view name=\"Canvas\"><Canvas/><view name=\"bg\" stretch=\"0 0 0 0\"><Image color=\"#ffffff\"/></view></view></layout>");

if (!DesktopWindow.Open(new WindowSettings { Title = "web bench", Width = 540, Height = 960, VSync = false, TargetFps = 60 }))
{
    Console.Error.WriteLine("no display");
    return 3;
}
var core = new HostCore(new ResourceStore(content));
core.Graph.LoadLayoutNow("t");
using var host = new DesktopHost(core);
host.Frame();

// Returns the milliseconds from creating the load request to a view that is both in its Shown
// state and has a picture. The loop must keep calling Frame, since the page's progress is seen
// through the host's frames; after 20 s it throws instead of hanging.
double Open(out WebView web)
{
    var w = Views.Create("WebView").AddComponent<WebView>();
    w.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
    // Added before Load so that a quickly finished page can't be missed.
    w.pageFinished.AddListener(_ => w.Show(false, false, 0.4f));
    var clock = Stopwatch.StartNew();
    w.Load(url);
    while (w.PagePicture == null || w.Current != WebView.State.Shown)
    {
        host.Frame();
        if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException("no picture in 20 s");
    }
    web = w;
    return clock.Elapsed.TotalMilliseconds;
}

// The same window without a web view, for comparison (software OpenGL under Xvfb draws on the CPU).
var baseCpu = Process.GetCurrentProcess().TotalProcessorTime;
int baseFrames = 0;
var baseClock = Stopwatch.StartNew();
while (baseClock.Elapsed.TotalSeconds < 3) { host.Frame(); baseFrames++; }
double baseMs = (Process.GetCurrentProcess().TotalProcessorTime - baseCpu).TotalMilliseconds / baseFrames;

// The first view pays for the browser's start; the five after it find the browser running.
double cold = Open(out var first);
first.Close();
host.Frame();
var warmRuns = new List<double>();
WebView view = null;
for (int i = 0; i < 5; i++)
{
    warmRuns.Add(Open(out view));
    // The last view stays open, because the animation and memory figures below are taken from it.
    if (i < 4) { view.Close(); host.Frame(); }
}

// Five seconds of the animated page at the window's 60 frames a second.
int frames = 0, pictures = 0, lastVersion = view.PagePicture.Version;
Picture lastPicture = view.PagePicture;
var threadsBefore = ThreadTimes();
// Decoding time adds up from the page's creation, so the start value is kept and subtracted in the
// report.
var decodeBefore = ((ChromiumPage)view.Page).DecodeTicks;
var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var run = Stopwatch.StartNew();
long uiTicks = 0;
while (run.Elapsed.TotalSeconds < 5)
{
    long t0 = Stopwatch.GetTimestamp();
    host.Frame();
    uiTicks += Stopwatch.GetTimestamp() - t0;
    frames++;
    var pic = view.PagePicture;
    // A new object or a new version counts as one picture, however many arrived since the previous
    // frame.
    if (pic != lastPicture || pic.Version != lastVersion) { pictures++; lastPicture = pic; lastVersion = pic.Version; }
}
var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
var threadsAfter = ThreadTimes();
double seconds = run.Elapsed.TotalSeconds;

long rssKb = 0;
int processes = 0;
// Without a browser process, -1 matches no pid and the memory total stays 0.
var browserPid = host.Web.Process?.Id ?? -1;
foreach (var dir in Directory.GetDirectories("/proc"))
{
    if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
    try
    {
        // the browser and every process below it
        int p = pid;
        bool ours = false;
        // Climbs from the process through its parents, at most eight steps: with the browser at
        // 500, 520 under 510 under 500 matches on the third. A process that ends meanwhile makes a
        // read throw and is skipped.
        for (int depth = 0; depth < 8 && p > 1; depth++)
        {
            if (p == browserPid) { ours = true; break; }
            var stat = File.ReadAllText($"/proc/{p}/stat");
            // The name in brackets may itself hold spaces or brackets, so fields are counted from
            // the last one: "520 (a b) S 510" leaves "S 510", and index 1 is the parent.
            p = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
        }
        if (!ours) continue;
        // VmRSS is in kB and includes shared pages, so memory shared between browser processes is
        // counted once for each of them.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:")) { rssKb += long.Parse(line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries)[1]); processes++; }
    }
    catch { }
}

// The report reads the minimum, median and maximum from places 0, 2 and 4.
warmRuns.Sort();

static string Group(string name) =>
    name.StartsWith("llvmpipe") ? "software OpenGL (llvmpipe)" : name.StartsWith(".NET TP") || name.StartsWith(".NET Tiered") ? ".NET pool (decoding, replies)" : name;

// CPU time of each thread of this process (Linux), by thread id: name and milliseconds.
static Dictionary<int, (string name, double ms)> ThreadTimes()
{
    var result = new Dictionary<int, (string, double)>();
    foreach (var dir in Directory.GetDirectories("/proc/self/task"))
    {
        // A thread can end between the listing and the reads; it is then left out.
        try
        {
            int tid = int.Parse(Path.GetFileName(dir));
            var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
            var stat = File.ReadAllText(Path.Combine(dir, "stat"));
            // Index 0 is the state, field 3 of the stat line, so utime and stime, fields 14 and
            // 15, are at 11 and 12.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double ticks = double.Parse(f[11]) + double.Parse(f[12]);   // utime + stime, in clock ticks (100 a second)
            // At 100 ticks a second a tick is 10 ms, so 7 + 3 ticks give 100 ms.
            result[tid] = (name, ticks * 10);
        }
        catch { }
    }
    return result;
}
Console.WriteLine($"tap to first drawn picture: cold {cold:F0} ms (browser start {host.Web.StartSeconds * 1000:F0} ms), warm median {warmRuns[2]:F0} ms (min {warmRuns[0]:F0}, max {warmRuns[4]:F0})");
Console.WriteLine($"animated page: {pictures / seconds:F1} pictures/s drawn, window {frames / seconds:F1} frames/s");
// Milliseconds per second divided by 10 is a percentage: 500 ms over 5 s is 10 %.
Console.WriteLine($"guide CPU while shown: {cpu.TotalMilliseconds / frames:F2} ms per frame ({cpu.TotalMilliseconds / seconds / 10:F1}% of one core)");
foreach (var group in threadsAfter.GroupBy(t => Group(t.Value.name)))
{
    // A thread started during the measurement has no earlier figure and counts from zero; one that
    // ended before the second reading is missing.
    double ms = group.Sum(t => t.Value.ms - (threadsBefore.TryGetValue(t.Key, out var b) ? b.ms : 0));
    if (ms / frames >= 0.05) Console.WriteLine($"  {group.Key,-28} {ms / frames:F2} ms per frame");
}
Console.WriteLine($"guide CPU without a web view: {baseMs:F2} ms per frame");
var decoder = (ChromiumPage)view.Page;
Console.WriteLine($"pictures: {decoder.FramesReceived} received, {decoder.FramesDecoded} decoded; decoding {(decoder.DecodeTicks - decodeBefore) * 1000.0 / Stopwatch.Frequency / frames:F2} ms per frame; UI thread {uiTicks * 1000.0 / Stopwatch.Frequency / frames:F2} ms per frame (wall)");
Console.WriteLine($"browser memory: {rssKb / 1024.0:F0} MB resident in {processes} processes");
view.Close();
host.Frame();
DesktopWindow.Close();
Directory.Delete(content, true);
return 0;

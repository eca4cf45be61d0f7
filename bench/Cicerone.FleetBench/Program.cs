// Many screens syncing from one static server: python's http.server (Last-Modified, no ETag, no
// Range), as an origin without a CDN in front. Three rounds: the first install, an unchanged
// pack, one picture changed. Prints what the origin served and what each screen fetched.
//   dotnet run -c Release --project bench/Cicerone.FleetBench -- [--clients 200] [--files 40]
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cicerone.Desktop;
using Cicerone.Fleet;

int clients = 200, files = 40;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--clients") clients = int.Parse(args[++i]);
    else if (args[i] == "--files") files = int.Parse(args[++i]);
}
var root = Directory.CreateTempSubdirectory("cicerone-fleetbench-").FullName;
var content = Path.Combine(root, "content");
var pack = Path.Combine(root, "pack");
var random = new Random(1);
// The seed alone decides the bytes, so the same index with another seed gives a file of the same
// name and length but different content.
void Picture(int i, int seed)
{
    var bytes = new byte[100_000];
    new Random(seed).NextBytes(bytes);
    Directory.CreateDirectory(Path.Combine(content, "pictures"));
    File.WriteAllBytes(Path.Combine(content, "pictures", $"p{i}.jpg"), bytes);
}
Directory.CreateDirectory(Path.Combine(content, "data", "en"));
// Ten of the files are pictures and the rest pages: 40 gives 30 pages of 2000 to 2029 characters.
// The growing length keeps any two pages from having equal content.
for (int i = 0; i < files - 10; i++) File.WriteAllText(Path.Combine(content, "data", "en", $"page{i}.xml"), new string('x', 2000 + i));
for (int i = 0; i < 10; i++) Picture(i, i);
var key = MinisignSecretKey.Generate();
PackWriter.Write(content, pack, "1", DateTimeOffset.UtcNow, key);

int port;
// Port 0 lets the system pick a free port; the probe is disposed before python starts, so that the
// server can bind it.
using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
// The queue size is set on the class because the constructor already starts listening; a short
// backlog could drop connections when all screens connect at once. With "-c", sys.argv[1] is the
// port and sys.argv[2] the pack folder.
var serverScript = "import http.server as h, functools, sys\n"
    + "h.ThreadingHTTPServer.request_queue_size = 1024\n"
    + "handler = functools.partial(h.SimpleHTTPRequestHandler, directory=sys.argv[2])\n"
    + "h.ThreadingHTTPServer(('127.0.0.1', int(sys.argv[1])), handler).serve_forever()\n";
var psi = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
foreach (var a in new[] { "-c", serverScript, port.ToString(), pack }) psi.ArgumentList.Add(a);
using var server = Process.Start(psi)!;
var requests = new List<string>();
// http.server logs each request to stderr. The handler runs on another thread than the rounds,
// hence the lock around the list.
server.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("\"GET ")) lock (requests) requests.Add(e.Data); };
server.BeginErrorReadLine();
// Polls until the server answers, at most 100 tries with 100 ms after each refused one. Wait wraps
// the connection failure in an AggregateException.
using (var http = new HttpClient())
    for (int i = 0; i < 100; i++) { try { http.GetAsync($"http://127.0.0.1:{port}/manifest.json").Wait(); break; } catch (AggregateException) { Thread.Sleep(100); } }

// The folders stay between rounds, so each later round starts from what the one before it left on
// the screen.
var screens = Enumerable.Range(0, clients).Select(i => Path.Combine(root, "screens", $"s{i:000}")).ToList();
// A handler per screen keeps connections from being pooled across screens, and without a timeout a
// long wait at the busy server does not cancel a request.
var httpClients = screens.Select(_ => new HttpClient(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan }).ToList();
Console.WriteLine($"{clients} screens, a pack of {files} files ({Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1024} KB), python http.server on 127.0.0.1");
Console.WriteLine($"manifest {new FileInfo(Path.Combine(pack, Manifest.FileName)).Length} bytes, signature {new FileInfo(Path.Combine(pack, Manifest.SignatureName)).Length} bytes (each fetched by a screen whenever the manifest changed)");
Console.WriteLine();
Console.WriteLine("| round | wall time | origin requests | by status | objects per screen | object bytes per screen | exit codes |");
Console.WriteLine("| --- | ---: | ---: | --- | ---: | ---: | --- |");

async Task Round(string name)
{
    // Last-Modified has whole seconds; a manifest fetched in the second it was written is not trusted as a validator.
    Thread.Sleep(2500);
    // Cleared after the pause, so neither the start-up polling nor late lines of the previous
    // round are counted.
    lock (requests) requests.Clear();
    var sw = Stopwatch.StartNew();
    // Task.Run puts each sync on the thread pool, so work a sync does before its first await does
    // not hold up the start of the next.
    var results = await Task.WhenAll(screens.Select((dir, i) => Task.Run(() =>
        new SyncEngine(new HttpPackSource(new Uri($"http://127.0.0.1:{port}/"), httpClients[i]), key.PublicKey, new SyncOptions(), _ => { }).RunAsync(dir))));
    var wall = sw.Elapsed;
    Thread.Sleep(300); // the server's last log lines
    List<string> seen;
    lock (requests) seen = requests.ToList();
    // The status follows the last quote of a log line: from "GET /manifest.json HTTP/1.1" 200 -
    // the split leaves 200 -, and its first word is 200.
    var statuses = seen.Select(l => l.Split('"').Last().Trim().Split(' ')[0]).GroupBy(s => s).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}");
    var codes = results.GroupBy(r => r.ExitCode).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}");
    Console.WriteLine($"| {name} | {wall.TotalSeconds:0.00} s | {seen.Count} | {string.Join(", ", statuses)} | {results.Average(r => r.ObjectsFetched):0.##} | {results.Average(r => r.BytesFetched):0} | {string.Join(", ", codes)} |");
}

await Round("first install");
await Round("unchanged pack");
// Seed 99 replaces the 3 used at first, so p3.jpg changes while its size stays 100,000 bytes.
Picture(3, 99);
// Signed with the same key, since the screens go on checking against its public half.
PackWriter.Write(content, pack, "2", DateTimeOffset.UtcNow, key);
await Round("one picture changed");
await Round("unchanged again");

// The script serves forever, so it has to be killed, and waited for before its folder is deleted.
server.Kill();
server.WaitForExit();
foreach (var c in httpClients) c.Dispose();
Directory.Delete(root, true);

using System.Runtime.CompilerServices;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Positions from gpsd, the Linux GPS daemon: its JSON protocol on TCP (port 2947 by default),
/// asked with ?WATCH for TPV reports. A background thread reads the reports; when the daemon goes
/// away it reconnects every few seconds, so a receiver plugged in later is picked up.
/// Lines that are not JSON, other report classes and fixes without a position are skipped.
/// </summary>
public sealed class GpsdLocationSource : ILocationSource
{
    public const int DefaultPort = 2947;
    /// <summary>A report line beyond this length is not gpsd's; the connection is dropped and made anew.</summary>
    const int MaxLine = 64 * 1024;

    readonly string host;
    readonly int port;
    readonly CancellationTokenSource stop = new();
    readonly TimeSpan retry;
    Thread thread;
    bool announcedDown;

    public GpsdLocationSource(string host = "127.0.0.1", int port = DefaultPort, TimeSpan? retry = null)
    {
        this.host = string.IsNullOrEmpty(host) ? "127.0.0.1" : host;
        this.port = port is > 0 and < 65536 ? port : DefaultPort;
        this.retry = retry ?? TimeSpan.FromSeconds(3);
    }

    public string Description => $"gpsd at {host}:{port}";
    public GeoFix? Latest => latest.Peek()?.Value;
    readonly Newest<StrongBox<GeoFix>> latest = new();

    /// <summary>Connections made so far (tests watch reconnects).</summary>
    public int Connections { get; private set; }

    public void Start()
    {
        if (thread != null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "gpsd" };
        thread.Start();
    }

    void Run()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var client = new TcpClient();
                client.ConnectAsync(host, port, stop.Token).AsTask().Wait(stop.Token);
                Connections++;
                if (announcedDown) Log.Info($"location: {Description} is back");
                announcedDown = false;
                using var stream = client.GetStream();
                var watch = Encoding.ASCII.GetBytes("?WATCH={\"enable\":true,\"json\":true};\n");
                stream.Write(watch);
                ReadReports(stream);
            }
            catch (Exception e) when (e is SocketException or IOException or AggregateException or InvalidDataException)
            {
                if (!announcedDown && !stop.IsCancellationRequested)
                    Log.Warn($"location: {Description} is not answering ({Reason(e)}); trying again every {retry.TotalSeconds:0} s");
                announcedDown = true;
            }
            catch (OperationCanceledException) { return; }
            if (stop.Token.WaitHandle.WaitOne(retry)) return;
        }
    }

    static string Reason(Exception e) => (e is AggregateException a ? a.InnerException ?? e : e).Message;

    void ReadReports(Stream stream)
    {
        var line = new StringBuilder();
        var buffer = new byte[4096];
        while (!stop.IsCancellationRequested)
        {
            int n = stream.ReadAsync(buffer, stop.Token).AsTask().GetAwaiter().GetResult();
            if (n == 0) throw new IOException("the daemon closed the connection");
            for (int i = 0; i < n; i++)
            {
                char c = (char)buffer[i];
                if (c == '\n') { Take(line.ToString()); line.Clear(); }
                else if (line.Length < MaxLine) line.Append(c);
                else throw new InvalidDataException("a report line is far too long");
            }
        }
    }

    void Take(string line)
    {
        if (ParseTpv(line) is { } fix) latest.Put(new StrongBox<GeoFix>(fix));
    }

    /// <summary>A TPV report with a 2D or 3D fix to a position; anything else is null.</summary>
    public static GeoFix? ParseTpv(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("class", out var cls) || cls.GetString() != "TPV") return null;
            if (r.TryGetProperty("mode", out var mode) && mode.ValueKind == JsonValueKind.Number && mode.GetInt32() < 2) return null;
            if (!r.TryGetProperty("lat", out var lat) || !r.TryGetProperty("lon", out var lon)) return null;
            if (lat.ValueKind != JsonValueKind.Number || lon.ValueKind != JsonValueKind.Number) return null;
            double acc = double.NaN;
            if (r.TryGetProperty("eph", out var eph) && eph.ValueKind == JsonValueKind.Number) acc = eph.GetDouble();
            else if (r.TryGetProperty("epx", out var epx) && epx.ValueKind == JsonValueKind.Number && r.TryGetProperty("epy", out var epy) && epy.ValueKind == JsonValueKind.Number)
                acc = Math.Max(epx.GetDouble(), epy.GetDouble());
            var time = DateTimeOffset.UtcNow;
            if (r.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String && DateTimeOffset.TryParse(t.GetString(), out var parsed)) time = parsed;
            var fix = new GeoFix(lat.GetDouble(), lon.GetDouble(), acc, time);
            return fix.IsValid ? fix : null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { return null; }
    }

    public void Dispose()
    {
        stop.Cancel();
        thread?.Join(TimeSpan.FromSeconds(2));
    }
}

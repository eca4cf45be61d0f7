using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Cicerone.Fleet.Tests;

/// <summary>What the server does to one request instead of (or while) answering it.</summary>
public abstract record Fault
{
    /// <summary>Sends the headers and this many bytes of the body, then closes the connection.</summary>
    public sealed record DropAfter(long Bytes) : Fault;
    /// <summary>Answers with this status (and Retry-After when given) and a short body.</summary>
    public sealed record Status(int Code, string RetryAfter = null) : Fault;
    /// <summary>Sends the file with the byte at this offset changed.</summary>
    public sealed record WrongByte(long At) : Fault;
    /// <summary>Sends the headers and this many bytes, then nothing until the client gives up.</summary>
    public sealed record Stall(long Bytes) : Fault;
    /// <summary>Claims this Content-Length, sends a little and closes.</summary>
    public sealed record ClaimLength(long Length) : Fault;
}

/// <summary>
/// A static HTTP server on 127.0.0.1 for a pack folder, with the behaviours of an ordinary one
/// (strong ETag, Last-Modified, 304 to either validator, Range with 206 and 416) and faults a test
/// injects per request. It counts requests and bytes sent per path. One request per connection.
/// </summary>
public sealed class FaultServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentBag<TcpClient> open = new();
    public string Root { get; }
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";
    /// <summary>Chooses a fault for a request (path, Range offset or -1, the request's number for this path counting from 1).</summary>
    public Func<string, long, int, Fault> Faults { get; set; } = (_, _, _) => null;
    public bool SupportsRange { get; set; } = true;
    /// <summary>False: no ETag, only Last-Modified (as python's http.server).</summary>
    public bool SendETag { get; set; } = true;
    /// <summary>A pause after every 32 KB of a body, so a client can be stopped in the middle of one.</summary>
    public int ChunkDelayMs { get; set; }

    readonly ConcurrentDictionary<string, int> requests = new();
    readonly ConcurrentQueue<string> log = new();
    long bytesSent;
    public int Requests(string path) => requests.GetValueOrDefault(path);
    public int TotalRequests => requests.Values.Sum();
    public long BytesSent => Interlocked.Read(ref bytesSent);
    /// <summary>"GET path status [range]" lines, in order.</summary>
    public IReadOnlyList<string> Log => log.ToList();
    public void ResetCounts() { requests.Clear(); log.Clear(); Interlocked.Exchange(ref bytesSent, 0); }

    public FaultServer(string root)
    {
        Root = Path.GetFullPath(root);
        listener.Start(512);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                if (head == null) return;
                var lines = head.Split("\r\n");
                var parts = lines[0].Split(' ');
                var path = parts.Length > 1 ? Uri.UnescapeDataString(parts[1].Split('?')[0].TrimStart('/')) : "";
                string Header(string name) => lines.Skip(1).Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)).Select(l => l[(name.Length + 1)..].Trim()).FirstOrDefault();
                long offset = -1;
                var range = Header("Range");
                if (range != null && range.StartsWith("bytes=") && range.EndsWith('-') && long.TryParse(range[6..^1], out long o)) offset = o;
                int n = requests.AddOrUpdate(path, 1, (_, c) => c + 1);
                var fault = Faults(path, offset, n);
                await Answer(stream, path, offset, Header("If-None-Match"), Header("If-Modified-Since"), fault);
            }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    static async Task<string> ReadHead(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (sb.Length < 16384)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            sb.Append((char)one[0]);
            if (sb.Length >= 4 && sb[^1] == '\n' && sb[^2] == '\r' && sb[^3] == '\n' && sb[^4] == '\r') return sb.ToString(0, sb.Length - 4);
        }
        return null;
    }

    async Task Answer(NetworkStream stream, string path, long offset, string ifNoneMatch, string ifModifiedSince, Fault fault)
    {
        async Task Send(string status, string headers, byte[] body, long count)
        {
            var h = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n");
            await stream.WriteAsync(h);
            int send = (int)Math.Min(count, body.Length);
            for (int at = 0; at < send; at += 32768)
            {
                await stream.WriteAsync(body.AsMemory(at, Math.Min(32768, send - at)));
                if (ChunkDelayMs > 0) await Task.Delay(ChunkDelayMs);
            }
            Interlocked.Add(ref bytesSent, send);
            log.Enqueue($"GET {path} {status.Split(' ')[0]}{(offset >= 0 ? $" from {offset}" : "")}");
        }
        if (fault is Fault.Status s)
        {
            await Send($"{s.Code} Fault", (s.RetryAfter != null ? $"Retry-After: {s.RetryAfter}\r\n" : "") + "Content-Length: 5\r\n", "fault"u8.ToArray(), 5);
            return;
        }
        var file = Path.GetFullPath(Path.Combine(Root, path));
        if (!file.StartsWith(Root + "/") || !File.Exists(file))
        {
            await Send("404 Not Found", "Content-Length: 9\r\n", "not found"u8.ToArray(), 9);
            return;
        }
        var bytes = File.ReadAllBytes(file);
        var etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes))[..16] + "\"";
        var modified = File.GetLastWriteTimeUtc(file);
        var lastModified = modified.ToString("R");
        var validators = (SendETag ? $"ETag: {etag}\r\n" : "") + $"Last-Modified: {lastModified}\r\nDate: {DateTime.UtcNow:R}\r\n";
        bool notModified = ifNoneMatch != null ? SendETag && ifNoneMatch == etag
            : ifModifiedSince != null && DateTime.TryParse(ifModifiedSince, null, System.Globalization.DateTimeStyles.AdjustToUniversal, out var since) && modified < since.AddSeconds(1);
        if (notModified) { await Send("304 Not Modified", validators, [], 0); return; }
        if (fault is Fault.WrongByte w && w.At < bytes.Length) { bytes = (byte[])bytes.Clone(); bytes[w.At] ^= 0x5a; }
        string status = "200 OK";
        byte[] body = bytes;
        string extra = "";
        if (offset >= 0 && SupportsRange)
        {
            if (offset >= bytes.Length) { await Send("416 Range Not Satisfiable", $"Content-Range: bytes */{bytes.Length}\r\nContent-Length: 0\r\n", [], 0); return; }
            status = "206 Partial Content";
            body = bytes[(int)offset..];
            extra = $"Content-Range: bytes {offset}-{bytes.Length - 1}/{bytes.Length}\r\n";
        }
        long claimed = fault is Fault.ClaimLength c ? c.Length : body.Length;
        var headers = $"{validators}{extra}Content-Length: {claimed}\r\n";
        switch (fault)
        {
            case Fault.DropAfter d: await Send(status, headers, body, d.Bytes); return;
            case Fault.ClaimLength: await Send(status, headers, body, Math.Min(body.Length, 100)); return;
            case Fault.Stall st:
                await Send(status, headers, body, st.Bytes);
                try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                return;
            default: await Send(status, headers, body, body.Length); return;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in open) c.Dispose();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cicerone.Testing;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a port the system picks, one request per connection, for
/// the tests and the fuzzer. Every request is answered by <see cref="Handle"/> (by default
/// <see cref="Answer"/>, given the request's target) with a <see cref="Reply"/>: an ordinary answer,
/// or one of the faults a real server or network shows (a length that is not the body's, a body cut
/// short, a pause, a connection reset, raw bytes, no answer at all). It keeps what it was asked.
/// </summary>
public sealed partial class LocalHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<TcpClient, byte> open = new();
    int requests;
    long bytesSent;

    /// <summary>Answers a request's target ("/3/2/5.png?x=1"); used unless <see cref="Handle"/> is set.</summary>
    public Func<string, Reply> Answer { get; set; } = _ => new Reply(404, Array.Empty<byte>());
    /// <summary>Answers a request as a whole (method, target, headers, body).</summary>
    public Func<Request, Reply> Handle { get; set; }

    public int Requests => Volatile.Read(ref requests);
    /// <summary>Body bytes written so far, over all answers.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);
    public string UserAgent { get; private set; }
    public int Port { get; }
    public string Template => $"http://127.0.0.1:{Port}/{{z}}/{{x}}/{{y}}.png";
    public string Address => $"http://127.0.0.1:{Port}";
    public string Url(string path) => $"{Address}/{path}";
    /// <summary>Every request's target, in order.</summary>
    public List<string> Paths { get; } = new();
    /// <summary>Every request's target with its Cookie header ("" without one), in order.</summary>
    public List<(string Path, string Cookie)> Cookies { get; } = new();

    public LocalHttpServer(Func<string, Reply> answer = null)
    {
        if (answer != null) Answer = answer;
        listener.Start(512);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        new Thread(Accept) { IsBackground = true, Name = "test HTTP server" }.Start();
    }

    // Threads of its own with blocking reads and writes, not the thread pool: a test process whose
    // pool is busy (blocked fetches of other tests, a loaded machine) still gets its answers at once.
    void Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch { return; }
            open[client] = 0;
            new Thread(() => Serve(client)) { IsBackground = true, Name = "test HTTP request" }.Start();
        }
    }

    void Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = ReadRequest(stream);
            if (request == null) return;
            Interlocked.Increment(ref requests);
            UserAgent = request.Header("User-Agent") ?? UserAgent;
            lock (Paths) { Paths.Add(request.Target); Cookies.Add((request.Target, request.Header("Cookie") ?? "")); }
            Reply reply;
            try { reply = Handle != null ? Handle(request) : Answer(request.Target); }
            catch (Exception e) { reply = Reply.Text(500, "the test's handler failed: " + e.Message); }
            Send(client, stream, reply);
        }
        catch { /* a client that hung up, or the server stopping */ }
        finally
        {
            open.TryRemove(client, out _);
            client.Dispose();
        }
    }

    /// <summary>Waits, or returns false when the server stops first.</summary>
    bool Pause(int ms) => !stop.Token.WaitHandle.WaitOne(ms);

    void Send(TcpClient client, NetworkStream stream, Reply reply)
    {
        if (reply.DelayMs > 0 && !Pause(reply.DelayMs)) return;
        if (reply.Reset)
        {
            // Closing with a zero linger time sends RST instead of FIN.
            client.Client.LingerState = new LingerOption(true, 0);
            return;
        }
        if (reply.RawBytes != null) stream.Write(reply.RawBytes);
        else
        {
            stream.Write(reply.Head());
            long total = reply.BodyLength, left = reply.SendOnly >= 0 ? Math.Min(reply.SendOnly, total) : total;
            for (int copy = 0; copy < reply.Repeat && left > 0; copy++)
            {
                for (int at = 0; at < reply.Body.Length && left > 0; at += Reply.ChunkBytes)
                {
                    int n = (int)Math.Min(Math.Min(Reply.ChunkBytes, reply.Body.Length - at), left);
                    stream.Write(reply.Body, at, n);
                    Interlocked.Add(ref bytesSent, n);
                    left -= n;
                    if (reply.ChunkDelayMs > 0 && !Pause(reply.ChunkDelayMs)) return;
                }
            }
        }
        if (reply.HoldOpen) stop.Token.WaitHandle.WaitOne();
    }

    /// <summary>The request line and headers (at most 16 KB) and a body as long as its Content-Length (at most 1 MB), or null.</summary>
    static Request ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[16384];
        int filled = 0, end;
        while ((end = HeadEnd(buffer, filled)) < 0)
        {
            if (filled == buffer.Length) return null;
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) return null;
            filled += n;
        }
        var lines = Encoding.Latin1.GetString(buffer, 0, end).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2).Select(p => (p[0].Trim(), p[1].Trim())).ToList();
        var request = new Request(first[0], first[1], headers, Array.Empty<byte>());
        // The body is read, so closing the connection does not reset it under a client still sending.
        if (!long.TryParse(request.Header("Content-Length"), out long length) || length <= 0) return request;
        var body = new byte[Math.Min(length, 1 << 20)];
        int have = Math.Min(filled - end - 4, body.Length);
        Array.Copy(buffer, end + 4, body, 0, have);
        while (have < body.Length)
        {
            int n = stream.Read(body, have, body.Length - have);
            if (n == 0) break;
            have += n;
        }
        return request with { Body = body[..have] };
    }

    static int HeadEnd(byte[] buffer, int filled)
    {
        for (int i = 3; i < filled; i++)
            if (buffer[i] == '\n' && buffer[i - 1] == '\r' && buffer[i - 2] == '\n' && buffer[i - 3] == '\r') return i - 3;
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in open.Keys) client.Dispose();
    }
}

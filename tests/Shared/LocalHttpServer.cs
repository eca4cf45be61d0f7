using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cicerone.Platform.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 at a free port for the tests of tile sources, the directions
/// client (also through flows) and network videos: each request path is answered by <see cref="Answer"/> (status, extra
/// headers, body, delay before answering), and the paths asked for are kept in <see cref="Paths"/>.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    int requests;

    /// <summary>An answer: the body is sent <paramref name="Repeat"/> times over (a large answer from a small array).</summary>
    public sealed record Reply(int Status, byte[] Body, string Headers = "", int DelayMs = 0, int Repeat = 1);

    public Func<string, Reply> Answer { get; set; } = _ => new Reply(404, Array.Empty<byte>());
    public int Requests => Volatile.Read(ref requests);
    public string UserAgent { get; private set; }
    public int Port { get; }
    public string Template => $"http://127.0.0.1:{Port}/{{z}}/{{x}}/{{y}}.png";
    public string Address => $"http://127.0.0.1:{Port}";
    public string Url(string path) => $"{Address}/{path}";
    public List<string> Paths { get; } = new();
    /// <summary>Every request's path with its Cookie header ("" without one), in order.</summary>
    public List<(string Path, string Cookie)> Cookies { get; } = new();

    public LocalHttpServer(Func<string, Reply> answer = null)
    {
        if (answer != null) Answer = answer;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(Accept);
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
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
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var first = await reader.ReadLineAsync();
                if (first == null) return;
                string line, cookie = "";
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                {
                    if (line.StartsWith("User-Agent:", StringComparison.OrdinalIgnoreCase)) UserAgent = line[11..].Trim();
                    if (line.StartsWith("Cookie:", StringComparison.OrdinalIgnoreCase)) cookie = line[7..].Trim();
                }
                Interlocked.Increment(ref requests);
                var path = first.Split(' ')[1];
                lock (Paths) { Paths.Add(path); Cookies.Add((path, cookie)); }
                var reply = Answer(path);
                if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, stop.Token);
                var head = $"HTTP/1.1 {reply.Status} X\r\nContent-Length: {(long)reply.Body.Length * reply.Repeat}\r\nConnection: close\r\n{reply.Headers}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                for (int i = 0; i < reply.Repeat; i++) await stream.WriteAsync(reply.Body, stop.Token);
            }
            catch { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

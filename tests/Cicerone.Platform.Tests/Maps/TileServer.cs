/*
 * Answers HTTP requests on the local machine from a function that the test supplies. The
 * constructor starts listening and an accept loop; each connection then gets a task that reads one
 * request, asks Answer for the reply, writes it and closes. Those tasks share the request count
 * and the last user agent with the test thread. Dispose cancels the token, which ends the loop and
 * any delayed reply.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>
/// A tiny HTTP/1.1 tile server on 127.0.0.1 at a free port: each request path is answered by
/// <see cref="Answer"/> (status, extra headers, body, delay before answering).
/// </summary>
public sealed class TileServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    int requests;

    /// <summary>
    /// Headers go out as they are, so each one must end with its own line break.
    /// </summary>
    public sealed record Reply(int Status, byte[] Body, string Headers = "", int DelayMs = 0);

    public Func<string, Reply> Answer { get; set; } = _ => new Reply(404, Array.Empty<byte>());
    public int Requests => Volatile.Read(ref requests);
    public string UserAgent { get; private set; }
    public int Port { get; }
    /// <summary>
    /// Doubled braces come out single, leaving {z}, {x} and {y} for the tile source to fill in.
    /// </summary>
    public string Template => $"http://127.0.0.1:{Port}/{{z}}/{{x}}/{{y}}.png";

    public TileServer()
    {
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
            // Not awaited, so a slow reply does not hold up the next connection.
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
                string line;
                // An empty line ends the headers, and null means the client hung up.
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                    if (line.StartsWith("User-Agent:", StringComparison.OrdinalIgnoreCase)) UserAgent = line[11..].Trim();
                // Counted before the reply is made, so a request counts even if its client gives
                // up waiting.
                Interlocked.Increment(ref requests);
                // The request line reads like "GET /3/2/5.png HTTP/1.1", and the second word is
                // the path.
                var reply = Answer(first.Split(' ')[1]);
                if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, stop.Token);
                var head = $"HTTP/1.1 {reply.Status} X\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n{reply.Headers}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(reply.Body);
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

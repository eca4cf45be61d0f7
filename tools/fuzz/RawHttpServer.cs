/*
 * Listens on a loopback port and answers each connection with whatever Reply holds at that moment.
 * The constructor starts the accept loop, which hands each client to a task of its own, so a
 * delayed answer does not hold up the next. Dispose cancels the token that ends both the accept
 * loop and pending delays.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cicerone.Fuzz;

/// <summary>
/// A tile server on 127.0.0.1 that gives every request the one answer set in <see cref="Reply"/>,
/// written by hand so it can lie: a length that is not the body's, a head cut short, a late answer.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string ExtraHead = "", bool OmitLength = false, int DelayMs = 0, int CutHeadAt = 0);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    int requests;

    /// <summary>
    /// Replaced as a whole, never edited: volatile lets a serving task see the newest answer. Until
    /// it is set, requests get 404.
    /// </summary>
    public volatile Answer Reply = new(404, Array.Empty<byte>());
    public int Requests => Volatile.Read(ref requests);
    public string Template { get; }

    public RawHttpServer()
    {
        listener.Start();
        // Read after Start, because port 0 becomes a real number only on binding. The doubled
        // braces leave {z}, {x} and {y} in the text.
        Template = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{{z}}/{{x}}/{{y}}.png";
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
                if (await reader.ReadLineAsync() == null) return;
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                Interlocked.Increment(ref requests);
                // Read once, so a change of Reply during the delay cannot mix two answers.
                var a = Reply;
                if (a.DelayMs > 0) await Task.Delay(a.DelayMs, stop.Token);
                var head = Encoding.Latin1.GetBytes($"HTTP/1.1 {a.Status} X\r\n{(a.OmitLength ? "" : $"Content-Length: {a.Body.Length}\r\n")}Connection: close\r\n{a.ExtraHead}\r\n");
                // A cut beyond the head's length sends the whole head, still without a body.
                if (a.CutHeadAt > 0) { await stream.WriteAsync(head.AsMemory(0, Math.Min(a.CutHeadAt, head.Length))); return; }
                await stream.WriteAsync(head);
                await stream.WriteAsync(a.Body);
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

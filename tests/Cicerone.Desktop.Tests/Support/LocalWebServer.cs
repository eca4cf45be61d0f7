using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// A small HTTP server for the web view tests: serves the files of one folder on 127.0.0.1 at a
/// port the system picks, one request per connection. Unknown paths get 404. "slow/PATH" serves
/// PATH after <see cref="SlowSeconds"/>; "hang" never answers (the connection stays open until the
/// server is disposed), as a site that has stopped answering would.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly string root;
    readonly CancellationTokenSource stop = new();

    public int Port { get; }
    public double SlowSeconds { get; set; } = 2;
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    public LocalWebServer(string root)
    {
        this.root = Path.GetFullPath(root);
        listener.Start();
        // Port 0 in the listener lets the system choose, so the real number is known only after
        // Start.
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
            _ = Task.Run(() => Serve(client));
        }
    }

    void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = reader.ReadLine() ?? "";
                while (!string.IsNullOrEmpty(reader.ReadLine())) { }
                var parts = requestLine.Split(' ');
                var path = parts.Length > 1 ? Uri.UnescapeDataString(parts[1].Split('?')[0].TrimStart('/')) : "";
                if (path == "hang") { stop.Token.WaitHandle.WaitOne(); return; }
                if (path.StartsWith("slow/"))
                {
                    stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(SlowSeconds));
                    path = path["slow/".Length..];
                }
                if (path.Length == 0) path = "index.html";
                var file = Path.GetFullPath(Path.Combine(root, path));
                byte[] body; string status, type;
                if (file.StartsWith(root + Path.DirectorySeparatorChar) && File.Exists(file))
                {
                    body = File.ReadAllBytes(file);
                    status = "200 OK";
                    type = file.EndsWith(".html") ? "text/html; charset=utf-8" : "application/octet-stream";
                }
                else { body = Encoding.UTF8.GetBytes("not found"); status = "404 Not Found"; type = "text/plain"; }
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n");
                stream.Write(head);
                stream.Write(body);
            }
            catch { /* a browser that hung up */ }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/*
 * Answers HTTP requests for a screen's metrics. Start checks the address through Prefix and builds
 * the listener, whose constructor opens the port and starts a background thread. That thread runs
 * Loop, which only accepts requests and hands each one to the thread pool, where Answer writes the
 * reply. Dispose stops the listener, which also ends Loop.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Cicerone.Fleet;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Serves a screen's health over HTTP for Prometheus: /metrics in the text format, /status as JSON.
/// Runs on its own thread; a fault in one request never reaches the guide.
/// </summary>
public sealed class MetricsListener : IDisposable
{
    readonly HttpListener listener = new();
    /// <summary>
    /// Requests can overlap on pool threads, so this object may be read from several threads at
    /// once.
    /// </summary>
    readonly FleetMetrics metrics;
    public string Address { get; }

    MetricsListener(FleetMetrics metrics, string prefix, string address)
    {
        this.metrics = metrics;
        Address = address;
        listener.Prefixes.Add(prefix);
        // Must come before the thread starts: Loop exits at once if the listener is not listening.
        // A failure here throws out of the constructor to Start, with no thread left behind.
        listener.Start();
        var thread = new Thread(Loop) { IsBackground = true, Name = "metrics" };
        thread.Start();
    }

    /// <summary>"HOST:PORT" ("0.0.0.0:9464", "127.0.0.1:9464", ":9464" for every address) as an HttpListener prefix, or why not.</summary>
    public static (string prefix, string error) Prefix(string hostPort)
    {
        // The last colon splits host from port, so "[::1]:9464" gives "[::1]" and 9464. Null gives
        // -1 and ends in the error below.
        int colon = hostPort?.LastIndexOf(':') ?? -1;
        if (colon < 0 || !int.TryParse(hostPort[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port < 1 || port > 65535)
            return (null, $"wants HOST:PORT (for example 0.0.0.0:9464), not \"{hostPort}\"");
        var host = hostPort[..colon];
        if (host is "" or "0.0.0.0" or "*" or "[::]") host = "+";
        else if (Uri.CheckHostName(host.Trim('[', ']')) == UriHostNameType.Unknown) return (null, $"\"{host}\" is not a host name or address");
        return ($"http://{host}:{port}/", null);
    }

    /// <summary>Starts serving, or logs why it cannot (a taken port) and returns null: the guide runs on without.</summary>
    public static MetricsListener Start(FleetMetrics metrics, string hostPort)
    {
        var (prefix, error) = Prefix(hostPort);
        if (error != null) { Log.Error($"metrics: --metrics {error}"); return null; }
        try
        {
            var l = new MetricsListener(metrics, prefix, hostPort);
            Log.Info($"metrics: serving /metrics and /status on {hostPort}");
            return l;
        }
        catch (Exception e) when (e is HttpListenerException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Log.Error($"metrics: cannot listen on {hostPort}: {e.Message}");
            return null;
        }
    }

    void Loop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Blocks until a request arrives; stopping the listener makes it throw, which is how
            // the thread ends.
            try { context = listener.GetContext(); }
            catch (Exception) { return; }
            ThreadPool.QueueUserWorkItem(_ => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        try
        {
            var now = DateTimeOffset.UtcNow;
            var path = context.Request.Url?.AbsolutePath ?? "";
            (byte[] body, string type, int status) = path switch
            {
                "/metrics" => (Encoding.UTF8.GetBytes(MetricsText.Prometheus(metrics, now)), MetricsText.ContentType, 200),
                "/status" => (MetricsText.StatusJson(metrics, now), "application/json", 200),
                _ => ("not found: /metrics and /status are served\n"u8.ToArray(), "text/plain", 404),
            };
            // Checked after the path, so a POST gets 405 even for an unknown path.
            if (context.Request.HttpMethod is not ("GET" or "HEAD")) (body, type, status) = ("GET only\n"u8.ToArray(), "text/plain", 405);
            context.Response.StatusCode = status;
            context.Response.ContentType = type;
            context.Response.ContentLength64 = body.Length;
            // HEAD still gets the length a GET would have, but no body.
            if (context.Request.HttpMethod != "HEAD") context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
        catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
    }

    public void Dispose()
    {
        // A second call throws ObjectDisposedException from Stop, which is swallowed, so disposing
        // twice does nothing more.
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}

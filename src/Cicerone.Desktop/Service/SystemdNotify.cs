using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// systemd's notify protocol, when the service manager gives a NOTIFY_SOCKET (a datagram socket: a
/// path, or an abstract name written with a leading '@'): READY=1 once the first frame shows,
/// STATUS= with the page shown, STOPPING=1 at the end, and WATCHDOG=1 at half of WATCHDOG_USEC.
/// The watchdog ping is sent by <see cref="OnFrame"/>, which the frame loop calls itself: a UI
/// thread that hangs stops the pings and the service manager restarts the guide. After each ping it
/// asks for a frame when the next one is due, so a guide at rest still wakes for it. Sending never
/// blocks; a failure is logged once and the guide runs on.
/// </summary>
public sealed class SystemdNotify : IDisposable
{
    readonly Socket socket;
    readonly UnixDomainSocketEndPoint endPoint;
    readonly string address;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastPing = double.NegativeInfinity;
    bool failed;

    /// <summary>Half of WATCHDOG_USEC: how often the frame loop pings; null without a watchdog.</summary>
    public TimeSpan? PingEvery { get; }
    public long PingsSent { get; private set; }

    SystemdNotify(string address, UnixDomainSocketEndPoint endPoint, TimeSpan? pingEvery)
    {
        this.address = address;
        this.endPoint = endPoint;
        PingEvery = pingEvery;
        socket = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified) { Blocking = false };
    }

    /// <summary>The notifier the environment asks for; null (and why, in the log) when there is none or it is unusable.</summary>
    public static SystemdNotify FromEnvironment(Func<string, string> env)
    {
        var address = env("NOTIFY_SOCKET");
        if (string.IsNullOrEmpty(address)) return null;
        var endPoint = EndPointOf(address, out var problem);
        if (endPoint == null)
        {
            Log.Warn($"service: NOTIFY_SOCKET \"{address}\" is not used: {problem}; the service manager gets no readiness or watchdog pings");
            return null;
        }
        var watchdog = WatchdogInterval(env("WATCHDOG_USEC"), env("WATCHDOG_PID"), Environment.ProcessId, out var note);
        if (note != null) Log.Warn($"service: {note}");
        var notify = new SystemdNotify(address, endPoint, watchdog);
        Log.Info(watchdog is { } every
            ? $"service: notifying the service manager at \"{address}\", watchdog pings every {every.TotalSeconds:0.###} s from the frame loop"
            : $"service: notifying the service manager at \"{address}\" (no watchdog)");
        return notify;
    }

    /// <summary>A path ("/run/...") or an abstract name ("@name"); null and why for anything else.</summary>
    public static UnixDomainSocketEndPoint EndPointOf(string address, out string problem)
    {
        problem = null;
        if (address.Length > 107) { problem = "it is longer than a socket address may be (107 bytes)"; return null; }
        if (address.IndexOf('\0') >= 0) { problem = "it holds a NUL character"; return null; }
        if (address.StartsWith('@') && address.Length > 1) return new UnixDomainSocketEndPoint("\0" + address[1..]);
        if (address.StartsWith('/')) return new UnixDomainSocketEndPoint(address);
        problem = "it is neither an absolute path nor an abstract name starting with '@'";
        return null;
    }

    /// <summary>Half of WATCHDOG_USEC when the watchdog is meant for this process; null (with a note when the value is broken) otherwise.</summary>
    public static TimeSpan? WatchdogInterval(string usec, string pid, int ownPid, out string note)
    {
        note = null;
        if (string.IsNullOrEmpty(usec)) return null;
        if (!long.TryParse(usec, NumberStyles.None, CultureInfo.InvariantCulture, out long us) || us <= 0 || us > 86_400_000_000L)
        {
            note = $"WATCHDOG_USEC \"{usec}\" is not a number of microseconds up to a day; no watchdog pings";
            return null;
        }
        if (!string.IsNullOrEmpty(pid) && pid != ownPid.ToString(CultureInfo.InvariantCulture)) return null; // meant for another process
        return TimeSpan.FromTicks(us * 10 / 2);
    }

    public void Ready(string status) => Send($"READY=1\nSTATUS={status}");

    public void Status(string status) => Send("STATUS=" + status);

    public void Stopping(string status) => Send($"STOPPING=1\nSTATUS={status}");

    /// <summary>Called by the frame loop once a frame: pings the watchdog when a ping is due.</summary>
    public void OnFrame()
    {
        if (PingEvery is not { } every) return;
        double now = clock.Elapsed.TotalSeconds;
        if (now - lastPing < every.TotalSeconds) return;
        lastPing = now;
        if (Send("WATCHDOG=1")) PingsSent++;
        Redraw.Within(every.TotalSeconds);
    }

    bool Send(string message)
    {
        // A status line is one line: a page name never breaks the protocol's KEY=VALUE lines.
        var bytes = Encoding.UTF8.GetBytes(message.Replace('\r', ' '));
        try
        {
            socket.SendTo(bytes, SocketFlags.None, endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (!failed) Log.Warn($"service: cannot notify the service manager at \"{address}\": {e.Message} (the guide runs on; logged once)");
            failed = true;
            return false;
        }
    }

    public void Dispose() => socket.Dispose();
}

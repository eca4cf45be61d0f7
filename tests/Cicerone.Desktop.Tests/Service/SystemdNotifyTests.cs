/*
 * Plays the service manager's side of the notify protocol and checks what SystemdNotify sends to
 * it. Listener binds a datagram socket, a test passes its address through Env in place of real
 * environment variables, and Drain collects what has arrived. One test runs the real window loop
 * and blocks it; the others call the notifier or its parsing methods directly, without a window.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The notify protocol against a socket of the test's own, as systemd listens: READY=1 after the
/// first frame, STATUS= lines, and WATCHDOG=1 pings sent by the window's frame loop itself, also
/// while the guide rests, and none while the UI thread is blocked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SystemdNotifyTests(WindowFixture window)
{
    /// <summary>
    /// The receiving end of the notify socket. It must exist before the notifier sends, as a
    /// datagram to an unbound address fails.
    /// </summary>
    sealed class Listener : IDisposable
    {
        /// <summary>
        /// The leading @ is the written form of a Linux abstract socket name. The GUID keeps
        /// listeners apart when tests or test runs overlap.
        /// </summary>
        public readonly string Address = "@cicerone-notify-test-" + Guid.NewGuid().ToString("N");
        readonly Socket socket = new(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        public readonly List<string> Messages = new();

        /// <summary>
        /// The kernel marks an abstract name by a NUL in first place, so the @ is swapped for one.
        /// Such a name leaves no file to delete.
        /// </summary>
        public Listener() => socket.Bind(new UnixDomainSocketEndPoint("\0" + Address[1..]));

        /// <summary>Takes every datagram already delivered (a datagram sent is in the socket's buffer at once).</summary>
        public List<string> Drain()
        {
            var got = new List<string>();
            // One Receive takes one datagram, so messages never run together and the buffer can be
            // used again for the next.
            var buffer = new byte[4096];
            while (socket.Available > 0) got.Add(Encoding.UTF8.GetString(buffer, 0, socket.Receive(buffer)));
            Messages.AddRange(got);
            return got;
        }

        public void Dispose() => socket.Dispose();
    }

    /// <summary>
    /// A name that is not in the dictionary gives null, just as an unset variable does.
    /// </summary>
    static Func<string, string> Env(Dictionary<string, string> values) => n => values.TryGetValue(n, out var v) ? v : null;

    [SkippableFact]
    public void Pings_come_from_the_frame_loop_at_rest_and_stop_while_the_ui_thread_is_blocked()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var listener = new Listener();
        using var log = Log.Capture();
        using var notify = SystemdNotify.FromEnvironment(Env(new() { ["NOTIFY_SOCKET"] = listener.Address, ["WATCHDOG_USEC"] = "200000" }));
        Assert.NotNull(notify);
        Assert.Equal(TimeSpan.FromMilliseconds(100), notify.PingEvery);

        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas("<view name=\"still\" stretch=\"0 0 0 0\"><Image color=\"#336699\"/></view>"));
        using var host = WindowFixture.Load(content, "t");
        host.FixedStep = 0; // the real loop, which sleeps while nothing changes
        ServiceStatus.Wire(notify, host.Core, host);

        // The -1 in during shows that the block was never reached; only a real count of 0 taken
        // after the sleep passes.
        int before = 0, during = -1, after = 0;
        bool blocked = false;
        var bound = Stopwatch.StartNew();
        host.FrameHook += () =>
        {
            int pings = listener.Drain().Count(m => m == "WATCHDOG=1");
            if (!blocked) before += pings; else after += pings;
            if (!blocked && before >= 3)
            {
                // The sleep spans fifteen ping intervals of 100 ms. A ping sent from a timer or
                // another thread would arrive meanwhile and be counted in during.
                blocked = true;
                Thread.Sleep(1500); // the UI thread hangs
                during = listener.Drain().Count(m => m == "WATCHDOG=1");
            }
            // Three pings after the block end the run. The limit of one minute turns a loop that
            // never pings into a failed assertion instead of a hang.
            if ((blocked && after >= 3) || bound.Elapsed > TimeSpan.FromSeconds(60)) Device.Quit();
        };
        host.RunUntilClosed();

        Assert.True(before >= 3, $"{before} pings before the block");
        Assert.Equal(0, during);
        Assert.True(after >= 3, $"{after} pings after the block");
        Assert.True(blocked, $"only {before} pings in a minute");
        // READY and STATUS come in a single datagram, and it is the first message that is not a
        // ping.
        Assert.Equal("READY=1\nSTATUS=showing t:t", listener.Messages.First(m => m != "WATCHDOG=1"));
    }

    /// <summary>
    /// Without an address there is no notifier and no particular log line is expected. A relative
    /// path, a bare @ and a NUL inside the path each have to be refused with their reason in the
    /// log.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("", false, null)]
    [InlineData("relative/socket", false, "neither an absolute path nor an abstract name")]
    [InlineData("@", false, "neither an absolute path nor an abstract name")]
    [InlineData("/run/a\0b", false, "NUL")]
    [InlineData("/run/user/1000/systemd/notify", true, null)]
    [InlineData("@/org/freedesktop/systemd1/notify/123", true, null)]
    public void The_socket_address_is_a_path_or_an_abstract_name(string address, bool used, string logged)
    {
        using var log = Log.Capture();
        using var notify = SystemdNotify.FromEnvironment(Env(new() { ["NOTIFY_SOCKET"] = address }));
        Assert.Equal(used, notify != null);
        if (logged != null) Assert.Contains(log.Lines, l => l.Contains(logged));
        // This path has 121 characters, more than a Unix socket address can hold on Linux (108
        // bytes). The refusal comes as null plus a problem text, not as an exception.
        var tooLong = SystemdNotify.EndPointOf("/" + new string('a', 120), out var problem);
        Assert.Null(tooLong);
        Assert.Contains("longer", problem);
    }

    /// <summary>
    /// The value is in microseconds: 30000000 is 30 s, and half of that is 15 s. A value that is
    /// zero, negative, not a number, too big for 64 bits or one microsecond over 24 hours gives no
    /// interval but a note. A watchdog meant for another process gives neither.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("30000000", null, 15.0, false)]
    [InlineData("30000000", "SELF", 15.0, false)]
    [InlineData("30000000", "1", null, false)]      // another process's watchdog
    [InlineData("0", null, null, true)]
    [InlineData("-5", null, null, true)]
    [InlineData("abc", null, null, true)]
    [InlineData("99999999999999999999", null, null, true)]
    [InlineData("86400000001", null, null, true)]
    public void The_watchdog_interval_is_half_of_watchdog_usec(string usec, string pid, double? seconds, bool noted)
    {
        int self = Environment.ProcessId;
        // The test's own process id is known only at run time, so the rows write SELF for it.
        var every = SystemdNotify.WatchdogInterval(usec, pid == "SELF" ? self.ToString() : pid, self, out var note);
        Assert.Equal(seconds, every?.TotalSeconds);
        Assert.Equal(noted, note != null);
    }

    [Fact]
    public void Every_ping_asks_a_resting_loop_for_a_frame_when_the_next_is_due()
    {
        using var listener = new Listener();
        using var notify = SystemdNotify.FromEnvironment(Env(new() { ["NOTIFY_SOCKET"] = listener.Address, ["WATCHDOG_USEC"] = "4000000" }));
        // The result is dropped: the call only takes away a request left by earlier code, so that
        // the check below sees the ping's own.
        Redraw.TakeSecondsUntilDue();
        notify.OnFrame();
        Assert.Equal(new[] { "WATCHDOG=1" }, listener.Drain());
        // Other tests of the process may ask for earlier frames; none asks for a later one than the ping's.
        Assert.InRange(Redraw.TakeSecondsUntilDue(), 0, 2.0);
        notify.OnFrame(); // not due yet: nothing is sent
        Assert.Empty(listener.Drain());
    }

    [Fact]
    public void A_socket_nobody_listens_on_is_logged_once_and_the_guide_runs_on()
    {
        using var log = Log.Capture();
        // Half of 2 microseconds is far less than the 2 ms between frames, so a ping is due at
        // each of the five frames. Ready and the pings all fail to send, yet only one line may be
        // logged.
        using var notify = SystemdNotify.FromEnvironment(Env(new() { ["NOTIFY_SOCKET"] = "@cicerone-nobody-" + Guid.NewGuid().ToString("N"), ["WATCHDOG_USEC"] = "2" }));
        notify.Ready("showing main:main");
        for (int i = 0; i < 5; i++) { Thread.Sleep(2); notify.OnFrame(); }
        Assert.Single(log.Lines, l => l.Contains("cannot notify the service manager"));
        // Only pings that were really sent are counted.
        Assert.Equal(0, notify.PingsSent);
    }
}

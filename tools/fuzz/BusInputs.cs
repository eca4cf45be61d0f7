/*
 * Fuzzes the guide's accessibility bridge with seeded random D-Bus calls and tallies how each one
 * ends. Run starts a dbus-daemon in a temporary directory, puts FakeRegistry on it, then boots a
 * headless guide on a second thread, which draws frames while the calling thread sends calls over
 * its own connection. That order is needed: the registry's name must be taken before the bridge
 * starts, and the bridge must be ready before it is called. Call sends one message, WriteArgs
 * fills its body from the signature, and Trial.Run turns the result into an outcome.
 */
using System.Diagnostics;
using Cicerone.Backends;
using Cicerone.Backends.Accessibility;
using Cicerone.Platform;
using Tmds.DBus.Protocol;

namespace Cicerone.Fuzz;

/// <summary>
/// Method calls a confused or hostile client sends the guide on the accessibility bus: real and
/// made-up paths, interfaces and methods, arguments of every signature with edge values (huge and
/// negative indexes, empty and long strings). A private bus (dbus-daemon) and a stand-in registry
/// carry them to the sample guide, headless. Each call must be answered, with a reply or a D-Bus
/// error, and afterwards the guide must still answer its name.
/// </summary>
public static class BusInputs
{
    /// <summary>
    /// Interface, member and signature are drawn independently, so many calls name a member its
    /// interface lacks or carry the wrong arguments.
    /// </summary>
    static readonly string[] Interfaces =
    {
        "org.a11y.atspi.Accessible", "org.a11y.atspi.Application", "org.a11y.atspi.Component", "org.a11y.atspi.Action",
        "org.a11y.atspi.Text", "org.a11y.atspi.Cache", "org.freedesktop.DBus.Properties", "org.freedesktop.DBus.Introspectable",
        "org.freedesktop.DBus.Peer", "org.a11y.atspi.Value", "x.y",
    };
    static readonly string[] Members =
    {
        "GetChildAtIndex", "GetChildren", "GetIndexInParent", "GetRelationSet", "GetRole", "GetRoleName", "GetState", "GetAttributes",
        "GetApplication", "GetInterfaces", "GetLocale", "GetExtents", "GetPosition", "GetSize", "Contains", "GetAccessibleAtPoint",
        "GetLayer", "GrabFocus", "ScrollToPoint", "GetActions", "GetName", "DoAction", "GetText", "GetTextAtOffset", "GetStringAtOffset",
        "GetCharacterAtOffset", "GetCharacterExtents", "GetRangeExtents", "GetAttributeRun", "GetItems", "Get", "GetAll", "Set",
        "Introspect", "Ping", "Nothing",
    };
    /// <summary>
    /// WriteArgs must be able to write each entry, because the header declares this signature and
    /// the body has to match it. A new type needs a case there first.
    /// </summary>
    static readonly string[] Signatures = { "", "i", "u", "ii", "iu", "iiu", "iuu", "ib", "is", "s", "ss", "ssv", "b", "x", "d", "(so)", "ai", "a{sv}", "v", "uii", "iiiiu" };

    /// <summary>
    /// One Random made from the seed picks the paths, names and signatures, so the same seed and
    /// count repeat the same sequence of calls; timing still varies.
    /// </summary>
    public static Tally Run(int count, int seed)
    {
        var tally = new Tally("accessibility bus calls");
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-bus-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        // The daemon prints its address on descriptor 1, standard output, where the next line
        // reads it. With --nofork it stays the child process that Kill ends later.
        using var daemon = ChildProcess.Start("dbus-daemon", new[] { "--session", "--nofork", "--print-address=1", $"--address=unix:path={dir}/bus" }, "dbus-daemon", new ChildOptions { PipeBytes = 0 });
        var address = new StreamReader(daemon.Output).ReadLine();
        var random = new Random(seed);
        using var stop = new CancellationTokenSource();
        AtspiBridge bridge = null;
        Thread ui = null;
        try
        {
            // Declared inside the try, the registry and the client below are disposed on leaving
            // it, before the finally block stops the guide.
            using var registry = FakeRegistry.StartAsync(address).GetAwaiter().GetResult();
            // The guide's UI thread: frames and the bridge's pump, as in the window.
            var booted = new ManualResetEventSlim();
            // The host is created, driven and disposed on this one thread. The captured bridge
            // variable hands the result back, and booted is set only after it is assigned.
            ui = new Thread(() =>
            {
                GuideApp.ResetStatics();
                using var host = new HeadlessHost(new ResourceStore(), 1080, 1920);
                GuideApp.Boot(new GuideOptions { ContentDir = GuideOptions.BundledContentDir, PreferencesFile = prefs, Language = "en" }, host.Core);
                host.RunUntilStable(300);
                bridge = AtspiBridge.Start(accessibilityAddress: address);
                var pump = new AccessibilityPump(bridge, new AccessibilityModel(host.Graph, new AccessibleWords()), host.Graph);
                booted.Set();
                while (!stop.IsCancellationRequested) { pump.OnFrame(); host.Frame(); Thread.Sleep(2); }
            }) { IsBackground = true, Name = "fuzz ui" };
            ui.Start();
            // The result is not read: a boot that has not reached AtspiBridge.Start by then leaves
            // bridge null, which the next check catches.
            booted.Wait(TimeSpan.FromSeconds(60));
            if (bridge == null || !bridge.Started.Wait(TimeSpan.FromSeconds(30)) || !bridge.Ready)
            {
                tally.Add(Outcome.Wrong, "the guide did not come onto the private bus");
                return tally;
            }
            using var client = new DBusConnection(address);
            client.ConnectAsync().AsTask().GetAwaiter().GetResult();
            var paths = new List<string> { AtspiTree.RootPath, AtspiTree.FramePath, "/org/a11y/atspi/cache", "/org/a11y/atspi/accessible", "/",
                "/org/a11y/atspi/accessible/i0", "/org/a11y/atspi/accessible/m1", "/org/a11y/atspi/accessible/i" + long.MaxValue, "/org/a11y/atspi/accessible/" + new string('x', 200) };
            // With the nine paths above this makes 408, so about 98% of calls go to numbered
            // nodes, whether or not a node has that id.
            for (long id = 1; id < 400; id++) paths.Add(AtspiTree.PathOf(id));
            // Started only now, so booting the guide is not counted in the time.
            tally.Clock.Start();
            for (int i = 0; i < count; i++)
            {
                string path = paths[random.Next(paths.Count)], iface = Interfaces[random.Next(Interfaces.Length)];
                string member = Members[random.Next(Members.Length)], sig = Signatures[random.Next(Signatures.Length)];
                // Arguments get their own generator, so however many values WriteArgs draws, the
                // choice of later calls does not shift.
                int seedOfArgs = random.Next();
                var outcome = Trial.Run(() => Call(client, bridge.BusName, path, iface, member, sig, new Random(seedOfArgs)), out var error);
                tally.Add(outcome, $"{iface}.{member}({sig}) on {path}: {error}");
                if (outcome == Outcome.Hang) break;
            }
            var still = Trial.Run(() => Call(client, bridge.BusName, AtspiTree.RootPath, "org.freedesktop.DBus.Properties", "Get", "ss", null), out var lastError);
            tally.Add(still, "the guide's name after the calls: " + lastError);
            tally.Clock.Stop();
        }
        finally
        {
            // The loop must end and the thread be joined before the bridge it pumps is disposed.
            // The daemon goes after the bridge, and the directory last because it holds the bus
            // socket.
            stop.Cancel();
            ui?.Join(TimeSpan.FromSeconds(10));
            bridge?.Dispose();
            GuideApp.ResetStatics();
            daemon.Kill();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return tally;
    }

    /// <summary>One call; true when it was answered (a reply or a D-Bus error). With no argument source it asks the application's name.</summary>
    static bool Call(DBusConnection client, string dest, string path, string iface, string member, string sig, Random args)
    {
        var w = client.GetMessageWriter();
        MessageBuffer message;
        try
        {
            w.WriteMethodCallHeader(dest, path, iface, member, sig.Length == 0 ? null : sig, MessageFlags.None);
            if (args == null) { w.WriteString("org.a11y.atspi.Accessible"); w.WriteString("Name"); }
            else WriteArgs(ref w, sig, args);
            message = w.CreateMessage();
        }
        finally { w.Dispose(); }
        // Wait wraps a failure in AggregateException. An error reply counts as an answer; any
        // other failure passes on to Trial.Run. Waiting a second less than HangSeconds lets an
        // unanswered call return false from here.
        try
        {
            var task = client.CallMethodAsync(message);
            if (!task.Wait(TimeSpan.FromSeconds(Trial.HangSeconds - 1))) return false;
            return true;
        }
        catch (AggregateException e) when (e.InnerException is DBusErrorReplyException) { return true; }
    }

    /// <summary>
    /// Walks the signature one character at a time. Container cases move i to their last character,
    /// so the loop steps past them: for "a{sv}" i jumps from 0 to 4 and the walk ends. The writer
    /// is passed by ref so that the caller's own copy advances.
    /// </summary>
    static void WriteArgs(ref MessageWriter w, string sig, Random r)
    {
        int[] ints = { 0, 1, -1, int.MaxValue, int.MinValue, 7, 100_000 };
        for (int i = 0; i < sig.Length; i++)
        {
            switch (sig[i])
            {
                case 'i': w.WriteInt32(ints[r.Next(ints.Length)]); break;
                // The cast wraps negatives to large values: -1 becomes 4294967295.
                case 'u': w.WriteUInt32((uint)ints[r.Next(ints.Length)]); break;
                case 'x': w.WriteInt64(long.MinValue); break;
                case 'd': w.WriteDouble(double.NaN); break;
                case 'b': w.WriteBool(r.Next(2) == 0); break;
                case 's': w.WriteString(r.Next(6) switch { 0 => "", 1 => "org.a11y.atspi.Accessible", 2 => "Name", 3 => "org.a11y.atspi.Value", 4 => "CurrentValue", _ => new string('é', r.Next(1, 5000)) }); break;
                case 'v':
                    // A slider's value is set with a double: edge values of those too.
                    if (r.Next(2) == 0) w.WriteVariantInt32(ints[r.Next(ints.Length)]);
                    else w.WriteVariantDouble(new[] { double.NaN, double.PositiveInfinity, -1e308, 1e308, 2.5, -0.0 }[r.Next(6)]);
                    break;
                // Writes a string and an object path whatever the parentheses hold, so only "(so)"
                // fits.
                case '(': w.WriteStructureStart(); w.WriteString(":1.999"); w.WriteObjectPath("/x"); i = sig.IndexOf(')', i); break;
                // Must stand before the plain 'a' case, which writes a one-entry a{sv} for any
                // other array. The length runs from 0 to 999.
                case 'a' when i + 1 < sig.Length && sig[i + 1] == 'i':
                    w.WriteArray(Enumerable.Range(0, r.Next(0, 1000)).ToArray()); i++; break;
                case 'a':
                    var d = w.WriteDictionaryStart();
                    w.WriteDictionaryEntryStart(); w.WriteString("k"); w.WriteVariantString("v");
                    w.WriteDictionaryEnd(d);
                    i = sig.IndexOf('}', i);
                    break;
            }
        }
    }
}

/// <summary>The registry's part a guide needs to come onto a bus: Socket.Embed and the (empty) list of registered events.</summary>
sealed class FakeRegistry : IPathMethodHandler, IDisposable
{
    readonly DBusConnection bus;
    string path;
    FakeRegistry(DBusConnection bus, string path) { this.bus = bus; this.path = path; }
    public string Path => path;
    public bool HandlesChildPaths => true;

    /// <summary>
    /// Two instances share one connection: the first answers calls at and below its path, the
    /// returned one only lets the caller dispose the connection.
    /// </summary>
    public static async Task<IDisposable> StartAsync(string address)
    {
        var bus = new DBusConnection(address);
        await bus.ConnectAsync();
        await bus.RequestNameAsync("org.a11y.atspi.Registry", RequestNameOptions.Default);
        bus.AddMethodHandlers(new IPathMethodHandler[] { new FakeRegistry(bus, "/org/a11y/atspi"), });
        return new FakeRegistry(bus, "/");
    }

    /// <summary>
    /// Chooses by member name alone, ignoring interface and path. Replies go out before returning,
    /// so the default, completed ValueTask is enough.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var member = context.Request.MemberAsString;
        if (member == "Embed")
        {
            var w = context.CreateReplyWriter("(so)");
            w.WriteStructureStart(); w.WriteString(bus.UniqueName); w.WriteObjectPath(AtspiTree.RootPath);
            context.Reply(w.CreateMessage()); w.Dispose();
        }
        else if (member == "GetRegisteredEvents")
        {
            // Even an empty array is started and ended, since its length and the padding for its
            // struct elements belong in the body.
            var w = context.CreateReplyWriter("a(ss)");
            var a = w.WriteArrayStart(DBusType.Struct); w.WriteArrayEnd(a);
            context.Reply(w.CreateMessage()); w.Dispose();
        }
        else context.ReplyUnknownMethodError();
        return default;
    }

    public void Dispose() => bus.Dispose();
}

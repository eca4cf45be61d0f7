using System.Collections.Concurrent;
using Cicerone.Platform;
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

/// <summary>
/// The guide on the Linux accessibility bus (AT-SPI 2 over D-Bus). A thread of its own finds the
/// bus (org.a11y.Bus.GetAddress on the session bus, or AT_SPI_BUS_ADDRESS), serves the guide's
/// objects there, registers the application with the registry (Socket.Embed) and follows how many
/// event listeners screen readers have registered. The UI thread publishes immutable snapshots
/// (<see cref="Publish"/>); method calls are answered from the newest one, and a call that finds
/// the page changed since asks the UI thread for a fresh one first. Without a bus the guide logs
/// one line and runs as before. <see cref="AccessibilityPump"/> is the UI thread's side.
/// </summary>
public sealed partial class AtspiBridge : IAtspiSource, IDisposable
{
    public const string ApplicationName = "Cicerone";
    /// <summary>How long a method call waits for the UI thread's fresh snapshot before it answers from the last one.</summary>
    static readonly TimeSpan FreshWait = TimeSpan.FromSeconds(1);
    /// <summary>
    /// How long a call waits for the first snapshot of all: there is no last one to answer from, and
    /// an empty application would be kept by a client's cache. Below D-Bus's own 25 s call time-out.
    /// </summary>
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(20);

    readonly BlockingCollection<Action> work = new();
    readonly Thread worker;
    readonly ConcurrentQueue<long> clicks = new();
    readonly ConcurrentQueue<(long id, double value)> values = new();
    readonly CancellationTokenSource stopping = new();
    DBusConnection bus;
    volatile AtspiTree tree;
    volatile bool stale = true;
    volatile bool ready;
    volatile int listeners;
    int requested;
    TaskCompletionSource<AtspiTree> fresh = NewWaiter();
    // The tree the last signals described (worker thread only).
    AtspiTree told;

    /// <summary>True once the application is registered on the accessibility bus.</summary>
    public bool Ready => ready;
    /// <summary>Event listeners screen readers registered with the registry (0: nobody follows the guide's events).</summary>
    public int Listeners => listeners;
    public string BusName { get; private set; } = "";
    public (string bus, string path) Desktop { get; private set; }
    public int ApplicationId { get; set; }
    /// <summary>True when the UI thread should make a snapshot: someone listens or a call waits for one.</summary>
    public bool WantsTree => ready && (listeners > 0 || Volatile.Read(ref requested) != 0);
    public bool IsStale => stale;
    /// <summary>Ends when the bridge has connected, or failed to (the line in the log says which).</summary>
    public Task Started => started.Task;
    readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    AtspiBridge(string sessionAddress, string accessibilityAddress)
    {
        worker = new Thread(() => Work(sessionAddress, accessibilityAddress)) { IsBackground = true, Name = "accessibility bus" };
    }

    /// <summary>Starts connecting in the background; the addresses default to the environment's.</summary>
    public static AtspiBridge Start(string sessionAddress = null, string accessibilityAddress = null)
    {
        var bridge = new AtspiBridge(sessionAddress, accessibilityAddress);
        bridge.worker.Start();
        return bridge;
    }

    void Work(string sessionAddress, string accessibilityAddress)
    {
        try { ConnectAsync(sessionAddress, accessibilityAddress).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Info($"Accessibility: no accessibility bus ({Short(e)}); screen readers do not see the guide");
            bus?.Dispose();
            bus = null;
        }
        catch (OperationCanceledException) { }
        finally { started.TrySetResult(); }
        try
        {
            foreach (var job in work.GetConsumingEnumerable(stopping.Token))
            {
                try { job(); }
                catch (Exception e) { Log.RepeatedError(this, $"Accessibility: {Short(e)}"); }
            }
        }
        catch (OperationCanceledException) { }
    }

    static string Short(Exception e) => (e.InnerException ?? e).Message.Split('\n')[0];

    /// <summary>UI thread: the page changed (or may have); the next call or listener gets a fresh snapshot.</summary>
    public void MarkStale() => stale = true;

    /// <summary>UI thread: the page as it is now. Waiting calls get it; listeners get the signals of what changed.</summary>
    public void Publish(AccessibilitySnapshot snapshot)
    {
        var next = new AtspiTree(snapshot, ApplicationName);
        tree = next;
        stale = false;
        Volatile.Write(ref requested, 0);
        Interlocked.Exchange(ref fresh, NewWaiter()).TrySetResult(next);
        if (listeners > 0 && ready) work.Add(() => Tell(next));
    }

    void Tell(AtspiTree next)
    {
        var signals = AtspiEvents.Between(told, next);
        told = next;
        if (bus != null) AtspiEvents.Send(bus, next, signals, BusName, Desktop);
    }

    public async ValueTask<AtspiTree> CurrentAsync()
    {
        var waiter = Volatile.Read(ref fresh);
        var t = tree;
        if (t != null && !stale) return t;
        Volatile.Write(ref requested, 1);
        MainThread.Post(static () => { });
        var done = await Task.WhenAny(waiter.Task, Task.Delay(t == null ? FirstWait : FreshWait, stopping.Token)).ConfigureAwait(false);
        return done == waiter.Task ? waiter.Task.Result : tree ?? new AtspiTree(AccessibilitySnapshot.Empty, ApplicationName);
    }

    public bool Click(long id)
    {
        if (tree?.Snapshot.Find(id) is not { HasClick: true }) return false;
        clicks.Enqueue(id);
        MainThread.Post(static () => { });
        return true;
    }

    public bool SetValue(long id, double value)
    {
        if (tree?.Snapshot.Find(id) is not { Value: not null } || !double.IsFinite(value)) return false;
        values.Enqueue((id, value));
        MainThread.Post(static () => { });
        return true;
    }

    /// <summary>UI thread: the next slider value a client set.</summary>
    public bool TryTakeValue(out long id, out double value)
    {
        bool got = values.TryDequeue(out var v);
        (id, value) = v;
        return got;
    }

    /// <summary>UI thread: the next "click" a client asked for.</summary>
    public bool TryTakeClick(out long id) => clicks.TryDequeue(out id);

    static TaskCompletionSource<AtspiTree> NewWaiter() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Dispose()
    {
        ready = false;
        stopping.Cancel();
        work.CompleteAdding();
        worker.Join(TimeSpan.FromSeconds(2));
        bus?.Dispose();
    }
}

using System.Collections.Concurrent;

namespace Cicerone.Platform;

/// <summary>Queue of work handed to the UI thread by background tasks; the host drains it at the start of each frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static int pendingBackground;
    /// <summary>Background tasks whose result is still to be posted (all of <see cref="RunInBackground"/>'s work).</summary>
    static int preparing;

    public static void Post(Action action) { queue.Enqueue(action); Redraw.Request(); }

    /// <summary>Runs background work and posts its result handler to the UI thread.</summary>
    public static void RunInBackground<T>(Func<T> work, Action<T> onResult, Action<Exception> onError = null)
    {
        Interlocked.Increment(ref pendingBackground);
        Interlocked.Increment(ref preparing);
        Task.Run(() =>
        {
            try
            {
                var r = work();
                Post(() => onResult(r));
            }
            catch (Exception e)
            {
                Post(() => { if (onError != null) onError(e); else Log.Error($"Background work failed: {e.Message}"); });
            }
            finally { Interlocked.Decrement(ref pendingBackground); Interlocked.Decrement(ref preparing); }
        });
    }

    static readonly ConcurrentDictionary<object, Func<bool>> work = new();
    static readonly ConcurrentDictionary<object, (Func<bool> wanted, Func<bool> ready)> preparations = new();

    /// <summary>
    /// Counts work that runs on a thread of its own (a video decoder's first picture) as background
    /// work until the token is disposed, so hosts that wait for background work wait for it too.
    /// It stops counting when <paramref name="stillWanted"/> says so (its owner went away undisposed).
    /// </summary>
    public static IDisposable BeginWork(Func<bool> stillWanted)
    {
        var token = new WorkToken();
        work[token] = stillWanted ?? (() => true);
        return token;
    }

    /// <summary>
    /// Like <see cref="BeginWork"/>, for work the page is not ready without (a video's first picture):
    /// a scripted run that settles waits for it in real time, its clock standing still, until
    /// <paramref name="ready"/> (asked from the waiting thread) says the result is there for the next
    /// frame to take. Work meant to stay pending for a while (a route request, which gives up on the
    /// guide's own clock) is begun with <see cref="BeginWork"/> instead and does not hold the wait.
    /// </summary>
    public static IDisposable BeginPreparing(Func<bool> stillWanted, Func<bool> ready)
    {
        var token = new WorkToken();
        work[token] = stillWanted ?? (() => true);
        preparations[token] = (stillWanted ?? (() => true), ready ?? (() => false));
        return token;
    }

    sealed class WorkToken : IDisposable
    {
        public void Dispose() { work.TryRemove(this, out _); preparations.TryRemove(this, out _); }
    }

    /// <summary>True while some preparation is under way and none has a result waiting for the UI thread.</summary>
    static bool Preparing()
    {
        if (!queue.IsEmpty) return false;
        if (Volatile.Read(ref preparing) > 0) return true;
        bool any = false;
        foreach (var (_, (wanted, ready)) in preparations)
        {
            bool on, done;
            try { on = wanted(); done = on && ready(); } catch { on = false; done = false; }
            if (done) return false;
            any |= on;
        }
        return any;
    }

    /// <summary>
    /// Waits in real time, up to <paramref name="limit"/>, while background work the page needs is
    /// under way and nothing has come back for the UI thread yet; true when it had to wait.
    /// Hosts that settle a scripted run call it between frames, so a slow machine costs time, not
    /// frames of the scripted clock.
    /// </summary>
    /// <summary>How long in all one settle waits for preparations: generous, for a machine under heavy load.</summary>
    public static readonly TimeSpan PreparationLimit = TimeSpan.FromSeconds(60);

    public static bool WaitWhilePreparing(TimeSpan limit)
    {
        if (limit <= TimeSpan.Zero || !Preparing()) return false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit && Preparing()) Thread.Sleep(2);
        return true;
    }

    static int OpenWork()
    {
        int n = 0;
        foreach (var (token, wanted) in work)
        {
            bool on;
            try { on = wanted(); } catch { on = false; }
            if (on) n++; else work.TryRemove(token, out _);
        }
        return n;
    }

    /// <summary>Number of background tasks still running (tests wait for it to reach zero).</summary>
    public static int PendingBackground => Volatile.Read(ref pendingBackground) + (work.IsEmpty ? 0 : OpenWork());
    public static int Queued => queue.Count;

    public static void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Main-thread work failed: {e}"); }
        }
    }
}

using System.Collections.Concurrent;

namespace Cicerone.Platform;

/// <summary>Queue of work handed to the UI thread by background tasks; the host drains it at the start of each frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static int pendingBackground;

    public static void Post(Action action) { queue.Enqueue(action); Redraw.Request(); }

    /// <summary>Runs background work and posts its result handler to the UI thread.</summary>
    public static void RunInBackground<T>(Func<T> work, Action<T> onResult, Action<Exception> onError = null)
    {
        Interlocked.Increment(ref pendingBackground);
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
            finally { Interlocked.Decrement(ref pendingBackground); }
        });
    }

    static readonly ConcurrentDictionary<object, Func<bool>> work = new();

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

    sealed class WorkToken : IDisposable
    {
        public void Dispose() => work.TryRemove(this, out _);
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

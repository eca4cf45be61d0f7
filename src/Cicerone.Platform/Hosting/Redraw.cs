namespace Cicerone.Platform;

/// <summary>
/// Tells the frame loop that the picture on screen may change without input: a video frame or a
/// map tile that arrived, a web page's new picture, an animation that runs on its own. A host that
/// sleeps while nothing changes wakes for a request; <see cref="Within"/> asks for a frame after a
/// delay (a timer such as a toast's hiding). Safe to call from any thread.
/// </summary>
public static class Redraw
{
    /// <summary>Timed requests kept at once; beyond that the latest are dropped.</summary>
    const int MaxTimers = 256;

    static long requests;
    // Due times in wall-clock seconds, earliest first. Every timer is kept, so a later one is not
    // lost when an earlier one falls due.
    static readonly List<double> dues = new();
    static readonly object gate = new();

    /// <summary>Raised (on the calling thread) for every request, so a sleeping host can wake.</summary>
    public static event Action Requested;

    static double Now => Environment.TickCount64 / 1000.0;

    /// <summary>Asks for the next frame to be run and drawn.</summary>
    public static void Request()
    {
        Interlocked.Increment(ref requests);
        Requested?.Invoke();
    }

    /// <summary>Asks for a frame <paramref name="seconds"/> of wall-clock time from now.</summary>
    public static void Within(double seconds)
    {
        if (double.IsNaN(seconds)) seconds = 0;
        double due = Now + Math.Clamp(seconds, 0, 1e7);
        lock (gate)
        {
            int at = dues.BinarySearch(due);
            if (at < 0) at = ~at;
            if (dues.Count >= MaxTimers)
            {
                // A caller that floods timers must not grow the list without bound: the latest ones go.
                if (at >= dues.Count) return;
                dues.RemoveAt(dues.Count - 1);
            }
            dues.Insert(at, due);
        }
        Requested?.Invoke();
    }

    /// <summary>Takes the requests made since the last call: whether any was made.</summary>
    public static bool TakeRequests() => Interlocked.Exchange(ref requests, 0) != 0;

    /// <summary>Seconds until the earliest timed request (infinity when none); the due ones are consumed.</summary>
    public static double TakeSecondsUntilDue()
    {
        double now = Now;
        lock (gate)
        {
            int due = 0;
            while (due < dues.Count && dues[due] <= now) due++;
            if (due > 0)
            {
                dues.RemoveRange(0, due);
                return 0;
            }
            return dues.Count > 0 ? dues[0] - now : double.PositiveInfinity;
        }
    }

    /// <summary>Forgets every request and timer (tests, and a host that starts again).</summary>
    public static void Reset()
    {
        Interlocked.Exchange(ref requests, 0);
        lock (gate) dues.Clear();
    }
}

namespace Cicerone.Platform;

/// <summary>
/// Tells the frame loop that the picture on screen may change without input: a video frame or a
/// map tile that arrived, a web page's new picture, an animation that runs on its own. A host that
/// sleeps while nothing changes wakes for a request; <see cref="Within"/> asks for a frame after a
/// delay (a timer such as a toast's hiding). Safe to call from any thread.
/// </summary>
public static class Redraw
{
    static long requests;
    static double nextDueWall = double.PositiveInfinity;
    static readonly object gate = new();

    /// <summary>Raised (on the calling thread) for every request, so a sleeping host can wake.</summary>
    public static event Action Requested;

    /// <summary>Asks for the next frame to be run and drawn.</summary>
    public static void Request()
    {
        Interlocked.Increment(ref requests);
        Requested?.Invoke();
    }

    /// <summary>Asks for a frame <paramref name="seconds"/> of wall-clock time from now.</summary>
    public static void Within(double seconds)
    {
        double due = Environment.TickCount64 / 1000.0 + Math.Max(0, seconds);
        lock (gate) { if (due < nextDueWall) nextDueWall = due; }
        Requested?.Invoke();
    }

    /// <summary>Takes the requests made since the last call: whether any was made.</summary>
    public static bool TakeRequests() => Interlocked.Exchange(ref requests, 0) != 0;

    /// <summary>Seconds until the earliest timed request (infinity when none); a due one is consumed.</summary>
    public static double TakeSecondsUntilDue()
    {
        double now = Environment.TickCount64 / 1000.0;
        lock (gate)
        {
            double left = nextDueWall - now;
            if (left <= 0) { nextDueWall = double.PositiveInfinity; return 0; }
            return left;
        }
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// A timer of the kiosk's clocks for a frame loop that sleeps at rest: asks for a frame by a time,
/// but only when no frame as early is asked for already (asking every frame would keep the loop
/// awake, and each ask wakes it).
/// </summary>
public sealed class FrameWake
{
    double at = double.NaN;

    /// <summary>A frame within <paramref name="seconds"/> of <paramref name="now"/> (guide seconds); infinity asks for none.</summary>
    public void By(double now, double seconds)
    {
        if (double.IsInfinity(seconds) || double.IsNaN(seconds)) return;
        double due = now + seconds;
        if (!double.IsNaN(at) && at > now && at <= due + 0.0005) return;
        at = due;
        Redraw.Within(seconds);
    }
}

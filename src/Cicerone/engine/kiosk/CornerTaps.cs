namespace Cicerone;

/// <summary>
/// The deployer's hidden way out: five taps within three seconds in the top-right corner of the
/// screen (a square of an eighth of its shorter side, at least 48 pixels). A tap elsewhere starts
/// the count again. Pure logic: points in screen pixels, y up from the bottom-left.
/// </summary>
public sealed class CornerTaps
{
    public const int Taps = 5;
    public const double WithinSeconds = 3;

    readonly Queue<double> times = new();

    public static bool InCorner(float x, float y, int width, int height)
    {
        float side = Math.Max(48, Math.Min(width, height) / 8f);
        return x >= width - side && x <= width && y >= height - side && y <= height;
    }

    /// <summary>A tap began at this point: true when it completes the gesture (the count then starts again).</summary>
    public bool Tap(double now, float x, float y, int width, int height)
    {
        if (!InCorner(x, y, width, height)) { times.Clear(); return false; }
        times.Enqueue(now);
        while (times.Count > 0 && now - times.Peek() > WithinSeconds) times.Dequeue();
        if (times.Count < Taps) return false;
        times.Clear();
        return true;
    }
}

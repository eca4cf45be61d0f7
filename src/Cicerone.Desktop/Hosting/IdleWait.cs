using System.Diagnostics;
using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// The window's sleep while nothing can change. It wakes at once for a redraw request (from any
/// thread: a decoded picture, a posted result, a video frame) and for anything the X server sends
/// the window (<see cref="DisplaySocket"/>); it still looks at the window's events every
/// <see cref="LongestBlindWait"/>, in case an event was read off the connection before the sleep.
/// Without an X connection to wait on it looks every frame period instead.
/// </summary>
public sealed class IdleWait : IDisposable
{
    /// <summary>Seconds between two looks at the window's events while asleep without a display connection to wait on (a frame's worth).</summary>
    public const double PollSeconds = 1.0 / 60.0;
    /// <summary>Longest wait on the display connection before looking at the window's events anyway.</summary>
    public const double LongestBlindWait = 0.25;

    readonly DisplaySocket display = new();
    readonly Action onRequest;
    readonly ScreenAwake awake;
    readonly Stopwatch clock = new();

    public IdleWait(ScreenAwake awake)
    {
        this.awake = awake;
        onRequest = display.Ring;
        Redraw.Requested += onRequest;
    }

    /// <summary>True when this frame's input can change something: the pointer moved, a button or key is held, the wheel turned.</summary>
    public static bool IsActive(RawInput now, RawInput previous) =>
        now.mouseDown || now.wheel != 0 || now.keysDown is { Count: > 0 } || now.touches is { Count: > 0 }
        || now.mousePosition != previous.mousePosition;

    /// <summary>
    /// Sleeps up to <paramref name="seconds"/> (infinity: until woken); returns early for a redraw
    /// request, input, a window change or a request to close. Returns the seconds slept.
    /// </summary>
    public double Sleep(double seconds, RawInput last, int renderHeight, Vector2 scale)
    {
        clock.Restart();
        bool focused = Raylib.IsWindowFocused();
        while (true)
        {
            double left = seconds - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            double slice = Math.Min(left, display.Available ? LongestBlindWait : PollSeconds);
            // A ring is a redraw request or a new timer, which may fall due before this sleep ends.
            if (display.Wait((int)Math.Ceiling(slice * 1000)) == DisplaySocket.Woken.Rung) break;
            Raylib.PollInputEvents();
            awake?.Update();
            if (Raylib.WindowShouldClose() || Device.QuitRequested || Raylib.IsWindowResized() || Raylib.IsWindowFocused() != focused) break;
            // A key pressed and let go during the wait is kept for the next frame, never dropped here.
            if (RaylibInput.Drain()) break;
            var input = RaylibInput.Peek(renderHeight, scale);
            if (IsActive(input, last)) break;
        }
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Sleeps until <paramref name="clock"/> reads <paramref name="until"/> seconds (a frame's pace without presenting).</summary>
    public static void SleepUntil(Stopwatch clock, double until)
    {
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    public void Dispose()
    {
        Redraw.Requested -= onRequest;
        display.Dispose();
    }
}

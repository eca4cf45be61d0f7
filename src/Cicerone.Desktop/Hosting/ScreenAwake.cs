using System.Diagnostics;
using System.Runtime.InteropServices;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Keeps the display from blanking while the guide asks for it (<see cref="Device.SleepTimeout"/> set
/// to <see cref="Device.NeverSleep"/>, as a kiosk guide does): every little while it tells the X server
/// that the user is active, which resets its screen saver and power-saving timers.
/// </summary>
public sealed partial class ScreenAwake : IDisposable
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    IntPtr display;
    bool unavailable;
    readonly Stopwatch sinceLast = new();

    /// <summary>Time between two resets; well under the shortest screen saver time-out.</summary>
    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Resets the timers when the guide wants the screen on and the interval has passed; true when it did.</summary>
    public bool Update()
    {
        if (Device.SleepTimeout != Device.NeverSleep || unavailable) return false;
        if (sinceLast.IsRunning && sinceLast.Elapsed < Interval) return false;
        sinceLast.Restart();
        try
        {
            if (display == IntPtr.Zero && OperatingSystem.IsLinux()) display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { unavailable = true; return false; }
            XResetScreenSaver(display);
            XFlush(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}

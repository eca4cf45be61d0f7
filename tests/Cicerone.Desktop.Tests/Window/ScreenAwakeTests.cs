/*
 * Checks that ScreenAwake resets the display's idle time when the guide asks for it and leaves it
 * alone otherwise. XIdle reads the idle time straight from the X server, so the test sees the real
 * effect and not just what Update returns. A null reading skips the test.
 */
using System.Runtime.InteropServices;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>Reads the X server's idle time (how long since the last user activity) through the screen saver extension.</summary>
static partial class XIdle
{
    /// <summary>
    /// Filled in by the native library, so field order and sizes must match its C struct; nuint
    /// stands for C's unsigned long on Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Info { public nuint window; public int state, kind; public nuint tilOrSince, idle, eventMask; }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libXss.so.1")] private static partial int XScreenSaverQueryInfo(IntPtr display, nuint drawable, ref Info info);

    /// <summary>Milliseconds idle, or null when the server or the library cannot tell.</summary>
    public static long? Milliseconds()
    {
        try
        {
            // A null name selects the display from the environment. Each reading opens its own
            // connection and closes it in the finally block.
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            try
            {
                var info = new Info();
                // A zero status means the query failed, so idle holds no reading.
                return XScreenSaverQueryInfo(d, XDefaultRootWindow(d), ref info) == 0 ? null : (long)info.idle;
            }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}

[Collection(WindowCollection.Name)]
public sealed class ScreenAwakeTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData(Device.NeverSleep, true)]
    [InlineData(Device.SystemSetting, false)]
    public void Display_is_kept_awake_only_when_the_guide_asks(int sleepTimeout, bool reset)
    {
        Skip.IfNot(window.Available, window.Reason);
        Skip.If(XIdle.Milliseconds() == null, "the display does not report its idle time (libXss missing)");
        Device.Reset();
        Device.SleepTimeout = sleepTimeout;
        // With no interval to wait out, the single Update below can act at once.
        using var awake = new ScreenAwake { Interval = TimeSpan.Zero };
        // Builds up 400 ms of idle time. The limit of 300 then separates the cases: a reset leaves
        // only a few milliseconds, no reset leaves at least 400.
        Thread.Sleep(400);
        Assert.Equal(reset, awake.Update());
        long idle = XIdle.Milliseconds().Value;
        if (reset) Assert.True(idle < 300, $"idle {idle} ms after the reset");
        else Assert.True(idle >= 300, $"idle only {idle} ms although nothing was reset");
        Device.Reset();
    }
}

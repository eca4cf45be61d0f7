using System.Runtime.InteropServices;

namespace Cicerone.Desktop;

/// <summary>
/// Checks that a window can be opened before asking raylib for one: raylib does not survive a
/// display it cannot open (the process dies inside it), so a missing display must be found first.
/// The probe's connection stays open until the window is up: an X server that resets when its last
/// client leaves (Xvfb does) would otherwise refuse raylib's connection while it resets.
/// </summary>
public sealed partial class DisplayProbe : IDisposable
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    IntPtr display;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public string Problem { get; }

    public DisplayProbe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) { Problem = "OpenGL (libGL.so.1) is not installed"; return; }
        NativeLibrary.Free(gl);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) { Problem = "DISPLAY is not set (start a virtual display with xvfb-run -a)"; return; }
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) Problem = $"the X display \"{name}\" cannot be opened";
            else if (XQueryExtension(display, "GLX", out _, out _, out _) == 0) Problem = $"the X display \"{name}\" offers no OpenGL (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Problem = "the X11 library (libX11.so.6) is not installed";
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}

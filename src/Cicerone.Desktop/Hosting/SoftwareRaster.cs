using System.Runtime.InteropServices;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Where OpenGL runs in software (Mesa's llvmpipe: no render node, as on a virtual X server), Mesa
/// rasterises with one thread per processor by default. For a guide's window that costs more CPU
/// in handing work between threads than it saves: on a 540x960 window one thread takes about 40 %
/// less CPU per scrolled frame than fifteen, and stays well inside a frame. The guide asks for one
/// thread per megapixel of window (at most four), unless LP_NUM_THREADS is already set.
/// </summary>
public static partial class SoftwareRaster
{
    const string Variable = "LP_NUM_THREADS";
    const double PixelsPerThread = 1_000_000;
    const int MaxThreads = 4;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public static int ThreadsFor(int width, int height) =>
        Math.Clamp((int)Math.Ceiling((double)width * height / PixelsPerThread), 1, MaxThreads);

    /// <summary>Sets Mesa's thread count before the GL context exists; returns the count, or 0 when left alone.</summary>
    public static int ChooseThreads(WindowSettings s)
    {
        if (!OperatingSystem.IsLinux() || WindowSettings.HasGraphicsDevice()) return 0;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return 0;
        // A full-screen window's size is not known yet: count a large screen.
        int n = s.Fullscreen ? ThreadsFor(1920, 1080) : ThreadsFor(s.Width, s.Height);
        try
        {
            // Mesa reads the C environment, which Environment.SetEnvironmentVariable does not change.
            if (setenv(Variable, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0) return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
        return n;
    }
}

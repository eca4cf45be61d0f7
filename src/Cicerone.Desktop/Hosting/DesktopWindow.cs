using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

public sealed class WindowSettings
{
    public string Title = "Cicerone";
    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    /// <summary>Lets the frame rate follow the display; off for runs that must not wait on it.</summary>
    public bool VSync = true;
    public int TargetFps = 60;
    /// <summary>4x multisampling for smooth edges of turned and rounded shapes.</summary>
    public bool Multisampling = HasGraphicsDevice();

    /// <summary>
    /// False where OpenGL can only be drawn in software (a Linux machine without a render node, such
    /// as a virtual X server on a server): there every sample costs CPU time, and opening a
    /// multisampled window alone takes longer than the rest of the start.
    /// </summary>
    public static bool HasGraphicsDevice() =>
        !OperatingSystem.IsLinux() || (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any());
}

/// <summary>The one raylib window of the process.</summary>
public static class DesktopWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>Opens the window; false (with a log line) when no display can be opened.</summary>
    public static bool Open(WindowSettings s)
    {
        if (IsOpen) return true;
        using var probe = new DisplayProbe();
        if (probe.Problem != null)
        {
            Log.Error($"Could not open a window: {probe.Problem}");
            return false;
        }
        bool multisampled = false;
        RaylibLog.Install();
        int rasterThreads = SoftwareRaster.ChooseThreads(s);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (s.VSync) flags |= ConfigFlags.VSyncHint;
        if (s.Fullscreen) flags |= ConfigFlags.FullscreenMode;

        // Multisampling is a wish: a display without multisampled configurations still gets a window.
        foreach (var msaa in s.Multisampling ? new[] { true, false } : new[] { false })
        {
            Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
            Raylib.InitWindow(s.Fullscreen ? 0 : s.Width, s.Fullscreen ? 0 : s.Height, s.Title);
            if (Raylib.IsWindowReady()) { IsOpen = true; multisampled = msaa; break; }
        }
        if (!IsOpen)
        {
            Log.Error("Could not open a window: the display refused an OpenGL window");
            return false;
        }
        var renderer = GraphicsRenderer();
        string threads = rasterThreads > 0 && renderer != null && renderer.Contains("llvmpipe") ? $", {rasterThreads} raster thread{(rasterThreads == 1 ? "" : "s")}" : "";
        Log.Info($"Opened the window \"{s.Title}\" ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels{(multisampled ? ", multisampled" : "")}{(renderer != null ? ", " + renderer : "")}{threads})");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the guide's back key, not "quit"
        Raylib.SetWindowMinSize(200, 200);
        if (s.TargetFps > 0) Raylib.SetTargetFPS(s.TargetFps);
        return true;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);

    /// <summary>The OpenGL renderer's name ("llvmpipe" tells that drawing runs in software), or null.</summary>
    static string GraphicsRenderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            const uint GL_RENDERER = 0x1F01;
            var text = GlGetString(GL_RENDERER);
            return text == IntPtr.Zero ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public static int RenderWidth => Raylib.GetRenderWidth();
    public static int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>Render pixels per window unit (above 1 on high-density screens).</summary>
    public static Vector2 PixelScale
    {
        get
        {
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if (sw <= 0 || sh <= 0) return Vector2.One;
            return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
        }
    }

    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Asks for a new window size; the window reports it a frame or two later.</summary>
    public static void SetSize(int width, int height) { if (IsOpen) Raylib.SetWindowSize(width, height); }

    public static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }
}

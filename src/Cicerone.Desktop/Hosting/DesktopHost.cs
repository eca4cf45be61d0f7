using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// Runs the platform's frame loop in the window: takes the frame's input (from the devices or a
/// script), runs one frame of the scene graph and draws its draw list. The window must be open.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public HostCore Core { get; }
    public RaylibRenderer Renderer { get; } = new();
    public long FramesDrawn { get; private set; }
    /// <summary>Frame step for scripted runs; 0 takes the real frame time.</summary>
    public float FixedStep { get; set; }

    /// <summary>
    /// Where each frame's input comes from; null reads the mouse and keyboard. Scripted runs give
    /// <see cref="NoInput"/>, so their pictures do not depend on where the display's pointer happens
    /// to be, or the input of their steps.
    /// </summary>
    public Func<RawInput> InputSource { get; set; }

    /// <summary>Input with no pointer over the window and no key down.</summary>
    public static RawInput NoInput => new() { mousePosition = new Vector2(-100000, -100000), keysDown = new HashSet<Key>() };

    /// <summary>Keeps the display awake when the guide asks; null leaves the screen saver alone.</summary>
    public ScreenAwake Awake { get; set; }

    /// <summary>Called once right after the first frame has been presented.</summary>
    public event Action FirstFramePresented;

    string lastError;
    int repeats;
    DrawList firstFrame;
    int firstFrameWidth, firstFrameHeight;

    /// <summary>
    /// Runs the guide's first frame without the window (its page build and layout need none), so it
    /// can run while the window opens. The draw list is shown as the first frame if the window came
    /// out at the size it was computed for; otherwise the first frame is computed again.
    /// </summary>
    public static DrawList ComputeFirstFrame(HostCore core, int width, int height)
    {
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        return core.Frame(1f / 60f, NoInput);
    }

    public void UseFirstFrame(DrawList list, int width, int height)
    {
        firstFrame = list;
        firstFrameWidth = width;
        firstFrameHeight = height;
    }

    /// <summary>The browser behind the web view; it starts when the first web page opens and ends with the host.</summary>
    public ChromiumEngine Web { get; }

    public DesktopHost(HostCore core)
    {
        Core = core;
        NativeJpeg.Install();
        Web = new ChromiumEngine(DesktopWeb.Options);
        WebEngine.Current = Web;
        Time.SetWallClock(() => DateTime.Now);
        Network.BrowserLauncher = SystemBrowser.Open;
    }

    /// <summary>Runs one frame; <paramref name="beforePresent"/> sees the finished picture before it is shown.</summary>
    public void Frame(Action beforePresent = null)
    {
        TurnWindow();
        int rw = Math.Max(1, DesktopWindow.RenderWidth), rh = Math.Max(1, DesktopWindow.RenderHeight);
        var scale = DesktopWindow.PixelScale;
        Device.ScreenWidth = rw;
        Device.ScreenHeight = rh;
        Device.PixelRatio = scale.X > 0 ? scale.X : 1f;
        float dt = FixedStep > 0 ? FixedStep : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
        if (FramesDrawn == 0 && FixedStep <= 0) dt = 1f / 60f;

        DrawList list = null;
        if (FramesDrawn == 0 && firstFrame != null && rw == firstFrameWidth && rh == firstFrameHeight) list = firstFrame;
        else
        {
            try { list = Core.Frame(dt, InputSource?.Invoke() ?? RaylibInput.Read(rh, scale)); }
            catch (Exception e) { Report(e); }
        }
        firstFrame = null;

        Raylib.BeginDrawing();
        if (list != null) Renderer.Render(list, rw, rh, scale);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        beforePresent?.Invoke();
        Raylib.EndDrawing();

        Awake?.Update();
        if (++FramesDrawn == 1) FirstFramePresented?.Invoke();
    }

    /// <summary>Turns the window between portrait and landscape when the guide asks (free rotation).</summary>
    static void TurnWindow()
    {
        if (ScreenRotation.TakePending() is not { } turn || Raylib.IsWindowFullscreen()) return;
        var (w, h) = ScreenRotation.Turned(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), turn);
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(w, h);
        Log.Info($"Turned the window to {turn.ToString().ToLowerInvariant()} ({w}x{h})");
    }

    /// <summary>A failing frame is logged and the guide goes on; the same failure repeated is logged once per second.</summary>
    void Report(Exception e)
    {
        string text = e.ToString();
        if (text == lastError && ++repeats % 60 != 0) return;
        if (text != lastError) repeats = 0;
        lastError = text;
        Log.Error($"Frame failed: {e}");
    }

    public bool ShouldStop => Device.QuitRequested || DesktopWindow.CloseRequested;

    /// <summary>Runs until the window is closed or the guide quits.</summary>
    public void RunUntilClosed()
    {
        while (!ShouldStop) Frame();
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames and saves the last picture. While pictures on screen are
    /// still decoding or background work is still out, it runs up to three seconds more, so the saved
    /// picture shows what the page is going to show.
    /// </summary>
    public bool RunAndCapture(int frames, string screenshot)
    {
        for (int i = 0; i < frames - 1 && !ShouldStop; i++) Frame();
        var until = DateTime.UtcNow.AddSeconds(3);
        while (!ShouldStop && DateTime.UtcNow < until
               && (Renderer.Textures.PendingThisFrame > 0 || MainThread.PendingBackground > 0 || MainThread.Queued > 0))
        {
            Frame();
            Thread.Sleep(1);
        }
        bool saved = true;
        Frame(screenshot == null ? null : () =>
        {
            saved = ScreenCapture.SavePng(screenshot);
            if (saved) Log.Info($"Saved the window's picture ({DesktopWindow.RenderWidth}x{DesktopWindow.RenderHeight}) to \"{screenshot}\"");
            else Log.Error($"Could not save the window's picture to \"{screenshot}\"");
        });
        return saved;
    }

    public void Dispose()
    {
        if (WebEngine.Current == Web) WebEngine.Current = null;
        Web.Dispose();
        Renderer.Dispose();
    }
}

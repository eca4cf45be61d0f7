using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;
using Cicerone.Backends;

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

    /// <summary>A touch panel read beside the window (--touch-device); null takes touches from the window's pointer only.</summary>
    public TouchFeed Touch { get; set; }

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

    /// <param name="web">the browser's settings (null: those of the environment, <see cref="DesktopWeb.FromEnvironment"/>)</param>
    public DesktopHost(HostCore core, ChromiumOptions web = null)
    {
        Core = core;
        core.Services.DrawsPlanarPictures = true; // the window's renderer turns film planes into colour
        Web = new ChromiumEngine(web ?? DesktopWeb.FromEnvironment(Environment.GetEnvironmentVariable));
        core.Services.Web = Web;
        core.Services.WallClock = () => DateTime.Now;
        core.Services.Network = core.Services.Network with { BrowserLauncher = SystemBrowser.Open };
    }

    /// <summary>Runs one frame and presents it; <paramref name="beforePresent"/> sees the finished picture before it is shown.</summary>
    public void Frame(Action beforePresent = null)
    {
        float dt = FixedStep > 0 ? FixedStep : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
        var list = Compute(dt, out int rw, out int rh, out var scale);
        Present(list, rw, rh, scale, beforePresent);
    }

    /// <summary>Called at the start of every frame on the UI thread (the service manager's watchdog ping); it must be quick.</summary>
    public Action FrameHook { get; set; }

    /// <summary>Runs the scene graph's frame with this frame's input; null when the frame failed.</summary>
    DrawList Compute(float dt, out int rw, out int rh, out Vector2 scale)
    {
        FrameHook?.Invoke();
        TurnWindow();
        rw = Math.Max(1, DesktopWindow.RenderWidth);
        rh = Math.Max(1, DesktopWindow.RenderHeight);
        scale = DesktopWindow.PixelScale;
        Device.ScreenWidth = rw;
        Device.ScreenHeight = rh;
        Device.PixelRatio = scale.X > 0 ? scale.X : 1f;
        if (FramesDrawn == 0 && FixedStep <= 0) dt = 1f / 60f;

        DrawList list = null;
        if (FramesDrawn == 0 && firstFrame != null && rw == firstFrameWidth && rh == firstFrameHeight) list = firstFrame;
        else
        {
            var input = InputSource?.Invoke() ?? RaylibInput.Read(rh, scale);
            if (Touch != null) input = Touch.Merge(input, Time.unscaledTime + dt, rw, rh);
            lastInput = input;
            try { list = Core.Frame(dt, input); }
            catch (Exception e) { Report(e); }
        }
        firstFrame = null;
        return list;
    }

    void Present(DrawList list, int rw, int rh, Vector2 scale, Action beforePresent)
    {
        // The first picture shown is the whole page: every decoded picture is uploaded at once.
        if (FramesDrawn == 0) Renderer.Textures.UploadAllThisFrame = true;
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

    public bool ShouldStop => Device.QuitRequested || (DesktopWindow.CloseRequested && !CloseRefused());

    /// <summary>A kiosk refuses the window's close (Alt+F4, the close button): only the service manager or the deployer's PIN end it.</summary>
    static bool CloseRefused()
    {
        if (!KioskLock.ExitLocked) return false;
        KioskLock.Refused("the window's close (Alt+F4 or its close button)");
        return true;
    }

    /// <summary>
    /// Presents every frame even when nothing changed (a display that loses the window's picture);
    /// by default a window at rest presents nothing and sleeps.
    /// </summary>
    public bool AlwaysPresent { get; set; }

    /// <summary>Frames run and frames presented by <see cref="RunUntilClosed"/>, and seconds it slept.</summary>
    public long FramesRun { get; private set; }
    public double SecondsAsleep { get; private set; }
    /// <summary>True while <see cref="RunUntilClosed"/> sleeps at rest (read from any thread).</summary>
    public bool Asleep => Volatile.Read(ref asleep);
    bool asleep;

    RawInput lastInput;

    /// <summary>
    /// Runs until the window is closed or the guide quits. Every frame's updates run at the frame
    /// rate; a frame whose picture equals the one on screen is not presented, and once nothing can
    /// change (<see cref="FrameRest"/>) the loop sleeps until input, a redraw request or the next timer.
    /// Scripted runs (a fixed step) present every frame.
    /// </summary>
    public void RunUntilClosed()
    {
        if (FixedStep > 0 || AlwaysPresent)
        {
            while (!ShouldStop) Frame();
            return;
        }
        using var idle = new IdleWait(Awake);
        var rest = new FrameRest();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameStart = 0, slept = 0;
        RawInput previous = default;
        int lastWidth = 0, lastHeight = 0;
        bool focused = Raylib.IsWindowFocused();
        // A new page counts as shown once a frame with all its pictures was presented.
        string pageLoaded = null;
        double inputChangedAt = 0, pageDrawnAt = -1, loadedAt = 0;
        bool loadedByInput = true;
        void OnLayoutLoaded(string name)
        {
            pageLoaded = name;
            loadedAt = clock.Elapsed.TotalSeconds;
            // No input since the last page was drawn: a reload after an edit, a reset or a timer opened
            // this one, and its time counts from the load, not from a touch long before.
            loadedByInput = inputChangedAt > pageDrawnAt;
        }
        Core.Graph.LayoutLoaded += OnLayoutLoaded;
        while (!ShouldStop)
        {
            double now = clock.Elapsed.TotalSeconds;
            // Time that passed asleep counts in full, so timers and routine waits keep wall-clock time;
            // a stall (a slow frame) is still cut to a quarter second as before.
            float dt = (float)Math.Clamp(now - frameStart, 0, 0.25 + slept);
            frameStart = now;
            slept = 0;

            var list = Compute(dt, out int rw, out int rh, out var scale);
            FramesRun++;
            bool inputActive = IdleWait.IsActive(lastInput, previous);
            if (lastInput.mouseDown != previous.mouseDown || (lastInput.keysDown?.Count ?? 0) != (previous.keysDown?.Count ?? 0)) inputChangedAt = now;
            previous = lastInput;
            bool nowFocused = Raylib.IsWindowFocused();
            if (rw != lastWidth || rh != lastHeight || nowFocused != focused || Raylib.IsWindowResized()) rest.ScreenLost();
            (lastWidth, lastHeight, focused) = (rw, rh, nowFocused);

            bool present = list == null || FramesDrawn == 0 || rest.MustPresent(list, rw, rh, HiddenCommands(list, rw, rh, scale));
            if (present)
            {
                Present(list, rw, rh, scale, null);
                if (list != null && Renderer.Textures.PendingThisFrame == 0)
                {
                    rest.Presented(list, rw, rh);
                    if (pageLoaded != null)
                    {
                        double drawnAt = clock.Elapsed.TotalSeconds;
                        Log.Info(loadedByInput
                            ? $"page \"{pageLoaded}\" fully drawn {(drawnAt - inputChangedAt) * 1000:F0} ms after the input that opened it"
                            : $"page \"{pageLoaded}\" fully drawn {(drawnAt - loadedAt) * 1000:F0} ms after its load (no input opened it)");
                        pageLoaded = null;
                        pageDrawnAt = drawnAt;
                    }
                }
                else rest.ScreenLost(); // pictures still missing: the next frame draws them
            }
            else
            {
                // Not presented: raylib's end of frame did not run, so take the input and keep the pace here.
                Raylib.PollInputEvents();
                Awake?.Update();
                IdleWait.SleepUntil(clock, frameStart + FramePeriod);
            }

            double restFor = rest.AfterFrame(Core.Graph, present, inputActive, Renderer.Textures.PendingThisFrame > 0);
            if (restFor > 0)
            {
                Volatile.Write(ref asleep, true);
                slept = idle.Sleep(restFor, previous, rh, scale);
                Volatile.Write(ref asleep, false);
                SecondsAsleep += slept;
            }
        }
        Core.Graph.LayoutLoaded -= OnLayoutLoaded;
        Log.Info($"frame loop: {FramesRun} frames run, {FramesDrawn} presented, {SecondsAsleep:F1} s asleep");
    }

    readonly OcclusionPass hiddenCheck = new();
    Func<int, bool> isHidden;
    Func<Picture, bool> isUploaded;

    /// <summary>
    /// What opaque quads of the frame cover wholly (with the textures already there), so a change
    /// under them (a spinner under a full-screen web page or film) presents nothing; null on a
    /// scaled window, where the renderer draws everything.
    /// </summary>
    Func<int, bool> HiddenCommands(DrawList list, int rw, int rh, Vector2 scale)
    {
        if (list == null || !Renderer.UseOcclusion || scale != Vector2.One) return null;
        hiddenCheck.Run(list.Commands, rw, rh, isUploaded ??= Renderer.Textures.IsUploaded);
        return isHidden ??= i => hiddenCheck.FateOf(i) == OcclusionPass.Fate.Skip;
    }

    /// <summary>The frame rate's period when frames are not presented (presented ones wait in raylib).</summary>
    const double FramePeriod = 1.0 / 60.0;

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
        if (Core.Services.Web == Web) Core.Services.Web = null;
        Web.Dispose();
        Renderer.Dispose();
        Core.Graph.EndStates();
    }
}

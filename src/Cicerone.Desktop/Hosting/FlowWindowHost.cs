using System.Numerics;
using Cicerone.Backends;
using Cicerone.Desktop.Audio;
using Cicerone.Platform;
using Cicerone.Tools;

namespace Cicerone.Desktop;

/// <summary>
/// Runs a flow in the window: the guide draws every frame, input comes from the flow's steps (not from
/// the mouse and keyboard), the clock steps evenly, and "takeScreenshot" saves the window's picture.
/// </summary>
public sealed class FlowWindowHost : IFlowHost
{
    const float Step = 1f / 60f;
    const int MaxSettleFrames = 600;

    readonly DesktopHost host;
    readonly Queue<Key> keyTaps = new();
    readonly string preferencesFile;
    RawInput raw = new() { keysDown = new HashSet<Key>() };

    /// <summary>Opens the window and boots the guide in it; throws when no display can be opened.</summary>
    public static IFlowHost Open(GuideOptions guide, DesktopOptions options, int width, int height)
    {
        var web = options.Browser != null || options.WebProfile != null || options.WebMemoryMegabytes != null
            ? DesktopWeb.For(options) : null;
        return new FlowWindowHost(guide, width, height, web);
    }

    FlowWindowHost(GuideOptions options, int width, int height, ChromiumOptions web)
    {
        GuideApp.ResetStatics();
        if (options.PreferencesFile == null)
        {
            preferencesFile = Path.Combine(Path.GetTempPath(), $"cicerone-flow-{Guid.NewGuid():N}.json");
            options.PreferencesFile = preferencesFile;
        }
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        if (!DesktopWindow.Open(new WindowSettings { Title = "Cicerone flow", Width = width, Height = height, VSync = false, TargetFps = 0 }))
            throw new InvalidOperationException("no window can be opened here (is DISPLAY set?)");
        var services = DesktopServices.Make();
        services.Media.Audio = DesktopAudio.Start(DesktopAudio.SoundOn);
        Time.Reset();
        Input.Reset();
        var core = new HostCore(new ResourceStore(), services);
        core.Services.AR.Lockstep = true;
        GuideApp.Boot(options, core);
        host = new DesktopHost(core, web) { FixedStep = Step, InputSource = NextInput };
        if (options.ClockStart is DateTime start) host.Core.Services.WallClock = () => start.AddSeconds(Time.unscaledTime);
        Settle();
    }

    public SceneGraph Graph => host.Core.Graph;
    public FocusItem Focused => host.Core.Focus.Current;
    public int Width => Device.ScreenWidth;
    public int Height => Device.ScreenHeight;

    /// <summary>The steps' input for the next frame: a tapped key and a wheel turn count for one frame only.</summary>
    RawInput NextInput()
    {
        var input = raw;
        input.keysDown = new HashSet<Key>(raw.keysDown);
        if (keyTaps.Count > 0)
        {
            var tapped = keyTaps.Dequeue();
            input.keysDown.Add(tapped);
            // A digit key types its digit too, as a keyboard does.
            if (tapped is >= Key.D0 and <= Key.D9) input.text = ((char)('0' + (tapped - Key.D0))).ToString();
        }
        raw.wheel = 0;
        return input;
    }

    void Frame() => host.Frame();

    public void Settle() => Settle(HeadlessFlowHost.SettleSeconds);

    public void Settle(double animationSeconds)
    {
        int stableFor = 0, last = -1;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; frames < MaxSettleFrames; frames++)
        {
            // What the page needs (a video's first picture) is waited for in real time, the flow's clock standing still.
            MainThread.WaitWhilePreparing(MainThread.PreparationLimit - waited.Elapsed);
            Frame();
            bool busy = Graph.PendingLayoutName != null || MainThread.PendingBackground > 0 || MainThread.Queued > 0
                        || host.Renderer.Textures.PendingThisFrame > 0;
            if (!busy && Graph.HierarchyVersion == last) { if (++stableFor >= 2) break; }
            else stableFor = 0;
            last = Graph.HierarchyVersion;
        }
        for (int i = 0; i < (int)Math.Ceiling(Math.Clamp(animationSeconds, 0, 10) / Step); i++) Frame();
    }

    /// <summary>
    /// Runs the frames of a wait, no faster than real time: what the guide waits for outside itself
    /// (a web page, a decoder) takes real seconds, and a flow's "wait" is meant as the visitor's.
    /// </summary>
    public void Advance(double seconds)
    {
        int n = Math.Max(1, (int)Math.Ceiling(seconds / Step - 1e-9));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            Frame();
            var ahead = TimeSpan.FromSeconds((i + 1) * Step) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
    }

    public void Tap(Vector2 point)
    {
        // Press and release need a frame each, because input is sampled once per frame.
        raw.mousePosition = point; raw.mouseDown = true; Frame();
        raw.mouseDown = false; Frame();
        Settle();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        raw.mousePosition = from; raw.mouseDown = true; Frame();
        // At i = 12 the pointer is exactly on the target, still held, before the release frame.
        for (int i = 1; i <= 12; i++) { raw.mousePosition = Vector2.Lerp(from, to, i / 12f); Frame(); }
        raw.mouseDown = false; Frame();
        Settle();
    }

    public void Scroll(float amount, Vector2 at)
    {
        raw.mousePosition = at; raw.wheel = amount; Frame();
        Settle();
    }

    public void PressKey(Key key, params Key[] held)
    {
        foreach (var h in held) raw.keysDown.Add(h);
        keyTaps.Enqueue(key);
        Frame();
        foreach (var h in held) raw.keysDown.Remove(h);
        Frame();
        Settle();
    }

    public void Resize(int width, int height)
    {
        DesktopWindow.SetSize(width, height);
        // The window server answers on its own time: give it a few frames, the way a visitor's turn would.
        for (int i = 0; i < 120 && (DesktopWindow.RenderWidth != width || DesktopWindow.RenderHeight != height); i++)
        {
            Frame();
            Thread.Sleep(5);
        }
        if (DesktopWindow.RenderWidth != width || DesktopWindow.RenderHeight != height)
            throw new InvalidOperationException($"the window did not take the size {width}x{height} (it is {DesktopWindow.RenderWidth}x{DesktopWindow.RenderHeight})");
        Settle();
    }

    public bool CanTakeScreenshots => true;

    public string TakeScreenshot(string file)
    {
        bool saved = false;
        host.Frame(() => saved = ScreenCapture.SavePng(file));
        return saved ? null : "the picture could not be written";
    }

    public void Dispose()
    {
        host.Dispose();
        DesktopAudio.Stop(host.Core.Services.Media);
        DesktopWindow.Close();
        GuideApp.ResetStatics();
        if (preferencesFile != null)
        {
            try { File.Delete(preferencesFile); } catch (IOException) { }
        }
    }
}

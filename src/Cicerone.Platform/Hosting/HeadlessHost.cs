using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Runs the scene graph without a window: a manual clock with a fixed step and injected input.
/// Tests and the flow runner drive it with screen-level verbs (tap a view, drag, scroll, press a key).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HostCore Core { get; }
    public float Step { get; set; } = 1f / 60f;
    public DrawList LastDrawList { get; private set; }
    public DateTime WallClockStart { get; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    RawInput raw = new() { keysDown = new HashSet<Key>() };
    readonly Queue<Key> keyTaps = new();

    public HeadlessHost(ResourceStore store, int width = 1080, int height = 1920, HostServices services = null)
    {
        Time.Reset();
        Input.Reset();
        Device.Reset();
        MainThread.Drain();
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        Core = new HostCore(store, services);
        Core.Services.WallClock = () => WallClockStart.AddSeconds(Time.unscaledTime);
        // No sound device here: clips play on the frame clock, and their lengths are read at once so
        // a test sees a loaded clip in the frame it started it.
        Core.Services.Media.Audio = new ClockAudioBackend { ReadInBackground = false };
    }

    public SceneGraph Graph => Core.Graph;
    public HostServices Services => Core.Services;
    public UiSystem Ui => Core.Ui;

    public void Resize(int width, int height) { Device.ScreenWidth = width; Device.ScreenHeight = height; }

    public bool LoadLayout(string name) => Graph.LoadLayoutNow(name);

    /// <summary>A touch panel's fingers, merged into the injected input (a recorded session played back).</summary>
    public TouchFeed Touch { get; set; }

    /// <summary>Runs one frame with the current injected input.</summary>
    public void Frame()
    {
        var input = raw;
        input.keysDown = new HashSet<Key>(raw.keysDown);
        if (Touch != null) input = Touch.Merge(input, Time.unscaledTime + Step, Device.ScreenWidth, Device.ScreenHeight);
        if (keyTaps.Count > 0)
        {
            var tapped = keyTaps.Dequeue();
            input.keysDown.Add(tapped);
            // A digit key types its digit too, as a keyboard does.
            if (tapped is >= Key.D0 and <= Key.D9) input.text = ((char)('0' + (tapped - Key.D0))).ToString();
        }
        LastDrawList = Core.Frame(Step, input);
        raw.wheel = 0;
        if (ScreenRotation.TakePending() is { } turn)
        {
            var (w, h) = ScreenRotation.Turned(Device.ScreenWidth, Device.ScreenHeight, turn);
            Resize(w, h);
        }
    }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames for this many seconds of game time.</summary>
    public void RunSeconds(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / Step - 1e-9);
        RunFrames(Math.Max(1, n));
    }

    /// <summary>
    /// Runs frames until nothing changes (no pending load, same tree, no background work), at most
    /// <paramref name="maxFrames"/>. Before each frame it waits in real time (up to
    /// <see cref="MainThread.PreparationLimit"/> in all) for work the page needs (a file read in the
    /// background, a video's first picture), so how many frames pass does not depend on how busy the
    /// machine is; work that gives up on the guide's clock (a route request) only gets the frames.
    /// </summary>
    public int RunUntilStable(int maxFrames = 600)
    {
        int stableFor = 0, last = -1, frames = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (frames < maxFrames)
        {
            MainThread.WaitWhilePreparing(MainThread.PreparationLimit - waited.Elapsed);
            Frame(); frames++;
            bool busy = Graph.PendingLayoutName != null || MainThread.PendingBackground > 0 || MainThread.Queued > 0;
            if (!busy && Graph.HierarchyVersion == last) { if (++stableFor >= 2) break; }
            else stableFor = 0;
            last = Graph.HierarchyVersion;
            if (MainThread.PendingBackground > 0) Thread.Sleep(1);
        }
        return frames;
    }

    // ---- input verbs ---------------------------------------------------------------------------

    public void PointerMove(Vector2 screen) => raw.mousePosition = screen;
    public void PointerDown(Vector2 screen) { raw.mousePosition = screen; raw.mouseDown = true; }
    public void PointerUp() => raw.mouseDown = false;
    public void SetAlt(bool down) => raw.altDown = down;
    /// <summary>The pointer leaves the window (true) or comes back (false).</summary>
    public void PointerOutside(bool outside) => raw.pointerOutside = outside;

    /// <summary>Presses and releases at a screen point (one frame down, one frame up).</summary>
    public void TapAt(Vector2 screen)
    {
        PointerDown(screen); Frame();
        PointerUp(); Frame();
    }

    /// <summary>Taps the centre of a view as last drawn; false when the view is not on screen.</summary>
    public bool Tap(View v)
    {
        if (v == null || !v.ActiveInHierarchy) return false;
        var c = v.WorldRect.center;
        TapAt(c);
        return true;
    }

    /// <summary>Drags from one screen point to another in <paramref name="steps"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        PointerDown(from); Frame();
        for (int i = 1; i <= steps; i++)
        {
            raw.mousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }
        if (release) { PointerUp(); Frame(); }
    }

    /// <summary>Drags a view by <paramref name="delta"/> screen pixels, starting at its centre.</summary>
    public bool DragView(View v, Vector2 delta, int steps = 10, bool release = true)
    {
        if (v == null || !v.ActiveInHierarchy) return false;
        var from = v.WorldRect.center;
        Drag(from, from + delta, steps, release);
        return true;
    }

    /// <summary>A quick horizontal swipe across a view (negative <paramref name="dx"/> swipes left), in a few frames.</summary>
    public bool Swipe(View v, float dx, int steps = 4) => DragView(v, new Vector2(dx, 0), steps);

    /// <summary>Presses at the centre of a view and keeps the pointer down.</summary>
    public bool PressView(View v)
    {
        if (v == null || !v.ActiveInHierarchy) return false;
        PointerDown(v.WorldRect.center);
        Frame();
        return true;
    }

    /// <summary>Moves the held (or hovering) pointer to a screen point over one frame.</summary>
    public void MoveTo(Vector2 screen)
    {
        raw.mousePosition = screen;
        Frame();
    }

    /// <summary>Releases the pointer where it is and runs a frame.</summary>
    public void Release()
    {
        PointerUp();
        Frame();
    }

    /// <summary>Turns the mouse wheel over the centre of a view for one frame.</summary>
    public bool ScrollView(View v, float wheel)
    {
        if (v == null || !v.ActiveInHierarchy) return false;
        Scroll(wheel, v.WorldRect.center);
        return true;
    }

    public void Scroll(float wheel, Vector2? at = null)
    {
        if (at.HasValue) raw.mousePosition = at.Value;
        raw.wheel = wheel;
        Frame();
    }

    /// <summary>Presses a key for one frame, with <paramref name="held"/> (Shift, Control) held around it.</summary>
    public void PressKey(Key key, params Key[] held)
    {
        foreach (var h in held) raw.keysDown.Add(h);
        keyTaps.Enqueue(key);
        Frame();
        foreach (var h in held) raw.keysDown.Remove(h);
        Frame();
    }

    public void Dispose()
    {
        // The position source the guide started ends with its host.
        Services.Location.Stop();
        Graph.EndStates();
        if (SceneGraph.Current == Graph) SceneGraph.Current = null;
    }
}

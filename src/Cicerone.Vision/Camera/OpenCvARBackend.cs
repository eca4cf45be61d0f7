using System.Numerics;
using Cicerone.Platform;
using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>The kit's back end on OpenCV: camera or stand-in, tracking, all on a thread of its own.</summary>
public sealed class OpenCvARBackend : IARBackend
{
    public TrackerOptions Options { get; init; } = new();

    public IARSession Start(string camera, IReadOnlyList<ARTargetEntry> targets, bool lockstep)
    {
        camera = camera?.Trim() ?? "";
        string standIn = null;
        if (camera.Length == 0 || camera == "auto") standIn = Platform.Resources.ResolveVideo(ARKit.StandInClip);
        // Lockstep turns background detection off and carries over just the four settings copied
        // here. Any other option falls back to TrackerOptions' own default, so a new one must be
        // added here to reach scripted runs.
        var options = lockstep ? new TrackerOptions
        {
            BackgroundDetection = false, DetectEvery = 3, RedetectEvery = Options.RedetectEvery, FoundAfter = Options.FoundAfter,
            LostAfter = Options.LostAfter, FieldOfViewDegrees = Options.FieldOfViewDegrees,
        } : Options;
        return new OpenCvARSession(camera, standIn, targets, options, lockstep);
    }
}

sealed class OpenCvARSession : IARSession
{
    /// <summary>Frames larger than this (long side) are scaled down before tracking and showing.</summary>
    const int MaxSide = 1280;
    readonly string camera, standIn;
    readonly IReadOnlyList<ARTargetEntry> entries;
    readonly TrackerOptions options;
    readonly Thread thread;
    /// <summary>
    /// Guards clock, state, nextFrame and spare. Every wait in the session is on this object, so a
    /// change that a waiter tests should be followed by PulseAll.
    /// </summary>
    readonly object gate = new();
    readonly Stack<byte[]> spare = new();
    volatile bool stopping;
    /// <summary>
    /// Null while nothing is wrong. The camera thread sets it on failure and clears it once a
    /// reader opens; a non-null value also ends the wait in AdvanceTo.
    /// </summary>
    volatile string problem;
    readonly Newest<ARFrame> latest = new();
    double clock;
    readonly bool lockstep;
    /// <summary>The time of the next stand-in frame to be delivered (lockstep waits for it to pass the clock).</summary>
    double nextFrame = double.NegativeInfinity;
    /// <summary>0 while the camera opens, 1 while a stand-in plays, 2 for a live device or after a failure.</summary>
    int state;

    public string Description { get; private set; }
    public string Problem => problem;

    public OpenCvARSession(string camera, string standIn, IReadOnlyList<ARTargetEntry> entries, TrackerOptions options, bool lockstep)
    {
        this.camera = camera; this.standIn = standIn; this.entries = entries; this.options = options; this.lockstep = lockstep;
        Description = camera.Length == 0 || camera == "auto" ? "first camera device, else the stand-in clip" : camera;
        // With "none" the thread never starts, and the problem set here keeps AdvanceTo from
        // waiting for it.
        if (camera == "none") problem = "no camera (the camera setting is \"none\")";
        thread = new Thread(Run) { IsBackground = true, Name = "camera" };
        if (problem == null) thread.Start();
    }

    public void AdvanceTo(double seconds)
    {
        lock (gate)
        {
            clock = seconds;
            Monitor.PulseAll(gate);
            if (!lockstep) return;
            // Scripted runs: wait (bounded) until the stand-in has delivered every frame up to the clock.
            var until = DateTime.UtcNow.AddSeconds(state == 0 ? 3 : 1);
            while (!stopping && problem == null && (state == 0 || state == 1 && nextFrame <= seconds) && DateTime.UtcNow < until)
                Monitor.Wait(gate, 50);
        }
    }

    public ARFrame TakeLatest()
    {
        return latest.Take();
    }

    /// <summary>
    /// The caller gives up the frame's pixels here: Publish may overwrite the array for a later
    /// frame, so it must not be read or recycled again. Beyond three spares the array is left to
    /// the garbage collector.
    /// </summary>
    public void Recycle(ARFrame frame)
    {
        if (frame?.Rgba == null) return;
        lock (gate) if (spare.Count < 3) spare.Push(frame.Rgba);
    }

    FrameReader OpenReader()
    {
        if (camera.Length > 0 && camera != "auto")
        {
            var r = FrameReader.Open(camera, out var why);
            if (r == null) problem = why;
            return r;
        }
        foreach (var device in FrameReader.Devices())
        {
            var r = FrameReader.Open(device, out _);
            if (r != null) return r;
        }
        if (standIn == null) { problem = "no camera device and no stand-in clip"; return null; }
        var s = FrameReader.Open(standIn, out var reason);
        if (s == null) problem = $"no camera device, and the stand-in clip is unreadable: {reason}";
        return s;
    }

    void Run()
    {
        var targets = new List<TrackerTarget>();
        foreach (var s in entries)
        {
            if (stopping) break;
            var t = TrackerTarget.Load(s.Name, s.File, s.WidthMetres, out var why);
            if (t == null) Platform.Log.Warn($"AR target \"{s.Name}\": {why}; it is left out");
            else targets.Add(t);
        }
        using var tracker = new ImageTracker(targets, options);
        foreach (var p in tracker.Problems) Platform.Log.Warn($"AR {p}; it is left out");
        using var frame = new Mat();
        using var rgba = new Mat();
        FrameReader reader = null;
        double next = 0;
        int failures = 0;
        try
        {
            while (!stopping)
            {
                if (reader == null)
                {
                    reader = OpenReader();
                    if (reader == null) { Sleep(2000); continue; }
                    Platform.Log.Info($"AR camera: {reader.Description}");
                    Description = reader.Description;
                    problem = null;
                    // Playback starts at the present clock, so a reader opened late has no backlog
                    // to catch up.
                    next = CurrentClock();
                    lock (gate) { state = reader.IsLive ? 2 : 1; nextFrame = next; Monitor.PulseAll(gate); }
                }
                if (!reader.IsLive)
                {
                    // A stand-in plays in step with the page's clock; far behind, it jumps rather than races.
                    if (!WaitForClock(next)) break;
                    double now = CurrentClock();
                    if (now - next > 0.5 && !lockstep) next = now;
                    // With next at 2.0 and the clock at 3.0, a normal run sets next to 3.0 and
                    // then 3.033 at 30 fps. Lockstep keeps 2.0 and works through the backlog,
                    // because AdvanceTo waits for those frames.
                    next += 1 / reader.Fps;
                }
                if (!reader.Read(frame))
                {
                    if (++failures < (reader.IsLive ? 30 : 1)) continue;
                    problem = reader.IsLive ? $"{reader.Description} stopped delivering pictures" : $"{reader.Description}: no picture could be decoded";
                    reader.Dispose();
                    reader = null;
                    // Leaving state 1 releases an AdvanceTo that waits for a frame this reader
                    // will not deliver.
                    lock (gate) { state = 2; Monitor.PulseAll(gate); }
                    Sleep(2000);
                    continue;
                }
                failures = 0;
                if (Math.Max(frame.Width, frame.Height) > MaxSide)
                {
                    // A 2560x1440 frame gives f = 0.5 and becomes 1280x720. Tracking and the
                    // published picture both use this reduced size.
                    double f = (double)MaxSide / Math.Max(frame.Width, frame.Height);
                    Cv2.Resize(frame, frame, new Size((int)(frame.Width * f), (int)(frame.Height * f)), 0, 0, InterpolationFlags.Area);
                }
                var result = tracker.Process(frame);
                Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
                Publish(result, rgba);
                // Set only after Publish, so when AdvanceTo sees the new time the frame is already
                // there to take.
                if (!reader.IsLive) lock (gate) { nextFrame = next; Monitor.PulseAll(gate); }
            }
        }
        catch (Exception e) { problem = $"the camera failed: {e.Message}"; Platform.Log.Error($"AR camera failed: {e.Message}"); }
        finally
        {
            reader?.Dispose();
            foreach (var t in targets) t.Dispose();
        }
    }

    void Publish(TrackResult r, Mat rgba)
    {
        int bytes = rgba.Width * rgba.Height * 4;
        byte[] buffer = null;
        // Spares of another length, left from a different frame size, are dropped while searching;
        // a new array is made if none fits.
        lock (gate) while (spare.Count > 0 && buffer == null) { var b = spare.Pop(); if (b.Length == bytes) buffer = b; }
        buffer ??= new byte[bytes];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, buffer, 0, bytes);
        var f = new ARFrame { Index = r.Frame, Width = rgba.Width, Height = rgba.Height, Rgba = buffer, Focal = r.Focal, Sightings = new ARSighting[r.Targets.Length] };
        for (int i = 0; i < r.Targets.Length; i++)
        {
            var t = r.Targets[i];
            f.Sightings[i] = new ARSighting
            {
                Name = t.Name, Found = t.Found, Rotation = t.Rotation, Translation = t.Translation,
                Corners = t.Corners?.Select(p => new Vector2(p.X, p.Y)).ToArray(),
            };
        }
        // A picture nobody took gives its buffer back for the next one.
        Recycle(latest.Put(f));
        Redraw.Request();
    }

    double CurrentClock() { lock (gate) return clock; }

    /// <summary>
    /// Returns true once the clock reaches the given time, and false only when the session is
    /// stopping.
    /// </summary>
    bool WaitForClock(double until)
    {
        lock (gate)
        {
            while (!stopping && clock < until) Monitor.Wait(gate, 100);
            return !stopping;
        }
    }

    void Sleep(int ms)
    {
        // The time is an upper limit, since any pulse ends the wait early. Testing stopping inside
        // the lock means the pulse from Dispose cannot slip in between the test and the wait.
        lock (gate) if (!stopping) Monitor.Wait(gate, ms);
    }

    /// <summary>Stops the camera; the camera thread ends on its own and frees what it holds, so leaving the page never waits for it.</summary>
    public void Dispose()
    {
        // The flag must be set before the pulse, so that a woken thread sees it when it tests its
        // condition again.
        stopping = true;
        lock (gate) Monitor.PulseAll(gate);
    }
}

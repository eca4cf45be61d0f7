namespace Cicerone.Platform;

/// <summary>
/// Decides, after each frame a window host ran, whether the next one is needed. The frame's updates
/// always run; what they changed is measured: the draw list and picture versions against the picture
/// on screen (<see cref="PresentedFrame"/>), the tree, lines logged, pending starts and layout loads,
/// queued main-thread work and redraw requests. Only after <see cref="QuietFramesBeforeRest"/> frames
/// in a row changed none of that, with no input, no routine due at the next frame and no clip playing,
/// may the host sleep, and then only until the earliest timer (<see cref="Redraw.Within"/>, a routine's
/// wait) or an event. Scripted and headless runs do not use it: they keep their fixed step.
/// </summary>
public sealed class FrameRest
{
    /// <summary>Quiet frames before the host may sleep: settling work (a fit over several frames) finishes first.</summary>
    public const int QuietFramesBeforeRest = 6;

    readonly PresentedFrame screen = new();
    int quietFrames;
    int lastHierarchy = int.MinValue;
    long lastLogLines = -1;

    public PresentedFrame Screen => screen;

    /// <summary>
    /// True when the frame's draw list would change the picture on screen (or the window changed
    /// size); <paramref name="hidden"/>, when given, names the commands opaque quads cover wholly.
    /// </summary>
    public bool MustPresent(DrawList list, int width, int height, Func<int, bool> hidden = null) => !screen.Matches(list, width, height, hidden);

    /// <summary>Records the list as shown.</summary>
    public void Presented(DrawList list, int width, int height) => screen.Take(list, width, height);

    /// <summary>The window's contents may be lost (resized, exposed, refocused): the next frame is presented.</summary>
    public void ScreenLost() => screen.Forget();

    /// <summary>
    /// Called once after each frame: seconds the host may sleep before the next frame (0 runs the next
    /// frame at the frame rate; infinity sleeps until an event or a redraw request).
    /// </summary>
    /// <param name="presented">the frame put a new picture on screen</param>
    /// <param name="inputActive">the pointer moved, a button or key is held, the wheel turned</param>
    /// <param name="hostBusy">the host has work of its own (pictures still waiting for their textures)</param>
    public double AfterFrame(SceneGraph graph, bool presented, bool inputActive, bool hostBusy)
    {
        bool requested = Redraw.TakeRequests();
        double timer = Redraw.TakeSecondsUntilDue();
        int hierarchy = graph.HierarchyVersion;
        long logLines = Log.LinesWritten;
        bool changed = presented || inputActive || hostBusy || requested || timer <= 0
                       || hierarchy != lastHierarchy || logLines != lastLogLines
                       || MainThread.Queued > 0 || graph.PendingLayoutName != null || graph.HasStartsPending;
        lastHierarchy = hierarchy;
        lastLogLines = logLines;
        double routine = changed ? 0 : graph.SecondsUntilRoutineDue;
        if (changed || routine <= 0 || ClipPlaying(graph))
        {
            quietFrames = 0;
            return 0;
        }
        if (++quietFrames < QuietFramesBeforeRest) return 0;
        // Routines wait in game time; the host's clock catches up with the wall clock when it wakes.
        double routineWall = Time.timeScale > 0 ? routine / Time.timeScale : double.PositiveInfinity;
        return Math.Min(timer, routineWall);
    }

    // A playing clip streams every frame and its bar moves with it.
    static bool ClipPlaying(SceneGraph graph) => graph.FindComponent<AudioSource>() is { isPlaying: true };
}

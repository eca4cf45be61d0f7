using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The kiosk parts of one running guide (its attract loop, its locked exit and who listens for its
/// idle reset), kept by the guide's scene graph so that two hosts in one process keep their own.
/// </summary>
internal sealed class KioskState
{
    public Attract Attract;
    public KioskLock Lock;
    public bool ExitLocked;
    /// <summary>Raised on the UI thread right after every idle reset.</summary>
    public event Action IdleResetHappened;

    public static KioskState Of(SceneGraph graph) => graph.State<KioskState>();
    /// <summary>The state of the graph the host is running, or null without one.</summary>
    public static KioskState Current => SceneGraph.Current?.State<KioskState>();

    public void RaiseIdleReset() => IdleResetHappened?.Invoke();
}

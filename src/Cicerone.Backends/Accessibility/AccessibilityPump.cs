using Cicerone.Platform;

namespace Cicerone.Backends.Accessibility;

/// <summary>
/// The UI thread's side of the bridge, run at the start of every frame: passes clients' clicks to
/// the model, and makes a snapshot only when someone wants one (a listener, or a call waiting) and
/// the page may have changed: the tree changed, focus moved, or half a second passed (texts that
/// change in place). A changed tree is read one frame later, once the new page is laid out. When
/// nobody listens this is two comparisons a frame.
/// </summary>
public sealed class AccessibilityPump(AtspiBridge bridge, AccessibilityModel model, SceneGraph graph, Func<View> focus = null)
{
    const double RefreshSeconds = 0.5;
    const int MostFramesToWait = 10;
    int lastVersion = -1, framesWaited;
    bool settled;
    View lastFocus;
    long lastRefresh;

    public void OnFrame()
    {
        if (!bridge.Ready) return;
        while (bridge.TryTakeClick(out long id)) model.Click(id);
        int version = graph.HierarchyVersion;
        settled = version == lastVersion;
        if (!settled) { lastVersion = version; bridge.MarkStale(); }
        var focused = focus?.Invoke();
        if (focused != lastFocus) { lastFocus = focused; bridge.MarkStale(); }
        long now = Environment.TickCount64;
        if (now - lastRefresh > RefreshSeconds * 1000) { lastRefresh = now; bridge.MarkStale(); }
        if (!bridge.IsStale || !bridge.WantsTree) return;
        // A page built this frame is laid out at its end: read it at the next one (unless it never settles).
        if (!settled && ++framesWaited < MostFramesToWait) { Redraw.Request(); return; }
        framesWaited = 0;
        bridge.Publish(model.Build(focused));
    }
}

using Cicerone.Platform;

namespace Cicerone.Backends.Accessibility;

/// <summary>
/// The UI thread's side of the accessibility bus and the guide's own voice, run at the start of
/// every frame: passes clients' clicks and slider values to the model, and makes a snapshot only when someone wants
/// one (a listener on the bus, a call waiting, or the voice) and the page may have changed: the
/// tree changed, focus moved, or half a second passed (texts that change in place). A changed
/// tree is read one frame later, once the new page is laid out. When nobody wants a snapshot this
/// is a few comparisons a frame. The focus may rest on a part a view draws itself (a map's marker):
/// that part, not its view, is the focused item a screen reader and the voice are told of.
/// </summary>
public sealed class AccessibilityPump(AtspiBridge bridge, AccessibilityModel model, SceneGraph graph, Func<FocusItem> focus = null, SpokenAnnouncements voice = null)
{
    const double RefreshSeconds = 0.5;
    const int MostFramesToWait = 10;
    int lastVersion = -1, framesWaited;
    bool stale = true;
    FocusItem lastFocus;
    long lastRefresh;

    public void OnFrame()
    {
        bool onBus = bridge != null && bridge.Ready;
        if (!onBus && voice == null) return;
        if (onBus)
        {
            while (bridge.TryTakeClick(out long id)) model.Click(id);
            while (bridge.TryTakeValue(out long id, out double value)) model.SetValue(id, value);
        }
        int version = graph.HierarchyVersion;
        bool settled = version == lastVersion;
        if (!settled) { lastVersion = version; MarkStale(); }
        var focused = focus?.Invoke() ?? FocusItem.None;
        if (!focused.Equals(lastFocus)) { lastFocus = focused; MarkStale(); }
        long now = Environment.TickCount64;
        if (now - lastRefresh > RefreshSeconds * 1000) { lastRefresh = now; MarkStale(); }
        bool forBus = onBus && bridge.IsStale && bridge.WantsTree;
        bool forVoice = voice != null && stale;
        if (!forBus && !forVoice) return;
        // A page built this frame is laid out at its end: read it at the next one (unless it never settles).
        if (!settled && ++framesWaited < MostFramesToWait) { Redraw.Request(); return; }
        framesWaited = 0;
        var snapshot = model.Build(focused.View, focused.Target as MapMarker);
        stale = false;
        if (onBus && bridge.WantsTree) bridge.Publish(snapshot);
        voice?.Heard(snapshot);
    }

    void MarkStale()
    {
        stale = true;
        bridge?.MarkStale();
    }
}

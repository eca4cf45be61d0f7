namespace Cicerone.Platform;

public sealed partial class KeyboardFocus
{
    /// <summary>Frames a pop-up may take to become reachable (laid out and drawn) before the focus gives up moving into it.</summary>
    const int ScopeFramesToWait = 10;

    View openScope;
    FocusItem opener;
    int scopeFrames = -1;
    int scopesSeenAt = -1;
    View topScope;

    /// <summary>
    /// Follows pop-ups (<see cref="FocusScope"/>): into one that opened while the focus was in use,
    /// back to what had the focus when the last one closed. Runs before lost items are dropped, so
    /// the item a pop-up covers is still the one remembered.
    /// </summary>
    void FollowScopes()
    {
        var top = TopScope();
        if (top != openScope)
        {
            if (top != null)
            {
                // A pop-up over another keeps the first opener: closing both returns there.
                if (openScope == null) opener = current;
                openScope = top;
                scopeFrames = opener.IsNone && scanSeconds <= 0 ? -1 : 0;
            }
            else
            {
                openScope = null;
                scopeFrames = -1;
                var back = opener;
                opener = FocusItem.None;
                if (!back.IsNone && back.View.IsAlive && back.View.ActiveInHierarchy && FreshItem(back) is { IsNone: false } fresh)
                    MoveTo(fresh);
            }
        }
        if (scopeFrames >= 0) EnterScope();
    }

    /// <summary>Moves the focus into the open pop-up once its items can be reached (the frame after it is drawn).</summary>
    void EnterScope()
    {
        var scope = openScope;
        if (scope == null || !scope.IsAlive || ++scopeFrames > ScopeFramesToWait) { scopeFrames = -1; return; }
        var wanted = scope.GetComponent<FocusScope>()?.first;
        FocusItem target = FocusItem.None;
        foreach (var item in Items())
        {
            if (!UiMath.IsSelfOrDescendant(item.View, scope)) continue;
            if (wanted != null && item.View == wanted) { target = item; break; }
            if (target.IsNone) target = item;
        }
        if (target.IsNone) { Redraw.Request(); return; }
        scopeFrames = -1;
        MoveTo(target);
    }

    /// <summary>The pop-up opened last that is shown (the last in tree order); looked for again only when the tree changed.</summary>
    View TopScope()
    {
        int version = graph.HierarchyVersion;
        if (version == scopesSeenAt && (topScope == null || topScope.IsAlive && topScope.ActiveInHierarchy)) return topScope;
        scopesSeenAt = version;
        topScope = null;
        foreach (var v in graph.AllViews())
            if (v.ActiveInHierarchy && v.GetComponent<FocusScope>() is { enabled: true, destroyed: false }) topScope = v;
        return topScope;
    }
}

namespace Cicerone.Platform;

/// <summary>
/// The keyboard focus of one host: Tab and Shift+Tab walk the actionable items of the screen in
/// reading order (<see cref="FocusOrder"/>), the arrows move to the nearest item that way
/// (<see cref="SpatialMove"/>), Enter and Space activate the focused item through the same event
/// routing a tap takes (press, release and click at its middle), and a ring shows where the focus
/// is. Keys go to <see cref="IKeyHandler"/>s first (see there). A press of the pointer ends the
/// keyboard focus; so does a page change, after which the next Tab starts at the top.
///
/// Runs once a frame between the pointer events and the components' updates. With a scan interval
/// (<see cref="ScanSeconds"/>) the focus moves on by itself, for visitors who use one switch
/// (Space or Enter) to choose.
/// </summary>
public sealed partial class KeyboardFocus
{
    readonly SceneGraph graph;
    readonly UiSystem ui;
    readonly List<IKeyHandler> handlerScratch = new();
    FocusItem current;
    ScrollView currentScroll;
    string layoutOfCurrent;
    int layoutLoads;
    int layoutSeen = -1;

    /// <summary>Raised on the UI thread whenever the focus moves to another item or to none.</summary>
    public event Action<FocusItem> Changed;

    /// <summary>Handlers the host adds (asked after those of the tree): visitor settings' shortcuts.</summary>
    public List<IKeyHandler> HostHandlers { get; } = new();

    public FocusRingStyle Ring { get; set; } = new();

    public KeyboardFocus(SceneGraph graph, UiSystem ui)
    {
        this.graph = graph;
        this.ui = ui;
        graph.LayoutLoaded += _ => layoutLoads++;
    }

    /// <summary>The focused item, or <see cref="FocusItem.None"/>.</summary>
    public FocusItem Current => current;

    /// <summary>The items the focus can visit now, in reading order.</summary>
    public List<FocusItem> Items()
    {
        ui.EnsureHitTargets();
        var entries = FocusCollector.Collect(graph, ui);
        lastEntries = entries;
        return FocusOrder.Sort(entries, graph.RightToLeft);
    }

    List<FocusCollector.Entry> lastEntries = new();

    /// <summary>Moves the focus to an item (none clears it), scrolling it into view; raises <see cref="Changed"/> when it moved.</summary>
    public void MoveTo(FocusItem item)
    {
        currentScroll = null;
        foreach (var e in lastEntries) if (e.Item.Equals(item)) currentScroll = e.Scroll;
        if (!item.IsNone && currentScroll != null && !item.IsPart) currentScroll.ScrollIntoView(item.View);
        if (item.Equals(current)) { current = item; return; }
        current = item;
        layoutOfCurrent = graph.CurrentLayoutName;
        Redraw.Request();
        try { Changed?.Invoke(item); }
        catch (Exception e) { Log.Error($"A focus listener failed: {e.Message}"); }
    }

    /// <summary>Tab (or Shift+Tab): the next (previous) item in reading order, round at the ends.</summary>
    public void Advance(bool backwards)
    {
        var items = Items();
        if (items.Count == 0) { MoveTo(FocusItem.None); return; }
        int at = items.IndexOf(current);
        int next = at < 0 ? (backwards ? items.Count - 1 : 0) : (at + (backwards ? -1 : 1) + items.Count) % items.Count;
        MoveTo(items[next]);
    }

    /// <summary>An arrow: the nearest item that way; false when there is none, or nothing is focused (the arrows then keep their page's meaning).</summary>
    public bool MoveToward(Key arrow)
    {
        if (current.IsNone) return false;
        var items = Items();
        int at = items.IndexOf(current);
        if (at < 0) return false;
        int next = SpatialMove.Find(items[at].Rect, arrow, items, current);
        if (next < 0) return false;
        MoveTo(items[next]);
        return true;
    }

    /// <summary>
    /// Activates the focused item as a tap at its middle would (<see cref="SyntheticTap"/>: press,
    /// release and click through the event routing). A control that only takes the focus (a slider)
    /// is not tapped: a tap would move it to its middle.
    /// </summary>
    public bool Activate()
    {
        if (current.IsNone || !current.View.ActiveInHierarchy) return false;
        var item = FreshItem(current);
        if (item.IsNone) return false;
        if (!item.IsPart && EventRouting.FindHandler<IPointerClickHandler>(item.View) == null) return false;
        return SyntheticTap.Tap(item.View, item.Rect.center);
    }

    /// <summary>The item with its rect as it is now (a list scrolled, a map moved).</summary>
    FocusItem FreshItem(FocusItem item)
    {
        if (!item.IsPart) return new FocusItem(item.View, item.View.WorldRect);
        var parts = new List<FocusItem>();
        foreach (var c in item.View.Components)
            if (c is IFocusParts fp && c.enabled && !c.destroyed)
            {
                try { fp.CollectFocusParts(parts); }
                catch (Exception e) { Log.RepeatedError(fp, $"Focus parts of '{item.View.name}' failed: {e.Message}"); }
            }
        foreach (var p in parts) if (p.Part == item.Part) return p;
        return FocusItem.None;
    }

    /// <summary>
    /// Drops a focus whose item has gone (its page changed, it was hidden, the map no longer shows the
    /// marker); one that is still there but can no longer be reached (a pager turned it away, a pop-up
    /// opened over it) passes to the reachable item nearest to where it was.
    /// </summary>
    void DropLost()
    {
        if (layoutSeen != layoutLoads) { layoutSeen = layoutLoads; if (!current.IsNone) MoveTo(FocusItem.None); scanDue = double.NaN; }
        if (current.IsNone) return;
        var fresh = current.View.IsAlive && current.View.ActiveInHierarchy ? FreshItem(current) : FocusItem.None;
        if (fresh.IsNone) { MoveTo(FocusItem.None); return; }
        if (FocusCollector.Reachable(ui, fresh)) return;
        var items = Items();
        if (items.Count == 0) { MoveTo(FocusItem.None); return; }
        var was = fresh.Rect.center;
        MoveTo(items.OrderBy(i => System.Numerics.Vector2.DistanceSquared(i.Rect.center, was)).First());
    }

    /// <summary>Draws the ring round the focused item, over everything else.</summary>
    public void DrawRing(DrawList list)
    {
        if (current.IsNone || !current.View.IsAlive || !current.View.ActiveInHierarchy) return;
        var item = FreshItem(current);
        if (item.IsNone) return;
        float scale = CanvasScale(item.View);
        FocusRing.Draw(list, item.Rect, scale, Ring, item.View);
    }

    static float CanvasScale(View v)
    {
        var root = v;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
    }
}

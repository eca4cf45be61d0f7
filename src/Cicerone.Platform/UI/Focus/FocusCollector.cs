using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Finds what the keyboard focus may rest on now: every live view with a click handler (an
/// interactable button), a focusable control or focusable parts, that a tap could reach. A view is
/// reachable when one of a few points inside its visible part hits it (or something inside it) in
/// the last drawn frame's hit targets, so whatever covers it (a pop-up, the web view, a pin pad)
/// keeps it out, as it keeps the finger out. An item of a scroll view's content that is scrolled out
/// of sight counts when the scroll view itself can be reached (the focus scrolls it into view); an
/// item clipped away by any other mask (a picture of a pager not shown) does not.
/// </summary>
public static class FocusCollector
{
    /// <summary>One collected item and the scroll view whose content holds it (null when none).</summary>
    public readonly record struct Entry(FocusItem Item, ScrollView Scroll);

    public static List<Entry> Collect(SceneGraph graph, UiSystem ui)
    {
        var result = new List<Entry>();
        var canvases = new List<(View view, Canvas canvas)>();
        foreach (var root in graph.Roots)
        {
            if (!root.ActiveSelf || root.destroyed) continue;
            var c = root.GetComponent<Canvas>();
            if (c != null && c.enabled) canvases.Add((root, c));
        }
        canvases.Sort(static (a, b) => a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder));
        var screen = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        var parts = new List<FocusItem>();
        foreach (var (view, _) in canvases) Walk(view, ui, screen, null, result, parts);
        return result;
    }

    static void Walk(View v, UiSystem ui, Rect clip, ScrollView scroll, List<Entry> into, List<FocusItem> parts)
    {
        if (!v.ActiveSelf || v.destroyed) return;
        bool childrenIgnored = false;
        var comps = v.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is CanvasGroup g && (!g.blocksRaycasts || !g.interactable)) return;
            if (c is PointerIgnore pi && pi.ignoreChildren) childrenIgnored = true;
        }
        var own = v.IsRect ? v.WorldRect : default;
        if (v.IsRect && IsActionable(v)) Consider(new FocusItem(v, own), ui, clip, scroll, into);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IFocusParts fp || !comps[i].enabled || comps[i].destroyed) continue;
            parts.Clear();
            try { fp.CollectFocusParts(parts); }
            catch (Exception e) { Log.RepeatedError(fp, $"Focus parts of '{v.name}' failed: {e.Message}"); }
            foreach (var p in parts) Consider(p, ui, clip, scroll, into);
        }
        if (childrenIgnored) return;
        var childClip = clip;
        var childScroll = scroll;
        if (v.IsRect && v.GetComponent<RectMask>() is { enabled: true })
        {
            // The viewport of a scroll view lets the content beyond it be reached by scrolling.
            var sv = ScrollOfViewport(v);
            if (sv != null) childScroll = sv;
            else childClip = clip.Intersect(own);
        }
        var ch = v.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], ui, childClip, childScroll, into, parts);
    }

    /// <summary>The scroll view whose viewport <paramref name="viewport"/> is (on the viewport itself or its parent), or null.</summary>
    static ScrollView ScrollOfViewport(View viewport)
    {
        for (var p = viewport; p != null && (p == viewport || p == viewport.Parent); p = p.Parent)
        {
            var sv = p.GetComponent<ScrollView>();
            if (sv != null && sv.enabled && !sv.destroyed && sv.Viewport == viewport) return sv;
        }
        return null;
    }

    /// <summary>A live click handler (a button only while interactable) or a focusable control.</summary>
    public static bool IsActionable(View v)
    {
        var comps = v.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is Button b) { if (b.IsInteractable()) return true; continue; }
            if (c is IFocusable f) { if (f.CanFocus) return true; continue; }
            if (c is IPointerClickHandler) return true;
        }
        return false;
    }

    static void Consider(FocusItem item, UiSystem ui, Rect clip, ScrollView scroll, List<Entry> into)
    {
        var r = item.Rect;
        if (r.width <= 0 || r.height <= 0) return;
        var seen = r.Intersect(clip);
        if (seen.width > 0.5f && seen.height > 0.5f)
        {
            if (scroll != null) seen = seen.Intersect(scroll.Viewport.WorldRect);
            if (seen.width > 0.5f && seen.height > 0.5f && Reaches(ui, seen, item.View)) { into.Add(new Entry(item, scroll)); return; }
        }
        // Out of sight in a scroll view: reachable when the scroll view is.
        if (scroll == null) return;
        var port = scroll.Viewport.WorldRect.Intersect(clip);
        if (port.width > 0.5f && port.height > 0.5f && !r.Overlaps(port) && Reaches(ui, port, scroll.view))
            into.Add(new Entry(item, scroll));
    }

    /// <summary>True when a tap on the item's part on screen would reach it now.</summary>
    public static bool Reachable(UiSystem ui, FocusItem item)
    {
        var seen = item.Rect.Intersect(new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight));
        return seen.width > 0.5f && seen.height > 0.5f && Reaches(ui, seen, item.View);
    }

    /// <summary>True when a tap at the centre of the rect or of one of its quarters lands on <paramref name="target"/> or inside it.</summary>
    static bool Reaches(UiSystem ui, Rect r, View target)
    {
        Span<Vector2> points = stackalloc Vector2[]
        {
            r.center,
            new(r.x + r.width * 0.25f, r.y + r.height * 0.25f), new(r.x + r.width * 0.75f, r.y + r.height * 0.25f),
            new(r.x + r.width * 0.25f, r.y + r.height * 0.75f), new(r.x + r.width * 0.75f, r.y + r.height * 0.75f),
        };
        foreach (var p in points)
        {
            var hit = ui.HitTest(p);
            if (hit != null && UiMath.IsSelfOrDescendant(hit, target)) return true;
        }
        return false;
    }
}

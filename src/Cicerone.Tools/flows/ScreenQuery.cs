using System.Numerics;
using System.Text.RegularExpressions;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>A text label as the visitor sees it: its plain text and the part of it that is on screen.</summary>
public sealed record ScreenText(View View, string Text, Rect Visible)
{
    public Vector2 Centre => Visible.center;
}

/// <summary>
/// What is on screen, worked out from the view tree the way the interface draws it: canvases by sorting
/// order, views in child order, clipped by their masks. A view is visible when it is active, the centre of
/// its unclipped part lies on screen, and no opaque picture drawn after it (other than its own children)
/// covers that centre.
/// </summary>
public sealed partial class ScreenQuery
{
    sealed class Placed
    {
        public View View;
        public int Order;
        public Rect Bounds;   // world rect of the view
        public Rect Clip;     // the clip it is drawn in
        public float Alpha;   // canvas-group alpha it is drawn with
        public Rect Shown => Bounds.Intersect(Clip);
        public bool OnScreen => Shown.width > 0 && Shown.height > 0 && Alpha > 0.01f;
    }

    readonly List<Placed> order = new();
    readonly Dictionary<View, Placed> placed = new();
    readonly List<Placed> covers = new();
    readonly SceneGraph graph;

    public ScreenQuery(SceneGraph graph, int width, int height)
    {
        this.graph = graph;
        var screen = new Rect(0, 0, width, height);
        var canvases = graph.Roots.Where(r => r.ActiveSelf && r.GetComponent<Canvas>() != null)
            .OrderBy(r => r.GetComponent<Canvas>().sortingOrder).ToList();
        foreach (var root in canvases) Walk(root, screen, 1f);
    }

    void Walk(View v, Rect clip, float alpha)
    {
        if (!v.ActiveSelf || !v.IsAlive) return;
        foreach (var c in v.Components)
            if (c is CanvasGroup g && g.enabled) alpha *= g.alpha;
        if (!v.IsRect) return;
        var p = new Placed { View = v, Order = order.Count, Bounds = v.WorldRect, Clip = clip, Alpha = alpha };
        order.Add(p);
        placed[v] = p;
        foreach (var c in v.Components)
            if (c is Platform.Image img && img.enabled && img.color.a * alpha >= 0.5f && p.OnScreen) { covers.Add(p); break; }
        if (v.Components.Any(c => c is RectMask && c.enabled)) clip = clip.Intersect(p.Bounds);
        foreach (var child in v.Children) Walk(child, clip, alpha);
    }

    /// <summary>True when the view is drawn, on screen and not covered at the centre of its shown part.</summary>
    public bool IsVisible(View v)
    {
        if (v?.GetComponent<ARBox>() is ARBox box) return v.ActiveInHierarchy && box.ScreenFace != null;
        return v != null && v.ActiveInHierarchy && placed.TryGetValue(v, out var p) && p.OnScreen && !IsCovered(p);
    }

    /// <summary>The screen point a tap on this view goes to (centre of its shown part).</summary>
    public Vector2? TapPoint(View v)
    {
        // A box on a tracked AR picture is tapped on its top face, wherever its view's rect lies.
        if (v?.GetComponent<ARBox>() is ARBox box) return box.ScreenFace is { } f ? (f[0] + f[1] + f[2] + f[3]) / 4 : null;
        return v != null && placed.TryGetValue(v, out var p) && p.OnScreen ? p.Shown.center : null;
    }

    bool IsCovered(Placed p) => IsCoveredAt(p, p.Shown.center);

    /// <summary>True when something drawn after the view, not inside it, covers one point of it.</summary>
    bool IsCoveredAt(Placed p, Vector2 centre)
    {
        foreach (var c in covers)
        {
            if (c.Order <= p.Order || IsInside(c.View, p.View)) continue;
            if (c.Shown.Contains(centre)) return true;
        }
        return false;
    }

    static bool IsInside(View v, View ancestor)
    {
        for (var x = v; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>Every text the visitor can read now, in drawing order.</summary>
    public List<ScreenText> VisibleTexts()
    {
        var result = new List<ScreenText>();
        foreach (var p in order)
        {
            // A map's own texts are judged one by one: a panel over half the map hides only what lies under it.
            if (p.OnScreen) AddMarkerLabels(result, p, p.Shown);
            var label = p.View.GetComponent<TextLabel>();
            if (label == null || !label.enabled || label.color.a * p.Alpha < 0.05f || !p.OnScreen) continue;
            var text = Plain(label.text);
            if (text.Length == 0 || IsCovered(p)) continue;
            result.Add(new ScreenText(p.View, text, p.Shown));
        }
        return result;
    }

    /// <summary>The visible text that equals <paramref name="wanted"/>, else the first that contains it; null when none.</summary>
    public ScreenText FindText(string wanted)
    {
        var w = Plain(wanted);
        var texts = VisibleTexts();
        return texts.FirstOrDefault(t => t.Text == w) ?? texts.FirstOrDefault(t => t.Text.Contains(w, StringComparison.Ordinal));
    }

    /// <summary>A view by name (the first active one) or by path from a named view; path parts may be child positions ("footer/2").</summary>
    public View FindView(FlowTarget target)
    {
        if (target.Kind == FlowTarget.Kinds.View) return graph.Find(target.Value);
        var parts = target.Value.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var v = graph.Find(parts[0]);
        foreach (var part in parts.Skip(1))
        {
            if (v == null) return null;
            var byName = v.Children.FirstOrDefault(c => c.name == part);
            v = byName ?? (int.TryParse(part, out var i) ? v.GetChild(i) : null);
        }
        return v;
    }

    /// <summary>Text without the inline style tags, with runs of white space made one space.</summary>
    public static string Plain(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var stripped = StyleTag().Replace(text, "");
        return Spaces().Replace(stripped, " ").Trim();
    }

    [GeneratedRegex(@"</?(?:b|i|size|color)(?:=[^<>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex StyleTag();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}

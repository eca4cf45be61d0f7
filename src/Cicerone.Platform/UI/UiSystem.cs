using System.Numerics;

namespace Cicerone.Platform;

/// <summary>A view that can take the pointer, as drawn in the last frame (front-most last).</summary>
public struct HitTarget
{
    public View view;
    public Vector2 bl, tl, tr, br;
    public Rect clip;

    public bool Contains(Vector2 p)
    {
        if (!clip.Contains(p)) return false;
        return Side(bl, tl, p) <= 0 && Side(tl, tr, p) <= 0 && Side(tr, br, p) <= 0 && Side(br, bl, p) <= 0
            || Side(bl, tl, p) >= 0 && Side(tl, tr, p) >= 0 && Side(tr, br, p) >= 0 && Side(br, bl, p) >= 0;
    }

    static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>Implemented by components that arrange their children or size their view (layout groups, fitters).</summary>
public interface ILayoutController
{
    /// <summary>Lower runs first among the controllers of one view.</summary>
    int LayoutOrder => 0;
    void Arrange();
}

/// <summary>
/// The interface pass of each frame: fits canvases to the screen, runs the layout controllers
/// (parents before children), then walks the tree in draw order producing the draw list and the
/// hit targets. Graphics outside the current clip are culled.
/// </summary>
public sealed class UiSystem
{
    readonly SceneGraph graph;
    readonly DrawContext ctx = new();
    readonly List<HitTarget> hits = new();
    readonly List<(View view, Canvas canvas)> canvases = new();
    readonly List<ILayoutController> controllerScratch = new();

    public UiSystem(SceneGraph graph) { this.graph = graph; }

    public DrawList DrawList => ctx.List;
    public IReadOnlyList<HitTarget> HitTargets => hits;
    public int CulledLastFrame { get; private set; }

    /// <summary>Fits canvases and runs every layout controller once.</summary>
    public void Layout()
    {
        CollectCanvases();
        foreach (var (v, c) in canvases) c.Fit(Device.ScreenWidth, Device.ScreenHeight);
        foreach (var (v, _) in canvases) LayoutTree(v);
    }

    void CollectCanvases()
    {
        canvases.Clear();
        foreach (var root in graph.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var c = root.GetComponent<Canvas>();
            if (c != null) canvases.Add((root, c));
        }
        canvases.Sort((a, b) => a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder));
    }

    void LayoutTree(View v)
    {
        if (!v.activeSelf || v.destroyed) return;
        var comps = v.components;
        controllerScratch.Clear();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && comps[i].enabled && !comps[i].destroyed) controllerScratch.Add(lc);
        if (controllerScratch.Count > 0)
        {
            var list = controllerScratch.ToArray();
            if (list.Length > 1) Array.Sort(list, (a, b) => a.LayoutOrder.CompareTo(b.LayoutOrder));
            foreach (var lc in list)
            {
                try { lc.Arrange(); }
                catch (Exception e) { Log.Error($"Layout of '{v.name}' failed: {e.Message}"); }
            }
        }
        var ch = v.children;
        for (int i = 0; i < ch.Count; i++) LayoutTree(ch[i]);
    }

    /// <summary>Builds the draw list and hit targets for the current tree.</summary>
    public DrawList BuildDrawList()
    {
        ctx.List.Clear();
        hits.Clear();
        CulledLastFrame = 0;
        CollectCanvases();
        var screen = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        foreach (var (v, _) in canvases)
        {
            ctx.Alpha = 1f;
            DrawTree(v, Matrix4x4.Identity, screen, true);
        }
        return ctx.List;
    }

    void DrawTree(View v, Matrix4x4 parentMatrix, Rect clip, bool raycastable)
    {
        if (!v.activeSelf || v.destroyed) return;
        var m = v.LocalMatrix * parentMatrix;
        float savedAlpha = ctx.Alpha;
        bool pushed = false;
        var r = v.rect;
        var comps = v.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.enabled) continue;
            if (c is CanvasGroup cg) { ctx.Alpha *= cg.alpha; if (!cg.blocksRaycasts) raycastable = false; }
            else if (c is PointerIgnore pi && pi.ignoreChildren) raycastable = false;
        }
        if (v.IsRect)
        {
            var bl = Xf(r.x, r.y, m); var tl = Xf(r.x, r.yMax, m); var tr = Xf(r.xMax, r.yMax, m); var br = Xf(r.xMax, r.y, m);
            var aabb = Rect.FromMinMax(Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br)), Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br)));
            bool visible = aabb.Overlaps(clip) || aabb.width == 0 || aabb.height == 0;
            bool ownRaycast = raycastable;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not Graphic g || c.destroyed || !c.enabled) { if (c is PointerIgnore) ownRaycast = false; continue; }
                if (!visible) { CulledLastFrame++; continue; }
                ctx.Matrix = m;
                ctx.PixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
                try { g.Draw(ctx, r); }
                catch (Exception e) { Log.Error($"Drawing '{v.name}' failed: {e.Message}"); }
            }
            if (ownRaycast && visible && HasRaycastGraphic(comps))
                hits.Add(new HitTarget { view = v, bl = bl, tl = tl, tr = tr, br = br, clip = clip });
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask && comps[i].enabled)
                {
                    clip = clip.Intersect(aabb);
                    ctx.List.PushClip(aabb);
                    pushed = true;
                    break;
                }
        }
        var ch = v.children;
        for (int i = 0; i < ch.Count; i++) DrawTree(ch[i], m, clip, raycastable);
        if (pushed) ctx.List.PopClip();
        ctx.Alpha = savedAlpha;
    }

    static bool HasRaycastGraphic(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.raycastTarget && g.enabled && !g.destroyed) return true;
        return false;
    }

    static Vector2 Xf(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>Views under a screen point, front-most first.</summary>
    public List<View> RaycastAll(Vector2 screenPoint)
    {
        var result = new List<View>();
        for (int i = hits.Count - 1; i >= 0; i--)
            if (hits[i].view.IsAlive && hits[i].view.ActiveInHierarchy && hits[i].Contains(screenPoint)) result.Add(hits[i].view);
        return result;
    }
}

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
        // inside when p is on the same side of all four edges, whichever way the quad winds
        float a = Side(bl, tl, p), b = Side(tl, tr, p), c = Side(tr, br, p), d = Side(br, bl, p);
        return a <= 0 && b <= 0 && c <= 0 && d <= 0 || a >= 0 && b >= 0 && c >= 0 && d >= 0;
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
/// The interface pass of each frame.
///
/// <see cref="Layout"/> fits canvases to the screen and runs the layout controllers in four passes:
/// sizes bottom-up, then set top-down, horizontal before vertical (see <see cref="ILayoutPassController"/>);
/// plain <see cref="ILayoutController"/>s run top-down at the end. The list of controllers is cached
/// and rebuilt only when the tree changes.
///
/// <see cref="BuildDrawList"/> walks the tree in draw order, computing each view's rect and matrix
/// from its parent's (one pass, no walks up the tree), producing the draw list and the hit targets
/// for the next frame's input. Graphics outside the current clip are culled; a view placed by a layout
/// controller (a list row, a pager page, a grid tile) that lies wholly outside the clip is skipped
/// together with its descendants, which is what keeps long lists cheap: a list item's parts lie inside it.
/// </summary>
public sealed class UiSystem
{
    readonly SceneGraph graph;
    readonly DrawContext ctx = new();
    readonly List<HitTarget> hits = new();
    readonly List<(View view, Canvas canvas)> canvases = new();
    readonly List<LayoutNode> nodes = new();
    readonly List<ILayoutPassController> passScratch = new();
    readonly List<ILayoutController> plainScratch = new();
    int nodesVersion = -1;
    int hitsVersion = -1;
    bool drawnOnce;

    /// <summary>Increases with every layout pass; controllers stamp the views whose children they placed.</summary>
    internal static long LayoutStamp { get; private set; }

    /// <summary>The interface system of the running host (the last one created).</summary>
    public static UiSystem Current { get; private set; }

    public UiSystem(SceneGraph graph)
    {
        this.graph = graph;
        Current = this;
    }

    public SceneGraph Graph => graph;
    public DrawList DrawList => ctx.List;
    /// <summary>Graphics (and skipped list items) left out of the last draw list because they lay outside the clip.</summary>
    public int CulledLastFrame { get; private set; }
    /// <summary>Views visited by the last draw walk.</summary>
    public int VisitedLastFrame { get; private set; }

    sealed class LayoutNode
    {
        public View view;
        public ILayoutPassController[] passes;
        public ILayoutController[] plain;
    }

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>Fits canvases and runs every layout controller once.</summary>
    public void Layout()
    {
        LayoutStamp++;
        CollectCanvases();
        for (int i = 0; i < canvases.Count; i++) canvases[i].canvas.Fit(Device.ScreenWidth, Device.ScreenHeight);
        if (nodesVersion != graph.HierarchyVersion) RebuildNodes();
        // children before parents: reverse pre-order
        for (int i = nodes.Count - 1; i >= 0; i--) RunPasses(nodes[i], 0);
        for (int i = 0; i < nodes.Count; i++) RunPasses(nodes[i], 1);
        for (int i = nodes.Count - 1; i >= 0; i--) RunPasses(nodes[i], 2);
        for (int i = 0; i < nodes.Count; i++) RunPasses(nodes[i], 3);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.plain == null || n.view.destroyed) continue;
            foreach (var lc in n.plain)
            {
                if (lc is Component c && (!c.enabled || c.destroyed)) continue;
                try { lc.Arrange(); }
                catch (Exception e) { Log.RepeatedError(lc, $"Layout of '{n.view.name}' failed: {e.Message}"); }
            }
        }
    }

    static void RunPasses(LayoutNode n, int pass)
    {
        var list = n.passes;
        if (list == null || n.view.destroyed) return;
        for (int i = 0; i < list.Length; i++)
        {
            var lc = list[i];
            if (lc is Component c && (!c.enabled || c.destroyed)) continue;
            try
            {
                switch (pass)
                {
                    case 0: lc.CalculateHorizontal(); break;
                    case 1: lc.SetHorizontal(); break;
                    case 2: lc.CalculateVertical(); break;
                    default: lc.SetVertical(); break;
                }
            }
            catch (Exception e) { Log.RepeatedError(lc, $"Layout of '{n.view.name}' failed: {e.Message}"); }
        }
    }

    void RebuildNodes()
    {
        nodes.Clear();
        nodesVersion = graph.HierarchyVersion;
        for (int i = 0; i < canvases.Count; i++) CollectNodes(canvases[i].view);
    }

    void CollectNodes(View v)
    {
        if (!v.activeSelf || v.destroyed) return;
        var comps = v.components;
        passScratch.Clear(); plainScratch.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].destroyed) continue;
            if (comps[i] is ILayoutPassController p) passScratch.Add(p);
            else if (comps[i] is ILayoutController lc) plainScratch.Add(lc);
        }
        if (passScratch.Count > 0 || plainScratch.Count > 0)
        {
            var node = new LayoutNode { view = v };
            if (passScratch.Count > 0)
            {
                node.passes = passScratch.ToArray();
                Array.Sort(node.passes, static (a, b) => a.LayoutOrder.CompareTo(b.LayoutOrder));
            }
            if (plainScratch.Count > 0)
            {
                node.plain = plainScratch.ToArray();
                Array.Sort(node.plain, static (a, b) => a.LayoutOrder.CompareTo(b.LayoutOrder));
            }
            nodes.Add(node);
        }
        var ch = v.children;
        for (int i = 0; i < ch.Count; i++) CollectNodes(ch[i]);
    }

    void CollectCanvases()
    {
        canvases.Clear();
        var roots = graph.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.activeSelf || root.destroyed) continue;
            var c = root.GetComponent<Canvas>();
            if (c != null) canvases.Add((root, c));
        }
        if (canvases.Count > 1) canvases.Sort(static (a, b) => a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder));
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Builds the draw list and hit targets for the current tree.</summary>
    public DrawList BuildDrawList()
    {
        ctx.List.Clear();
        hits.Clear();
        CulledLastFrame = 0;
        VisitedLastFrame = 0;
        CollectCanvases();
        var screen = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        ctx.Screen = screen;
        for (int i = 0; i < canvases.Count; i++)
        {
            ctx.Alpha = 1f;
            DrawTree(canvases[i].view, Matrix4x4.Identity, default, false, screen, true, false);
        }
        hitsVersion = graph.HierarchyVersion;
        drawnOnce = true;
        return ctx.List;
    }

    /// <summary>Lays out and rebuilds the hit targets when the tree changed since they were built (a fresh layout, built views).</summary>
    public void EnsureHitTargets()
    {
        if (drawnOnce && hitsVersion == graph.HierarchyVersion) return;
        Layout();
        BuildDrawList();
    }

    void DrawTree(View v, in Matrix4x4 parentMatrix, Rect parentRect, bool parentIsRect, Rect clip, bool raycastable, bool parentPlacesItems)
    {
        if (!v.activeSelf || v.destroyed) return;
        VisitedLastFrame++;
        Rect r;
        Vector3 lp;
        if (v.IsRect)
        {
            var psize = parentIsRect ? parentRect.size : Vector2.Zero;
            var pmin = parentIsRect ? parentRect.min : Vector2.Zero;
            var size = psize * (v.anchorMax - v.anchorMin) + v.sizeDelta;
            r = new Rect(-v.pivot.X * size.X, -v.pivot.Y * size.Y, size.X, size.Y);
            var refMin = pmin + psize * v.anchorMin;
            var refMax = pmin + psize * v.anchorMax;
            var p = refMin + (refMax - refMin) * v.pivot + v.anchoredPosition;
            lp = new Vector3(p.X, p.Y, v.RectZ);
        }
        else { r = v.rect; lp = v.localPosition; }

        Matrix4x4 local;
        var s = v.localScale;
        if (v.localRotation.IsIdentity)
            local = new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, lp.X, lp.Y, lp.Z, 1);
        else
            local = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(v.localRotation) * Matrix4x4.CreateTranslation(lp);
        var m = local * parentMatrix;

        var comps = v.components;
        float savedAlpha = ctx.Alpha;
        bool pushed = false, overChildren = false;
        if (v.IsRect)
        {
            var bl = Xf(r.x, r.y, m); var tl = Xf(r.x, r.yMax, m); var tr = Xf(r.xMax, r.yMax, m); var br = Xf(r.xMax, r.y, m);
            var aabb = Rect.FromMinMax(Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br)), Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br)));
            bool visible = aabb.Overlaps(clip) || aabb.width == 0 || aabb.height == 0;
            if (!visible && parentPlacesItems) { CulledLastFrame++; return; }
            bool ownRaycast = raycastable;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || !c.enabled) continue;
                if (c is CanvasGroup cg) { ctx.Alpha *= cg.alpha; if (!cg.blocksRaycasts) raycastable = ownRaycast = false; }
                else if (c is PointerIgnore pi) { ownRaycast = false; if (pi.ignoreChildren) raycastable = false; }
            }
            bool hasRaycastGraphic = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || g.destroyed || !g.enabled) continue;
                if (g.raycastTarget) hasRaycastGraphic = true;
                if (!visible) { CulledLastFrame++; continue; }
                if (g.DrawsOverChildren) { overChildren = true; continue; }
                DrawGraphic(g, v, m, r);
            }
            if (ownRaycast && visible && hasRaycastGraphic)
                hits.Add(new HitTarget { view = v, bl = bl, tl = tl, tr = tr, br = br, clip = clip });
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask && comps[i].enabled && !comps[i].destroyed)
                {
                    clip = clip.Intersect(aabb);
                    ctx.List.PushClip(aabb);
                    pushed = true;
                    break;
                }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup cg && cg.enabled && !cg.destroyed) { ctx.Alpha *= cg.alpha; if (!cg.blocksRaycasts) raycastable = false; }
        }
        var ch = v.children;
        bool placesItems = v.layoutItemsStamp == LayoutStamp;
        for (int i = 0; i < ch.Count; i++) DrawTree(ch[i], m, r, v.IsRect, clip, raycastable, placesItems);
        if (pushed) ctx.List.PopClip();
        if (overChildren)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && !g.destroyed && g.enabled && g.DrawsOverChildren) DrawGraphic(g, v, m, r);
        ctx.Alpha = savedAlpha;
    }

    void DrawGraphic(Graphic g, View v, in Matrix4x4 m, Rect r)
    {
        ctx.Matrix = UiMath.Mirrored(m) ? UiMath.FlipAbout(r) * m : m;
        ctx.Source = v;
        ctx.PixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        try { g.Draw(ctx, r); }
        catch (Exception e) { Log.RepeatedError(g, $"Drawing '{v.name}' failed: {e.Message}"); }
    }

    static Vector2 Xf(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    // ---- hit testing -----------------------------------------------------------------------

    /// <summary>The front-most view under a screen point, or null.</summary>
    public View HitTest(Vector2 screenPoint)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Contains(screenPoint) && h.view.ActiveInHierarchy) return h.view;
        }
        return null;
    }

    /// <summary>Views under a screen point, front-most first.</summary>
    public List<View> RaycastAll(Vector2 screenPoint)
    {
        var result = new List<View>();
        for (int i = hits.Count - 1; i >= 0; i--)
            if (hits[i].view.ActiveInHierarchy && hits[i].Contains(screenPoint)) result.Add(hits[i].view);
        return result;
    }
}

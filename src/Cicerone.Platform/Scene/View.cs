using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A node of the scene graph: a name, a tag, an activation flag, an ordered list of children,
/// components and a transform. Views under a canvas are interface views whose local position follows
/// from their rect fields (anchors, pivot, anchored position, size delta) and the parent's rect.
/// </summary>
public sealed partial class View
{
    static long nextId;
    internal readonly long id = Interlocked.Increment(ref nextId);

    public string name;
    public string tag = "";
    internal bool activeSelf = true;
    internal View parent;
    internal readonly List<View> children = new();
    internal readonly List<Component> components = new();
    internal SceneGraph graph;
    internal bool destroyed;
    internal bool survivesLoad;

    /// <summary>Source file and line of the layout or template this view was read from (for error messages).</summary>
    public string SourceInfo { get; internal set; }

    public View(string name = "View") { this.name = name; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this view and all its ancestors are active and the view is alive.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var v = this; v != null; v = v.parent)
                if (!v.activeSelf || v.destroyed) return false;
            return true;
        }
    }

    /// <summary>False once the view (or an ancestor) has been destroyed.</summary>
    public bool IsAlive
    {
        get
        {
            for (var v = this; v != null; v = v.parent)
                if (v.destroyed) return false;
            return true;
        }
    }

    public View Parent => parent;
    public IReadOnlyList<View> Children => children;
    public int ChildCount => children.Count;
    public View GetChild(int index) => index >= 0 && index < children.Count ? children[index] : null;
    public IReadOnlyList<Component> Components => components;
    public SceneGraph Graph => graph;
    public bool SurvivesLoad => survivesLoad;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) graph?.OnActivationChanged(this, isActive);
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>Attaches this view as the last child of <paramref name="newParent"/> (or as a root when null).</summary>
    public void SetParent(View newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("A view cannot be its own parent.");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A view cannot become a child of its own descendant.");
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }
        bool wasActive = ActiveInHierarchy;
        DetachFromParent();
        var targetGraph = newParent?.graph ?? graph;
        if (newParent != null) { newParent.children.Add(this); parent = newParent; }
        else if (targetGraph != null) targetGraph.roots.Add(this);
        if (targetGraph != graph) SetGraphRecursive(targetGraph);
        if (worldPositionStays)
        {
            var ps = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            rotation = worldRot;
            position = worldPos;
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) graph?.OnActivationChanged(this, isActive);
        graph?.MarkHierarchyChanged();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachFromParent()
    {
        if (parent != null) parent.children.Remove(this);
        else graph?.roots.Remove(this);
        parent = null;
    }

    internal void SetGraphRecursive(SceneGraph g)
    {
        graph = g;
        foreach (var c in components) c.graphAttached = g;
        foreach (var ch in children) ch.SetGraphRecursive(g);
    }

    public int GetSiblingIndex()
    {
        var list = parent != null ? parent.children : graph?.roots;
        return list?.IndexOf(this) ?? -1;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : graph?.roots;
        if (list == null) return;
        // A move to where the view already is changes nothing, so the tree's version stays (a
        // component that keeps a view at the back every frame must not look like a changing tree).
        int current = list.IndexOf(this);
        if (current >= 0 && current == Math.Clamp(index, 0, list.Count - 1)) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        graph?.MarkHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names separated by '/', relative to this view.</summary>
    public View FindChild(string path)
    {
        var v = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..") { v = v.parent; if (v == null) return null; continue; }
            View next = null;
            foreach (var c in v.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            v = next;
        }
        return v;
    }

    /// <summary>Depth-first walk: this view first, then its descendants in child order.</summary>
    public IEnumerable<View> SelfAndDescendants()
    {
        var stack = new Stack<View>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var v = stack.Pop();
            yield return v;
            for (int i = v.children.Count - 1; i >= 0; i--) stack.Push(v.children[i]);
        }
    }

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var v = this; v != null; v = v.parent) parts.Add(v.name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    // ---- components ------------------------------------------------------------------------

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) yield return t;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var v in SelfAndDescendants())
        {
            if (!includeInactive && !v.ActiveInHierarchy) continue;
            var c = v.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var v = this; v != null; v = v.parent)
        {
            var c = v.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    /// <summary>Adds a component; when the view already lives in a running scene graph, its creation step runs at once.</summary>
    public Component AddComponent(Component c)
    {
        c.view = this;
        c.graphAttached = graph;
        components.Add(c);
        graph?.MarkHierarchyChanged();
        if (graph != null && !graph.IsBuilding(this)) graph.OnComponentAdded(c);
        return c;
    }

    public override string ToString() => $"View({Path})";
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Cicerone.Platform;

/// <summary>
/// The retained scene graph: root views of the loaded screen layout plus views that survive loads,
/// the component lifecycle and the deferred layout load.
///
/// Frame order (run by <see cref="Frame"/>): start step of pending components (by execution order,
/// then creation order; components created during this step start in the same step), input events,
/// Update of every active component, routines, LateUpdate, then at the end of the frame the queued
/// destroys and a pending layout load.
/// </summary>
public sealed partial class SceneGraph
{
    /// <summary>The graph the host is running (one per process).</summary>
    public static SceneGraph Current { get; set; }

    internal readonly List<View> roots = new();
    internal readonly RoutineRunner routines;
    readonly List<Component> pendingStart = new();
    readonly OrderedComponentList updates = new();
    readonly OrderedComponentList lateUpdates = new();
    readonly List<View> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly HashSet<View> building = new();
    long sequence;
    string pendingLayout;
    int hierarchyVersion;

    /// <summary>Builds the root views of a screen layout by name, or returns null when there is none.</summary>
    public Func<string, IReadOnlyList<View>> LayoutProvider { get; set; }
    /// <summary>Builds a view template by resource path, or returns null when there is none.</summary>
    public Func<string, View> TemplateProvider { get; set; }

    public string CurrentLayoutName { get; private set; }

    /// <summary>The services of the host that runs this graph.</summary>
    public HostServices Services { get; }

    /// <summary>
    /// The language the pages are shown in (a BCP 47 code, null when unknown): text picks its fonts
    /// and shaping rules by it.
    /// </summary>
    public string Language { get; set; }
    /// <summary>True when the pages read right to left: text paragraphs start at the right.</summary>
    public bool RightToLeft { get; set; }
    public string PendingLayoutName => pendingLayout;
    public IReadOnlyList<View> Roots => roots;
    public int HierarchyVersion => hierarchyVersion;

    /// <summary>Raised after a layout load was applied (new roots built and awoken).</summary>
    public event Action<string> LayoutLoaded;
    /// <summary>Raised when a layout asked for with <see cref="LoadLayout"/> could not be built; the shown layout stays.</summary>
    public event Action<string> LayoutLoadFailed;
    /// <summary>Runs between the start step and Update: the event system hooks in here.</summary>
    public event Action BeforeUpdate;
    /// <summary>Runs after LateUpdate, before the end-of-frame work: the layout pass hooks in here.</summary>
    public event Action AfterLateUpdate;

    public SceneGraph(Func<double> gameTime, Func<long> frameCount, HostServices services = null)
    {
        Services = services ?? new HostServices();
        routines = new RoutineRunner(gameTime, frameCount);
    }

    /// <summary>Seconds of game time until a routine resumes (0: next frame; infinity: none running).</summary>
    public double SecondsUntilRoutineDue => routines.SecondsUntilDue();

    /// <summary>True while a component on a shown view waits for its start step.</summary>
    public bool HasStartsPending
    {
        get
        {
            foreach (var c in pendingStart) if (!c.started && !c.destroyed && c.view.ActiveInHierarchy) return true;
            return false;
        }
    }

    internal void MarkHierarchyChanged() => hierarchyVersion++;
    internal bool IsBuilding(View v)
    {
        if (building.Count == 0) return false;
        for (var p = v; p != null; p = p.parent) if (building.Contains(p)) return true;
        return false;
    }

    // ---- building --------------------------------------------------------------------------

    /// <summary>Adds a freshly built tree as a root (or under a parent) and runs the creation steps of its components.</summary>
    public void Attach(View root, View parent = null)
    {
        root.SetGraphRecursive(this);
        if (parent != null) { parent.children.Add(root); root.parent = parent; }
        else roots.Add(root);
        MarkHierarchyChanged();
        AwakeTrees([root]);
    }

    /// <summary>Marks a tree as being built, so adding components does not wake them before the tree is complete.</summary>
    public IDisposable Building(View root)
    {
        building.Add(root);
        return new Scope(() => building.Remove(root));
    }

    sealed class Scope(Action a) : IDisposable { public void Dispose() => a(); }

    /// <summary>Wakes the not yet awoken components of the shown views of these trees, by execution order, then document order.</summary>
    void AwakeTrees(IEnumerable<View> trees)
    {
        var list = new List<Component>();
        foreach (var root in trees)
            foreach (var v in root.SelfAndDescendants())
            {
                if (!v.ActiveInHierarchy) continue;
                foreach (var c in v.components) if (!c.awoken && !c.destroyed) list.Add(c);
            }
        StableSort(list);
        foreach (var c in list) Wake(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.view.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        c.sequence = ++sequence;
        try { c.Awake(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.Awake on '{c.view?.name}' failed: {e}"); }
        if (c.destroyed) return;
        pendingStart.Add(c);
        var info = TypeInfoOf(c.GetType());
        if (info.hasUpdate) updates.Add(c, info.order);
        if (info.hasLateUpdate) lateUpdates.Add(c, info.order);
        try { c.OnEnable(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.OnEnable failed: {e.Message}"); }
    }

    internal void OnActivationChanged(View v, bool active)
    {
        MarkHierarchyChanged();
        if (active)
        {
            var wake = new List<Component>();
            foreach (var d in v.SelfAndDescendants())
            {
                if (!d.ActiveInHierarchy) continue;
                foreach (var c in d.components)
                {
                    if (c.destroyed) continue;
                    if (!c.awoken) wake.Add(c);
                    else SafeCall(c, static x => x.OnEnable());
                }
            }
            StableSort(wake);
            foreach (var c in wake) Wake(c);
        }
        else DisableTree(v);
    }

    /// <summary>Tells the components of a tree that was shown and is now hidden (or going away) that they are off.</summary>
    static void DisableTree(View v)
    {
        foreach (var d in v.SelfAndDescendants())
            if (ActiveBelow(d, v))
                foreach (var c in d.components)
                    if (c.awoken && !c.destroyed) SafeCall(c, static x => x.OnDisable());
    }

    /// <summary>True when <paramref name="d"/> and its ancestors below <paramref name="top"/> are active: it was shown while <paramref name="top"/> was.</summary>
    static bool ActiveBelow(View d, View top)
    {
        for (var p = d; p != null && p != top; p = p.parent) if (!p.activeSelf) return false;
        return true;
    }

    static void SafeCall(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.RepeatedError(c, $"{c.GetType().Name} on '{c.view?.name}' failed: {e.Message}"); }
    }

    /// <summary>Sorts by execution order, keeping the list's order among equals (OrderBy is stable).</summary>
    static void StableSort(List<Component> list)
    {
        var sorted = list.OrderBy(c => OrderOf(c.GetType())).ToList();
        list.Clear(); list.AddRange(sorted);
    }

    // ---- templates, destroy, survive ---------------------------------------------------------

    /// <summary>Instantiates a view template as the last child of <paramref name="parent"/> with local scale 1.</summary>
    public View Instantiate(string templatePath, View parent = null)
    {
        var v = TemplateProvider?.Invoke(templatePath);
        if (v == null) { Log.Warn($"No view template \"{templatePath}\""); return null; }
        v.localScale = System.Numerics.Vector3.One;
        Attach(v, parent);
        return v;
    }

    public void Destroy(View v)
    {
        if (v == null || v.destroyed) return;
        bool wasActive = v.ActiveInHierarchy;
        v.destroyed = true;
        destroyQueue.Add(v);
        if (wasActive) DisableTree(v);
        MarkHierarchyChanged();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Marks a root view (or the root of a view) to survive layout loads.</summary>
    public void DontDestroyOnLoad(View v)
    {
        var root = v;
        while (root.parent != null) root = root.parent;
        root.survivesLoad = true;
    }

    // ---- component type info -------------------------------------------------------------

    sealed record TypeStepInfo(int order, bool hasUpdate, bool hasLateUpdate);
    static readonly ConcurrentDictionary<Type, TypeStepInfo> typeInfo = new();

    static TypeStepInfo TypeInfoOf(Type t) => typeInfo.GetOrAdd(t, static type =>
    {
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        bool Overrides(string m) => type.GetMethod(m, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Component);
        return new TypeStepInfo(order, Overrides("Update"), Overrides("LateUpdate"));
    });

    public static int OrderOf(Type t) => TypeInfoOf(t).order;

    /// <summary>Components kept sorted by execution order, then creation order.</summary>
    sealed class OrderedComponentList
    {
        readonly SortedDictionary<int, List<Component>> buckets = new();
        readonly HashSet<Component> removed = new();
        public void Add(Component c, int order)
        {
            if (!buckets.TryGetValue(order, out var list)) buckets[order] = list = new List<Component>();
            list.Add(c);
        }
        public void Remove(Component c) => removed.Add(c);
        public void ForEach(Action<Component> a)
        {
            if (removed.Count > 0)
            {
                foreach (var list in buckets.Values) list.RemoveAll(removed.Contains);
                removed.Clear();
            }
            foreach (var list in buckets.Values.ToArray())
            {
                int n = list.Count;
                for (int i = 0; i < n && i < list.Count; i++)
                    if (!removed.Contains(list[i])) a(list[i]);
            }
        }
    }
}

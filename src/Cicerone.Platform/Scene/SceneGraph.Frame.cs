/*
 * Drives a scene graph through one frame and swaps layouts between frames. Frame starts waiting
 * components, runs Update, routines and LateUpdate with host hooks between them, then hands over
 * to EndOfFrame. Destroys and layout requests made meanwhile only queue up; EndOfFrame flushes the
 * destroys first, then loads the last layout asked for. LoadLayoutNow also flushes, so the old
 * layout's OnDestroy calls run before the new layout's Awake calls.
 */
namespace Cicerone.Platform;

/// <summary>The deferred layout load and the frame: start step, updates, routines, end of frame and its destroys.</summary>
public sealed partial class SceneGraph
{
    /// <summary>Asks for a layout load; it takes effect at the end of the current frame.</summary>
    public void LoadLayout(string name) => pendingLayout = name;

    /// <summary>Loads a layout at once (used by hosts for the first layout).</summary>
    public bool LoadLayoutNow(string name)
    {
        // Built before anything is destroyed, so an unknown name returns false and leaves the
        // shown layout untouched.
        var built = LayoutProvider?.Invoke(name);
        if (built == null) { Log.Warn($"No screen layout \"{name}\""); return false; }
        foreach (var r in roots.ToArray()) if (!r.survivesLoad) Destroy(r);
        FlushDestroys();
        CurrentLayoutName = name;
        // Every new root joins the graph before any component wakes, so an Awake can already find
        // views in sibling roots.
        foreach (var root in built) { root.SetGraphRecursive(this); roots.Add(root); }
        MarkHierarchyChanged();
        AwakeTrees(built);
        LayoutLoaded?.Invoke(name);
        return true;
    }

    // ---- the frame -------------------------------------------------------------------------

    public void RunStartStep()
    {
        while (pendingStart.Count > 0)
        {
            // Works on a copy because a Start may create components, which Wake appends to
            // pendingStart.
            var batch = pendingStart.ToList();
            pendingStart.Clear();
            StableSort(batch);
            foreach (var c in batch)
            {
                if (c.started || c.destroyed) continue;
                if (!c.view.ActiveInHierarchy) { pendingStart.Add(c); continue; }
                // Set before the call, so a Start that throws is logged and not run again.
                c.started = true;
                SafeCall(c, static x => x.Start());
            }
            // Components added by these starts run in the same step; hidden ones wait until shown.
            if (pendingStart.All(c => !c.view.ActiveInHierarchy)) break;
        }
    }

    /// <summary>One whole frame of the scene graph.</summary>
    public void Frame()
    {
        RunStartStep();
        BeforeUpdate?.Invoke();
        // Starts what the BeforeUpdate handlers created, so it gets its Update in this same frame.
        RunStartStep();
        updates.ForEach(c => { if (RunsEveryFrame(c)) SafeCall(c, static x => x.Update()); });
        routines.Tick();
        lateUpdates.ForEach(c => { if (RunsEveryFrame(c)) SafeCall(c, static x => x.LateUpdate()); });
        AfterLateUpdate?.Invoke();
        EndOfFrame();
    }

    /// <summary>
    /// Tested just before each call, so a component disabled or hidden by an earlier Update is
    /// skipped in the same pass.
    /// </summary>
    static bool RunsEveryFrame(Component c) => c.started && c.enabled && !c.destroyed && c.view.ActiveInHierarchy;

    public void EndOfFrame()
    {
        FlushDestroys();
        if (pendingLayout != null)
        {
            var name = pendingLayout;
            // Cleared before loading, so a LoadLayout call made by a waking component is kept for
            // the next EndOfFrame.
            pendingLayout = null;
            if (!LoadLayoutNow(name))
            {
                try { LayoutLoadFailed?.Invoke(name); }
                catch (Exception e) { Log.Error($"Handling the failed load of \"{name}\" failed: {e.Message}"); }
            }
        }
    }

    void FlushDestroys()
    {
        // Repeats because an OnDestroy may queue further destroys.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToList();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.awoken) SafeCall(c, static x => x.OnDestroy());
                c.view?.components.Remove(c);
                updates.Remove(c); lateUpdates.Remove(c);
            }
            var views = destroyQueue.ToList();
            destroyQueue.Clear();
            foreach (var v in views)
            {
                foreach (var d in v.SelfAndDescendants())
                    foreach (var c in d.components.ToArray())
                    {
                        // The destroyed check prevents a second OnDestroy when a component was
                        // removed on its own, or when both a view and its descendant were queued.
                        if (c.awoken && !c.destroyed) SafeCall(c, static x => x.OnDestroy());
                        c.destroyed = true;
                        updates.Remove(c); lateUpdates.Remove(c);
                    }
                v.DetachFromParent();
                v.graph = null;
            }
            MarkHierarchyChanged();
        }
    }
}

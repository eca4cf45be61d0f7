namespace Cicerone.Platform;

/// <summary>Finding views: by name among active views, by tag, by component.</summary>
public sealed partial class SceneGraph
{
    /// <summary>First active view with exactly this name, depth-first over the loaded roots.</summary>
    public View Find(string name)
    {
        foreach (var root in roots.ToArray())
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    static View FindActive(View v, string name)
    {
        if (!v.activeSelf || v.destroyed) return null;
        if (v.name == name) return v;
        foreach (var c in v.children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    public View FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    /// <summary>Active views that carry the tag, depth-first.</summary>
    public List<View> FindAllWithTag(string tag)
    {
        var result = new List<View>();
        foreach (var root in roots.ToArray()) CollectTag(root, tag, result);
        return result;
    }

    static void CollectTag(View v, string tag, List<View> result)
    {
        if (!v.activeSelf || v.destroyed) return;
        if (v.tag == tag) result.Add(v);
        foreach (var c in v.children) CollectTag(c, tag, result);
    }

    /// <summary>First active and enabled component of a kind among all loaded views.</summary>
    public T FindComponent<T>() where T : class
    {
        foreach (var root in roots.ToArray())
            foreach (var v in root.SelfAndDescendants())
            {
                if (!v.ActiveInHierarchy) continue;
                foreach (var c in v.components)
                    if (c is T t && c.enabled && !c.destroyed) return t;
            }
        return null;
    }

    public IEnumerable<View> AllViews()
    {
        foreach (var root in roots.ToArray())
            foreach (var v in root.SelfAndDescendants()) yield return v;
    }
}

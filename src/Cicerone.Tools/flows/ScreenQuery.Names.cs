using Cicerone.Platform;

namespace Cicerone.Tools;

public sealed partial class ScreenQuery
{
    /// <summary>The names of the active views, depth-first in child order: what a view name in a flow can find.</summary>
    public IEnumerable<string> ActiveViewNames()
    {
        var stack = new Stack<View>(graph.Roots.Reverse());
        while (stack.Count > 0)
        {
            var v = stack.Pop();
            if (!v.ActiveSelf || !v.IsAlive) continue;
            if (!string.IsNullOrEmpty(v.name)) yield return v.name;
            for (int i = v.ChildCount - 1; i >= 0; i--) stack.Push(v.GetChild(i));
        }
    }

    /// <summary>"nearest view names: ..." for a view name that names no active view.</summary>
    public string NearestViewNames(FlowTarget target)
    {
        var wanted = target.Kind == FlowTarget.Kinds.Id ? target.Value.Split('/')[0] : target.Value;
        var near = NearNames.Nearest(wanted, ActiveViewNames());
        return near.Count == 0 ? "no view is active" : "nearest view names: " + string.Join(", ", near.Select(FlowTarget.Quote));
    }
}

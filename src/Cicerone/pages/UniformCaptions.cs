using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Gives the captions of one group of tiles one size: after each caption has been fitted to its
/// tile (<see cref="FitTextSize"/>), every caption takes the smallest size among them, so a long
/// caption does not stand out smaller than its neighbours. The captions are the first children of
/// the view's children (the tiles of a group), or with <see cref="depth"/> 2 of its grandchildren
/// (the tiles of all groups of a page). The vertical pass runs from the group down, so the group fits its captions
/// itself first (their own fitting then finds nothing left to do).
/// </summary>
public sealed class UniformCaptions : Component, ILayoutPassController
{
    /// <summary>1: the tiles are the view's children; 2: its grandchildren.</summary>
    public int depth = 1;

    readonly List<TextLabel> labels = new();

    /// <summary>Runs after the captions' own fitting.</summary>
    public int LayoutOrder => 20;

    public void SetVertical()
    {
        labels.Clear();
        Collect(view, depth);
        if (labels.Count < 2) return;
        float smallest = float.PositiveInfinity;
        foreach (var label in labels)
        {
            label.view.GetComponent<FitTextSize>()?.SetVertical();
            smallest = MathF.Min(smallest, label.fontSize);
        }
        foreach (var label in labels)
            if (label.fontSize != smallest) label.fontSize = smallest;
    }

    void Collect(View parent, int levels)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (levels > 1) { Collect(child, levels - 1); continue; }
            var label = Caption(child);
            if (label != null && !string.IsNullOrEmpty(label.text)) labels.Add(label);
        }
    }

    static TextLabel Caption(View tile)
    {
        if (tile == null || !tile.ActiveSelf || tile.ChildCount == 0) return null;
        return tile.GetChild(0).GetComponent<TextLabel>();
    }
}

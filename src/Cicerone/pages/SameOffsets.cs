using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Gives a stretched view the offsets of another stretched view, after the bars have settled, so a
/// view on a canvas of its own (the map behind the page canvas) covers exactly the page area
/// ("body") in every window shape.
/// </summary>
public sealed class SameOffsets : Component, ILayoutPassController
{
    public View source;

    public int LayoutOrder => -15;

    public void SetHorizontal()
    {
        if (source == null || !source.IsAlive) return;
        view.anchorMin = source.anchorMin;
        view.anchorMax = source.anchorMax;
        view.offsetMin = source.offsetMin;
        view.offsetMax = source.offsetMax;
    }
}

namespace Cicerone.Platform;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own view to the layout size its components report (a layout group's content, a text's
/// wrapped height). It runs before the group on the same view, so the group arranges inside the
/// fitted rect. The rect grows away from its pivot (a top pivot grows downward).
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutPassController
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public int LayoutOrder => -1;

    public void SetHorizontal()
    {
        if (horizontalFit == FitMode.Unconstrained) return;
        float w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinWidth(view) : LayoutUtility.GetPreferredWidth(view);
        LayoutUtility.SetSizeOnAxis(view, 0, w);
    }

    public void SetVertical()
    {
        if (verticalFit == FitMode.Unconstrained) return;
        float width = LayoutUtility.SizeOnAxis(view, 0);
        float h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinHeight(view, width) : LayoutUtility.GetPreferredHeight(view, width);
        LayoutUtility.SetSizeOnAxis(view, 1, h);
    }
}

namespace Cicerone.Platform;

/// <summary>
/// Overrides the sizes a view reports to layout groups. Negative values leave the size to the view's
/// other elements (a text label, a nested group). <see cref="ignoreLayout"/> takes the view out of
/// its parent's layout (it keeps its own rect).
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
    public int layoutPriority = 1;

    float ILayoutElement.PreferredWidth => preferredWidth;
    float ILayoutElement.PreferredHeightFor(float width) => preferredHeight;
    float ILayoutElement.MinWidth => minWidth;
    float ILayoutElement.MinHeightFor(float width) => minHeight;
    float ILayoutElement.FlexibleWidth => flexibleWidth;
    float ILayoutElement.FlexibleHeight => flexibleHeight;
    int ILayoutElement.LayoutPriority => layoutPriority;
}

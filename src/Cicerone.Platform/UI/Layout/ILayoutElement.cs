namespace Cicerone.Platform;

/// <summary>
/// A component that tells layout groups and fitters how big its view wants to be. Heights may depend
/// on the width the view is given (wrapped text), so layout runs horizontal before vertical.
/// A negative value means "no opinion"; among several elements on one view the one with the highest
/// <see cref="LayoutPriority"/> that has an opinion wins, ties taking the largest value.
/// </summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    /// <summary>Preferred height when the view is <paramref name="width"/> canvas units wide.</summary>
    float PreferredHeightFor(float width);

    float MinWidth => -1;
    float MinHeightFor(float width) => -1;
    float FlexibleWidth => -1;
    float FlexibleHeight => -1;
    int LayoutPriority => 0;
}

/// <summary>
/// A layout controller that takes part in the four passes of the layout: sizes are computed
/// bottom-up and set top-down, horizontally first and then vertically, so a wrapped text knows its
/// width before it is asked for its height.
/// </summary>
public interface ILayoutPassController : ILayoutController
{
    // A controller implements the passes it takes part in; the others do nothing.
    /// <summary>Computes this view's horizontal min/preferred/flexible sizes from its children (children are done first).</summary>
    void CalculateHorizontal() { }
    /// <summary>Sets widths and horizontal places (this view's own or its children's; parents are done first).</summary>
    void SetHorizontal() { }
    void CalculateVertical() { }
    void SetVertical() { }

    void ILayoutController.Arrange()
    {
        CalculateHorizontal(); SetHorizontal(); CalculateVertical(); SetVertical();
    }
}

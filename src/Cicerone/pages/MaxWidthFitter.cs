using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps a view at most <see cref="maxWidth"/> canvas units wide, centred in its parent, so that text
/// columns stay readable in a landscape window. It sets the width in the horizontal pass, before
/// the view's own layout group places the children in that width.
/// </summary>
public sealed class MaxWidthFitter : Component, ILayoutPassController
{
    public float maxWidth = 1080;

    public int LayoutOrder => -10;

    public void SetHorizontal()
    {
        float available = view.ParentRect.width;
        float width = maxWidth > 0 ? MathF.Min(available, maxWidth) : available;
        view.anchorMin = new Vector2(0.5f, view.anchorMin.Y);
        view.anchorMax = new Vector2(0.5f, view.anchorMax.Y);
        view.pivot = new Vector2(0.5f, view.pivot.Y);
        view.sizeDelta = new Vector2(width, view.sizeDelta.Y);
        view.anchoredPosition = new Vector2(0, view.anchoredPosition.Y);
    }
}

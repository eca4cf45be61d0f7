using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Places a map panel at the left edge of its parent, <see cref="margin"/> canvas units in, at most
/// <see cref="maxWidth"/> wide and never wider than the parent less both margins. In a portrait
/// window it spans the width; in a landscape window it stands at the side, so the map to its right
/// stays in view.
/// </summary>
public sealed class SidePanelFitter : Component, ILayoutPassController
{
    public float maxWidth = 1000;
    public float margin = 40;
    /// <summary>Room kept free at the right (for the map's own buttons); the left margin when negative.</summary>
    public float rightMargin = -1;

    public int LayoutOrder => -10;

    public void SetHorizontal()
    {
        float right = rightMargin < 0 ? margin : rightMargin;
        float available = MathF.Max(0, view.ParentRect.width - MathF.Max(0, margin) - MathF.Max(0, right));
        float width = maxWidth > 0 ? MathF.Min(available, maxWidth) : available;
        view.anchorMin = new Vector2(0, view.anchorMin.Y);
        view.anchorMax = new Vector2(0, view.anchorMax.Y);
        view.pivot = new Vector2(0, view.pivot.Y);
        view.sizeDelta = new Vector2(width, view.sizeDelta.Y);
        view.anchoredPosition = new Vector2(MathF.Max(0, margin), view.anchoredPosition.Y);
    }
}

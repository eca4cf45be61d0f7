using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps a box that code placed by offsets at a sane size in any window: it keeps the box's bottom
/// edge where it was put, gives it <see cref="height"/> canvas units of height and at most
/// <see cref="maxWidth"/> of width, centred. Without it a box sized as a share of the page grows
/// huge in a tall window and collapses in a flat one.
/// </summary>
public sealed class BoxSize : Component, ILayoutPassController
{
    public float height = 200;
    /// <summary>Widest box; 0 or less for the full width the offsets give.</summary>
    public float maxWidth;

    public int LayoutOrder => -10;

    // The placement as given, taken at the first layout pass and kept, so that the box follows the
    // window when it is resized.
    bool taken;
    Vector2 givenAnchorMin, givenAnchorMax, givenOffsetMin, givenOffsetMax;

    public void SetHorizontal()
    {
        var parent = view.ParentRect;
        if (parent.width <= 0) return;
        if (!taken)
        {
            taken = true;
            givenAnchorMin = view.anchorMin; givenAnchorMax = view.anchorMax;
            givenOffsetMin = view.offsetMin; givenOffsetMax = view.offsetMax;
        }
        // The bottom edge in the parent, measured from its bottom.
        float bottom = parent.height * givenAnchorMin.Y + givenOffsetMin.Y;
        float left = parent.width * givenAnchorMin.X + givenOffsetMin.X;
        float right = parent.width * givenAnchorMax.X + givenOffsetMax.X;
        float width = MathF.Max(0, right - left);
        if (maxWidth > 0 && width > maxWidth) { left += (width - maxWidth) / 2; width = maxWidth; }
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.Zero;
        view.pivot = Vector2.Zero;
        view.sizeDelta = new Vector2(width, height);
        view.anchoredPosition = new Vector2(left, bottom);
    }
}

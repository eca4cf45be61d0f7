using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>Where the page arrangers put a child view: a rectangle of its parent.</summary>
static class ChildRect
{
    /// <summary>
    /// Places <paramref name="v"/> at <paramref name="r"/>, measured from the parent's point at
    /// <paramref name="anchor"/> (0,0 its bottom-left corner, 0.5,0.5 its centre); the child's pivot
    /// is at the same share of its own rectangle.
    /// </summary>
    public static void Place(View v, Rect r, Vector2 anchor)
    {
        v.anchorMin = v.anchorMax = v.pivot = anchor;
        v.sizeDelta = new Vector2(r.width, r.height);
        v.anchoredPosition = new Vector2(r.x + r.width * anchor.X, r.y + r.height * anchor.Y);
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps a picture in view beside a text that scrolls: while the parent's <see cref="GroupColumns"/>
/// sets its children side by side, this view (the first column: an image slider, a top picture) is
/// made as tall as the scrolling viewport and stays at its top while the content scrolls under it,
/// until the content's end. In one column (portrait) it leaves the layout alone, so the picture
/// scrolls away above the text as before. It runs after the group placed the view.
/// </summary>
public sealed class StickyColumn : Component, ILayoutPassController
{
    /// <summary>Least height kept for the picture in canvas units, whatever the viewport.</summary>
    public float minHeight = 300;

    public int LayoutOrder => 10;

    /// <summary>Whether the last layout pass held the view in place (two columns).</summary>
    public bool Holding { get; private set; }

    public void SetVertical()
    {
        var content = view.Parent;
        var group = content?.GetComponent<GroupColumns>();
        var viewport = content?.Parent;
        Holding = group != null && group.enabled && group.Columns >= 2 && viewport != null && viewport.IsRect;
        if (!Holding) return;
        float viewportHeight = MathF.Max(minHeight, viewport.rect.height);
        float contentHeight = content.rect.height;
        float scrolled = content.anchoredPosition.Y;
        float top = StickyTop(scrolled, contentHeight, viewportHeight, group.paddingTop);
        view.anchorMin = new System.Numerics.Vector2(view.anchorMin.X, 1);
        view.anchorMax = new System.Numerics.Vector2(view.anchorMax.X, 1);
        view.sizeDelta = new System.Numerics.Vector2(view.sizeDelta.X, viewportHeight);
        view.anchoredPosition = new System.Numerics.Vector2(view.anchoredPosition.X, -(top + viewportHeight * (1 - view.pivot.Y)));
    }

    /// <summary>
    /// Distance from the content's top to the held view's top: the content's scroll offset, never
    /// above the first row and never past the content's end (an overscroll at the top moves it along).
    /// </summary>
    public static float StickyTop(float scrolled, float contentHeight, float viewportHeight, float paddingTop)
    {
        float last = MathF.Max(0, contentHeight - viewportHeight - paddingTop);
        return paddingTop + Math.Clamp(scrolled, 0, last);
    }
}

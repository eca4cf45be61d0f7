using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Where children sit inside a layout group when they do not fill it.</summary>
public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Base of the layout groups: arranges the children that take part in layout inside its view's rect,
/// less the padding, and reports the size that needs as its own layout sizes (so groups nest and a
/// <see cref="ContentSizeFitter"/> can fit a view to its group). Children are placed from the top-left
/// corner; their anchors are set to it.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutPassController, ILayoutElement
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public ChildAlignment childAlignment = ChildAlignment.UpperLeft;

    /// <summary>The children that take part in layout this pass, in child order.</summary>
    protected readonly List<View> rectChildren = new();
    // Sizes computed by the calculate passes: [axis] min, preferred, flexible.
    protected readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    /// <summary>Sets all four paddings at once.</summary>
    public void SetPadding(float left, float right, float top, float bottom)
    {
        paddingLeft = left; paddingRight = right; paddingTop = top; paddingBottom = bottom;
    }

    public float PaddingHorizontal => paddingLeft + paddingRight;
    public float PaddingVertical => paddingTop + paddingBottom;

    public int LayoutOrder => 0;

    public virtual void CalculateHorizontal()
    {
        CollectChildren();
        Calculate(0);
    }
    public virtual void SetHorizontal() => SetChildren(0);
    public virtual void CalculateVertical() => Calculate(1);
    public virtual void SetVertical() => SetChildren(1);

    protected abstract void Calculate(int axis);
    protected abstract void SetChildren(int axis);

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var ch = view.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].IsRect && LayoutUtility.TakesPart(ch[i])) rectChildren.Add(ch[i]);
        view.layoutItemsStamp = UiSystem.LayoutStamp;
    }

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom along an axis.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Offset of a child of <paramref name="requiredSpaceWithoutPadding"/> along an axis, honouring alignment.</summary>
    protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? PaddingHorizontal : PaddingVertical);
        float available = view.RectSize[axis];
        float surplus = available - required;
        return (axis == 0 ? paddingLeft : paddingTop) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the left (x) or down from the top (y).</summary>
    protected static void SetChildAlongAxis(View child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.anchorMin = new Vector2(0, child.anchorMin.Y);
            child.anchorMax = new Vector2(0, child.anchorMax.Y);
            var sd = child.sizeDelta; sd.X = size; child.sizeDelta = sd;
            var ap = child.anchoredPosition; ap.X = pos + size * child.pivot.X; child.anchoredPosition = ap;
        }
        else
        {
            child.anchorMin = new Vector2(child.anchorMin.X, 1);
            child.anchorMax = new Vector2(child.anchorMax.X, 1);
            var sd = child.sizeDelta; sd.Y = size; child.sizeDelta = sd;
            var ap = child.anchoredPosition; ap.Y = -(pos + size * (1 - child.pivot.Y)); child.anchoredPosition = ap;
        }
    }

    /// <summary>Places a child along an axis keeping its current size.</summary>
    protected static void SetChildPositionAlongAxis(View child, int axis, float pos)
    {
        float size = LayoutUtility.SizeOnAxis(child, axis);
        SetChildAlongAxis(child, axis, pos, size);
    }

    float ILayoutElement.PreferredWidth => totalPreferred[0];
    float ILayoutElement.PreferredHeightFor(float width) => totalPreferred[1];
    float ILayoutElement.MinWidth => totalMin[0];
    float ILayoutElement.MinHeightFor(float width) => totalMin[1];
    float ILayoutElement.FlexibleWidth => totalFlexible[0];
    float ILayoutElement.FlexibleHeight => totalFlexible[1];
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Computes and applies this group's layout at once (outside the frame's layout pass).</summary>
    public void LayoutNow() => ((ILayoutController)this).Arrange();
}

namespace Cicerone.Platform;

/// <summary>
/// Lays children out in a row or a column. Along the main axis each controlled child gets a size
/// between its min and preferred size (all children in the same proportion), plus a share of any space
/// left over by its flexible size; across it, a controlled child gets the inner size clamped to its
/// min and preferred size, or all of it when it is flexible. Force expand makes every child at least
/// flexible 1. Uncontrolled children keep their size and are only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool controlChildWidth = true;
    public bool controlChildHeight = true;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    protected abstract bool IsVertical { get; }

    bool Control(int axis) => axis == 0 ? controlChildWidth : controlChildHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    void ChildSizes(View child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = preferred = LayoutUtility.SizeOnAxis(child, axis);
            flexible = 0;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    // Child sizes of the last calculate pass, per axis, reused by the set pass that follows it.
    float[][] sizeCache = { Array.Empty<float>(), Array.Empty<float>() };

    protected override void Calculate(int axis)
    {
        float padding = axis == 0 ? PaddingHorizontal : PaddingVertical;
        bool control = Control(axis), expand = Expand(axis);
        bool alongMain = (axis == 1) == IsVertical;
        float min = padding, pref = padding, flex = 0;
        int n = rectChildren.Count;
        if (sizeCache[axis].Length < n * 3) sizeCache[axis] = new float[Math.Max(n * 3, sizeCache[axis].Length * 2)];
        var cache = sizeCache[axis];
        for (int i = 0; i < n; i++)
        {
            ChildSizes(rectChildren[i], axis, control, expand, out float cMin, out float cPref, out float cFlex);
            cache[i * 3] = cMin; cache[i * 3 + 1] = cPref; cache[i * 3 + 2] = cFlex;
            if (alongMain)
            {
                min += cMin + spacing; pref += cPref + spacing; flex += cFlex;
            }
            else
            {
                min = MathF.Max(cMin + padding, min);
                pref = MathF.Max(cPref + padding, pref);
                flex = MathF.Max(cFlex, flex);
            }
        }
        if (alongMain && rectChildren.Count > 0) { min -= spacing; pref -= spacing; }
        SetTotals(axis, min, pref, flex);
    }

    protected override void SetChildren(int axis)
    {
        float size = view.RectSize[axis];
        bool control = Control(axis), expand = Expand(axis);
        bool alongMain = (axis == 1) == IsVertical;
        float alignment = AlignmentOnAxis(axis);
        float padStart = axis == 0 ? paddingLeft : paddingTop;
        float padding = axis == 0 ? PaddingHorizontal : PaddingVertical;
        var cache = sizeCache[axis];

        if (!alongMain)
        {
            float inner = size - padding;
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                float cMin = cache[i * 3], cPref = cache[i * 3 + 1], cFlex = cache[i * 3 + 2];
                float required = control ? Math.Clamp(inner, cMin, cFlex > 0 ? MathF.Max(cMin, inner) : cPref) : LayoutUtility.SizeOnAxis(child, axis);
                float start = padStart + (inner - required) * alignment;
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildPositionAlongAxis(child, axis, start);
            }
            return;
        }

        float pos = padStart;
        float tMin = totalMin[axis], tPref = totalPreferred[axis], tFlex = totalFlexible[axis];
        if (tFlex == 0 && tPref < size) pos = StartOffset(axis, tPref - padding);
        float minMaxLerp = tMin != tPref ? Math.Clamp((size - tMin) / (tPref - tMin), 0, 1) : 1;
        float flexMultiplier = size > tPref && tFlex > 0 ? (size - tPref) / tFlex : 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            float cMin = cache[i * 3], cPref = cache[i * 3 + 1], cFlex = cache[i * 3 + 2];
            float childSize = cMin + (cPref - cMin) * minMaxLerp + cFlex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else { childSize = LayoutUtility.SizeOnAxis(child, axis); SetChildPositionAlongAxis(child, axis, pos); }
            pos += childSize + spacing;
        }
    }
}

/// <summary>Lays its children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup() { childForceExpandHeight = true; }
    protected override bool IsVertical => false;
}

/// <summary>Lays its children out in a column, top to bottom (a list).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup() { childForceExpandWidth = true; }
    protected override bool IsVertical => true;
}

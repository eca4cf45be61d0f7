using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Stacks its children in a narrow view (as a vertical layout group with <see cref="spacing"/>); once
/// the view is at least <see cref="minWideWidth"/> wide it puts the first child (a paragraph's text)
/// in a left column of <see cref="leftFraction"/> of the width and the others (its picture and
/// caption) stacked in the right column, so that a wide window reads text beside picture. A first
/// child alone keeps to the left column too, so the text of every paragraph shares one edge.
/// </summary>
public sealed class SplitColumns : LayoutGroup
{
    public float minWideWidth = 1400;
    public float leftFraction = 0.56f;
    public float spacing = 20;
    public float spacingX = 48;

    float leftHeight, rightHeight;

    bool Wide(float width) => width >= minWideWidth;

    void Columns(float inner, out float left, out float right)
    {
        left = MathF.Max(0, (inner - spacingX) * Math.Clamp(leftFraction, 0.1f, 0.9f));
        right = MathF.Max(0, inner - spacingX - left);
    }

    protected override void Calculate(int axis)
    {
        if (axis == 0)
        {
            SetTotals(0, PaddingHorizontal, PaddingHorizontal, 0);
            return;
        }
        float width = LayoutUtility.SizeOnAxis(view, 0);
        float inner = width - PaddingHorizontal;
        float h;
        if (!Wide(width))
        {
            h = 0;
            for (int i = 0; i < rectChildren.Count; i++) h += LayoutUtility.GetPreferredHeight(rectChildren[i], inner) + (i > 0 ? spacing : 0);
        }
        else
        {
            Columns(inner, out float left, out float right);
            leftHeight = rectChildren.Count > 0 ? LayoutUtility.GetPreferredHeight(rectChildren[0], left) : 0;
            rightHeight = 0;
            for (int i = 1; i < rectChildren.Count; i++) rightHeight += LayoutUtility.GetPreferredHeight(rectChildren[i], right) + (i > 1 ? spacing : 0);
            h = MathF.Max(leftHeight, rightHeight);
        }
        h += PaddingVertical;
        SetTotals(1, h, h, 0);
    }

    protected override void SetChildren(int axis)
    {
        float width = view.RectSize.X, inner = width - PaddingHorizontal;
        bool wide = Wide(width);
        Columns(inner, out float left, out float right);
        if (axis == 0)
        {
            for (int i = 0; i < rectChildren.Count; i++)
            {
                if (!wide) SetChildAlongAxis(rectChildren[i], 0, paddingLeft, inner);
                else if (i == 0) SetChildAlongAxis(rectChildren[i], 0, paddingLeft, left);
                else SetChildAlongAxis(rectChildren[i], 0, paddingLeft + left + spacingX, right);
            }
            return;
        }
        float y = paddingTop, yRight = paddingTop;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            if (!wide || i == 0)
            {
                float h = LayoutUtility.GetPreferredHeight(child, !wide ? inner : left);
                SetChildAlongAxis(child, 1, y, h);
                y += h + spacing;
            }
            else
            {
                float h = LayoutUtility.GetPreferredHeight(child, right);
                SetChildAlongAxis(child, 1, yRight, h);
                yRight += h + spacing;
            }
        }
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps the label of its view inside the view's rect: a text that does not fit on one line at the
/// label's own size first shrinks (down to <see cref="oneLineFraction"/> of it), then wraps onto up to
/// <see cref="maxLines"/> lines, shrinking further (never below <see cref="minFontSize"/>) until the
/// lines fit the height and no word has to be broken inside. Bar titles use it so that long titles
/// in any language stay whole.
/// </summary>
public sealed class FitTextSize : Component, ILayoutPassController
{
    public float minFontSize = 30;
    public int maxLines = 2;
    /// <summary>How far a text may shrink to stay on one line before it wraps instead.</summary>
    public float oneLineFraction = 0.8f;

    const float MaxFontSize = 4096;

    float baseSize = -1;
    string fittedText;
    float fittedWidth = -1, fittedHeight = -1;

    /// <summary>Runs after the groups that size this view.</summary>
    public int LayoutOrder => 10;

    public void CalculateHorizontal() { }
    public void SetHorizontal() { }
    public void CalculateVertical() { }

    public void SetVertical()
    {
        var label = view.GetComponent<TextLabel>();
        if (label == null) return;
        if (baseSize < 0) baseSize = label.fontSize;
        var size = view.RectSize;
        float width = size.X, height = size.Y;
        if (width <= 0 || height <= 0) return;
        string text = label.text ?? "";
        if (text == fittedText && width == fittedWidth && height == fittedHeight) return;
        fittedText = text; fittedWidth = width; fittedHeight = height;
        label.fontSize = SizeFor(label, text, width, height);
    }

    float SizeFor(TextLabel label, string text, float width, float height)
    {
        // A broken layout's size (Infinity, 1e30, NaN) would never step down by 2; no label is larger than a screen.
        float start = float.IsFinite(baseSize) ? MathF.Min(baseSize, MaxFontSize) : MaxFontSize;
        float min = float.IsFinite(minFontSize) ? MathF.Min(minFontSize, start) : start;
        for (float size = start; size > min; size -= 2)
        {
            label.fontSize = size;
            if (label.PreferredWidth <= width) return size;
            if (size > baseSize * oneLineFraction) continue;
            if (label.LineCountFor(width) <= maxLines && label.PreferredHeightFor(width) <= height
                && label.WidestUnbreakableWidth <= width) return size;
        }
        return min;
    }
}

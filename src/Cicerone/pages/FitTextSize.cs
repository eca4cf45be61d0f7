using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps the label of its view inside the view's rect: a text that does not fit on one line at the
/// label's own size first shrinks (down to <see cref="oneLineFraction"/> of it), then wraps onto up to
/// <see cref="maxLines"/> lines, shrinking further (never below <see cref="minFontSize"/>) until the
/// lines fit the height and no word has to be broken inside. Bar titles use it so that long titles
/// in any language stay whole. With a larger text size chosen by the visitor the text starts that
/// much larger and may shrink back to the layout's own minimum, and must fit the height on one line
/// too: a bar or a tile keeps its size, and its text stays inside it.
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
    float fittedWidth = -1, fittedHeight = -1, fittedScale = -1;

    /// <summary>Runs after the groups that size this view.</summary>
    public int LayoutOrder => 10;

    public void SetVertical()
    {
        var label = view.GetComponent<TextLabel>();
        if (label == null) return;
        if (baseSize < 0) baseSize = label.fontSize;
        var size = view.RectSize;
        float width = size.X, height = size.Y;
        if (width <= 0 || height <= 0) return;
        string text = label.text ?? "";
        float scale = label.scaleWithDisplay ? view.Graph?.Display.TextScale ?? 1f : 1f;
        if (text == fittedText && width == fittedWidth && height == fittedHeight && scale == fittedScale) return;
        fittedText = text; fittedWidth = width; fittedHeight = height; fittedScale = scale;
        label.fontSize = SizeFor(label, text, width, height, scale);
    }

    float SizeFor(TextLabel label, string text, float width, float height, float scale)
    {
        // A broken layout's size (Infinity, 1e30, NaN) would never step down by 2; no label is larger than a screen.
        float start = float.IsFinite(baseSize) ? MathF.Min(baseSize, MaxFontSize) : MaxFontSize;
        float min = float.IsFinite(minFontSize) ? MathF.Min(minFontSize, start) : start;
        // The label's sizes are multiplied by the text size: the least it shows is still the layout's minimum.
        if (scale > 1f) min /= scale;
        float step = scale > 1f ? 1 : 2;
        // A text that does not fit even at the least size fits at no larger one: each step would
        // shape it again, which a page-long text would pay in every layout pass.
        if (start > min && !Fits(label, min, width, height, scale, wrap: true)) return min;
        for (float size = start; size > min; size -= step)
            if (Fits(label, size, width, height, scale, wrap: size <= baseSize * oneLineFraction)) return size;
        return min;
    }

    bool Fits(TextLabel label, float size, float width, float height, float scale, bool wrap)
    {
        label.fontSize = size;
        if (label.PreferredWidth <= width && (scale <= 1f || label.PreferredHeightFor(width) <= height)) return true;
        return wrap && label.LineCountFor(width) <= maxLines && label.PreferredHeightFor(width) <= height
            && label.WidestUnbreakableWidth <= width;
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Makes its view tall enough for one of its descendant labels (a list entry for its caption): the
/// label's wrapped height at the width it gets, plus <see cref="padding"/>, and never less than
/// <see cref="minHeight"/>. The label's rect is expected to stretch across its parent horizontally.
/// </summary>
public sealed class FitToLabel : Component, ILayoutElement
{
    public View label;
    public float minHeight;
    /// <summary>Space above and below the label together, in canvas units.</summary>
    public float padding;

    public float PreferredWidth => -1;

    public float PreferredHeightFor(float width)
    {
        var text = label?.GetComponent<TextLabel>();
        if (text == null || !label.ActiveSelf) return minHeight;
        float labelWidth = width * (label.anchorMax.X - label.anchorMin.X) + label.sizeDelta.X;
        return MathF.Max(minHeight, text.PreferredHeightFor(MathF.Max(1, labelWidth)) + padding);
    }

    public float MinHeightFor(float width) => PreferredHeightFor(width);
    public int LayoutPriority => 3;
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A caption over a film: the words of the moment in a text view (<see cref="label"/>, a child
/// view) on this view's dark backdrop, centred along the foot of the parent, wrapped at
/// <see cref="maxWidth"/> of the parent's width and as high as its lines. The label keeps its own
/// font, so right-to-left and Chinese captions shape as any text does, and grows with the visitor's
/// text size; the box follows. With no text the box is hidden, so flows and screen readers find
/// exactly the caption shown. With high contrast the backdrop is opaque.
/// </summary>
public sealed class CaptionBox : Component
{
    /// <summary>The caption's text view (a child stretched over the box less the padding).</summary>
    public TextLabel label;
    /// <summary>The widest and highest the box gets, as fractions of the parent's size (a longer text is cut by the box's mask).</summary>
    public float maxWidth = 0.86f, maxHeight = 0.45f;
    /// <summary>Room around the text on the backdrop, in canvas units.</summary>
    public float paddingX = 28, paddingY = 14;
    /// <summary>Distance from the parent's foot while the controls are hidden and while they are shown.</summary>
    public float bottom = 64, bottomOverControls = 280;

    /// <summary>The player's controls are on screen (the caption rises above them).</summary>
    public bool controlsShown;

    string shown = "";

    /// <summary>The text shown; empty hides the box.</summary>
    public string text
    {
        get => shown;
        set
        {
            value ??= "";
            if (value == shown) return;
            shown = value;
            if (label != null) label.text = value;
            bool any = value.Length > 0;
            if (view.ActiveSelf != any) view.SetActive(any);
            if (any) Fit();
            Redraw.Request();
        }
    }

    Image backdrop;
    float backdropAlpha = 1;

    protected internal override void Start()
    {
        backdrop = view.GetComponent<Image>();
        if (backdrop != null) backdropAlpha = backdrop.color.a;
        if (label != null) label.text = shown;
        view.SetActive(shown.Length > 0);
    }

    protected internal override void LateUpdate() => Fit();

    (string text, float room, float size, float scale) balancedFor;
    float balanced;

    /// <summary>
    /// The narrowest width that wraps the text into as few lines as the widest allowed does, so a
    /// caption of two lines has two lines of about the same length rather than a long one and a
    /// word. Worked out again only when the text, the room or the text size changes.
    /// </summary>
    float BalancedWidth(float room)
    {
        var key = (shown, room, label.fontSize, view.Graph?.Display.TextScale ?? 1f);
        if (key == balancedFor) return balanced;
        balancedFor = key;
        float full = Math.Max(Math.Min(label.PreferredWidth, room), Math.Min(label.WidestUnbreakableWidth, room));
        int lines = label.LineCountFor(full);
        float lo = full / Math.Max(1, lines), hi = full;
        if (lines > 1)
            for (int i = 0; i < 12 && hi - lo > 2; i++)
            {
                float mid = (lo + hi) / 2;
                if (label.LineCountFor(mid) <= lines) hi = mid; else lo = mid;
            }
        return balanced = hi;
    }

    /// <summary>Sizes the box to the wrapped text and places it above the foot (or above the controls).</summary>
    public void Fit()
    {
        if (label == null || view.Parent == null) return;
        // With high contrast the backdrop hides the picture behind the words completely.
        if (backdrop != null)
        {
            float alpha = view.Graph?.Display.HighContrast == true ? 1 : backdropAlpha;
            if (backdrop.color.a != alpha) { var c = backdrop.color; c.a = alpha; backdrop.color = c; Redraw.Request(); }
        }
        var parent = view.ParentRect;
        if (parent.width <= 0) return;
        float widest = Math.Max(1, parent.width * Math.Clamp(maxWidth, 0.1f, 1f));
        float textWidth = BalancedWidth(Math.Max(1, widest - 2 * paddingX));
        // A little slack so the width asked for is never a hair short of the line it measured.
        float width = Math.Min(widest, textWidth + 2 * paddingX + 1);
        float height = label.PreferredHeightFor(width - 2 * paddingX) + 2 * paddingY;
        var size = new Vector2(width, Math.Min(height, parent.height * Math.Clamp(maxHeight, 0.1f, 1f)));
        float lift = controlsShown ? bottomOverControls : bottom;
        view.anchorMin = view.anchorMax = new Vector2(0.5f, 0);
        view.pivot = new Vector2(0.5f, 0);
        var position = new Vector2(0, Math.Max(0, Math.Min(lift, parent.height - size.Y)));
        if (size != view.sizeDelta || position != view.anchoredPosition)
        {
            view.sizeDelta = size;
            view.anchoredPosition = position;
            Redraw.Request();
        }
        var lv = label.view;
        if (lv != null && lv != view)
        {
            lv.anchorMin = Vector2.Zero;
            lv.anchorMax = Vector2.One;
            lv.offsetMin = new Vector2(paddingX, paddingY);
            lv.offsetMax = new Vector2(-paddingX, -paddingY);
        }
    }
}

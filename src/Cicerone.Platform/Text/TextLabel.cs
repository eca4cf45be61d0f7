namespace Cicerone.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>
/// A text label: font size in canvas units, colour, alignment in its rect, wrapping at its width and
/// line spacing. With <see cref="richText"/> it renders the tags &lt;b&gt; &lt;i&gt; &lt;B&gt; &lt;I&gt;
/// &lt;size=N&gt; &lt;color=#..&gt;; otherwise it shows the text exactly as written.
/// Sizes are measured from the font's own metrics, so they are the same on every screen and headless.
/// The shaped text and its line breaks are cached and only rebuilt when text, size, style, spacing or
/// width change, so layout and drawing of unchanged labels cost no shaping.
/// </summary>
public class TextLabel : Graphic, ILayoutElement
{
    public string text = "";
    public float fontSize = 40f;
    public TextAlign alignment = TextAlign.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool richText;
    /// <summary>
    /// With a positive size and rich text off, the first line of a text of several lines is set as a
    /// heading in this size and <see cref="leadLineStyle"/>; the text itself stays as written.
    /// </summary>
    public float leadLineSize;
    public FontStyle leadLineStyle = FontStyle.Bold;
    /// <summary>A text of one line is a heading too (list captions: a name without a subtitle).</summary>
    public bool leadLineAlone;

    /// <summary>
    /// False for text that belongs to a picture rather than to reading (a map's own names, a count on
    /// a badge): it keeps its size whatever text size the visitor chose.
    /// </summary>
    public bool scaleWithDisplay = true;

    /// <summary>The fonts this label uses; the shipped fonts unless a test gives others.</summary>
    internal FontSet fonts;

    string shapedText;
    bool shapedRich;
    float shapedSize;
    FontStyle shapedStyle, shapedLeadStyle;
    float shapedLeadSize;
    bool shapedLeadAlone;
    FontSet shapedFonts;
    string shapedLanguage;
    bool shapedRtl;
    float shapedScale = 1f;
    float shapedSpacing;
    ShapedText shape;
    string cutFrom, cutText;
    // Two wrapped widths are kept: a layout pass may ask at one width while the rect has another.
    TextLayout unwrapped, wrapped, wrappedBefore;

    public TextLabel() { color = Color.Black; raycastTarget = false; }

    /// <summary>Width of the widest line, unwrapped.</summary>
    public virtual float PreferredWidth => Unwrapped().width;

    /// <summary>Height of the text wrapped to <paramref name="width"/> (unwrapped when wrapping is off).</summary>
    public virtual float PreferredHeightFor(float width) => LayoutFor(width).height;

    /// <summary>Width of the widest part of the text that wrapping cannot break: a word, or in Chinese or Japanese one character.</summary>
    public float WidestUnbreakableWidth => TextLayout.WidestUnbreakable(Unwrapped().shape);

    /// <summary>Number of lines at a width (wrapping as the label would).</summary>
    public int LineCountFor(float width) => LayoutFor(width).lineCount;

    public override void Draw(DrawContext ctx, Rect rect)
    {
        var layout = LayoutFor(rect.width);
        // A right-to-left page sets its text from the right: left and right alignments swap.
        var align = view?.Graph?.RightToLeft == true && !mirrorInRightToLeft ? TextRenderer.Mirror(alignment) : alignment;
        TextRenderer.Draw(ctx, view, rect, layout, align, Tinted(ctx), fonts ?? FontSet.Default);
    }

    internal TextLayout LayoutFor(float width)
    {
        var full = Unwrapped();
        if (!wrap || full.lineCount == 0 || float.IsNaN(width) || width >= full.width) return full;
        if (wrapped != null && wrapped.maxWidth == width) return wrapped;
        if (wrappedBefore != null && wrappedBefore.maxWidth == width) (wrapped, wrappedBefore) = (wrappedBefore, wrapped);
        else { wrappedBefore = wrapped; wrapped = TextLayout.Build(shape, width, lineSpacing); }
        return wrapped;
    }

    /// <summary>
    /// Most characters a label shapes: more than any screen can show at a readable size. A longer
    /// text (a document may hold megabytes in a title) is cut there, so shaping, line breaking and
    /// memory stay bounded whatever the document holds.
    /// </summary>
    public const int MaxShownChars = 64 * 1024;

    TextLayout Unwrapped()
    {
        var set = fonts ?? FontSet.Default;
        var t = text ?? "";
        var graph = view?.Graph;
        string language = graph?.Language;
        bool rtl = graph?.RightToLeft ?? false;
        // The visitor's text size scales every size the label sets, its rich-text sizes included.
        float scale = scaleWithDisplay ? graph?.Display.TextScale ?? 1f : 1f;
        if (t.Length > MaxShownChars)
        {
            if (!ReferenceEquals(t, cutFrom))
            {
                cutFrom = t;
                int end = char.IsHighSurrogate(t[MaxShownChars - 1]) ? MaxShownChars - 1 : MaxShownChars;
                cutText = t[..end];
                Log.Warn($"A text of {t.Length} characters in \"{view?.name}\" is shown up to its first {end}");
            }
            t = cutText;
        }
        if (shape == null || !ReferenceEquals(t, shapedText) && !string.Equals(t, shapedText, StringComparison.Ordinal)
            || shapedRich != richText || shapedSize != fontSize || shapedStyle != fontStyle || shapedFonts != set
            || shapedLeadSize != leadLineSize || shapedLeadStyle != leadLineStyle || shapedLeadAlone != leadLineAlone
            || shapedLanguage != language || shapedRtl != rtl || shapedScale != scale)
        {
            shape = ShapedText.Shape(set, t, richText, fontStyle, fontSize, leadLineSize, leadLineStyle, leadLineAlone, language, rtl, scale);
            shapedText = t; shapedRich = richText; shapedSize = fontSize; shapedStyle = fontStyle; shapedFonts = set;
            shapedLanguage = language; shapedRtl = rtl; shapedScale = scale;
            if (shape.problem != null) Log.Warn($"A text in \"{view?.name}\" {shape.problem}");
            shapedLeadSize = leadLineSize; shapedLeadStyle = leadLineStyle; shapedLeadAlone = leadLineAlone;
            unwrapped = wrapped = wrappedBefore = null;
        }
        else if (shapedText != (object)t) shapedText = t;
        if (unwrapped == null || shapedSpacing != lineSpacing)
        {
            unwrapped = TextLayout.Build(shape, float.PositiveInfinity, lineSpacing);
            wrapped = wrappedBefore = null;
            shapedSpacing = lineSpacing;
        }
        return unwrapped;
    }
}

/// <summary>A text label that renders rich-text tags.</summary>
public class RichTextLabel : TextLabel
{
    public RichTextLabel() { richText = true; }
}

namespace Cicerone.Platform;

/// <summary>One line of laid-out text: a range of glyphs and its box, measured from the top of the text.</summary>
internal struct TextLine
{
    public int start, end;
    public float width;
    /// <summary>Distance from the top of the text to the top of this line.</summary>
    public float top;
    public float ascent, height;
}

/// <summary>
/// Shaped text broken into lines for a width: explicit line breaks, wrapping at spaces and tabs, and
/// words longer than the width broken between characters. All in canvas units.
/// </summary>
internal sealed class TextLayout
{
    public static readonly TextLayout Empty = new(ShapedText.Empty, Array.Empty<TextLine>(), 0, Array.Empty<float>(), 0, 0, float.PositiveInfinity);

    public readonly ShapedText shape;
    public readonly TextLine[] lines;
    public readonly int lineCount;
    /// <summary>Pen position of every glyph from the start of its line.</summary>
    public readonly float[] x;
    public readonly float width, height;
    /// <summary>The width the text was wrapped to (infinite: not wrapped).</summary>
    public readonly float maxWidth;

    TextLayout(ShapedText shape, TextLine[] lines, int lineCount, float[] x, float width, float height, float maxWidth)
    {
        this.shape = shape; this.lines = lines; this.lineCount = lineCount; this.x = x;
        this.width = width; this.height = height; this.maxWidth = maxWidth;
    }

    public static TextLayout Build(ShapedText shape, float maxWidth, float lineSpacing)
    {
        int n = shape.count;
        if (n == 0) return Empty;
        if (float.IsNaN(maxWidth) || maxWidth < 0) maxWidth = 0;
        if (float.IsNaN(lineSpacing)) lineSpacing = 1;
        var g = shape.glyphs;
        var xs = new float[n];
        var lines = new TextLine[8];
        int lineCount = 0;
        float top = 0, widest = 0, lastHeight = 0;
        int i = 0;
        while (i < n)
        {
            int start = i, end = n, next = n, breakAt = -1;
            float x = 0, contentWidth = 0, widthAtBreak = 0;
            bool newline = false;
            for (int j = i; j < n; j++)
            {
                ref var c = ref g[j];
                if (c.kind == GlyphKind.Newline) { end = j; next = j + 1; newline = true; break; }
                float pos = j > start ? x + c.kern : x;
                xs[j] = pos;
                if (c.kind == GlyphKind.Space)
                {
                    x = pos + c.advance;
                    // A weak break ("i ", "St. ") is taken only when the line has no earlier place to break.
                    if (!c.weakBreak || breakAt <= start) { breakAt = j + 1; widthAtBreak = contentWidth; }
                    continue;
                }
                if (c.kind == GlyphKind.Tab)
                {
                    x = c.advance > 0 ? (MathF.Floor(pos / c.advance + 1e-4f) + 1) * c.advance : pos;
                    breakAt = j + 1; widthAtBreak = contentWidth;
                    continue;
                }
                float right = pos + c.advance;
                if (right > maxWidth + 1e-3f && j > start)
                {
                    if (breakAt > start) { end = next = breakAt; contentWidth = widthAtBreak; }
                    else end = next = j;
                    break;
                }
                x = right;
                contentWidth = right;
            }
            var line = Measure(g, start, end, newline ? end : Math.Max(start, end - 1));
            line.width = contentWidth;
            Add(ref lines, ref lineCount, line, ref top, lineSpacing, ref lastHeight);
            widest = MathF.Max(widest, contentWidth);
            i = next;
        }
        // A final line break starts one more (empty) line.
        if (g[n - 1].kind == GlyphKind.Newline)
            Add(ref lines, ref lineCount, Measure(g, n, n, n - 1), ref top, lineSpacing, ref lastHeight);
        float height = lineCount == 0 ? 0 : lines[lineCount - 1].top + lines[lineCount - 1].height;
        return new TextLayout(shape, lines, lineCount, xs, widest, height, maxWidth);
    }

    static void Add(ref TextLine[] lines, ref int count, TextLine line, ref float top, float lineSpacing, ref float lastHeight)
    {
        if (count > 0) top += lastHeight * lineSpacing;
        line.top = top;
        lastHeight = line.height;
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = line;
    }

    // The line box fits the largest text on the line; an empty line takes the size of its line break.
    static TextLine Measure(ShapedGlyph[] g, int start, int end, int fallback)
    {
        float ascent = 0, below = 0;
        if (end > start)
            for (int j = start; j < end; j++) { ascent = MathF.Max(ascent, g[j].ascent); below = MathF.Max(below, g[j].descent + g[j].gap); }
        else if (fallback >= 0 && fallback < g.Length) { ascent = g[fallback].ascent; below = g[fallback].descent + g[fallback].gap; }
        return new TextLine { start = start, end = end, ascent = ascent, height = ascent + below };
    }
}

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
/// Shaped text broken into lines for a width: explicit line breaks, wrapping at the line break
/// opportunities of UAX #14, and words longer than the width broken between clusters. Lines are
/// broken first, then each line's glyphs are placed left to right in visual order. All in canvas units.
/// </summary>
internal sealed class TextLayout
{
    public static readonly TextLayout Empty = new(ShapedText.Empty, Array.Empty<TextLine>(), 0, Array.Empty<float>(), 0, 0, float.PositiveInfinity);

    public readonly ShapedText shape;
    public readonly TextLine[] lines;
    public readonly int lineCount;
    /// <summary>Where every glyph is drawn from the left edge of its line (its shaping offset included).</summary>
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
                // A weak break ("i ", "St. ") is taken only when the line has no earlier place to break.
                if (j > start && c.breakBefore && (!WeakBefore(g, j) || breakAt <= start)) { breakAt = j; widthAtBreak = contentWidth; }
                if (c.kind == GlyphKind.Space) { x += c.advance; continue; }
                if (c.kind == GlyphKind.Tab)
                {
                    x = NextStop(x, c.advance);
                    // A tab past the width ends the line after it, like a space would.
                    if (x > maxWidth + 1e-3f && j > start) { end = next = j + 1; break; }
                    continue;
                }
                float right = x + c.advance;
                // A glyph without advance (a mark, an invisible control) overflows when it would sit past the width.
                if ((c.advance > 0 ? right : x) > maxWidth + 1e-3f && j > start)
                {
                    if (breakAt > start) { end = next = breakAt; contentWidth = widthAtBreak; }
                    else
                    {
                        end = next = ClusterStart(g, start, j);
                        if (end < j) contentWidth = Width(g, start, end);
                    }
                    break;
                }
                x = right;
                contentWidth = right;
            }
            Place(g, xs, start, end);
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

    /// <summary>The width of the widest stretch of text between two line break opportunities (a word, or one CJK character).</summary>
    public static float WidestUnbreakable(ShapedText shape)
    {
        var g = shape.glyphs;
        float widest = 0, x = 0, content = 0;
        for (int j = 0; j < shape.count; j++)
        {
            if (g[j].breakBefore || g[j].kind is GlyphKind.Newline or GlyphKind.Tab) { x = content = 0; }
            if (g[j].kind is GlyphKind.Newline or GlyphKind.Tab) continue;
            x += g[j].advance;
            if (g[j].kind == GlyphKind.Glyph) content = x;
            widest = MathF.Max(widest, content);
        }
        return widest;
    }

    static bool WeakBefore(ShapedGlyph[] g, int j) => g[j - 1].kind == GlyphKind.Space && g[j - 1].weakBreak;

    static float NextStop(float x, float stop) => stop > 0 ? (MathF.Floor(x / stop + 1e-4f) + 1) * stop : x;

    /// <summary>
    /// Where to cut a line that has no break opportunity: before the cluster of glyph j, never inside
    /// one, unless the cluster alone is wider than the line (thousands of marks on one letter), which
    /// is then cut where it overflows.
    /// </summary>
    static int ClusterStart(ShapedGlyph[] g, int start, int j)
    {
        int k = j;
        while (k > start && g[k].cluster == g[k - 1].cluster) k--;
        return k > start ? k : j;
    }

    static float Width(ShapedGlyph[] g, int start, int end)
    {
        float x = 0, content = 0;
        for (int j = start; j < end; j++)
        {
            if (g[j].kind == GlyphKind.Tab) { x = NextStop(x, g[j].advance); continue; }
            x += g[j].advance;
            if (g[j].kind == GlyphKind.Glyph) content = x;
        }
        return content;
    }

    [ThreadStatic] static byte[] levelScratch;
    [ThreadStatic] static int[] orderScratch;

    /// <summary>
    /// Pen positions of a line's glyphs from its left edge: in logical order when it is all left to
    /// right, else reordered by the bidirectional rules L1 and L2. Trailing spaces hang after the line.
    /// </summary>
    static void Place(ShapedGlyph[] g, float[] xs, int start, int end)
    {
        int content = end;
        while (content > start && g[content - 1].kind == GlyphKind.Space) content--;
        bool mixed = false;
        for (int j = start; j < content && !mixed; j++) mixed = g[j].level != 0;
        float pen = 0;
        if (!mixed)
        {
            for (int j = start; j < content; j++) pen = Advance(g, xs, j, pen);
        }
        else
        {
            int len = content - start;
            if (levelScratch == null || levelScratch.Length < len) { levelScratch = new byte[Math.Max(len, 64)]; orderScratch = new int[levelScratch.Length]; }
            var levels = levelScratch.AsSpan(0, len);
            for (int j = start; j < content; j++) levels[j - start] = g[j].level;
            // L1: tabs, and the spaces before them, take the paragraph's level.
            for (int j = content - 1; j >= start; j--)
            {
                if (g[j].kind != GlyphKind.Tab) continue;
                levels[j - start] = g[j].paragraphLevel;
                for (int k = j - 1; k >= start && g[k].kind == GlyphKind.Space; k--) levels[k - start] = g[k].paragraphLevel;
            }
            var order = orderScratch.AsSpan(0, len);
            Bidi.VisualOrder(levels, order);
            for (int v = 0; v < len; v++) pen = Advance(g, xs, start + order[v], pen);
        }
        for (int j = content; j < end; j++) { xs[j] = pen; pen += g[j].advance; }
    }

    static float Advance(ShapedGlyph[] g, float[] xs, int j, float pen)
    {
        ref var c = ref g[j];
        if (c.kind == GlyphKind.Tab) { xs[j] = pen; return NextStop(pen, c.advance); }
        xs[j] = pen + c.dx;
        return pen + c.advance;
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

namespace Cicerone.Platform;

internal enum GlyphKind : byte { Glyph, Space, Tab, Newline }

/// <summary>One placed character, measured in canvas units at its own size.</summary>
internal struct ShapedGlyph
{
    public int glyph;
    public byte face;
    public GlyphKind kind;
    /// <summary>A space after a one-letter word or a short abbreviation ("i", "St."): break there only when the line has no other place.</summary>
    public bool weakBreak;
    public float size;
    /// <summary>Advance; for a tab, the distance between tab stops.</summary>
    public float advance;
    /// <summary>Kerning against the glyph before it (0 at a run boundary).</summary>
    public float kern;
    public float ascent, descent, gap;
    public Color color;
    public bool hasColor;
}

/// <summary>
/// Label text turned into glyphs with advances and kerning, independent of the width it is wrapped
/// to and of the screen's pixel density. Atlas sprites for the last pixel scale it was drawn at are
/// kept with it, so an unchanged label draws without any lookups.
/// </summary>
internal sealed class ShapedText
{
    public static readonly ShapedText Empty = new(Array.Empty<ShapedGlyph>(), 0);

    public readonly ShapedGlyph[] glyphs;
    public readonly int count;

    internal GlyphSprite[] sprites;
    internal float spriteScale = -1;
    internal int spriteGeneration = -1;
    internal FontSet spriteFonts;

    public ShapedText(ShapedGlyph[] glyphs, int count) { this.glyphs = glyphs; this.count = count; }

    const int TabSpaces = 4;

    [ThreadStatic] static List<StyledSpan> spanScratch;

    /// <summary>True when the word before the space at <paramref name="space"/> is one letter, or up to three letters and a full stop starting with a capital.</summary>
    static bool EndsShortWord(string text, int space)
    {
        int end = space, start = end;
        while (start > 0 && !char.IsWhiteSpace(text[start - 1])) start--;
        int len = end - start;
        if (len == 1) return char.IsLetter(text[start]);
        return len is >= 2 and <= 4 && text[end - 1] == '.' && char.IsUpper(text[start]);
    }

    public static ShapedText Shape(FontSet fonts, string text, bool rich, FontStyle style, float size, float leadSize = 0, FontStyle leadStyle = FontStyle.Bold, bool leadAlone = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || float.IsNaN(size)) return Empty;
        var spans = spanScratch ??= new List<StyledSpan>();
        RichText.Parse(text, rich, style, size, spans, float.IsNaN(leadSize) ? 0 : leadSize, leadStyle, leadAlone);
        var glyphs = new ShapedGlyph[Math.Min(text.Length, 1 << 20)];
        int count = 0;
        lock (fonts.gate)
        {
            if (fonts.Face(FontStyle.Normal) == null) return Empty;
            // Kerning carries across runs that differ only in colour.
            int prevGlyph = -1, prevFace = -1;
            float prevSize = 0;
            foreach (var span in spans)
            {
                var face = fonts.Face(span.style, out int faceIndex);
                if (face == null) continue;
                float scale = span.size / face.UnitsPerEm;
                float ascent = face.Ascent * scale, descent = -face.Descent * scale, gap = face.LineGap * scale;
                if (faceIndex != prevFace || span.size != prevSize) prevGlyph = -1;
                prevFace = faceIndex; prevSize = span.size;
                int end = span.start + span.length;
                for (int i = span.start; i < end; i++)
                {
                    char c = text[i];
                    int cp = c;
                    if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(c, text[i + 1]); i++; }
                    else if (char.IsSurrogate(c)) cp = 0xFFFD;

                    var g = new ShapedGlyph
                    {
                        face = (byte)faceIndex, size = span.size, ascent = ascent, descent = descent, gap = gap,
                        color = span.color, hasColor = span.hasColor,
                    };
                    if (cp == '\r' || cp == '\n')
                    {
                        if (cp == '\r' && i + 1 < end && text[i + 1] == '\n') i++;
                        g.kind = GlyphKind.Newline;
                        prevGlyph = -1;
                    }
                    else if (cp == '\t')
                    {
                        g.kind = GlyphKind.Tab;
                        g.advance = face.Advance(face.GlyphFor(' ')) * scale * TabSpaces;
                        prevGlyph = -1;
                    }
                    else if (cp < 0x20 || cp == 0x7F || cp == 0xAD || cp == 0x200C || cp == 0x200D || cp == 0xFEFF) continue;
                    else if (cp == 0x200B)
                    {
                        // Zero-width space: a place to break, nothing to see.
                        g.kind = GlyphKind.Space;
                        prevGlyph = -1;
                    }
                    else
                    {
                        g.kind = cp == ' ' || cp == 0x3000 ? GlyphKind.Space : GlyphKind.Glyph;
                        if (g.kind == GlyphKind.Space) g.weakBreak = EndsShortWord(text, i);
                        g.glyph = face.GlyphFor(cp);
                        g.advance = face.Advance(g.glyph) * scale;
                        if (prevGlyph >= 0) g.kern = face.Kerning(prevGlyph, g.glyph) * scale;
                        prevGlyph = g.glyph;
                    }
                    if (count == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
                    glyphs[count++] = g;
                }
            }
        }
        return count == 0 ? Empty : new ShapedText(glyphs, count);
    }

    /// <summary>The atlas sprites of every glyph at a pixel scale, fetched or rasterised when the scale changes.</summary>
    public GlyphSprite[] SpritesFor(FontSet fonts, float pixelScale)
    {
        if (sprites != null && spriteScale == pixelScale && spriteFonts == fonts && spriteGeneration == fonts.atlas.Generation) return sprites;
        sprites ??= new GlyphSprite[count];
        lock (fonts.gate)
        {
            // Rasterising may fill the atlas so that it starts over, dropping sprites fetched before: go again.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                int generation = fonts.atlas.Generation;
                for (int i = 0; i < count; i++)
                {
                    ref var g = ref glyphs[i];
                    if (g.kind != GlyphKind.Glyph) { sprites[i] = GlyphSprite.Empty; continue; }
                    int px = (int)MathF.Round(g.size * pixelScale);
                    sprites[i] = px < 1 ? GlyphSprite.Empty : fonts.Sprite(g.face, g.glyph, Math.Min(px, FontSet.MaxRasterPixels));
                }
                spriteGeneration = generation;
                if (generation == fonts.atlas.Generation) break;
            }
        }
        spriteScale = pixelScale;
        spriteFonts = fonts;
        return sprites;
    }
}

namespace Cicerone.Platform;

internal enum GlyphKind : byte { Glyph, Space, Tab, Newline }

/// <summary>One glyph as the shaper placed it, in logical order, measured in canvas units at its own size.</summary>
internal struct ShapedGlyph
{
    public int glyph;
    /// <summary>The number of its face in the <see cref="FontSet"/>.</summary>
    public int face;
    /// <summary>The first UTF-16 unit of the shown text this glyph comes from.</summary>
    public int cluster;
    public GlyphKind kind;
    /// <summary>Embedding level (odd: right to left) and the level of its paragraph.</summary>
    public byte level, paragraphLevel;
    /// <summary>A line may break before this glyph (UAX #14).</summary>
    public bool breakBefore;
    /// <summary>A space after a one-letter word or a short abbreviation ("i", "St."): break there only when the line has no other place.</summary>
    public bool weakBreak;
    public float size;
    /// <summary>Advance; for a tab, the distance between tab stops.</summary>
    public float advance;
    /// <summary>Offset from the pen (marks over their base), y upward.</summary>
    public float dx, dy;
    /// <summary>The shaper's advance and offsets in font units, unscaled.</summary>
    public int unitsAdvance, unitsDx, unitsDy;
    public float ascent, descent, gap;
    public Color color;
    public bool hasColor;
}

/// <summary>A stretch of shown text shaped with one face at one level: what `inspect text` reports.</summary>
internal struct ShapedRun
{
    public int start, end, firstGlyph, endGlyph, face;
    public byte level;
    public string script;
}

/// <summary>
/// Label text turned into glyphs (<see cref="TextShaper"/>), independent of the width it is wrapped
/// to and of the screen's pixel density. <see cref="text"/> is the text as shown (rich-text tags
/// taken out); clusters index it. Atlas sprites for the last pixel scale it was drawn at are kept
/// with it, so an unchanged label draws without any lookups.
/// </summary>
internal sealed class ShapedText
{
    public static readonly ShapedText Empty = new(Array.Empty<ShapedGlyph>(), 0, "", Array.Empty<ShapedRun>());

    public readonly ShapedGlyph[] glyphs;
    public readonly int count;
    public readonly string text;
    public readonly ShapedRun[] runs;
    /// <summary>What was wrong with the text (unpaired surrogates, controls nested too deep), for the log; null when nothing.</summary>
    public string problem;

    internal GlyphSprite[] sprites;
    internal float spriteScale = -1;
    internal int spriteGeneration = -1;
    internal FontSet spriteFonts;

    public ShapedText(ShapedGlyph[] glyphs, int count, string text, ShapedRun[] runs)
    {
        this.glyphs = glyphs; this.count = count; this.text = text; this.runs = runs;
    }

    [ThreadStatic] static List<StyledSpan> spanScratch;

    /// <summary>
    /// Shapes label text. <paramref name="language"/> (a BCP 47 code or null) picks faces and shaping
    /// rules; with <paramref name="rightToLeft"/> every paragraph is right to left, otherwise each takes
    /// the direction of its first strong character.
    /// </summary>
    public static ShapedText Shape(FontSet fonts, string text, bool rich, FontStyle style, float size, float leadSize = 0,
        FontStyle leadStyle = FontStyle.Bold, bool leadAlone = false, string language = null, bool rightToLeft = false, float scale = 1f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || float.IsNaN(size)) return Empty;
        var spans = spanScratch ??= new List<StyledSpan>();
        RichText.Parse(text, rich, style, size, spans, float.IsNaN(leadSize) ? 0 : leadSize, leadStyle, leadAlone);
        if (scale != 1f && float.IsFinite(scale) && scale > 0)
            for (int i = 0; i < spans.Count; i++) { var sp = spans[i]; sp.size *= scale; spans[i] = sp; }
        // The shown text: the spans' slices one after the other, so tags never take part in shaping.
        string shown = text;
        if (rich)
        {
            var sb = new System.Text.StringBuilder(text.Length);
            for (int i = 0; i < spans.Count; i++)
            {
                var s = spans[i];
                int at = sb.Length;
                sb.Append(text, s.start, s.length);
                s.start = at;
                spans[i] = s;
            }
            shown = sb.ToString();
        }
        if (shown.Length == 0) return Empty;
        lock (fonts.gate)
        {
            if (fonts.Face(FontStyle.Normal) == null) return Empty;
            return TextShaper.Shape(fonts, shown, spans, language, rightToLeft ? (byte)1 : Bidi.Auto);
        }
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

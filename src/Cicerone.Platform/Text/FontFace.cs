using StbTrueTypeSharp;

namespace Cicerone.Platform;

/// <summary>
/// One TrueType face read by stb_truetype. Metrics are in font units; callers scale them by
/// size / <see cref="UnitsPerEm"/>, so measuring never depends on the screen's pixel density.
/// Glyph lookups, advances and kerning pairs are cached because shaping asks for them per character.
/// Not thread-safe: <see cref="FontSet"/> serialises access.
/// </summary>
internal sealed class FontFace
{
    readonly StbTrueType.stbtt_fontinfo info;
    readonly Dictionary<int, int> glyphOf = new();
    readonly Dictionary<int, int> advanceOf = new();
    readonly Dictionary<long, int> kernOf = new();

    public string Name { get; }
    public float UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }
    /// <summary>Font units from the top of one line to the top of the next.</summary>
    public int LineHeight => Ascent - Descent + LineGap;

    FontFace(string name, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        this.info = info;
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            Ascent = a; Descent = d; LineGap = g;
        }
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    /// <summary>Reads a face from TrueType bytes; null when they are not a usable font.</summary>
    public static FontFace FromBytes(string name, byte[] data)
    {
        if (data == null || data.Length < 12) return null;
        try
        {
            var info = StbTrueType.CreateFont(data, 0);
            return info == null ? null : new FontFace(name, info);
        }
        catch (Exception) { return null; }
    }

    /// <summary>The glyph for a code point, or 0 (the font's missing-glyph box) when it has none.</summary>
    public int GlyphFor(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out int g))
            glyphOf[codepoint] = g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphFor(codepoint) != 0;

    public int Advance(int glyph)
    {
        if (!advanceOf.TryGetValue(glyph, out int adv))
        {
            unsafe
            {
                int a, lsb;
                StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &a, &lsb);
                adv = a;
            }
            advanceOf[glyph] = adv;
        }
        return adv;
    }

    public int Kerning(int left, int right)
    {
        long key = ((long)left << 32) | (uint)right;
        if (!kernOf.TryGetValue(key, out int k))
            kernOf[key] = k = StbTrueType.stbtt_GetGlyphKernAdvance(info, left, right);
        return k;
    }

    /// <summary>
    /// Renders a glyph's coverage at a pixel size (the em in pixels). The box is relative to the pen
    /// on the baseline with y growing downward, as stb_truetype reports it. Empty glyphs give w = h = 0.
    /// </summary>
    public unsafe byte[] Rasterise(int glyph, float emPixels, out int x0, out int y0, out int w, out int h)
    {
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, emPixels);
        int bx0, by0, bx1, by1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &bx0, &by0, &bx1, &by1);
        x0 = bx0; y0 = by0; w = bx1 - bx0; h = by1 - by0;
        if (w <= 0 || h <= 0 || StbTrueType.stbtt_IsGlyphEmpty(info, glyph) != 0) { w = h = 0; return null; }
        var coverage = new byte[w * h];
        fixed (byte* p = coverage) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        return coverage;
    }
}

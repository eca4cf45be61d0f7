using System.Runtime.InteropServices;
using HarfBuzzSharp;
using StbTrueTypeSharp;

namespace Cicerone.Platform;

/// <summary>
/// One face of a font file: HarfBuzz shapes with it, stb_truetype rasterises its glyphs by index.
/// A collection (.ttc) holds several faces; <see cref="Index"/> says which. Metrics are in font
/// units; callers scale them by size / <see cref="UnitsPerEm"/>, so measuring never depends on the
/// screen's pixel density. The bytes are checked (<see cref="FontCheck"/>) before either library
/// reads them. Not thread-safe: <see cref="FontSet"/> serialises access.
/// </summary>
internal sealed class FontFace
{
    readonly StbTrueType.stbtt_fontinfo info;
    readonly Dictionary<int, int> glyphOf = new();
    readonly byte[] data;
    readonly ColorBitmaps colors;
    GCHandle pin;
    Font font;
    int shaperUnitsPerEm;

    /// <summary>The file's name, for messages.</summary>
    public string Name { get; }
    /// <summary>The file's absolute path (its name alone for fonts given as bytes).</summary>
    public string Path { get; }
    public int Index { get; }
    public float UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }
    /// <summary>Font units from the top of one line to the top of the next.</summary>
    public int LineHeight => Ascent - Descent + LineGap;
    /// <summary>True for a face of colour bitmaps (emoji): its glyphs are drawn untinted, in their own colours.</summary>
    public bool IsColor => colors != null;

    /// <summary>A face of colour bitmaps only: HarfBuzz gives its glyphs and metrics, the bitmaps its pictures.</summary>
    FontFace(string name, string path, int index, byte[] data, ColorBitmaps colors)
    {
        Name = name; Path = path; Index = index;
        this.data = data;
        this.colors = colors;
        var hbFont = Shaper;
        UnitsPerEm = shaperUnitsPerEm;
        if (hbFont.TryGetHorizontalFontExtents(out var extents))
        {
            Ascent = extents.Ascender; Descent = extents.Descender; LineGap = extents.LineGap;
        }
    }

    FontFace(string name, string path, int index, byte[] data, StbTrueType.stbtt_fontinfo info)
    {
        Name = name; Path = path; Index = index;
        this.data = data;
        this.info = info;
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            Ascent = a; Descent = d; LineGap = g;
        }
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    /// <summary>Reads face <paramref name="index"/> from font bytes; null (with the reason) when they are not a usable font.</summary>
    public static FontFace FromBytes(string name, byte[] data, int index = 0, string path = null) => FromBytes(name, data, index, path, out _);

    public static FontFace FromBytes(string name, byte[] data, int index, string path, out string problem)
    {
        int offset = FontCheck.FaceOffset(data, index, out problem);
        if (offset < 0) return null;
        try
        {
            if (FontCheck.BitmapsOnly(data, offset))
            {
                var bitmaps = ColorBitmaps.For(data, offset);
                if (bitmaps == null || bitmaps.IsEmpty) { problem = "its colour bitmaps name no strike"; return null; }
                return new FontFace(name, path ?? name, index, data, bitmaps);
            }
            var info = StbTrueType.CreateFont(data, offset);
            if (info == null) { problem = "its outlines cannot be read"; return null; }
            var face = new FontFace(name, path ?? name, index, data, info);
            if (!(face.UnitsPerEm > 0) || float.IsInfinity(face.UnitsPerEm)) { problem = "it gives no size for its em"; return null; }
            return face;
        }
        catch (Exception e) { problem = e.Message; return null; }
    }

    /// <summary>The glyph for a code point, or 0 (the font's missing-glyph box) when it has none.</summary>
    public int GlyphFor(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out int g))
        {
            if (info != null) g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            else g = Shaper.TryGetGlyph((uint)codepoint, out uint hb) ? (int)hb : 0;
            glyphOf[codepoint] = g;
        }
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphFor(codepoint) != 0;

    /// <summary>The HarfBuzz font of this face at a scale of one unit per font unit, made on first use.</summary>
    public Font Shaper
    {
        get
        {
            if (font != null) return font;
            pin = GCHandle.Alloc(data, GCHandleType.Pinned);
            var blob = new Blob(pin.AddrOfPinnedObject(), data.Length, MemoryMode.ReadOnly);
            blob.MakeImmutable();
            var hbFace = new Face(blob, Index);
            font = new Font(hbFace);
            font.SetFunctionsOpenType();
            int upem = Math.Max(1, hbFace.UnitsPerEm);
            shaperUnitsPerEm = upem;
            font.SetScale(upem, upem);
            return font;
        }
    }

    /// <summary>A colour glyph as RGBA pixels at a pixel size, its box as <see cref="Rasterise"/> gives it; null for none.</summary>
    public byte[] RasteriseColor(int glyph, int emPixels, out int x0, out int y0, out int w, out int h, out string problem)
    {
        x0 = y0 = w = h = 0;
        problem = null;
        return colors?.Rasterise(glyph, emPixels, out x0, out y0, out w, out h, out problem);
    }

    /// <summary>
    /// Renders a glyph's coverage at a pixel size (the em in pixels). The box is relative to the pen
    /// on the baseline with y growing downward, as stb_truetype reports it. Empty glyphs give w = h = 0.
    /// </summary>
    public unsafe byte[] Rasterise(int glyph, float emPixels, out int x0, out int y0, out int w, out int h)
    {
        if (info == null) { x0 = y0 = w = h = 0; return null; }
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, emPixels);
        int bx0, by0, bx1, by1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &bx0, &by0, &bx1, &by1);
        x0 = bx0; y0 = by0; w = bx1 - bx0; h = by1 - by0;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096 || StbTrueType.stbtt_IsGlyphEmpty(info, glyph) != 0) { w = h = 0; return null; }
        var coverage = new byte[w * h];
        fixed (byte* p = coverage) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        return coverage;
    }
}

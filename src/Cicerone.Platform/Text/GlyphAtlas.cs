using System.Numerics;

namespace Cicerone.Platform;

/// <summary>A rasterised glyph in an atlas page. The box is in pixels from the pen, y downward.</summary>
internal sealed class GlyphSprite
{
    public static readonly GlyphSprite Empty = new();
    public Picture page;
    public Vector2 uv0, uv1;
    public int x0, y0, w, h;
    /// <summary>A colour glyph (emoji): drawn in its own colours, only faded by the tint's alpha.</summary>
    public bool color;
    public bool IsEmpty => w == 0;
}

/// <summary>
/// Glyph bitmaps packed into RGBA pictures (white, coverage in alpha; colour glyphs in their own
/// colours), rasterised on first use at the
/// exact pixel size they are drawn at. Pages are packed in shelves; when the page budget is used up
/// everything is dropped and <see cref="Generation"/> changes so holders of sprites fetch them again.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    const int MaxPages = 6;
    const int Padding = 1;

    readonly List<Page> pages = new();
    readonly Dictionary<long, GlyphSprite> sprites = new();

    public int Generation { get; private set; }

    sealed class Page
    {
        public readonly byte[] pixels = new byte[PageSize * PageSize * 4];
        public Picture picture;
        public int shelfY, shelfH, cursorX;
        public Page(int index)
        {
            // Transparent white, so filtering at glyph edges never pulls in a dark fringe.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            picture = new Picture("text-atlas-" + index, PageSize, PageSize, pixels);
        }
    }

    public static long Key(int face, int glyph, int pixels) => ((long)face << 52) | ((long)pixels << 32) | (uint)glyph;

    public bool TryGet(long key, out GlyphSprite sprite) => sprites.TryGetValue(key, out sprite);

    /// <summary>Stores a glyph's coverage and returns its sprite (an empty sprite for blank glyphs).</summary>
    public GlyphSprite Add(long key, byte[] coverage, int x0, int y0, int w, int h)
    {
        if (coverage == null || w <= 0 || h <= 0) { sprites[key] = GlyphSprite.Empty; return GlyphSprite.Empty; }
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) { sprites[key] = GlyphSprite.Empty; return GlyphSprite.Empty; }
        var page = Place(w, h, out int px, out int py);
        var dst = page.pixels;
        for (int row = 0; row < h; row++)
        {
            int d = ((py + row) * PageSize + px) * 4 + 3, s = row * w;
            for (int col = 0; col < w; col++, d += 4) dst[d] = coverage[s + col];
        }
        page.picture.SetPixels(dst);
        var sprite = new GlyphSprite
        {
            page = page.picture, x0 = x0, y0 = y0, w = w, h = h,
            uv0 = new Vector2((float)px / PageSize, (float)py / PageSize),
            uv1 = new Vector2((float)(px + w) / PageSize, (float)(py + h) / PageSize),
        };
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>Stores a colour glyph's RGBA pixels and returns its sprite (drawn untinted).</summary>
    public GlyphSprite AddColor(long key, byte[] rgba, int x0, int y0, int w, int h)
    {
        if (rgba == null || w <= 0 || h <= 0 || rgba.Length < w * h * 4 || w + 2 * Padding > PageSize || h + 2 * Padding > PageSize)
        {
            sprites[key] = GlyphSprite.Empty;
            return GlyphSprite.Empty;
        }
        var page = Place(w, h, out int px, out int py);
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(rgba, row * w * 4, page.pixels, ((py + row) * PageSize + px) * 4, w * 4);
        page.picture.SetPixels(page.pixels);
        var sprite = new GlyphSprite
        {
            page = page.picture, x0 = x0, y0 = y0, w = w, h = h, color = true,
            uv0 = new Vector2((float)px / PageSize, (float)py / PageSize),
            uv1 = new Vector2((float)(px + w) / PageSize, (float)(py + h) / PageSize),
        };
        sprites[key] = sprite;
        return sprite;
    }

    Page Place(int w, int h, out int x, out int y)
    {
        int pw = w + Padding, ph = h + Padding;
        if (pages.Count > 0)
        {
            var p = pages[^1];
            if (p.cursorX + pw > PageSize) { p.shelfY += p.shelfH; p.shelfH = 0; p.cursorX = Padding; }
            if (p.shelfY + Math.Max(p.shelfH, ph) <= PageSize)
            {
                x = p.cursorX; y = p.shelfY;
                p.cursorX += pw; p.shelfH = Math.Max(p.shelfH, ph);
                return p;
            }
        }
        if (pages.Count >= MaxPages) Reset();
        var page = new Page(pages.Count) { shelfY = Padding, cursorX = Padding };
        pages.Add(page);
        x = page.cursorX; y = page.shelfY;
        page.cursorX += pw; page.shelfH = ph;
        return page;
    }

    void Reset()
    {
        pages.Clear();
        sprites.Clear();
        Generation++;
    }
}

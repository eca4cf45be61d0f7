/*
 * Finds, decodes and scales one glyph's picture from font bytes. For reads the table directory and
 * builds an instance only when both tables exist; the constructor then lists the strikes in order
 * of size. Rasterise picks a strike, has Locate turn the glyph into a span of CBDT, decodes the
 * PNG there and passes it to Downscale. The instance keeps the font array by reference and holds
 * only offsets into it, so the bytes must stay unchanged while it is in use.
 */
using System.Buffers.Binary;

namespace Cicerone.Platform;

/// <summary>
/// The colour bitmaps of a font's CBLC/CBDT tables (Noto Color Emoji): for a glyph, its PNG in the
/// strike closest above the size asked, decoded by the one guarded picture decoder and scaled down
/// to the pixel size it is drawn at. Every offset is checked against its table, so a lying font
/// gives no picture rather than a read out of bounds. Index formats 1 to 5, image formats 17 to 19.
/// </summary>
internal sealed class ColorBitmaps
{
    const int MaxSide = 512;
    static readonly PictureLimit Limit = new(MaxSide * MaxSide, MaxSide, "an emoji bitmap");

    readonly byte[] data;
    readonly int cblc, cblcLength, cbdt, cbdtLength;
    /// <summary>
    /// Ascending by ppem once constructed. `sizeRecord` is an offset into `data` and is at least 8,
    /// which lets Rasterise read 0 as "no strike found".
    /// </summary>
    readonly List<(int ppem, int sizeRecord)> strikes = new();

    ColorBitmaps(byte[] data, int cblc, int cblcLength, int cbdt, int cbdtLength)
    {
        this.data = data; this.cblc = cblc; this.cblcLength = cblcLength; this.cbdt = cbdt; this.cbdtLength = cbdtLength;
        // Too short for the table's header: the list stays empty and IsEmpty is true.
        if (cblcLength < 8) return;
        uint sizes = U32(cblc + 4);
        // Stops at the declared count or at the last record that fits, whichever comes first: a
        // length of 104 holds two, 8 + 2 * 48.
        for (int i = 0; i < sizes && 8 + 48L * (i + 1) <= cblcLength; i++)
        {
            int record = cblc + 8 + 48 * i;
            // Byte 45 of the 48-byte record is the vertical ppem.
            strikes.Add((data[record + 45], record));
        }
        strikes.Sort((a, b) => a.ppem.CompareTo(b.ppem));
    }

    /// <summary>The bitmaps of a face whose table directory (checked) names CBLC and CBDT; null without them.</summary>
    public static ColorBitmaps For(byte[] data, int faceOffset)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(faceOffset + 4));
        int cblc = -1, cblcLength = 0, cbdt = -1, cbdtLength = 0;
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header. The table offsets in them count from
            // the start of `data`, not from the face, so `faceOffset` is not added to them.
            int rec = faceOffset + 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8)), length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            if (tag == "CBLC") { cblc = start; cblcLength = length; }
            else if (tag == "CBDT") { cbdt = start; cbdtLength = length; }
        }
        return cblc < 0 || cbdt < 0 ? null : new ColorBitmaps(data, cblc, cblcLength, cbdt, cbdtLength);
    }

    public bool IsEmpty => strikes.Count == 0;

    /// <summary>
    /// The glyph as RGBA pixels, <paramref name="emPixels"/> to the em, with its box from the pen on
    /// the baseline (y downward); null when the font has no usable picture of it.
    /// </summary>
    public byte[] Rasterise(int glyph, int emPixels, out int x0, out int y0, out int w, out int h, out string problem)
    {
        // On a null return the box stays zero. `problem` is set only by the decoder, so a glyph
        // that simply has no picture leaves it null.
        x0 = y0 = w = h = 0;
        problem = null;
        if (strikes.Count == 0 || emPixels <= 0) return null;
        var (ppem, record) = strikes.FirstOrDefault(s => s.ppem >= emPixels);
        // No strike is large enough, so the largest is enlarged. With strikes 64 and 128, size 100
        // takes 128, and size 200 also takes 128 at scale 1.5625.
        if (record == 0) (ppem, record) = strikes[^1];
        if (!Locate(record, glyph, out int at, out int length, out int format, out var metrics)) return null;
        int png;
        // Format 17 has 5 bytes of metrics and format 18 has 8, height before width, each followed
        // by a 4-byte PNG length; hence 9 and 12. Format 19 has only the length and relies on
        // metrics from the index subtable, so a zero width means there are none.
        if (format == 17) { if (length < 9) return null; metrics = (data[at + 1], data[at], (sbyte)data[at + 2], (sbyte)data[at + 3]); png = at + 9; }
        else if (format == 18) { if (length < 12) return null; metrics = (data[at + 1], data[at], (sbyte)data[at + 2], (sbyte)data[at + 3]); png = at + 12; }
        else if (format == 19) { if (length < 4 || metrics.width == 0) return null; png = at + 4; }
        else return null;
        // In each accepted format the PNG length sits in the four bytes just before the PNG.
        long pngLength = U32(png - 4);
        // The PNG must end inside the glyph's own record: a format 17 record of 109 bytes allows
        // at most 100.
        if (pngLength <= 0 || png - at + pngLength > length) return null;
        var picture = PictureDecoder.Decode(data.AsSpan(png, (int)pngLength).ToArray(), Limit, out problem);
        if (picture == null) return null;
        float scale = (float)emPixels / Math.Max(1, ppem);
        // At least one pixel, so a tiny size cannot round the picture away.
        w = Math.Max(1, (int)MathF.Round(picture.Width * scale));
        h = Math.Max(1, (int)MathF.Round(picture.Height * scale));
        x0 = (int)MathF.Round(metrics.bearingX * scale);
        // The font measures the bearing upward from the baseline and the result runs downward: a
        // bearing of 100 at scale 0.25 gives -25.
        y0 = -(int)MathF.Round(metrics.bearingY * scale);
        return Downscale(picture, w, h);
    }

    /// <summary>Where a glyph's image data lies in CBDT, by the index subtables of one strike.</summary>
    bool Locate(int record, int glyph, out int at, out int length, out int format, out (int width, int height, int bearingX, int bearingY) metrics)
    {
        at = length = format = 0;
        metrics = default;
        // The array offset counts from the start of CBLC, and each subtable offset below counts
        // from this array.
        long arrayOffset = U32(record), subtables = U32(record + 8);
        for (long i = 0; i < subtables; i++)
        {
            long entry = arrayOffset + 8 * i;
            if (entry + 8 > cblcLength) return false;
            int first = U16(cblc + (int)entry), last = U16(cblc + (int)entry + 2);
            // The first range that holds the glyph decides. If its subtable has no usable entry
            // the search fails without trying later ranges.
            if (glyph < first || glyph > last) continue;
            long sub = arrayOffset + U32(cblc + (int)entry + 4);
            if (sub + 8 > cblcLength) return false;
            int s = cblc + (int)sub;
            int indexFormat = U16(s);
            format = U16(s + 2);
            long imageData = U32(s + 4);
            long start, end;
            switch (indexFormat)
            {
                case 1 or 3:
                {
                    // Offsets are 4 bytes wide in format 1 and 2 in format 3. A glyph's end is the
                    // next entry's offset, so two are read: in format 3, glyph 12 of a range from
                    // 10 uses sub + 12 and sub + 14.
                    int size = indexFormat == 1 ? 4 : 2;
                    long offsets = sub + 8 + (long)size * (glyph - first);
                    if (offsets + 2 * size > cblcLength) return false;
                    start = size == 4 ? U32(cblc + (int)offsets) : U16(cblc + (int)offsets);
                    end = size == 4 ? U32(cblc + (int)offsets + 4) : U16(cblc + (int)offsets + 2);
                    break;
                }
                case 2 or 5:
                {
                    if (sub + 20 > cblcLength) return false;
                    // All images here have one size and share one set of metrics, so an image's
                    // place is its index times that size.
                    long imageSize = U32(s + 8);
                    metrics = (data[s + 13], data[s + 12], (sbyte)data[s + 14], (sbyte)data[s + 15]);
                    long index = glyph - first;
                    if (indexFormat == 5)
                    {
                        long count = U32(s + 20);
                        if (sub + 24 + 2 * count > cblcLength) return false;
                        // Format 5 lists the glyphs it holds, and the position in that list
                        // replaces the distance from `first`: for 10, 14, 20, glyph 14 has index
                        // 1.
                        index = -1;
                        for (int k = 0; k < count; k++) if (U16(s + 24 + 2 * k) == glyph) { index = k; break; }
                        if (index < 0) return false;
                    }
                    start = imageSize * index; end = start + imageSize;
                    break;
                }
                case 4:
                {
                    if (sub + 12 > cblcLength) return false;
                    long count = U32(s + 8);
                    // One pair more than `count` is required, because the last glyph's end is the
                    // offset in the pair after it.
                    if (sub + 12 + 4 * (count + 1) > cblcLength) return false;
                    start = end = -1;
                    for (int k = 0; k < count; k++)
                        if (U16(s + 12 + 4 * k) == glyph) { start = U16(s + 14 + 4 * k); end = U16(s + 18 + 4 * k); break; }
                    if (start < 0) return false;
                    break;
                }
                default: return false;
            }
            // Equal offsets mark a glyph without an image, which is reported as not found.
            if (end <= start || imageData + end > cbdtLength) return false;
            at = cbdt + (int)(imageData + start);
            length = (int)(end - start);
            return true;
        }
        return false;
    }

    /// <summary>Box-filtered to w x h (the strike is larger than most text), alpha-weighted so edges do not darken.</summary>
    static byte[] Downscale(DecodedPicture p, int w, int h)
    {
        // Hands back the decoded picture's own array, not a copy.
        if (w == p.Width && h == p.Height) return p.Rgba;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Going from 128 rows to 32, row 1 averages source rows 4 to 7. When enlarging, the
            // span could be empty, so Max keeps one row in it.
            int sy0 = y * p.Height / h, sy1 = Math.Max(sy0 + 1, (y + 1) * p.Height / h);
            for (int x = 0; x < w; x++)
            {
                int sx0 = x * p.Width / w, sx1 = Math.Max(sx0 + 1, (x + 1) * p.Width / w);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = sy0; sy < sy1 && sy < p.Height; sy++)
                    for (int sx = sx0; sx < sx1 && sx < p.Width; sx++)
                    {
                        int i = (sy * p.Width + sx) * 4;
                        int alpha = p.Rgba[i + 3];
                        // An opaque red pixel averaged with a transparent black one gives 65025 /
                        // 255 = 255 red at alpha 127, not a darkened red.
                        r += p.Rgba[i] * alpha; g += p.Rgba[i + 1] * alpha; b += p.Rgba[i + 2] * alpha; a += alpha; n++;
                    }
                int d = (y * w + x) * 4;
                if (a > 0) { dst[d] = (byte)(r / a); dst[d + 1] = (byte)(g / a); dst[d + 2] = (byte)(b / a); }
                // Alpha is divided by the pixel count and colour by the alpha sum. Where the sum
                // is zero the colour stays 0.
                dst[d + 3] = (byte)(n == 0 ? 0 : a / n);
            }
        }
        return dst;
    }

    /// <summary>
    /// Reads past the end of `data` give 0, and so does a negative offset. This guards the whole
    /// array only; staying inside a table is up to the callers' length checks.
    /// </summary>
    uint U32(long at) => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at)) : 0;
    int U16(long at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)at)) : 0;
}

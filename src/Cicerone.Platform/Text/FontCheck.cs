/*
 * Vets raw font bytes so that HarfBuzz and stb_truetype can later follow the offsets in them.
 * FaceOffset works inward: file header, face position, table directory, then Tables compares the
 * contents of the tables with one another. The first failed test ends the work with a reason that
 * callers put in a log line. BitmapsOnly relies on an offset FaceOffset has accepted, and
 * FontFace.FromBytes calls them in that order to choose between the colour-bitmap and outline
 * paths.
 */
using System.Buffers.Binary;

namespace Cicerone.Platform;

/// <summary>
/// Checks font bytes before the rasteriser, which trusts them, reads them: the collection header,
/// the table directory, and the tables whose offsets it follows (head, hhea, hmtx, maxp, loca,
/// cmap) must lie inside the file and agree with each other. A font that is truncated or lies
/// about its tables is refused with the reason, never read out of bounds.
/// </summary>
internal static class FontCheck
{
    const uint Collection = 0x74746366; // "ttcf"

    /// <summary>Where face <paramref name="index"/> starts, or -1 with <paramref name="problem"/> saying why it is unusable.</summary>
    public static int FaceOffset(byte[] data, int index, out string problem)
    {
        problem = null;
        // Null lands here too: FontSet passes it when an interface font could not be read. Twelve
        // bytes cover the count read at offset 8 below.
        if (data == null || data.Length < 12) { problem = "it is shorter than a font's header"; return -1; }
        long offset = 0;
        if (U32(data, 0) == Collection)
        {
            uint count = U32(data, 8);
            // This refusal also ends the loop in FontSet.UseContentFonts, which asks a .ttc for
            // face after face until one fails.
            if (index < 0 || index >= count) { problem = $"it holds {count} faces, not face {index}"; return -1; }
            if (12 + 4L * (index + 1) > data.Length) { problem = "its collection header runs past its end"; return -1; }
            offset = U32(data, 12 + 4 * index);
        }
        else if (index != 0) { problem = $"it holds one face, not face {index}"; return -1; }
        // The sum is done in long, so an offset near 4 GB cannot wrap round; once it passes, the
        // casts to int lose nothing.
        if (offset + 12 > data.Length) { problem = "its face starts past its end"; return -1; }
        uint version = U32(data, (int)offset);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) { problem = "it is not a TrueType or OpenType font"; return -1; }
        int tables = U16(data, (int)offset + 4);
        if (offset + 12 + 16L * tables > data.Length) { problem = "its table directory runs past its end"; return -1; }
        var found = new Dictionary<string, (int start, int length)>();
        for (int i = 0; i < tables; i++)
        {
            int rec = (int)offset + 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            long start = U32(data, rec + 8), length = U32(data, rec + 12);
            // Table offsets count from the start of the file, not of the face, even in a
            // collection.
            if (start + length > data.Length) { problem = $"its table \"{tag.TrimEnd()}\" runs past the end of the file"; return -1; }
            // A repeated tag overwrites the earlier record, so the last one is the one examined.
            found[tag] = ((int)start, (int)length);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.ContainsKey(need)) { problem = $"it lacks the table \"{need}\""; return -1; }
        bool outlinesCff = found.ContainsKey("CFF ");
        bool bitmapsOnly = !outlinesCff && !found.ContainsKey("glyf") && found.ContainsKey("CBDT") && found.ContainsKey("CBLC");
        if (!outlinesCff && !bitmapsOnly && !(found.ContainsKey("glyf") && found.ContainsKey("loca"))) { problem = "it holds no outlines (glyf or CFF) and no colour bitmaps (CBDT)"; return -1; }
        // Bitmap-only faces take the CFF route because they too have no glyf and loca to compare.
        problem = Tables(data, found, outlinesCff || bitmapsOnly);
        return problem == null ? (int)offset : -1;
    }

    /// <summary>True when the face at <paramref name="offset"/> (checked) has colour bitmaps and no outlines.</summary>
    public static bool BitmapsOnly(byte[] data, int offset)
    {
        int tables = U16(data, offset + 4);
        bool glyf = false, cff = false, cbdt = false;
        for (int i = 0; i < tables; i++)
        {
            string tag = System.Text.Encoding.ASCII.GetString(data, offset + 12 + 16 * i, 4);
            glyf |= tag == "glyf"; cff |= tag == "CFF "; cbdt |= tag == "CBDT";
        }
        // CBLC need not be looked for: FaceOffset has already refused a face with CBDT but no
        // CBLC, glyf or CFF.
        return cbdt && !glyf && !cff;
    }

    /// <summary>
    /// Returns null when the tables agree, otherwise the reason. The caller must have put the five
    /// required tables in the dictionary, plus glyf and loca when cff is false.
    /// </summary>
    static string Tables(byte[] d, Dictionary<string, (int start, int length)> t, bool cff)
    {
        var head = t["head"];
        if (head.length < 54) return "its table \"head\" is too short";
        int upem = U16(d, head.start + 18);
        if (upem is < 16 or > 16384) return $"its em of {upem} units is out of range";
        int locFormat = (short)U16(d, head.start + 50);
        var maxp = t["maxp"];
        if (maxp.length < 6) return "its table \"maxp\" is too short";
        int glyphs = U16(d, maxp.start + 4);
        var hhea = t["hhea"];
        if (hhea.length < 36) return "its table \"hhea\" is too short";
        int metrics = U16(d, hhea.start + 34);
        if (metrics == 0 || metrics > glyphs && glyphs > 0) return "its table \"hhea\" counts more metrics than glyphs";
        // Full metrics take 4 bytes and the remaining glyphs 2 each: 100 glyphs with 98 metrics
        // need 392 + 4 = 396 bytes.
        if (t["hmtx"].length < 4L * metrics + 2L * (glyphs - metrics)) return "its table \"hmtx\" is shorter than its glyph count";
        if (!cff)
        {
            if (locFormat is not (0 or 1)) return "its table \"head\" names an unknown index format";
            var loca = t["loca"];
            var glyf = t["glyf"];
            int entry = locFormat == 0 ? 2 : 4;
            // There is one entry more than there are glyphs, marking where the last glyph ends: 3
            // glyphs in the short format need 8 bytes.
            if (loca.length < (long)(glyphs + 1) * entry) return "its table \"loca\" is shorter than its glyph count";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                // The short format stores half the offset, so a stored 50 means byte 100.
                long at = locFormat == 0 ? U16(d, loca.start + 2 * g) * 2L : U32(d, loca.start + 4 * g);
                // Equal neighbours are allowed, being an empty glyph, and the final entry may
                // equal the table's length.
                if (at < previous || at > glyf.length) return $"its glyph {g} lies outside the table \"glyf\"";
                previous = at;
            }
        }
        var cmap = t["cmap"];
        if (cmap.length < 4) return "its table \"cmap\" is too short";
        int subtables = U16(d, cmap.start + 2);
        if (4L + 8L * subtables > cmap.length) return "its table \"cmap\" runs past its end";
        for (int i = 0; i < subtables; i++)
        {
            long sub = U32(d, cmap.start + 4 + 8 * i + 4);
            // Eight bytes let the format and either width of length field be read below.
            if (sub + 8 > cmap.length) return "a character map lies outside the table \"cmap\"";
            int at = cmap.start + (int)sub;
            int format = U16(d, at);
            // An unlisted format gets length 0, so it passes with only its position checked.
            long length = format switch { 0 or 2 or 4 or 6 => U16(d, at + 2), 8 or 10 or 12 or 13 => U32(d, at + 4), _ => 0 };
            if (sub + length > cmap.length) return $"a character map of format {format} runs past the table \"cmap\"";
            if (format == 4 && length >= 14)
            {
                // The field holds twice the segment count: 20 means 10 segments, which need 16 +
                // 80 = 96 bytes.
                int segments = U16(d, at + 6) / 2;
                if (16 + 8L * segments > length) return "a character map of format 4 holds more segments than fit";
            }
            // The length test comes first because the group count occupies bytes 12 to 15. Three
            // groups need 16 + 36 = 52 bytes.
            if (format == 12 && length >= 16 && 16 + 12L * U32(d, at + 12) > length) return "a character map of format 12 holds more groups than fit";
        }
        return null;
    }

    /// <summary>
    /// Font numbers are big-endian. AsSpan throws when out of range, and FromBytes calls FaceOffset
    /// outside its try, so test the bounds before each read.
    /// </summary>
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
}

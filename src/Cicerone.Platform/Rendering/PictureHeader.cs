using System.IO.Compression;

namespace Cicerone.Platform;

/// <summary>
/// The size of a PNG or JPEG read from its header, with every length checked against the bytes
/// there are: a segment whose length runs past the end of the file is a broken header, never a
/// reason to wait for more. Each step moves forward, so reading ends after at most one pass.
/// </summary>
public readonly record struct PictureHeader(string Format, int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
{
    public long Pixels => (long)Width * Height;

    /// <summary>The header of <paramref name="data"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static PictureHeader? Read(ReadOnlySpan<byte> data, out string problem)
    {
        problem = null;
        if (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) return Png(data, out problem);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return Jpeg(data, out problem);
        problem = data.Length == 0 ? "the file is empty" : "it is not a PNG or JPEG file";
        return null;
    }

    static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    static int Be32(ReadOnlySpan<byte> d, int at) => (d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3];
    static int Be16(ReadOnlySpan<byte> d, int at) => (d[at] << 8) | d[at + 1];

    static PictureHeader? Png(ReadOnlySpan<byte> d, out string problem)
    {
        problem = null;
        if (d.Length < 8 + 8 + 13 || Be32(d, 8) != 13 || d[12] != 'I' || d[13] != 'H' || d[14] != 'D' || d[15] != 'R')
        {
            problem = "the PNG header (IHDR) is missing or cut short";
            return null;
        }
        int w = Be32(d, 16), h = Be32(d, 20);
        int depth = d[24], colour = d[25], interlace = d[28];
        if (w <= 0 || h <= 0) { problem = $"the PNG header gives the size {(uint)w}x{(uint)h}"; return null; }
        bool validDepth = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!validDepth || interlace > 1 || d[26] != 0 || d[27] != 0) { problem = "the PNG header names an unknown pixel format"; return null; }
        return new PictureHeader("PNG", w, h, depth, colour, interlace == 1);
    }

    static PictureHeader? Jpeg(ReadOnlySpan<byte> d, out string problem)
    {
        problem = null;
        int at = 2;
        while (at < d.Length)
        {
            if (d[at] != 0xFF) { problem = $"the JPEG header has no marker at byte {at}"; return null; }
            while (at < d.Length && d[at] == 0xFF) at++; // fill bytes
            if (at >= d.Length) break;
            byte marker = d[at++];
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD8) continue; // markers without a length
            if (marker == 0xD9 || marker == 0xDA) { problem = "the JPEG has no frame header before its image data"; return null; }
            if (at + 2 > d.Length) break;
            int length = Be16(d, at);
            if (length < 2 || at + length > d.Length)
            {
                problem = $"a JPEG segment at byte {at - 2} is {length} bytes long, past the end of the file ({d.Length} bytes)";
                return null;
            }
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (length < 8) { problem = "the JPEG frame header is cut short"; return null; }
                if (marker > 0xC2) { problem = "the JPEG uses a coding (lossless, hierarchical or arithmetic) that is not supported"; return null; }
                int h = Be16(d, at + 3), w = Be16(d, at + 5), components = d[at + 7];
                if (w == 0 || h == 0) { problem = $"the JPEG frame header gives the size {w}x{h}"; return null; }
                if (components is not (1 or 3 or 4)) { problem = $"the JPEG has {components} colour components"; return null; }

                return new PictureHeader("JPEG", w, h, d[at + 2], components, marker == 0xC2);
            }
            at += length;
        }
        problem = "the JPEG header ends before its frame header";
        return null;
    }

    /// <summary>Pixels a JPEG may claim per byte of file (generous: real photographs hold well under 100), on top of <see cref="MinPixelsPerFile"/>.</summary>
    public const long PixelsPerByte = 2048;
    public const long MinPixelsPerFile = 1_000_000;

    /// <summary>
    /// Why a JPEG of <paramref name="fileLength"/> bytes cannot hold the size its header claims, or null.
    /// Every 8x8 block costs coded bits, so a few bytes cannot hold a large picture; the decoder would
    /// allocate the whole picture before finding its data missing.
    /// </summary>
    public string Implausible(long fileLength) =>
        Format == "JPEG" && Pixels > MinPixelsPerFile + PixelsPerByte * fileLength
            ? $"the JPEG header claims {Width}x{Height} pixels, more than its {fileLength} bytes can hold"
            : null;

    /// <summary>Bytes of filtered scan lines the PNG's pixels take once inflated (all seven passes when interlaced).</summary>
    public long PngInflatedSize()
    {
        int channels = ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        long bits = (long)channels * BitDepth;
        long Rows(long w, long h) => w <= 0 || h <= 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (!Interlaced) return Rows(Width, Height);
        ReadOnlySpan<int> passes = stackalloc int[] { 0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2 };
        long total = 0;
        for (int p = 0; p < 28; p += 4)
            total += Rows((Width - passes[p] + passes[p + 2] - 1) / passes[p + 2], (Height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3]);
        return total;
    }

    /// <summary>
    /// Checks that a PNG's compressed pixels inflate to no more than its size needs, streaming, so a
    /// small file that inflates to gigabytes is refused after reading a little more than it may hold.
    /// </summary>
    public static void CheckPngInflation(byte[] data, PictureHeader header)
    {
        long allowed = header.PngInflatedSize();
        var compressed = new MemoryStream();
        int at = 8;
        while (at + 12 <= data.Length)
        {
            int length = Be32(data, at);
            if (length < 0 || at + 12L + length > data.Length) throw new InvalidDataException($"a PNG chunk at byte {at} runs past the end of the file");
            if (data[at + 4] == 'I' && data[at + 5] == 'D' && data[at + 6] == 'A' && data[at + 7] == 'T')
                compressed.Write(data, at + 8, length);
            if (data[at + 4] == 'I' && data[at + 5] == 'E' && data[at + 6] == 'N' && data[at + 7] == 'D') break;
            at += 12 + length;
        }
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        var scratch = new byte[64 * 1024];
        long total = 0;
        try
        {
            int n;
            while ((n = inflate.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += n;
                if (total > allowed) throw new InvalidDataException($"its pixel data inflates to more than the {allowed} bytes its size {header.Width}x{header.Height} needs");
            }
            // Short data would have the decoder allocate the whole picture before finding it missing.
            if (total < allowed) throw new InvalidDataException($"its pixel data inflates to {total} of the {allowed} bytes its size {header.Width}x{header.Height} needs");
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is IOException) { throw new InvalidDataException($"its pixel data is damaged: {e.Message}"); }
    }
}

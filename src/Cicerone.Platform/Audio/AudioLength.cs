using NVorbis;

namespace Cicerone.Platform;

/// <summary>
/// Reads the length of an audio file from its headers without decoding it: Ogg Vorbis (last page's
/// granule position), MP3 (Xing/Info or VBRI frame count, otherwise a scan of the frame headers),
/// WAV (data chunk size) and FLAC (STREAMINFO). Every back end takes its clip lengths from here, so a
/// file has the same length whatever plays it.
/// </summary>
public static class AudioLength
{
    /// <summary>Length in seconds; throws <see cref="InvalidDataException"/> when the file is not a readable clip.</summary>
    /// <summary>Longest length believed (a week): a header that claims more is damaged, and the length unknown.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;

    public static double Read(string file)
    {
        double seconds = ReadHeaders(file);
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds)
            throw new InvalidDataException($"its headers give a length of {seconds:G4} s, beyond any real clip; the length is unknown");
        return seconds;
    }

    static double ReadHeaders(string file)
    {
        using var s = File.OpenRead(file);
        var head = new byte[12];
        int n = ReadFully(s, head, 0, head.Length);
        s.Position = 0;
        if (n >= 12 && Ascii(head, 0, 4) == "RIFF" && Ascii(head, 8, 4) == "WAVE") return Wav(s);
        if (n >= 4 && Ascii(head, 0, 4) == "OggS") return Ogg(s);
        long afterId3 = SkipId3(s);
        s.Position = afterId3;
        var magic = new byte[4];
        if (ReadFully(s, magic, 0, 4) == 4 && Ascii(magic, 0, 4) == "fLaC") return Flac(s);
        s.Position = afterId3;
        return Mp3(s, afterId3);
    }

    /// <summary>Like <see cref="Read"/>, but reports failure instead of throwing.</summary>
    public static bool TryRead(string file, out double seconds, out string error)
    {
        try
        {
            seconds = Read(file);
            error = null;
            return true;
        }
        catch (Exception e) // any reader fault is a bad file, never a crash
        {
            seconds = 0;
            error = e.Message;
            return false;
        }
    }

    // ---- WAV ---------------------------------------------------------------------------------

    static double Wav(Stream s)
    {
        var h = WavHeader.Read(s);
        if (h.BlockAlign <= 0 || h.SampleRate <= 0) throw new InvalidDataException("WAV data chunk before a valid format chunk");
        long bytes = h.DataToEnd ? s.Length - h.DataStart : h.DataSize;
        return bytes / h.BlockAlign / (double)h.SampleRate;
    }

    // ---- FLAC --------------------------------------------------------------------------------

    static double Flac(Stream s)
    {
        var block = new byte[4];
        if (ReadFully(s, block, 0, 4) != 4 || (block[0] & 0x7F) != 0) throw new InvalidDataException("FLAC file does not start with STREAMINFO");
        var info = new byte[34];
        if (ReadFully(s, info, 0, 34) != 34) throw new InvalidDataException("FLAC STREAMINFO is cut short");
        int rate = (info[10] << 12) | (info[11] << 4) | (info[12] >> 4);
        long total = ((long)(info[13] & 0x0F) << 32) | ((long)info[14] << 24) | ((long)info[15] << 16) | ((long)info[16] << 8) | info[17];
        if (rate <= 0) throw new InvalidDataException("FLAC sample rate is 0");
        if (total == 0) throw new InvalidDataException("FLAC file does not state its length");
        return total / (double)rate;
    }

    // ---- Ogg Vorbis --------------------------------------------------------------------------

    static double Ogg(Stream s)
    {
        using var reader = new VorbisReader(s, closeOnDispose: false);
        if (reader.SampleRate <= 0) throw new InvalidDataException("Ogg stream has no Vorbis audio");
        return reader.TotalSamples / (double)reader.SampleRate;
    }

    // ---- MP3 ---------------------------------------------------------------------------------

    static readonly int[,] bitrates =
    {
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // MPEG-1 layer I
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },    // MPEG-1 layer II
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },     // MPEG-1 layer III
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },    // MPEG-2/2.5 layer I
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },         // MPEG-2/2.5 layers II, III
    };
    static readonly int[,] sampleRates = { { 44100, 48000, 32000 }, { 22050, 24000, 16000 }, { 11025, 12000, 8000 } };

    readonly record struct FrameHeader(int Version, int Layer, int SampleRate, int Length, int Samples, bool Mono);

    /// <summary>Decodes a frame header (version 1, 2 or 25 for 2.5; layer 1 to 3), or null.</summary>
    static FrameHeader? ParseHeader(byte b0, byte b1, byte b2, byte b3)
    {
        if (b0 != 0xFF || (b1 & 0xE0) != 0xE0) return null;
        int versionBits = (b1 >> 3) & 3, layerBits = (b1 >> 1) & 3;
        int bitrateIndex = b2 >> 4, rateIndex = (b2 >> 2) & 3, padding = (b2 >> 1) & 1;
        if (versionBits == 1 || layerBits == 0 || bitrateIndex == 0 || bitrateIndex == 15 || rateIndex == 3) return null;
        int version = versionBits == 3 ? 1 : versionBits == 2 ? 2 : 25;
        int layer = 4 - layerBits;
        int rate = sampleRates[version == 1 ? 0 : version == 2 ? 1 : 2, rateIndex];
        int table = version == 1 ? layer - 1 : layer == 1 ? 3 : 4;
        int bitrate = bitrates[table, bitrateIndex] * 1000;
        int samples = layer == 1 ? 384 : layer == 2 || version == 1 ? 1152 : 576;
        int length = layer == 1 ? (12 * bitrate / rate + padding) * 4 : samples / 8 * bitrate / rate + padding;
        bool mono = (b3 >> 6) == 3;
        return new FrameHeader(version, layer, rate, length, samples, mono);
    }

    static double Mp3(Stream s, long start)
    {
        long end = s.Length;
        // An ID3v1 tag at the end is not audio.
        if (end - start >= 128)
        {
            s.Position = end - 128;
            var tag = new byte[3];
            ReadFully(s, tag, 0, 3);
            if (Ascii(tag, 0, 3) == "TAG") end -= 128;
        }

        var first = FindFrame(s, start, Math.Min(end, start + 64 * 1024), end);
        if (first == null) throw new InvalidDataException("no MPEG audio frames found");
        var (pos, h) = first.Value;

        // A Xing/Info or VBRI frame at the start tells the frame count (that frame itself holds no audio).
        var buf = new byte[Math.Min(h.Length, 256)];
        s.Position = pos;
        int got = ReadFully(s, buf, 0, buf.Length);
        int xing = 4 + (h.Version == 1 ? (h.Mono ? 17 : 32) : (h.Mono ? 9 : 17));
        if (got >= xing + 12 && (Ascii(buf, xing, 4) == "Xing" || Ascii(buf, xing, 4) == "Info") && (BigEndian(buf, xing + 4) & 1) != 0)
            return BigEndian(buf, xing + 8) * (double)h.Samples / h.SampleRate;
        if (got >= 36 + 18 && Ascii(buf, 36, 4) == "VBRI")
            return BigEndian(buf, 36 + 14) * (double)h.Samples / h.SampleRate;

        // Otherwise count the frames, jumping header to header.
        long frames = 0;
        var hb = new byte[4];
        long p = pos;
        while (p + 4 <= end)
        {
            s.Position = p;
            if (ReadFully(s, hb, 0, 4) < 4) break;
            var fh = ParseHeader(hb[0], hb[1], hb[2], hb[3]);
            if (fh == null || fh.Value.SampleRate != h.SampleRate || fh.Value.Length < 4)
            {
                var next = FindFrame(s, p + 1, Math.Min(end, p + 8 * 1024), end);
                if (next == null) break;
                p = next.Value.pos;
                continue;
            }
            if (p + fh.Value.Length > end + 1) break; // a cut-off last frame
            frames++;
            p += fh.Value.Length;
        }
        if (frames == 0) throw new InvalidDataException("no MPEG audio frames found");
        return frames * (double)h.Samples / h.SampleRate;
    }

    /// <summary>The first offset in [from, until) where a frame header is followed by another (or the end).</summary>
    static (long pos, FrameHeader h)? FindFrame(Stream s, long from, long until, long end)
    {
        var window = new byte[until - from + 4];
        s.Position = from;
        int n = ReadFully(s, window, 0, window.Length);
        var next = new byte[4];
        for (int i = 0; i + 4 <= n; i++)
        {
            if (window[i] != 0xFF) continue;
            var h = ParseHeader(window[i], window[i + 1], window[i + 2], window[i + 3]);
            if (h == null || h.Value.Length < 4) continue;
            long after = from + i + h.Value.Length;
            if (after + 4 > end) return (from + i, h.Value);
            s.Position = after;
            if (ReadFully(s, next, 0, 4) == 4)
            {
                var h2 = ParseHeader(next[0], next[1], next[2], next[3]);
                if (h2 != null && h2.Value.SampleRate == h.Value.SampleRate && h2.Value.Layer == h.Value.Layer) return (from + i, h.Value);
            }
        }
        return null;
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>Offset after an ID3v2 tag at the start of the stream (0 when there is none).</summary>
    static long SkipId3(Stream s)
    {
        var h = new byte[10];
        s.Position = 0;
        if (ReadFully(s, h, 0, 10) < 10 || Ascii(h, 0, 3) != "ID3") return 0;
        long size = (h[6] & 0x7F) << 21 | (h[7] & 0x7F) << 14 | (h[8] & 0x7F) << 7 | (h[9] & 0x7F);
        bool footer = (h[5] & 0x10) != 0;
        return 10 + size + (footer ? 10 : 0);
    }

    static uint BigEndian(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);

    static string Ascii(byte[] b, int offset, int count) =>
        b == null || offset + count > b.Length ? "" : System.Text.Encoding.Latin1.GetString(b, offset, count);

    /// <summary>Reads until <paramref name="count"/> bytes or the end of the stream; returns how many were read.</summary>
    static int ReadFully(Stream s, byte[] buffer, int offset, int count) =>
        s.ReadAtLeast(buffer.AsSpan(offset, count), count, throwOnEndOfStream: false);
}

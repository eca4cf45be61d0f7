/*
 * Turns the sample data of a WAV stream into interleaved floats, a buffer at a time. The
 * constructor takes the layout from WavHeader and refuses what Read cannot convert. Read and Seek
 * then share the stream's position and the frame counter, which have to move together, so nothing
 * else may move the stream while the decoder owns it.
 */
namespace Cicerone.Platform;

/// <summary>WAV (RIFF) with integer samples of 8 to 32 bits or 32-bit floats, read in place.</summary>
sealed class WavDecoder : IPcmDecoder
{
    readonly Stream s;
    readonly int bytesPerSample, blockAlign;
    readonly bool isFloat;
    readonly long dataStart, dataBytes;
    readonly byte[] raw = new byte[16384];
    long frame;

    public WavDecoder(Stream stream)
    {
        s = stream;
        var h = WavHeader.Read(s);
        int format = h.Format, channels = h.Channels, rate = h.SampleRate, bits = h.Bits;
        dataStart = h.DataStart;
        // A size field that claims more than the stream holds is cut to the bytes present, so
        // LengthFrames does not count missing frames.
        dataBytes = h.DataToEnd ? s.Length - dataStart : Math.Min(h.DataSize, s.Length - dataStart);
        isFloat = format == 3;
        if (format is not (1 or 3) || (isFloat && bits != 32) || bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"WAV samples of format {format} with {bits} bits are not played");
        if (channels is < 1 or > 8 || rate is <= 0 or > PcmDecoders.MaxSampleRate) throw new InvalidDataException("the WAV format chunk gives no usable channels or rate");
        bytesPerSample = bits / 8;
        blockAlign = bytesPerSample * channels;
        Channels = channels;
        SampleRate = rate;
        s.Position = dataStart;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Whole division leaves out a partial frame at the end.
    /// </summary>
    public long LengthFrames => dataBytes / blockAlign;

    public long Seek(long to)
    {
        frame = Math.Clamp(to, 0, LengthFrames);
        s.Position = dataStart + frame * blockAlign;
        return frame;
    }

    public int Read(Span<float> interleaved)
    {
        // One call gives at most what raw holds, e.g. 4096 frames of 16-bit stereo (16384 / 4), so
        // a caller wanting more has to loop.
        int frames = (int)Math.Min(Math.Min(interleaved.Length / Channels, raw.Length / blockAlign), LengthFrames - frame);
        if (frames <= 0) return 0;
        int got = s.ReadAtLeast(raw.AsSpan(0, frames * blockAlign), frames * blockAlign, throwOnEndOfStream: false) / blockAlign;
        int samples = got * Channels;
        for (int i = 0; i < samples; i++)
        {
            int o = i * bytesPerSample;
            // 8-bit samples are unsigned with silence at 128; the wider integers are signed
            // little-endian. The three 24-bit bytes go to the top of an int so that the shift back
            // by 8 extends the sign: FF FF FF becomes -1. Floats pass as stored, without clipping.
            interleaved[i] = bytesPerSample switch
            {
                1 => (raw[o] - 128) / 128f,
                2 => (short)(raw[o] | raw[o + 1] << 8) / 32768f,
                3 => ((raw[o] << 8 | raw[o + 1] << 16 | raw[o + 2] << 24) >> 8) / 8388608f,
                _ => isFloat ? BitConverter.ToSingle(raw, o) : (raw[o] | raw[o + 1] << 8 | raw[o + 2] << 16 | raw[o + 3] << 24) / 2147483648f,
            };
        }
        frame += got;
        return got;
    }

    public void Dispose() => s.Dispose();
}

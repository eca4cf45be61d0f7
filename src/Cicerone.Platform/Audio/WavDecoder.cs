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
        var r = new BinaryReader(s);
        s.Position = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (s.Position + 8 <= s.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
            uint size = r.ReadUInt32();
            long body = s.Position;
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("the WAV format chunk is too short");
                format = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                blockAlign = r.ReadUInt16();
                bits = r.ReadUInt16();
                if (format == 0xFFFE && size >= 40) { s.Position = body + 24; format = r.ReadUInt16(); } // WAVE_FORMAT_EXTENSIBLE: the sub-format's tag
            }
            else if (id == "data")
            {
                dataStart = body;
                dataBytes = size == 0 || size == uint.MaxValue ? s.Length - body : Math.Min(size, s.Length - body);
                break;
            }
            s.Position = body + size + (size & 1);
        }
        if (dataStart == 0) throw new InvalidDataException("the WAV file has no data chunk");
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
    public long LengthFrames => dataBytes / blockAlign;

    public long Seek(long to)
    {
        frame = Math.Clamp(to, 0, LengthFrames);
        s.Position = dataStart + frame * blockAlign;
        return frame;
    }

    public int Read(Span<float> interleaved)
    {
        int frames = (int)Math.Min(Math.Min(interleaved.Length / Channels, raw.Length / blockAlign), LengthFrames - frame);
        if (frames <= 0) return 0;
        int got = s.ReadAtLeast(raw.AsSpan(0, frames * blockAlign), frames * blockAlign, throwOnEndOfStream: false) / blockAlign;
        int samples = got * Channels;
        for (int i = 0; i < samples; i++)
        {
            int o = i * bytesPerSample;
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

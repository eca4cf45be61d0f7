namespace Cicerone.Platform;

/// <summary>
/// The chunks of a WAV (RIFF) file up to its sample data, read once for the clip's length and for
/// the decoder: the format chunk's fields (the sub-format's tag for WAVE_FORMAT_EXTENSIBLE; zeros
/// when the data came first) and where the data starts. A data size of 0 or 0xFFFFFFFF (a stream
/// written without knowing its size) is given as it stands; the callers read it as "to the end".
/// </summary>
readonly record struct WavHeader(int Format, int Channels, int SampleRate, int BlockAlign, int Bits, long DataStart, uint DataSize)
{
    /// <summary>True when the size field says "the rest of the file".</summary>
    public bool DataToEnd => DataSize is 0 or uint.MaxValue;

    /// <summary>Walks the chunks after the RIFF header; throws when there is no data chunk.</summary>
    public static WavHeader Read(Stream s)
    {
        var r = new BinaryReader(s);
        s.Position = 12;
        Span<byte> id = stackalloc byte[4];
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        while (s.Position + 8 <= s.Length)
        {
            s.ReadExactly(id);
            uint size = r.ReadUInt32();
            long body = s.Position;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("the WAV format chunk is too short");
                format = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); // byte rate
                blockAlign = r.ReadUInt16();
                bits = r.ReadUInt16();
                if (format == 0xFFFE && size >= 40) { s.Position = body + 24; format = r.ReadUInt16(); } // WAVE_FORMAT_EXTENSIBLE: the sub-format's tag
            }
            else if (id.SequenceEqual("data"u8))
                return new WavHeader(format, channels, rate, blockAlign, bits, body, size);
            s.Position = body + size + (size & 1);
        }
        throw new InvalidDataException("the WAV file has no data chunk");
    }
}

using NVorbis;

namespace Cicerone.Platform;

/// <summary>A decoder of a sound file into interleaved float frames, seekable by frame.</summary>
public interface IPcmDecoder : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }
    /// <summary>Frames in the file (0 when it does not say).</summary>
    long LengthFrames { get; }
    /// <summary>Goes to <paramref name="frame"/> (kept within the file); returns the frame it went to.</summary>
    long Seek(long frame);
    /// <summary>Fills up to <paramref name="interleaved"/>.Length samples; returns frames read, 0 at the end.</summary>
    int Read(Span<float> interleaved);
}

/// <summary>
/// Opens the decoders the guide has itself: Ogg Vorbis (NVorbis) and WAV with 8, 16, 24 or 32-bit
/// integer or 32-bit float samples. Other files (MP3, FLAC) give null; a player then has no speed
/// of its own for them. Files are opened as regular files only (no pipes or devices).
/// </summary>
public static class PcmDecoders
{
    /// <summary>The largest sound file decoded (a narration of some hours at a high rate is far less).</summary>
    public const long MaxBytes = 2L * 1024 * 1024 * 1024;
    /// <summary>The highest sample rate played (studio recordings go to 384 kHz); a header claiming more is damaged.</summary>
    public const int MaxSampleRate = 384_000;

    /// <summary>True when the file's name says Ogg Vorbis or WAV, the kinds a decoder of the guide's own plays.</summary>
    public static bool Decodes(string file)
    {
        var ext = Path.GetExtension(file ?? "");
        return ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase) || ext.Equals(".oga", StringComparison.OrdinalIgnoreCase)
               || ext.Equals(".wav", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A decoder for the file; throws <see cref="InvalidDataException"/> (or an I/O error) when it cannot be read.</summary>
    public static IPcmDecoder Open(string file)
    {
        var s = FileNodes.OpenRegular(file, MaxBytes, "the sound file");
        try
        {
            Span<byte> head = stackalloc byte[4];
            s.ReadAtLeast(head, 4, throwOnEndOfStream: false);
            s.Position = 0;
            if (head.SequenceEqual("OggS"u8)) return new VorbisDecoder(s);
            if (head.SequenceEqual("RIFF"u8)) return new WavDecoder(s);
            throw new InvalidDataException("it is neither Ogg Vorbis nor WAV");
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    sealed class VorbisDecoder : IPcmDecoder
    {
        readonly VorbisReader reader;

        public VorbisDecoder(Stream s)
        {
            try { reader = new VorbisReader(s, closeOnDispose: true); }
            catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"not a readable Ogg Vorbis stream ({e.Message})"); }
            if (reader.SampleRate is <= 0 or > MaxSampleRate || reader.Channels is < 1 or > 8)
            {
                reader.Dispose();
                throw new InvalidDataException("the Ogg stream has no Vorbis audio the guide can play");
            }
        }

        public int SampleRate => reader.SampleRate;
        public int Channels => reader.Channels;
        public long LengthFrames => Math.Max(0, reader.TotalSamples);

        public long Seek(long frame)
        {
            frame = Math.Clamp(frame, 0, Math.Max(0, LengthFrames));
            try { reader.SeekTo(frame); }
            catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"cannot seek in the Ogg stream ({e.Message})"); }
            return frame;
        }

        public int Read(Span<float> interleaved)
        {
            int count = interleaved.Length - interleaved.Length % Channels;
            if (count == 0) return 0;
            try { return reader.ReadSamples(interleaved[..count]) / Channels; }
            catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"the Ogg stream is damaged ({e.Message})"); }
        }

        public void Dispose() => reader.Dispose();
    }
}

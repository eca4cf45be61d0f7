using System.Text;
using Cicerone.Testing;
using Xunit;

namespace Cicerone.Platform.Tests.Audio;

public class StretchedSoundTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-stretched-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "fixtures", name);

    static (long frames, float largest) Drain(StretchedSound s, int block = 777)
    {
        var buffer = new float[block * s.Channels];
        long frames = 0;
        float largest = 0;
        int n;
        while ((n = s.Read(buffer)) > 0)
        {
            frames += n;
            for (int i = 0; i < n * s.Channels; i++) largest = Math.Max(largest, Math.Abs(buffer[i]));
        }
        return (frames, largest);
    }

    [Theory]
    [InlineData("tone.ogg", 1.0)]
    [InlineData("tone.ogg", 1.5)]
    [InlineData("tone.ogg", 0.75)]
    [InlineData("tone.wav", 1.25)]
    public void A_clip_plays_through_in_its_length_over_the_speed_and_ends_at_its_length(string name, double speed)
    {
        using var s = new StretchedSound(PcmDecoders.Open(Fixture(name))) { Speed = speed };
        Assert.Equal(2.5, s.LengthSeconds, 2);
        var (frames, _) = Drain(s);
        Assert.InRange(frames / (s.LengthSeconds * s.SampleRate / speed), 0.98, 1.02);
        Assert.True(s.AtEnd);
        Assert.Equal(s.LengthSeconds, s.Position, 2);
        Assert.Null(s.Error);
    }

    [Fact]
    public void A_seek_goes_to_the_same_content_second_at_any_speed()
    {
        using var s = new StretchedSound(PcmDecoders.Open(Fixture("tone.ogg"))) { Speed = 1.5 };
        s.Seek(1.0);
        Assert.Equal(1.0, s.Position, 3);
        var (frames, largest) = Drain(s);
        Assert.InRange(frames / (1.5 * s.SampleRate / 1.5), 0.97, 1.03);
        Assert.True(largest > 0.05f, "the tone is heard");
        foreach (var hostile in new[] { double.NaN, -5, 1e308 })
        {
            s.Seek(hostile);
            Assert.InRange(s.Position, 0, s.LengthSeconds);
        }
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(16, false)]
    [InlineData(24, false)]
    [InlineData(32, false)]
    [InlineData(32, true)]
    public void Wav_samples_of_every_width_decode_to_the_same_tone(int bits, bool isFloat)
    {
        var file = Path.Combine(dir, $"t{bits}{isFloat}.wav");
        WriteWav(file, 8000, 2, bits, isFloat, frame => 0.5 * Math.Sin(2 * Math.PI * 400 * frame / 8000.0), 8000);
        using var d = PcmDecoders.Open(file);
        Assert.Equal((8000, 2, 8000L), (d.SampleRate, d.Channels, d.LengthFrames));
        var buf = new float[200];
        d.Seek(20);
        Assert.Equal(100, d.Read(buf));
        for (int f = 0; f < 100; f++) Assert.Equal(0.5 * Math.Sin(2 * Math.PI * 400 * (f + 20) / 8000.0), buf[f * 2], 0.01);
    }

    [Fact]
    public void Broken_files_are_refused_or_end_the_sound_with_an_error()
    {
        // Not a sound, a FIFO, an Ogg cut short after its headers.
        var text = Path.Combine(dir, "text.ogg");
        File.WriteAllText(text, "OggS but not really");
        Assert.ThrowsAny<Exception>(() => PcmDecoders.Open(text));
        var pipe = Path.Combine(dir, "pipe.ogg");
        Hostile.Fifo(pipe);
        Assert.Throws<InvalidDataException>(() => Hostile.Within(5, () => PcmDecoders.Open(pipe)));
        var wav = Path.Combine(dir, "adpcm.wav");
        WriteWav(wav, 8000, 1, 4, false, _ => 0, 10);
        Assert.Throws<InvalidDataException>(() => PcmDecoders.Open(wav));
        // A header claiming two billion samples a second would make the stretch's buffers gigabytes.
        WriteWav(wav, 2_000_000_000, 1, 16, false, _ => 0, 10);
        Assert.Throws<InvalidDataException>(() => PcmDecoders.Open(wav));
        // Chunks that lead nowhere: no data chunk, a format chunk too short, data before the format, a chunk as long as 4 GB.
        static byte[] Riff(params byte[][] chunks) => "RIFF\0\0\0\0WAVE"u8.ToArray().Concat(chunks.SelectMany(c => c)).ToArray();
        static byte[] Chunk(string id, uint size, int body) => Encoding.ASCII.GetBytes(id).Concat(BitConverter.GetBytes(size)).Concat(new byte[body]).ToArray();
        foreach (var broken in new[] { Riff(), Riff(Chunk("fmt ", 8, 8)), Riff(Chunk("data", 4, 4), Chunk("fmt ", 16, 16)), Riff(Chunk("LIST", uint.MaxValue - 1, 8)) })
        {
            File.WriteAllBytes(wav, broken);
            Assert.Throws<InvalidDataException>(() => Hostile.Within(5, () => PcmDecoders.Open(wav)));
            Assert.Throws<InvalidDataException>(() => AudioLength.Read(wav));
        }

        // An Ogg cut short, and one whose second half is noise: refused when opened, or played as far as it goes.
        var bytes = File.ReadAllBytes(Fixture("tone.ogg"));
        var noisy = (byte[])bytes.Clone();
        new Random(3).NextBytes(noisy.AsSpan(noisy.Length / 2));
        foreach (var damaged in new[] { bytes[..(bytes.Length / 2)], noisy })
        {
            var file = Path.Combine(dir, "damaged.ogg");
            File.WriteAllBytes(file, damaged);
            IPcmDecoder decoder;
            try { decoder = PcmDecoders.Open(file); }
            catch (InvalidDataException) { continue; }
            using var s = new StretchedSound(decoder);
            var (frames, _) = Drain(s);
            Assert.True(s.AtEnd);
            Assert.InRange(frames, 0, (long)(2.5 * s.SampleRate) + 1);
        }
    }

    [Fact]
    public void The_played_clock_maps_frames_heard_to_content_seconds_across_a_speed_change()
    {
        var clock = new PlayedClock(1000);
        clock.Reset(10);
        Assert.Equal(10, clock.ContentAt(0));
        clock.Fed(1000, 10, 1.0);   // 10 s .. 11 s
        clock.Fed(1000, 11, 1.5);   // 11 s .. 12.5 s
        Assert.Equal(10.5, clock.ContentAt(500), 6);
        Assert.Equal(11.75, clock.ContentAt(1500), 6);
        Assert.Equal(12.5, clock.ContentAt(99_999), 6); // never past what was fed
        for (int i = 0; i < 100; i++) clock.Fed(10, 20 + i, 1); // more marks than it keeps
        Assert.Equal(119.005, clock.ContentAt(clock.FramesFed - 5), 6);
    }

    static void WriteWav(string file, int rate, int channels, int bits, bool isFloat, Func<long, double> sample, int frames)
    {
        int bytes = Math.Max(1, bits / 8);
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + frames * channels * bytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((ushort)(isFloat ? 3 : bits == 4 ? 2 : 1));
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bytes);
        w.Write((ushort)(channels * bytes));
        w.Write((ushort)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * channels * bytes);
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                double v = sample(f);
                if (isFloat) w.Write((float)v);
                else if (bits == 8) w.Write((byte)Math.Round(128 + v * 127));
                else if (bits == 16) w.Write((short)Math.Round(v * 32767));
                else if (bits == 24) { int i = (int)Math.Round(v * 8388607); w.Write((byte)i); w.Write((byte)(i >> 8)); w.Write((byte)(i >> 16)); }
                else if (bits == 32) w.Write((int)Math.Round(v * 2147483647));
                else w.Write((byte)0);
            }
    }
}

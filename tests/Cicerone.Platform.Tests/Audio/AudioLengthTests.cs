/*
 * Checks the length reader on encoded fixtures, on files from AudioFiles whose headers state a
 * length, and on bytes that hold no readable length. Read gives the seconds directly; TryRead
 * serves the cases that may fail, so that its result and error text can be examined. Files made
 * during a test go into a temporary folder that belongs to the test object, and Dispose deletes it
 * with its contents.
 */
using Xunit;

namespace Cicerone.Platform.Tests.Audio;

public class AudioLengthTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-audio-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // 2.5 s of 22.05 kHz mono; the MP3 encodings hold 98 frames of 576 samples (2.56 s), whether the
    // count comes from a Xing/Info frame (CBR, VBR) or from a scan of the frames after an ID3v2 tag.
    [Theory]
    [InlineData("tone.ogg", 2.5)]
    [InlineData("tone.flac", 2.5)]
    [InlineData("tone.wav", 2.5)]
    [InlineData("tone-cbr.mp3", 2.56)]
    [InlineData("tone-vbr.mp3", 2.56)]
    [InlineData("tone-plain.mp3", 2.56)]
    public void Reads_the_length_of_encoded_files(string file, double expected)
    {
        Assert.Equal(expected, AudioLength.Read(AudioFiles.Fixture(file)), 3);
    }

    [Theory]
    [InlineData(205.7)]
    [InlineData(3930.0)] // 1 h 5 min 30 s, stated by the header of a file of a few bytes
    [InlineData(0.4)]
    public void Wav_length_comes_from_the_header(double seconds)
    {
        var f = Path.Combine(dir, "clip.wav");
        AudioFiles.WriteWav(f, seconds);
        // The file holds only 16 data bytes, so the answer must come from the stated size: 205.7 s
        // is 1,645,600 bytes at 8000 bytes per second.
        Assert.Equal(seconds, AudioLength.Read(f), 3);
    }

    [Fact]
    public void Wav_without_a_stated_size_takes_the_rest_of_the_file()
    {
        var f = Path.Combine(dir, "stream.wav");
        // Zero seconds writes a data size of 0, yet 4000 bytes follow; at 8000 bytes per second
        // they make 0.5 s.
        AudioFiles.WriteWav(f, 0, rate: 8000, actualBytes: 4000, extraChunk: false);
        Assert.Equal(0.5, AudioLength.Read(f), 3);
    }

    [Fact]
    public void Flac_length_comes_from_streaminfo()
    {
        var f = Path.Combine(dir, "clip.flac");
        // 173,335,050 samples at 44,100 Hz make 3930.5 s, and the file has no audio frames to
        // count.
        AudioFiles.WriteFlacHeader(f, 44100L * 3930 + 22050, 44100);
        Assert.Equal(3930.5, AudioLength.Read(f), 3);
    }

    [Theory]
    [InlineData("garbage.ogg", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData("empty.mp3", new byte[0])]
    [InlineData("cut.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 })]
    [InlineData("nodata.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData("nolength.flac", new byte[] { (byte)'f', (byte)'L', (byte)'a', (byte)'C', 0x80, 0, 0, 34 })]
    public void Unreadable_files_are_reported_not_thrown(string name, byte[] content)
    {
        var f = Path.Combine(dir, name);
        File.WriteAllBytes(f, content);
        Assert.False(AudioLength.TryRead(f, out var seconds, out var error));
        Assert.Equal(0, seconds);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>The fixture Ogg with its last page's granule position set to <paramref name="granule"/> (the page checksum made anew).</summary>
    string OggEndingAt(long granule)
    {
        var bytes = File.ReadAllBytes(AudioFiles.Fixture("tone.ogg"));
        int last = -1;
        // The last match is kept, because the final page's granule position marks the end of the
        // stream.
        for (int i = 0; i + 4 <= bytes.Length; i++)
            if (bytes[i] == 'O' && bytes[i + 1] == 'g' && bytes[i + 2] == 'g' && bytes[i + 3] == 'S') last = i;
        BitConverter.GetBytes(granule).CopyTo(bytes, last + 6);
        // Byte 26 counts the page's segments and the table from byte 27 gives their sizes; header,
        // table and segments together are the span the checksum covers.
        int segments = bytes[last + 26], length = 27 + segments;
        for (int k = 0; k < segments; k++) length += bytes[last + 27 + k];
        // The checksum is computed with its own four bytes at zero, so they are cleared first and
        // filled in after the loop.
        Array.Clear(bytes, last + 22, 4);
        uint crc = 0;
        for (int i = last; i < last + length; i++)
        {
            crc ^= (uint)bytes[i] << 24;
            for (int b = 0; b < 8; b++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        BitConverter.GetBytes(crc).CopyTo(bytes, last + 22);
        var file = Path.Combine(dir, $"granule-{granule}.ogg");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Theory]
    [InlineData(99_225_000_000_000_000L)]   // about 4.5e12 s at 22.05 kHz
    [InlineData(long.MaxValue)]
    public void A_length_beyond_any_real_clip_is_unknown(long granule)
    {
        Assert.False(AudioLength.TryRead(OggEndingAt(granule), out _, out var error));
        Assert.Contains("beyond any real clip; the length is unknown", error);
    }

    [Fact]
    public void A_sane_granule_still_reads()
    {
        // 66,150 samples at 22.05 kHz are 3 s; reading them shows that a rewritten page is
        // accepted as such.
        Assert.True(AudioLength.TryRead(OggEndingAt(22050 * 3), out var seconds, out var error), error);
        Assert.Equal(3, seconds, 3);
    }

    [Fact]
    public void A_wav_claiming_years_is_unknown_too()
    {
        var f = Path.Combine(dir, "years.wav");
        // At rate 1 each byte lasts a second, so 1e9 s still fits the header's 32-bit size.
        AudioFiles.WriteWav(f, 1e9, rate: 1);
        Assert.False(AudioLength.TryRead(f, out _, out var error));
        Assert.Contains("beyond any real clip", error);
    }
}

using System.Text;

namespace Cicerone.Platform.Tests.Audio;

/// <summary>Writes small audio files whose headers state a chosen length.</summary>
public static class AudioFiles
{
    /// <summary>A PCM WAV whose data chunk claims <paramref name="seconds"/> of 8 kHz mono 8-bit audio, holding only <paramref name="actualBytes"/> of it.</summary>
    public static void WriteWav(string file, double seconds, int rate = 8000, int channels = 1, int bits = 8, int actualBytes = 16, bool extraChunk = true)
    {
        int blockAlign = channels * bits / 8;
        uint dataBytes = (uint)Math.Round(seconds * rate) * (uint)blockAlign;
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36u + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16u);
        w.Write((ushort)1);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        if (extraChunk)
        {
            // An odd-sized chunk before the data (padded to even length) must be skipped.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3u);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        w.Write(new byte[actualBytes]);
    }

    /// <summary>A FLAC stream header (STREAMINFO only) stating <paramref name="totalSamples"/> at <paramref name="rate"/>.</summary>
    public static void WriteFlacHeader(string file, long totalSamples, int rate)
    {
        var info = new byte[34];
        info[0] = 0x10; info[1] = 0x00; info[2] = 0x10; info[3] = 0x00; // block sizes 4096
        info[10] = (byte)(rate >> 12);
        info[11] = (byte)(rate >> 4);
        info[12] = (byte)(((rate & 0xF) << 4) | (0 << 1) | 0); // mono, bps high bit
        info[13] = (byte)((15 << 4) | (int)((totalSamples >> 32) & 0xF)); // 16 bits per sample
        info[14] = (byte)(totalSamples >> 24);
        info[15] = (byte)(totalSamples >> 16);
        info[16] = (byte)(totalSamples >> 8);
        info[17] = (byte)totalSamples;
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Encoding.ASCII.GetBytes("fLaC"));
        w.Write(new byte[] { 0x80, 0, 0, 34 }); // last block, STREAMINFO, 34 bytes
        w.Write(info);
    }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "fixtures", name);
}

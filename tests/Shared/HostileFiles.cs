using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Cicerone.Testing;

/// <summary>Small hostile files, made on the spot: pictures whose headers lie, and FIFOs.</summary>
public static class Hostile
{
    /// <summary>A JPEG start whose first segment claims 64 bytes where there are none.</summary>
    public static readonly byte[] SixByteJpeg = { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x40 };

    /// <summary>A JPEG of a few bytes whose frame header claims <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static byte[] JpegClaiming(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange(new byte[] { 1, 1, 0, 0, 1, 0, 1, 0, 0 });
        b.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03,
            1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1 });
        b.AddRange(new byte[] { 0xFF, 0xD9 });
        return b.ToArray();
    }

    /// <summary>A PNG of <paramref name="width"/> x <paramref name="height"/> RGBA pixels whose compressed data inflates to <paramref name="inflated"/> bytes.</summary>
    public static byte[] PngInflatingTo(int width, int height, int inflated)
    {
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            for (int left = inflated; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        return PngWithData(width, height, raw.ToArray());
    }

    /// <summary>A PNG of <paramref name="width"/> x <paramref name="height"/> 8-bit RGBA pixels with <paramref name="zlibData"/> as its one IDAT chunk.</summary>
    public static byte[] PngWithData(int width, int height, byte[] zlibData)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        Be32(ihdr, 0, width); Be32(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", zlibData);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Be32(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        Be32(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crcInput = new byte[4 + data.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        Array.Copy(data, 0, crcInput, 4, data.Length);
        var crc = new byte[4];
        Be32(crc, 0, (int)Crc32(crcInput));
        s.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>Makes a FIFO (named pipe) at <paramref name="path"/>.</summary>
    public static void Fifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (MkFifo(path, Convert.ToInt32("600", 8)) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Runs <paramref name="work"/> and fails when it has not ended within <paramref name="seconds"/> (a hang, not a slow run).</summary>
    public static T Within<T>(double seconds, Func<T> work)
    {
        var task = Task.Run(work);
        if (Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(seconds))).GetAwaiter().GetResult() != task) throw new TimeoutException($"did not end within {seconds} s");
        return task.GetAwaiter().GetResult();
    }
}

/*
 * Builds PNG bytes in memory from a callback that gives each pixel's colour, and reads a size back
 * from a header. Encode collects the rows, compresses them as one zlib stream and passes header,
 * data and end marker to Chunk, which frames each with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cicerone.Desktop.Tests;

/// <summary>Writes small RGBA PNG files for fixtures and reads the size of one.</summary>
public static class Png
{
    public static byte[] Encode(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a);
            }
        }
        var z = new MemoryStream();
        // Disposing the zlib stream writes out its last bytes, so this must happen before z is
        // read; leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel and colour type 6, which is RGBA.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers the type and the data together.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, td);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(td));
        s.Write(crc);
    }

    /// <summary>Width and height from a PNG header, or null when the bytes are not a PNG.</summary>
    public static (int w, int h)? ReadSize(byte[] file)
    {
        // 24 bytes reach the end of the height: 8 of signature, 4 of length, 4 of type, then two
        // 4-byte sizes.
        if (file.Length < 24 || file[0] != 0x89 || file[1] != (byte)'P' || file[12] != (byte)'I' || file[15] != (byte)'R') return null;
        return (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20)));
    }
}

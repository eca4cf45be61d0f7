using Cicerone.Testing;
using Xunit;

namespace Cicerone.Platform.Tests.Rendering;

/// <summary>The one guarded decoder: each kind of picture within its own limit, refused from the header, the same reason every time.</summary>
public class PictureDecoderTests
{
    public static TheoryData<string, byte[], string, string> Refused => new()
    {
        // A few bytes of PNG claiming a huge picture: a tile server's answer, a camera's picture.
        { "a tile of 20000x20000", Hostile.PngInflatingTo(20000, 20000, 1000), "tile", "is 20000x20000 pixels, larger than a map tile may be (1024 pixels a side)" },
        { "a tile of 2048x2048 (a fine content picture)", Hostile.PngInflatingTo(2048, 2048, 1000), "tile", "is 2048x2048 pixels, larger than a map tile may be" },
        { "a camera picture of 12000x12000", Hostile.PngInflatingTo(12000, 12000, 1000), "camera", "is 12000x12000 pixels, more than the 50000000 pixels a camera picture may have" },
        { "a camera picture wider than a video", Hostile.PngInflatingTo(9000, 10, 1000), "camera", "is 9000x10 pixels, larger than a camera picture may be (8192 pixels a side)" },
        { "a content picture of 10000x5001", Hostile.JpegClaiming(10000, 5001), "content", "is 10000x5001 pixels, more than the 50000000 pixels a picture may have" },
        { "a tile that is a web page", "<html>oops</html>"u8.ToArray(), "tile", "is not a readable PNG or JPEG: it is not a PNG or JPEG file" },
        { "a JPEG claiming more than its bytes", Hostile.JpegClaiming(4000, 3000), "content", "claims 4000x3000 pixels, more than its 41 bytes can hold" },
    };

    static PictureLimit Limit(string kind) => kind switch { "tile" => PictureLimit.Tile, "camera" => PictureLimit.Camera, _ => PictureLimit.Content };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_beyond_its_kinds_limit_is_refused_before_its_pixels_exist(string what, byte[] bytes, string kind, string reason)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var picture = PictureDecoder.Decode(bytes, Limit(kind), out var problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(picture);
        Assert.Contains(reason, problem);
        Assert.True(allocated < 2_000_000, $"{what}: {allocated} bytes allocated to refuse it");
    }

    [Fact]
    public void A_tile_sized_picture_decodes_to_its_size()
    {
        var pixels = new byte[256 * 256 * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = 10; pixels[i + 1] = 200; pixels[i + 3] = 255; }
        var png = Maps.MapFixtures.Png(10, 200, 0);
        var tile = PictureDecoder.Decode(png, PictureLimit.Tile, out var problem);
        Assert.Null(problem);
        Assert.Equal((256, 256), (tile.Width, tile.Height));
        Assert.Equal(pixels, tile.Rgba);
    }

    /// <summary>
    /// The managed decoder keeps the reason for its last failure in one field for all threads; reading
    /// it after a failure gave another thread's reason, so the same broken tile was logged as two faults.
    /// </summary>
    [Fact]
    public void The_same_broken_picture_gives_the_same_reason_whatever_decodes_beside_it()
    {
        var png = Maps.MapFixtures.Png();
        var badFilter = BreakFirstFilterByte(png);
        var inputs = new[] { "<html>oops</html>"u8.ToArray(), badFilter, png[..(png.Length / 2)], new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0 } };
        var reasons = inputs.Select(_ => new System.Collections.Concurrent.ConcurrentDictionary<string, int>()).ToArray();
        Parallel.For(0, 800, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            int k = i % inputs.Length;
            Assert.Null(PictureDecoder.Decode(inputs[k], PictureLimit.Tile, out var problem));
            reasons[k][problem] = 1;
        });
        for (int k = 0; k < inputs.Length; k++) Assert.Single(reasons[k].Keys);
    }

    /// <summary>The 256x256 RGBA PNG with its first scan line's filter type set to 7 (there are five): inflates fine, decodes to nothing.</summary>
    static byte[] BreakFirstFilterByte(byte[] png)
    {
        int at = 8;
        while (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) != "IDAT") at += 12 + (png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3]);
        int length = png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
        using var inflated = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, at + 8, length), System.IO.Compression.CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        raw[0] = 7;
        using var deflated = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(deflated, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return Hostile.PngWithData(256, 256, deflated.ToArray());
    }
}

/*
 * Feeds picture bytes with broken or untrue headers to Picture.FromEncoded and checks that they
 * give null and a warning. PNGs whose header reads but whose pixel data has the wrong length get
 * past that step and must fail later, in GetPixelsNow. The bytes come from literal arrays or from
 * the Hostile helpers. A log capture has to be open before the call whose warning is checked, and
 * memory use is judged by the difference between two readings of the allocation counter.
 */
using Cicerone.Testing;
using Xunit;

namespace Cicerone.Platform.Tests.Rendering;

/// <summary>Pictures whose headers lie: refused from the header, in bounded time and memory.</summary>
public class HostilePictureTests
{
    /// <summary>
    /// Each row holds a label, the bytes and a fragment of the expected warning. The label also
    /// ends up in the picture's name. A JPEG segment length counts its own two bytes, so a length
    /// of 0 cannot be valid, and a reader that stepped forward by it would make no progress.
    /// </summary>
    public static IEnumerable<object[]> BrokenHeaders() => new[]
    {
        new object[] { "6-byte JPEG, segment past the end", Hostile.SixByteJpeg, "a JPEG segment at byte 2 is 64 bytes long, past the end of the file (6 bytes)" },
        new object[] { "JPEG of markers only", new byte[] { 0xFF, 0xD8, 0xFF, 0xFF, 0xFF, 0xFF }, "the JPEG header ends before its frame header" },
        new object[] { "JPEG with a zero segment length", new byte[] { 0xFF, 0xD8, 0xFF, 0xE1, 0x00, 0x00, 0xFF, 0xC0 }, "is 0 bytes long" },
        new object[] { "JPEG image data before a frame", new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02 }, "no frame header before its image data" },
        new object[] { "JPEG frame of 0x0", Hostile.JpegClaiming(0, 0), "gives the size 0x0" },
        new object[] { "JPEG of 41 bytes claiming 12 megapixels", Hostile.JpegClaiming(4000, 3000), "claims 4000x3000 pixels, more than its 41 bytes can hold" },
        new object[] { "PNG signature only", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, "IHDR) is missing or cut short" },
        new object[] { "empty file", Array.Empty<byte>(), "the file is empty" },
        new object[] { "text", "<svg/>"u8.ToArray(), "it is not a PNG or JPEG file" },
    };

    [Theory]
    [MemberData(nameof(BrokenHeaders))]
    public void A_broken_header_is_refused_at_once(string name, byte[] bytes, string problem)
    {
        using var log = Log.Capture();
        Assert.Null(Hostile.Within(5, () => Picture.FromEncoded("img/" + name, bytes)));
        // Name and problem must stand in the same line, so a warning about another picture does
        // not satisfy the check.
        Assert.Contains(log.Lines, l => l.StartsWith($"warning: Picture \"img/{name}\" is not a readable PNG or JPEG: ") && l.Contains(problem));
    }

    /// <summary>
    /// 65535 x 65535 is 4,294,836,225, which wraps to -131071 in a 32-bit int and would then pass a
    /// plain "greater than the limit" test.
    /// </summary>
    [Theory]
    [InlineData(23000, 23000)]
    [InlineData(65535, 65535)]
    [InlineData(10000, 5001)]
    public void A_header_claiming_more_pixels_than_the_limit_is_refused_before_decoding(int width, int height)
    {
        using var log = Log.Capture();
        // The counter covers the managed allocations of the whole process and does not drop after
        // a collection, so a large buffer shows up even if it was freed at once.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Null(Picture.FromEncoded("img/huge", Hostile.JpegClaiming(width, height)));
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 10_000_000);
        Assert.Contains($"warning: Picture \"img/huge\" is {width}x{height} pixels, more than the {Picture.MaxPixels} pixels a picture may have; it is not shown", log.Lines);
    }

    [Fact]
    public void A_PNG_whose_data_inflates_beyond_its_size_is_not_decoded()
    {
        // 1x1 pixels need 5 bytes of scan line; this one inflates to 20 MB.
        var bomb = Hostile.PngInflatingTo(1, 1, 20 * 1024 * 1024);
        using var log = Log.Capture();
        var picture = Picture.FromEncoded("img/bomb", bomb);
        // The header itself is acceptable, so the refusal can only come when the pixels are asked
        // for.
        Assert.NotNull(picture);
        // Read after the bomb was built, so that the memory spent on building it does not count.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Null(picture.GetPixelsNow());
        Assert.True(picture.Failed);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 5_000_000, "the bomb was inflated");
        Assert.Contains(log.Lines, l => l.Contains("Picture \"img/bomb\" could not be decoded: its pixel data inflates to more than the 5 bytes"));
    }

    [Fact]
    public void A_PNG_whose_data_falls_short_of_its_size_is_not_decoded()
    {
        // 4000x3000 needs 3000 rows of 1 filter byte and 4000 * 4 colour bytes, which is 3000 *
        // 16001 = 48003000; the data inflates to 100.
        var picture = Picture.FromEncoded("img/short", Hostile.PngInflatingTo(4000, 3000, 100));
        using var log = Log.Capture();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Null(picture.GetPixelsNow());
        // The bound is about a tenth of the full pixel size, so a buffer allocated before the data
        // was checked would break it.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 5_000_000, "the picture was allocated");
        Assert.Contains(log.Lines, l => l.Contains("its pixel data inflates to 100 of the 48003000 bytes its size 4000x3000 needs"));
    }

    [Fact]
    public void A_PNG_that_inflates_to_its_size_decodes()
    {
        // Three rows of 1 filter byte plus 4 pixels of 4 bytes make 51 bytes.
        var exact = Hostile.PngInflatingTo(4, 3, 3 * (1 + 4 * 4));
        var picture = Picture.FromEncoded("img/exact", exact);
        // The filter bytes are gone from the result, leaving 48. If decoding gave null, the
        // comparison fails as an ordinary assertion instead of throwing.
        Assert.Equal(4 * 3 * 4, picture.GetPixelsNow()?.Length);
    }
}

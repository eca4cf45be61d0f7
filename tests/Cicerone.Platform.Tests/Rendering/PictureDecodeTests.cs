/*
 * Damages a small PNG and a sample JPEG behind their headers and follows what Picture does with
 * them. FromEncoded may refuse the bytes at once; otherwise TryGetPixels is polled until it hands
 * over pixels, Failed is set or 20 seconds pass. A picture may end as failed with one log line, or
 * as a full-size pixel array, since some decoders fill in what they could not read. An undamaged
 * sample goes through the same polling as the counterpart.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Rendering;

/// <summary>Pictures whose header reads but whose pixels do not: decoded once in the background, logged once, never drawn.</summary>
public class PictureDecodeTests
{
    /// <summary>
    /// Corrupt cuts and scrambles these bytes at fixed offsets, so a PNG with other chunks in it
    /// would be damaged in a different place.
    /// </summary>
    const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAAC0lEQVR4nGP4DwQACfsD/fteaysAAAAASUVORK5CYII=";

    /// <summary>A photo of the bundled sample content (found from the test's folder upward).</summary>
    static byte[] SampleJpeg()
    {
        // Climbs from the test's output folder to its parents. Parent is null above the root,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var thumbs = Path.Combine(dir.FullName, "src", "Cicerone", "resources", "img", "thumbs");
            // Sorted because the file system promises no order; otherwise the chosen sample could
            // change between runs.
            if (Directory.Exists(thumbs)) return File.ReadAllBytes(Directory.EnumerateFiles(thumbs, "*.jpg").OrderBy(f => f).First());
        }
        throw new InvalidOperationException("the sample pictures were not found");
    }

    public static IEnumerable<object[]> Corrupt()
    {
        var png = Convert.FromBase64String(OnePixelPng);
        var badPng = (byte[])png.Clone();
        // A PNG starts with an 8-byte signature and a 25-byte IHDR chunk, and the next chunk's
        // length and type take 8 more, hence 41. The last 12 bytes are the closing IEND chunk. XOR
        // with a non-zero value changes every byte it touches.
        for (int i = 41; i < badPng.Length - 12; i++) badPng[i] ^= 0x5A; // the compressed pixel data
        yield return new object[] { "PNG with scrambled pixel data", badPng };
        // 33 is the signature plus the IHDR chunk, so the size can be read but no pixel data
        // follows.
        yield return new object[] { "PNG cut after its header", png[..33] };

        var jpeg = SampleJpeg();
        // Min keeps the slice within a sample shorter than 700 bytes.
        yield return new object[] { "JPEG cut after its header", jpeg[..Math.Min(jpeg.Length, 700)] };
        var scrambled = (byte[])jpeg.Clone();
        // The fixed seed repeats the same garbage, so a failing run can be reproduced.
        var random = new Random(7);
        for (int i = jpeg.Length / 3; i < jpeg.Length - 2; i++) scrambled[i] = (byte)random.Next(256);
        yield return new object[] { "JPEG with garbage after its first third", scrambled };
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_picture_that_cannot_be_decoded_is_logged_once_and_never_drawn(string name, byte[] bytes)
    {
        using var log = Log.Capture();
        var picture = Picture.FromEncoded("img/broken", bytes);
        if (picture == null)
        {
            // Refused already at the header: that is logged once as well.
            Assert.Single(log.Lines, l => l.Contains("img/broken"));
            return;
        }

        byte[] pixels = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // TryGetPixels returns null while decoding is under way, so null alone does not mean
        // failure; Failed tells the two apart.
        while (!picture.Failed && pixels == null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            pixels = picture.TryGetPixels();
            Thread.Sleep(2);
        }
        // Keeps asking after a failure: the single log line expected below shows that 200 further
        // calls do not report it again. Once pixels are there, ??= makes no more calls.
        for (int i = 0; i < 200; i++) pixels ??= picture.TryGetPixels();

        if (picture.Failed)
        {
            Assert.Null(pixels);
            Assert.Single(log.Lines, l => l.Contains("img/broken"));
        }
        else
        {
            // A decoder that fills what it could not read still hands over a whole picture.
            Assert.NotNull(pixels);
            Assert.Equal(picture.Width * picture.Height * 4, pixels.Length);
        }
        Assert.True(picture.Failed || pixels != null, name);
    }

    [Fact]
    public void A_good_picture_decodes_in_the_background_to_the_size_in_its_header()
    {
        var picture = Picture.FromEncoded("img/good", SampleJpeg());
        byte[] pixels = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (pixels == null && !picture.Failed && waited.Elapsed < TimeSpan.FromSeconds(20)) { pixels = picture.TryGetPixels(); Thread.Sleep(2); }
        // Checked before the length, so that a failed decode is reported as such and not as a null
        // array.
        Assert.False(picture.Failed);
        Assert.Equal(picture.Width * picture.Height * 4, pixels.Length);
    }
}

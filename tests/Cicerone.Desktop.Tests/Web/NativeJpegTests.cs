/*
 * Feeds the native JPEG decoder pictures made on the spot and byte arrays that are not whole
 * pictures. Jpeg runs ffmpeg to write a one-colour file, reads it back and deletes it, so ffmpeg
 * must be installed where it can be started by name. Unusable input must surface as
 * InvalidDataException, and a picture cut in half may either decode or fail that way.
 */
using System.Diagnostics;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The native decoder of the web view's pictures: right pixels for a picture, an error for anything else.</summary>
public sealed class NativeJpegTests
{
    /// <summary>A plain blue JPEG made with the ffmpeg program.</summary>
    static byte[] Jpeg(int w, int h)
    {
        var file = Path.Combine(Path.GetTempPath(), "cicerone-jpeg-" + Guid.NewGuid().ToString("N") + ".jpg");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=0x2040d0:s={w}x{h}", "-frames:v", "1", "-q:v", "2", file })
            psi.ArgumentList.Add(a);
        // Error output is read to its end before waiting, since a child blocked on a full pipe
        // would never exit.
        using (var p = Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
        try { return File.ReadAllBytes(file); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_picture_comes_out_as_rgba_of_its_size()
    {
        var frame = NativeJpeg.Decode(Jpeg(64, 48));
        Assert.Equal((64, 48, 64 * 48 * 4), (frame.Width, frame.Height, frame.Rgba.Length));
        // JPEG is lossy, so red 0x20 and blue 0xd0 may each be off by 8.
        Assert.InRange(frame.Rgba[0], 0x18, 0x28);
        Assert.InRange(frame.Rgba[2], 0xc8, 0xd8);
        Assert.Equal(255, frame.Rgba[3]);
    }

    /// <summary>
    /// The generated bytes are remainders of 251, starting 0, 138, 25, so 0xff, which begins every
    /// JPEG marker, never occurs in them.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "nothing", Array.Empty<byte>() },
        { "text", "hello world"u8.ToArray() },
        { "a JPEG start and nothing more", new byte[] { 0xff, 0xd8, 0xff, 0xe0 } },
        { "random bytes", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Anything_else_is_an_error_not_a_crash(string what, byte[] bytes)
    {
        var e = Record.Exception(() => NativeJpeg.Decode(bytes));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void A_cut_picture_decodes_what_arrived_or_fails_cleanly()
    {
        var whole = Jpeg(200, 200);
        var e = Record.Exception(() => NativeJpeg.Decode(whole[..(whole.Length / 2)]));
        Assert.True(e == null || e is InvalidDataException);
    }
}

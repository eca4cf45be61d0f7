using Cicerone.Platform;
using SkiaSharp;

namespace Cicerone.Desktop;

/// <summary>
/// Decodes the web view's screencast pictures with Skia's native JPEG decoder, several times faster
/// than the portable one; when the native library cannot load, the portable decoder stays.
/// </summary>
public static class NativeJpeg
{
    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        try
        {
            using var probe = new SKBitmap(1, 1);
            ChromiumPage.JpegDecoder = Decode;
        }
        catch (Exception e) { Log.Info($"web view: no native JPEG decoder ({e.Message}); using the portable one"); }
    }

    public static WebFrame Decode(byte[] jpeg)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(jpeg));
        if (codec == null) throw new InvalidDataException("not a JPEG picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (nint)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"the picture could not be decoded ({result})");
            }
        }
        return new WebFrame(info.Width, info.Height, pixels);
    }
}

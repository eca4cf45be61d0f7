using System.Runtime.InteropServices;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Desktop;

/// <summary>
/// Decodes the web view's screencast pictures with the system's libjpeg-turbo (its TurboJPEG
/// interface, Debian package libturbojpeg0), several times faster than the portable managed
/// decoder. Each decoding thread keeps its own decompressor. When the library is not installed
/// the portable decoder stays.
/// </summary>
public static unsafe partial class NativeJpeg
{
    const string Library = "libturbojpeg.so.0";
    const int PixelFormatRgba = 7;   // TJPF_RGBA
    /// <summary>Pictures beyond this many pixels are refused (a screencast frame is a window's size).</summary>
    const long MaxPixels = 64L * 1024 * 1024;

    [LibraryImport(Library)] private static partial nint tjInitDecompress();
    [LibraryImport(Library)] private static partial int tjDecompressHeader3(nint handle, byte* jpeg, nuint size, out int width, out int height, out int subsampling, out int colorspace);
    [LibraryImport(Library)] private static partial int tjDecompress2(nint handle, byte* jpeg, nuint size, byte* destination, int width, int pitch, int height, int pixelFormat, int flags);
    [LibraryImport(Library)] private static partial int tjDestroy(nint handle);

    [ThreadStatic] static nint handle;
    static int installed;
    static bool available;
    static readonly object gate = new();

    /// <summary>The native decoder when libjpeg-turbo loads, else null (the portable one is used); logged once.</summary>
    public static Func<byte[], WebFrame> Find()
    {
        if (Volatile.Read(ref installed) != 0) return available ? Decode : null;
        lock (gate)
        {
            if (installed == 0)
            {
                try
                {
                    available = NativeLibrary.TryLoad(Library, typeof(NativeJpeg).Assembly, null, out _);
                    if (!available) Log.Info("web view: libjpeg-turbo (package \"libturbojpeg0\") is not installed; pictures use the portable decoder");
                }
                catch (Exception e) { Log.Info($"web view: no native JPEG decoder ({e.Message}); using the portable one"); }
                Volatile.Write(ref installed, 1);
            }
        }
        return available ? Decode : null;
    }

    public static WebFrame Decode(byte[] jpeg)
    {
        if (jpeg == null || jpeg.Length < 4 || jpeg[0] != 0xff || jpeg[1] != 0xd8)
            throw new InvalidDataException("not a JPEG picture");
        if (handle == 0 && (handle = tjInitDecompress()) == 0) throw new InvalidDataException("the JPEG decoder could not start");
        fixed (byte* data = jpeg)
        {
            if (tjDecompressHeader3(handle, data, (nuint)jpeg.Length, out int w, out int h, out _, out _) != 0 || w <= 0 || h <= 0)
                throw new InvalidDataException("not a readable JPEG picture");
            if ((long)w * h > MaxPixels) throw new InvalidDataException($"the picture is too large ({w}x{h})");
            var pixels = new byte[w * h * 4];
            fixed (byte* destination = pixels)
            {
                // A cut picture decodes what arrived (the rest stays grey) with a warning result; only an error fails.
                if (tjDecompress2(handle, data, (nuint)jpeg.Length, destination, w, w * 4, h, PixelFormatRgba, 0) != 0 && TjError())
                    throw new InvalidDataException("the picture could not be decoded");
            }
            return new WebFrame(w, h, pixels);
        }
    }

    [LibraryImport(Library)] private static partial int tjGetErrorCode(nint handle);
    const int ErrorFatal = 1; // TJERR_FATAL; TJERR_WARNING (0) is a picture with a damaged tail

    static bool TjError() => tjGetErrorCode(handle) == ErrorFatal;
}

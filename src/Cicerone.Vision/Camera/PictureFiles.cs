using Cicerone.Platform;
using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// Picture files read for the camera and for tracking (a folder of camera pictures, a poster to
/// recognise), decoded through the platform's guarded picture decoder and handed over as BGR pictures.
/// </summary>
public static class PictureFiles
{
    /// <summary>Largest picture file read whole.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The file's picture as BGR, or null with the reason (said of the picture: "is not a regular file", "is 12000x12000 pixels, ...").</summary>
    public static Mat ReadBgr(string file, PictureLimit limit, out string problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            // A FIFO or a device would block the read or never end.
            if (!VideoFiles.IsRegularFile(file)) { problem = File.Exists(file) ? "is not a regular file" : "does not exist"; return null; }
            bytes = ResourceStore.ReadBounded(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "cannot be read: " + e.Message; return null; }
        var picture = PictureDecoder.Decode(bytes, limit, out problem);
        if (picture == null) return null;
        using var rgba = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC4, picture.Rgba);
        var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        return bgr;
    }
}

using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>A picture to recognise: its name, its pixels (BGR) and its physical width in metres.</summary>
public sealed class TrackerTarget : IDisposable
{
    public string Name { get; }
    public Mat Picture { get; }
    public float WidthMetres { get; }
    public float Aspect => Picture.Height == 0 ? 1 : (float)Picture.Width / Picture.Height;

    public TrackerTarget(string name, Mat picture, float widthMetres)
    {
        Name = name;
        Picture = picture;
        WidthMetres = widthMetres > 0 ? widthMetres : 0.3f;
    }

    /// <summary>Reads a picture file; null with a reason when it is not a readable picture.</summary>
    public static TrackerTarget Load(string name, string file, float widthMetres, out string problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { problem = "no such file"; return null; }
            // A FIFO or a device would block the read or never end.
            if (!VideoFiles.IsRegularFile(file)) { problem = "not a regular file"; return null; }
            if (info.Length > 64L << 20) { problem = "the picture file is larger than 64 MB"; return null; }
            var bytes = File.ReadAllBytes(file);
            var mat = Cv2.ImDecode(bytes, ImreadModes.Color);
            if (mat.Empty()) { mat.Dispose(); problem = "not a readable picture"; return null; }
            return new TrackerTarget(name, mat, widthMetres);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OpenCVException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => Picture.Dispose();
}

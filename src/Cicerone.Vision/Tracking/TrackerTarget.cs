using Cicerone.Platform;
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
        if (!File.Exists(file)) { problem = "no such file"; return null; }
        try
        {
            var mat = PictureFiles.ReadBgr(file, PictureLimit.Content, out var why);
            if (mat == null) { problem = "the picture " + why; return null; }
            problem = null;
            return new TrackerTarget(name, mat, widthMetres);
        }
        catch (OpenCVException e) { problem = e.Message; return null; }
    }

    public void Dispose() => Picture.Dispose();
}

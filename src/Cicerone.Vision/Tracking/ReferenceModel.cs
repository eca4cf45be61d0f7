using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// The features of one target picture, taken at several scales so that a target far from the camera
/// (small in the image) still meets features of its own size. Keypoint positions are stored in the
/// coordinates of the reference picture (<see cref="Width"/> x <see cref="Height"/>).
/// </summary>
public sealed class ReferenceModel : IDisposable
{
    /// <summary>The reference picture's long side; larger target pictures are scaled down to it.</summary>
    public const int ReferenceSize = 640;
    static readonly float[] Scales = { 1f, 0.6f, 0.36f, 0.22f };

    public string Name { get; }
    public int Index { get; }
    public int Width { get; }
    public int Height { get; }
    public Point2f[] Points { get; }
    public Mat Descriptors { get; }
    /// <summary>The reference picture in grey, for finding extra corners to track.</summary>
    public Mat Gray { get; }
    public TrackerTarget Target { get; }

    ReferenceModel(TrackerTarget target, int index, Mat gray, Point2f[] points, Mat descriptors)
    {
        Target = target; Name = target.Name; Index = index;
        Gray = gray; Width = gray.Width; Height = gray.Height;
        Points = points; Descriptors = descriptors;
    }

    public Point2f[] Corners => new[] { new Point2f(0, 0), new Point2f(Width, 0), new Point2f(Width, Height), new Point2f(0, Height) };

    /// <summary>Builds the model; null with a reason when the picture has too few features to be recognised.</summary>
    public static ReferenceModel Build(TrackerTarget target, int index, out string problem)
    {
        problem = null;
        var gray = new Mat();
        using (var g = new Mat())
        {
            Cv2.CvtColor(target.Picture, g, ColorConversionCodes.BGR2GRAY);
            double f = (double)ReferenceSize / Math.Max(g.Width, g.Height);
            if (f < 1) Cv2.Resize(g, gray, new Size(Math.Max(1, (int)Math.Round(g.Width * f)), Math.Max(1, (int)Math.Round(g.Height * f))), 0, 0, InterpolationFlags.Area);
            else g.CopyTo(gray);
        }
        var points = new List<Point2f>();
        var descriptors = new Mat();
        using var grid = new FeatureGrid(500, 6, 6, 10);
        foreach (var s in Scales)
        {
            int w = (int)Math.Round(gray.Width * s), h = (int)Math.Round(gray.Height * s);
            if (w < 48 || h < 48) continue;
            using var scaled = new Mat();
            if (s == 1f) gray.CopyTo(scaled);
            else Cv2.Resize(gray, scaled, new Size(w, h), 0, 0, InterpolationFlags.Area);
            var (kps, desc) = grid.DetectAndCompute(scaled);
            using (desc)
            {
                if (kps.Length == 0) continue;
                foreach (var k in kps) points.Add(new Point2f(k.Pt.X / s, k.Pt.Y / s));
                descriptors.PushBack(desc);
            }
        }
        if (points.Count < 30)
        {
            problem = $"the picture has too few features to be recognised ({points.Count})";
            gray.Dispose(); descriptors.Dispose();
            return null;
        }
        return new ReferenceModel(target, index, gray, points.ToArray(), descriptors);
    }

    public void Dispose() { Descriptors.Dispose(); Gray.Dispose(); }
}

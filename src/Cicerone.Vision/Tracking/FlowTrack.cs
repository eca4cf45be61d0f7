using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// Follows one recognised target from frame to frame by pyramidal Lucas-Kanade optical flow on its
/// points, checked forwards and backwards, and re-fits the homography to the points that survive.
/// Much cheaper than recognition, so the surface keeps up with the camera between detections.
/// </summary>
public sealed class FlowTrack : IDisposable
{
    public ReferenceModel Model { get; }
    public Mat Homography { get; private set; }
    public int InitialCount { get; }
    Point2f[] framePoints, referencePoints;

    static readonly Size Window = new(21, 21);
    static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 30, 0.01);
    const int MinPoints = 10;

    FlowTrack(ReferenceModel model, Mat h, Point2f[] frame, Point2f[] reference)
    {
        Model = model; Homography = h; framePoints = frame; referencePoints = reference; InitialCount = frame.Length;
    }

    /// <summary>Starts from a detection, adding corners inside the target's outline so flow has points everywhere on it.</summary>
    public static FlowTrack FromDetection(Detection d, Mat gray)
    {
        var frame = new List<Point2f>(d.FramePoints);
        var reference = new List<Point2f>(d.ReferencePoints);
        var outline = Geometry.Project(d.Homography, d.Model.Corners);
        using var mask = new Mat(gray.Size(), MatType.CV_8UC1, Scalar.All(0));
        // Shrunk a little: corners on the picture's edge mix in the wall behind it.
        var centre = new Point2f(outline.Average(p => p.X), outline.Average(p => p.Y));
        var inner = outline.Select(p => new Point((int)(centre.X + (p.X - centre.X) * 0.92f), (int)(centre.Y + (p.Y - centre.Y) * 0.92f))).ToArray();
        Cv2.FillConvexPoly(mask, inner, Scalar.All(255));
        var extra = Cv2.GoodFeaturesToTrack(gray, 200, 0.01, 8, mask, 3, false, 0.04);
        if (extra.Length > 0)
        {
            using var inverse = d.Homography.Inv();
            var back = Cv2.PerspectiveTransform(extra, inverse);
            frame.AddRange(extra);
            reference.AddRange(back);
        }
        return new FlowTrack(d.Model, d.Homography.Clone(), frame.ToArray(), reference.ToArray());
    }

    /// <summary>Moves the points from <paramref name="previous"/> to <paramref name="current"/>; false when the target is lost.</summary>
    public bool Step(Mat previous, Mat current, int pyramidLevels = 3)
    {
        if (framePoints.Length < MinPoints) return false;
        var next = new Point2f[framePoints.Length];
        Array.Copy(framePoints, next, next.Length);
        Cv2.CalcOpticalFlowPyrLK(previous, current, framePoints, ref next, out var status, out _, Window, pyramidLevels, Criteria, OpticalFlowFlags.UseInitialFlow);
        var back = (Point2f[])framePoints.Clone();
        Cv2.CalcOpticalFlowPyrLK(current, previous, next, ref back, out var statusBack, out _, Window, pyramidLevels, Criteria, OpticalFlowFlags.UseInitialFlow);

        var keptFrame = new List<Point2f>(next.Length);
        var keptRef = new List<Point2f>(next.Length);
        for (int i = 0; i < next.Length; i++)
        {
            if (status[i] == 0 || statusBack[i] == 0) continue;
            if (Geometry.Dist(back[i], framePoints[i]) > 1.0) continue;
            if (next[i].X < 0 || next[i].Y < 0 || next[i].X >= current.Width || next[i].Y >= current.Height) continue;
            keptFrame.Add(next[i]);
            keptRef.Add(referencePoints[i]);
        }
        if (keptFrame.Count < MinPoints) return false;

        using var mask = new Mat();
        var h = Cv2.FindHomography(InputArray.Create(keptRef), InputArray.Create(keptFrame), HomographyMethods.Ransac, 3, mask);
        if (h.Empty()) { h.Dispose(); return false; }
        var inFrame = new List<Point2f>();
        var inRef = new List<Point2f>();
        for (int i = 0; i < keptFrame.Count; i++)
            if (mask.At<byte>(i) != 0) { inFrame.Add(keptFrame[i]); inRef.Add(keptRef[i]); }
        if (inFrame.Count < MinPoints || inFrame.Count < InitialCount / 5) { h.Dispose(); return false; }
        var refined = Cv2.FindHomography(InputArray.Create(inRef), InputArray.Create(inFrame), 0);
        if (!refined.Empty()) { h.Dispose(); h = refined; } else refined.Dispose();
        if (!Geometry.IsPlausible(h, Model, current.Width, current.Height)) { h.Dispose(); return false; }
        Homography.Dispose();
        Homography = h;
        framePoints = inFrame.ToArray();
        referencePoints = inRef.ToArray();
        return true;
    }

    public void Dispose() => Homography?.Dispose();
}

using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>A target recognised in one frame: the homography from reference to frame and the points that agree with it.</summary>
public sealed class Detection
{
    public ReferenceModel Model;
    public Mat Homography;
    public Point2f[] FramePoints;
    public Point2f[] ReferencePoints;
}

/// <summary>
/// Recognises targets in a grey frame: grid-spread ORB features, two-nearest-neighbour matching with
/// a ratio test, RANSAC homography, a least-squares refinement on the inliers and a check that the
/// result is a plausible view of a flat picture. Not thread-safe; the tracker keeps one per thread.
/// </summary>
public sealed class Detector : IDisposable
{
    readonly FeatureGrid grid;
    readonly BFMatcher matcher = new(NormTypes.Hamming);
    const float Ratio = 0.8f;
    const int MinInliers = 15;

    public Detector(int frameWidth, int frameHeight)
    {
        // Budget and grid grow with the frame, so a large frame is not starved of features.
        int budget = Math.Clamp(frameWidth * frameHeight / 400, 1200, 2400);
        grid = new FeatureGrid(budget, 10, 8, 10);
    }

    public List<Detection> Detect(Mat gray, IReadOnlyList<ReferenceModel> models)
    {
        var found = new List<Detection>();
        var (kps, desc) = grid.DetectAndCompute(gray);
        using (desc)
        {
            if (kps.Length < MinInliers) return found;
            foreach (var model in models)
            {
                var d = Match(model, kps, desc, gray.Width, gray.Height);
                if (d != null) found.Add(d);
            }
        }
        return found;
    }

    Detection Match(ReferenceModel model, KeyPoint[] kps, Mat desc, int width, int height)
    {
        var knn = matcher.KnnMatch(desc, model.Descriptors, 2);
        var src = new List<Point2f>();
        var dst = new List<Point2f>();
        // One reference point may be claimed by one frame point only (the closest).
        var best = new Dictionary<int, (float dist, int query)>();
        foreach (var m in knn)
        {
            if (m.Length < 2 || m[0].Distance >= Ratio * m[1].Distance) continue;
            if (!best.TryGetValue(m[0].TrainIdx, out var b) || m[0].Distance < b.dist) best[m[0].TrainIdx] = (m[0].Distance, m[0].QueryIdx);
        }
        foreach (var (train, (_, query)) in best)
        {
            src.Add(model.Points[train]);
            dst.Add(kps[query].Pt);
        }
        if (src.Count < MinInliers) return null;

        using var srcMat = InputArray.Create(src);
        using var dstMat = InputArray.Create(dst);
        using var mask = new Mat();
        var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.USAC_MAGSAC, 4, mask, 2000, 0.995);
        if (h.Empty()) { h.Dispose(); return null; }
        var inSrc = new List<Point2f>();
        var inDst = new List<Point2f>();
        for (int i = 0; i < src.Count; i++)
            if (mask.At<byte>(i) != 0) { inSrc.Add(src[i]); inDst.Add(dst[i]); }
        if (inSrc.Count < MinInliers) { h.Dispose(); return null; }
        var refined = Refine(inSrc, inDst);
        if (refined != null) { h.Dispose(); h = refined; }
        if (!Geometry.IsPlausible(h, model, width, height)) { h.Dispose(); return null; }
        return new Detection { Model = model, Homography = h, FramePoints = inDst.ToArray(), ReferencePoints = inSrc.ToArray() };
    }

    static Mat Refine(List<Point2f> src, List<Point2f> dst)
    {
        var h = Cv2.FindHomography(InputArray.Create(src), InputArray.Create(dst), 0);
        if (h.Empty()) { h.Dispose(); return null; }
        return h;
    }

    public void Dispose() { grid.Dispose(); matcher.Dispose(); }
}

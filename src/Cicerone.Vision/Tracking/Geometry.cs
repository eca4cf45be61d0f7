using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>Homography helpers: corner projection and the plausibility test of a recognised target.</summary>
public static class Geometry
{
    public static Point2f[] Project(Mat h, Point2f[] points) => Cv2.PerspectiveTransform(points, h);

    /// <summary>
    /// A flat picture seen by a camera projects to a convex quadrilateral of reasonable size whose
    /// sides do not differ wildly; anything else is a chance agreement of a few features.
    /// </summary>
    public static bool IsPlausible(Mat h, ReferenceModel model, int frameWidth, int frameHeight)
    {
        var c = Project(h, model.Corners);
        if (!IsConvex(c)) return false;
        double area = Math.Abs(Area(c));
        if (area < 24 * 24) return false;
        if (area > 4.0 * frameWidth * frameHeight) return false;
        double minSide = double.MaxValue, maxSide = 0;
        for (int i = 0; i < 4; i++)
        {
            double s = Dist(c[i], c[(i + 1) % 4]);
            minSide = Math.Min(minSide, s); maxSide = Math.Max(maxSide, s);
        }
        if (minSide < 8 || maxSide / minSide > 8) return false;
        // Opposite sides of a tilted picture shrink together; one side many times its opposite is a fold.
        for (int i = 0; i < 2; i++)
        {
            double a = Dist(c[i], c[i + 1]), b = Dist(c[i + 2], c[(i + 3) % 4]);
            if (Math.Max(a, b) / Math.Max(1e-3, Math.Min(a, b)) > 4) return false;
        }
        // The picture keeps its orientation (no mirror image): clockwise on screen like its own corners.
        return Area(c) > 0;
    }

    public static bool IsConvex(Point2f[] q)
    {
        int sign = 0;
        for (int i = 0; i < q.Length; i++)
        {
            var a = q[i]; var b = q[(i + 1) % q.Length]; var d = q[(i + 2) % q.Length];
            double cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (double.IsNaN(cross)) return false;
            int s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>Signed area (positive for corners clockwise in image coordinates, y down).</summary>
    public static double Area(Point2f[] q)
    {
        double a = 0;
        for (int i = 0; i < q.Length; i++)
        {
            var p = q[i]; var n = q[(i + 1) % q.Length];
            a += (double)p.X * n.Y - (double)n.X * p.Y;
        }
        return a / 2;
    }

    public static double Dist(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}

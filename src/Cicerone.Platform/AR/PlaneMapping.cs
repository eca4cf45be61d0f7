using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Where points of a tracked picture fall in the camera image. Target-local coordinates: origin at
/// the picture's centre, x to the right, y up, z out of the picture towards the viewer, one unit being
/// the picture's width (so the picture spans x in [-0.5, 0.5] and y in [-0.5 / aspect, 0.5 / aspect]).
/// Points on the picture go through the homography of its four corners (exact); points off it add
/// the pose's parallax on top.
/// </summary>
public sealed class PlaneMapping
{
    readonly double[] h;
    readonly float aspect;
    readonly double[] rotation, translation;
    readonly double focal, cx, cy, widthMetres;

    public PlaneMapping(Vector2[] corners, float aspect, double[] rotation, double[] translation, double focal, int imageWidth, int imageHeight, double widthMetres)
    {
        this.aspect = aspect <= 0 ? 1 : aspect;
        h = Homography.FromUnitSquare(corners);
        this.rotation = rotation; this.translation = translation;
        this.focal = focal; cx = imageWidth / 2.0; cy = imageHeight / 2.0;
        this.widthMetres = widthMetres;
    }

    public bool IsValid => h != null;

    /// <summary>Image pixel of a target-local point.</summary>
    public Vector2 ToImage(Vector3 local)
    {
        // unit square: u right, v down over the picture
        double u = local.X + 0.5, v = 0.5 - local.Y * aspect;
        var onPlane = Homography.Apply(h, u, v);
        if (local.Z == 0 || rotation == null || translation == null) return onPlane;
        var lifted = Project(local);
        var flat = Project(new Vector3(local.X, local.Y, 0));
        return onPlane + (lifted - flat);
    }

    Vector2 Project(Vector3 local)
    {
        // picture frame of the pose: x right, y down, z into the picture, metres
        double x = local.X * widthMetres, y = -local.Y * widthMetres, z = -local.Z * widthMetres;
        var r = rotation;
        double X = r[0] * x + r[1] * y + r[2] * z + translation[0];
        double Y = r[3] * x + r[4] * y + r[5] * z + translation[1];
        double Z = r[6] * x + r[7] * y + r[8] * z + translation[2];
        if (Z < 1e-4) Z = 1e-4;
        return new Vector2((float)(focal * X / Z + cx), (float)(focal * Y / Z + cy));
    }
}

/// <summary>Four-point homographies in plain arithmetic.</summary>
public static class Homography
{
    /// <summary>The homography taking the unit square (0,0),(1,0),(1,1),(0,1) to the four points; null when they are degenerate.</summary>
    public static double[] FromUnitSquare(Vector2[] p)
    {
        if (p == null || p.Length < 4) return null;
        double x0 = p[0].X, y0 = p[0].Y, x1 = p[1].X, y1 = p[1].Y, x2 = p[2].X, y2 = p[2].Y, x3 = p[3].X, y3 = p[3].Y;
        double dx1 = x1 - x2, dx2 = x3 - x2, dy1 = y1 - y2, dy2 = y3 - y2;
        double sx = x0 - x1 + x2 - x3, sy = y0 - y1 + y2 - y3;
        double det = dx1 * dy2 - dx2 * dy1;
        if (Math.Abs(det) < 1e-9 || double.IsNaN(det)) return null;
        double g = (sx * dy2 - dx2 * sy) / det, hh = (dx1 * sy - sx * dy1) / det;
        return new[]
        {
            x1 - x0 + g * x1, x3 - x0 + hh * x3, x0,
            y1 - y0 + g * y1, y3 - y0 + hh * y3, y0,
            g, hh, 1,
        };
    }

    public static Vector2 Apply(double[] m, double u, double v)
    {
        double w = m[6] * u + m[7] * v + m[8];
        if (Math.Abs(w) < 1e-12) w = 1e-12;
        return new Vector2((float)((m[0] * u + m[1] * v + m[2]) / w), (float)((m[3] * u + m[4] * v + m[5]) / w));
    }
}

using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>The pose of a flat picture of known size from its four image corners (solvePnP, planar IPPE).</summary>
public static class Pose
{
    public static (double[] rotation, double[] translation) Solve(Point2f[] corners, double widthMetres, double heightMetres, double focal, int imageWidth, int imageHeight)
    {
        double hw = widthMetres / 2, hh = heightMetres / 2;
        // The picture's own frame: origin at its centre, x right, y down, z into the picture.
        var objectPoints = new[] { new Point3f((float)-hw, (float)-hh, 0), new Point3f((float)hw, (float)-hh, 0), new Point3f((float)hw, (float)hh, 0), new Point3f((float)-hw, (float)hh, 0) };
        var camera = new double[,] { { focal, 0, imageWidth / 2.0 }, { 0, focal, imageHeight / 2.0 }, { 0, 0, 1 } };
        try
        {
            double[] rvec = new double[3], tvec = new double[3];
            Cv2.SolvePnP(objectPoints, corners, camera, Array.Empty<double>(), ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
            if (rvec == null || tvec == null || rvec.Length < 3 || tvec.Length < 3 || tvec.Any(double.IsNaN)) return (null, null);
            Cv2.Rodrigues(rvec, out var r, out _);
            var rotation = new double[9];
            for (int i = 0; i < 9; i++) rotation[i] = r[i / 3, i % 3];
            return (rotation, tvec);
        }
        catch (OpenCVException) { return (null, null); }
    }
}

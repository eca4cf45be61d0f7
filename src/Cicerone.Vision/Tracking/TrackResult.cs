using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>One target in one frame.</summary>
public sealed class TargetResult
{
    public string Name;
    /// <summary>The tracked state, with hysteresis.</summary>
    public bool Found;
    /// <summary>Whether this frame itself showed the target.</summary>
    public bool Seen;
    /// <summary>Top-left, top-right, bottom-right, bottom-left of the picture in image pixels (origin top-left); null when not found.</summary>
    public Point2f[] Corners;
    /// <summary>Rotation (row-major 3x3) and translation (metres) of the picture in camera coordinates (x right, y down, z forward); null when not found.</summary>
    public double[] Rotation, Translation;
}

public sealed class TrackResult
{
    public long Frame;
    public int Width, Height;
    /// <summary>Focal length in pixels of the assumed camera (principal point at the image centre).</summary>
    public double Focal;
    public TargetResult[] Targets;
}

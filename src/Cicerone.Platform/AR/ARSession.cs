using System.Numerics;

namespace Cicerone.Platform;

/// <summary>A target handed to the tracking back end: its name, picture file and physical width in metres.</summary>
public sealed record ARTargetEntry(string Name, string File, float WidthMetres);

/// <summary>One target in one camera frame as the back end saw it.</summary>
public struct ARSighting
{
    public string Name;
    /// <summary>The tracked state, after the back end's found/lost hysteresis.</summary>
    public bool Found;
    /// <summary>Top-left, top-right, bottom-right, bottom-left of the picture in image pixels (origin top-left, y down).</summary>
    public Vector2[] Corners;
    /// <summary>Row-major rotation and translation (metres) of the picture in camera coordinates (x right, y down, z forward); null without a pose.</summary>
    public double[] Rotation, Translation;
}

/// <summary>One camera picture (RGBA) with the targets seen in it.</summary>
public sealed class ARFrame
{
    public long Index;
    public int Width, Height;
    public byte[] Rgba;
    /// <summary>Focal length in pixels of the camera model the pose uses (principal point at the centre).</summary>
    public double Focal;
    public ARSighting[] Sightings = Array.Empty<ARSighting>();
}

/// <summary>A running camera with tracking; frames arrive on a background thread.</summary>
public interface IARSession : IDisposable
{
    /// <summary>The newest frame since the last call, or null; the caller owns it until it hands it back with <see cref="Recycle"/>.</summary>
    ARFrame TakeLatest();
    /// <summary>Returns a frame's picture buffer for reuse.</summary>
    void Recycle(ARFrame frame);
    /// <summary>Why there is no picture (no camera, unreadable stand-in), or null while pictures come.</summary>
    string Problem { get; }
    /// <summary>The camera in use, for log lines.</summary>
    string Description { get; }
    /// <summary>Tells a stand-in (file or picture folder) how far the page's clock has run, so it plays in step with the frames shown.</summary>
    void AdvanceTo(double seconds);
}

/// <summary>Starts camera sessions; the host gives one in its services (the desktop's is built on OpenCV).</summary>
public interface IARBackend
{
    /// <param name="lockstep">a stand-in camera keeps in step with the page's clock (<see cref="ARServices.Lockstep"/>)</param>
    IARSession Start(string camera, IReadOnlyList<ARTargetEntry> targets, bool lockstep);
}

/// <summary>The image-tracking kit's fixed names.</summary>
public static class ARKit
{
    /// <summary>Resource path of the stand-in clip played when no camera device opens.</summary>
    public const string StandInClip = "ar/camera";
}

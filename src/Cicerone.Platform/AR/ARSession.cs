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

/// <summary>Starts camera sessions; the host installs one (the desktop's is built on OpenCV).</summary>
public interface IARBackend
{
    IARSession Start(string camera, IReadOnlyList<ARTargetEntry> targets);
}

/// <summary>The image-tracking kit's settings and back end.</summary>
public static class ARKit
{
    /// <summary>Null on hosts without one: AR pages then show that there is no camera.</summary>
    public static IARBackend Backend { get; set; }

    /// <summary>
    /// The camera: empty or "auto" for the first V4L2 device that opens, else the bundled stand-in
    /// clip; "none" for no camera; a device ("/dev/video2" or "2"), a video file or a folder of pictures.
    /// </summary>
    public static string Camera { get; set; } = "";

    /// <summary>Resource path of the stand-in clip played when no camera device opens.</summary>
    public const string StandInClip = "ar/camera";

    /// <summary>
    /// Scripted runs and tests: a stand-in camera delivers every frame of the page's clock before the
    /// frame is shown, and recognition runs in step, so runs repeat. Never set for a live window: the
    /// frame would wait for the camera.
    /// </summary>
    public static bool Lockstep { get; set; }

    public static void Reset() { Camera = ""; Lockstep = false; }
}

namespace Cicerone.Platform;

/// <summary>The image-tracking kit's side of a host's services: its back end and the run's camera settings.</summary>
public sealed class ARServices
{
    /// <summary>Null on hosts without one: AR pages then show that there is no camera.</summary>
    public IARBackend Backend { get; set; }

    /// <summary>
    /// The camera: empty or "auto" for the first V4L2 device that opens, else the bundled stand-in
    /// clip; "none" for no camera; a device ("/dev/video2" or "2"), a video file or a folder of pictures.
    /// </summary>
    public string Camera { get; set; } = "";

    /// <summary>
    /// Scripted runs and tests: a stand-in camera delivers every frame of the page's clock before the
    /// frame is shown, and recognition runs in step, so runs repeat. Never set for a live window: the
    /// frame would wait for the camera.
    /// </summary>
    public bool Lockstep { get; set; }
}

using Cicerone.Platform;
using Cicerone.Vision;

namespace Cicerone.Desktop;

/// <summary>Gives the guide the OpenCV camera, tracking and surface videos.</summary>
public static class DesktopAR
{
    /// <summary>The camera and tracking of a guide's services.</summary>
    public static HostServices Fill(HostServices services)
    {
        services.AR.Backend = new OpenCvARBackend();
        return services;
    }

    public static void Install()
    {
        // The platform's video player decodes with the system's FFmpeg; without it OpenCV's own
        // FFmpeg still plays the posters' films (without sound, which they do not use).
        SurfaceVideos.Factory = () => VideoBackend.Problem == null ? null : new CaptureSurfaceVideo();
    }
}

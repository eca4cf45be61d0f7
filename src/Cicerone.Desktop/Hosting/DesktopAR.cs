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
        // The platform's video player decodes with the system's FFmpeg; without it OpenCV's own
        // FFmpeg still plays the posters' films (without sound, which they do not use).
        var media = services.Media;
        services.Media.SurfaceVideos = () => media.VideoProblem == null ? null : new CaptureSurfaceVideo();
        return services;
    }
}

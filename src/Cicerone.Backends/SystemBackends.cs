using Cicerone.Backends;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Gives the platform this machine's implementations of its interfaces. A host calls
/// <see cref="Install"/> once at start, before it boots a guide; the web engine, which takes the
/// run's browser settings, is made by the host itself (<see cref="ChromiumEngine"/>).
/// </summary>
public static class SystemBackends
{
    public static void Install()
    {
        VideoBackend.Current = new FFmpegVideoBackend();
        LocationSources.Gpsd = (host, port) => new GpsdLocationSource(host, port);
    }
}

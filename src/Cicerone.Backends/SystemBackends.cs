using Cicerone.Backends;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Gives the platform this machine's implementations of its interfaces: <see cref="Fill"/> puts
/// them into the services a host makes, before it boots a guide; the web engine, which takes the
/// run's browser settings, is made by the host itself (<see cref="ChromiumEngine"/>).
/// </summary>
public static class SystemBackends
{
    /// <summary>Puts this machine's back ends into <paramref name="services"/> (and gives them back).</summary>
    public static HostServices Fill(HostServices services)
    {
        services.Media.Video = new FFmpegVideoBackend();
        services.Location.Gpsd = (host, port) => new GpsdLocationSource(host, port);
        return services;
    }
}

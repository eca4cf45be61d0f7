using Cicerone.Backends;
using Cicerone.Platform;
using Cicerone.Tools;
using Cicerone.Vision;

namespace Cicerone.Tests.Support;

/// <summary>
/// The commands as these tests run them: a flow's guide gets the machine's back ends and the real
/// camera kit, as the desktop program gives them, so the sample flow through the AR page sees the
/// stand-in clip, and the content checks read video clips with the system's FFmpeg. Guides the
/// tests boot themselves get what <see cref="Fixtures.GuideRun"/> or each test gives them.
/// </summary>
public static class TestTools
{
    /// <summary>What reads video clips for the content checks: the system's FFmpeg.</summary>
    public static readonly IVideoBackend Video = new FFmpegVideoBackend();

    public static readonly ToolHost Host = new()
    {
        Services = () =>
        {
            var services = SystemBackends.Fill(new HostServices());
            services.AR.Backend = new OpenCvARBackend();
            return services;
        },
    };
}

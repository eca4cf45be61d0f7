using Cicerone.Backends;
using Cicerone.Platform;
using Cicerone.Tools;
using Cicerone.Vision;

namespace Cicerone.Tests.Support;

/// <summary>
/// The commands as these tests run them: a flow's guide gets the machine's back ends and the real
/// camera kit, as the desktop program gives them, so the sample flow through the AR page sees the
/// stand-in clip. Guides the tests boot themselves get only what each test gives them.
/// </summary>
public static class TestTools
{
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

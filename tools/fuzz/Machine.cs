using Cicerone.Backends;
using Cicerone.Platform;
using Cicerone.Tools;

/// <summary>The machine's back ends for the guides and commands the fuzzer runs, as the program gives them.</summary>
static class Machine
{
    public static HostServices Services(HostServices services = null) => SystemBackends.Fill(services ?? new HostServices());

    public static readonly ToolHost Tools = new() { Services = () => Services() };

    public static IVideoBackend Video => Services().Media.Video;
}

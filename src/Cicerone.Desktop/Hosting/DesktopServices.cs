using Cicerone.Backends;
using Cicerone.Platform;
using Cicerone.Tools;

namespace Cicerone.Desktop;

/// <summary>
/// The services of a guide this program runs, in a window or headless for a command: this machine's
/// back ends in them. The commands get them, the window and the terminal through <see cref="Tools"/>.
/// </summary>
public static class DesktopServices
{
    public static HostServices Make() => DesktopAR.Fill(SystemBackends.Fill(new HostServices()));

    /// <summary>What the commands of "cicerone" are given by this program.</summary>
    public static readonly ToolHost Tools = new() { Services = Make, Window = FlowWindowHost.Open };
}

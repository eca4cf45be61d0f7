using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// What the program running the commands gives them: the services of a guide a command boots (a
/// flow headless) with the program's back ends in them, the window a flow or a preview is drawn in,
/// and how a secret is read from the person at the terminal. The desktop program makes one for its
/// dispatcher; a program without windows or back ends uses <see cref="Plain"/>.
/// </summary>
public sealed class ToolHost
{
    /// <summary>No back ends, no window, secrets from the terminal.</summary>
    public static readonly ToolHost Plain = new();

    /// <summary>Makes the services for one guide a command boots; every call gives a new object.</summary>
    public Func<HostServices> Services { get; init; } = () => new HostServices();

    /// <summary>Opens a guide in a window (flows with --window, preview); null where there are no windows.</summary>
    public FlowWindowFactory Window { get; init; }

    /// <summary>Reads one secret line after a prompt; the default reads the terminal without echo.</summary>
    public Func<string, string> ReadSecret { get; init; } = KioskCommand.ReadFromTerminal;
}

using Cicerone.Backends.Accessibility;
using Cicerone.Platform;

namespace Cicerone.Desktop.Accessibility;

/// <summary>
/// The window's accessibility: one model of the page, read by the bridge to the accessibility
/// bus (screen readers). Started with the window; when there is no bus the log says so once and
/// nothing else changes.
/// </summary>
public sealed class DesktopAccessibility : IDisposable
{
    readonly DesktopHost host;
    readonly AtspiBridge bridge;
    readonly AccessibilityPump pump;

    public AccessibilityModel Model { get; }

    DesktopAccessibility(HostCore core, DesktopHost host)
    {
        this.host = host;
        Model = new AccessibilityModel(core.Graph, new AccessibleWords());
        bridge = AtspiBridge.Start();
        pump = new AccessibilityPump(bridge, Model, core.Graph);
        host.FrameHook += pump.OnFrame;
    }

    public static DesktopAccessibility Start(HostCore core, DesktopHost host) => new(core, host);

    public void Dispose()
    {
        host.FrameHook -= pump.OnFrame;
        bridge.Dispose();
    }
}

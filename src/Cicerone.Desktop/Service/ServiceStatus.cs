using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>What the guide tells its service manager: ready after the first frame, the page it shows, the watchdog from the frame loop.</summary>
public static class ServiceStatus
{
    public static void Wire(SystemdNotify notify, HostCore core, DesktopHost host)
    {
        host.FrameHook += notify.OnFrame;
        host.FirstFramePresented += () => notify.Ready(Shown(core.Graph.CurrentLayoutName));
        core.Graph.LayoutLoaded += name => { if (host.FramesDrawn > 0) notify.Status(Shown(name)); };
    }

    /// <summary>"showing info:fortress" (the page's type and document).</summary>
    public static string Shown(string layout)
    {
        var action = LoadData.action ?? layout ?? "main";
        var data = LoadData.data ?? action;
        return $"showing {action}:{data}".Replace('\n', ' ');
    }
}

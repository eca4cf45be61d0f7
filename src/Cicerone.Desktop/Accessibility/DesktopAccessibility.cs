using Cicerone.Backends.Accessibility;
using Cicerone.Backends.Speech;
using Cicerone.Platform;

namespace Cicerone.Desktop.Accessibility;

/// <summary>
/// The window's accessibility: one model of the page, read by the bridge to the accessibility bus
/// (screen readers) and, with --speak, by the guide's own voice. Started with the window; when
/// there is no bus the log says so once and nothing else changes.
/// </summary>
public sealed class DesktopAccessibility : IDisposable
{
    readonly DesktopHost host;
    readonly AtspiBridge bridge;
    readonly AccessibilityPump pump;
    readonly ISpeech speech;

    public AccessibilityModel Model { get; }

    DesktopAccessibility(HostCore core, DesktopHost host, bool speak)
    {
        this.host = host;
        var words = new AccessibleWords();
        Model = new AccessibilityModel(core.Graph, words);
        bridge = AtspiBridge.Start();
        speech = speak ? SpeechBackends.Open() : null;
        // The keyboard focus is what a screen reader and the voice follow (a map marker by its own name).
        pump = new AccessibilityPump(bridge, Model, core.Graph, focus: () => core.Focus?.Current ?? FocusItem.None,
                                     voice: speech == null ? null : new SpokenAnnouncements(speech, words));
        host.FrameHook += pump.OnFrame;
    }

    public static DesktopAccessibility Start(HostCore core, DesktopHost host, bool speak) => new(core, host, speak);

    public void Dispose()
    {
        host.FrameHook -= pump.OnFrame;
        bridge.Dispose();
        speech?.Dispose();
    }
}

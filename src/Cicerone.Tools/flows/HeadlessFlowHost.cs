using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>The guide in the headless host: a fixed frame step, injected input, no window, no screenshots.</summary>
public sealed class HeadlessFlowHost : IFlowHost
{
    /// <summary>After the tree is stable, animations (pager snaps, fades) still get this long to finish.</summary>
    public const double SettleSeconds = 0.5;

    readonly HeadlessHost host;
    readonly string preferencesFile;

    /// <summary>Boots the guide with these options; preferences go to a throw-away file unless the options name one.</summary>
    public HeadlessFlowHost(GuideOptions options, int width, int height, HostServices services = null)
    {
        GuideApp.ResetStatics();
        if (options.PreferencesFile == null)
        {
            preferencesFile = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"cicerone-flow-{Guid.NewGuid():N}.json");
            options.PreferencesFile = preferencesFile;
        }
        host = new HeadlessHost(new ResourceStore(), width, height, services);
        if (options.ClockStart is DateTime start) host.Core.Services.WallClock = () => start.AddSeconds(Time.unscaledTime);
        // Flows repeat: the AR page's stand-in camera keeps in step with the flow's clock.
        host.Services.AR.Lockstep = true;
        GuideApp.Boot(options, host.Core);
        Settle();
    }

    public HeadlessHost Host => host;
    public SceneGraph Graph => host.Graph;
    public int Width => Device.ScreenWidth;
    public int Height => Device.ScreenHeight;

    public void Settle()
    {
        host.RunUntilStable();
        host.RunSeconds(SettleSeconds);
    }

    public void Advance(double seconds) => host.RunSeconds(seconds);
    public void Tap(Vector2 point) { host.TapAt(point); Settle(); }
    public void Drag(Vector2 from, Vector2 to) { host.Drag(from, to, steps: 12); Settle(); }
    public void Scroll(float amount, Vector2 at) { host.Scroll(amount, at); Settle(); }
    public void PressKey(Key key, params Key[] held) { host.PressKey(key, held); Settle(); }
    public FocusItem Focused => host.Core.Focus.Current;

    public void Resize(int width, int height) { host.Resize(width, height); Settle(); }

    public bool CanTakeScreenshots => false;
    public string TakeScreenshot(string file) => "screenshots need a window (run the flow with --window)";

    public void Dispose()
    {
        // Whatever the last page holds (films and their decoders, a camera clip, a web page) ends
        // with the flow, as it does when a window closes; the test process goes on without them.
        foreach (var root in host.Graph.Roots.ToList()) host.Graph.Destroy(root);
        host.Graph.EndOfFrame();
        host.Dispose();
        GuideApp.ResetStatics();
        if (preferencesFile != null)
        {
            try { File.Delete(preferencesFile); } catch (IOException) { }
        }
    }
}

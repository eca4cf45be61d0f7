using System.Diagnostics;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>One run of the guide in the window, from opening it to closing it.</summary>
public sealed class GuideRun(DesktopOptions options)
{
    public int Run()
    {
        var store = GuideBoot.CreateStore(options.ContentDir);
        string title = GuideBoot.ReadTitle(store);
        var window = new WindowSettings
        {
            Title = title,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            // Scripted runs go as fast as they can and step the clock evenly.
            VSync = options.Frames == 0,
            TargetFps = options.Frames == 0 ? 60 : 0,
        };
        if (!DesktopWindow.Open(window)) return 3;
        try
        {
            AudioSetup.Choose();
            var core = new HostCore(store);
            using var host = new DesktopHost(core) { FixedStep = options.Frames > 0 ? 1f / 60f : 0 };
            host.FirstFramePresented += () =>
                Log.Info($"first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
            GuideBoot.Boot(options.ToGuideOptions(), core);

            if (options.Frames > 0)
                return host.RunAndCapture(options.Frames, options.Screenshot) ? 0 : 1;
            host.RunUntilClosed();
            return 0;
        }
        finally
        {
            DesktopWindow.Close();
        }
    }
}

using Cicerone.Backends;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The one real window of the test run (raylib has one per process). When no display can be
/// opened the window tests skip with the reason.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540, Height = 960;
    public bool Available { get; }
    public string Reason { get; } = "";

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Reason = "no display (DISPLAY is not set); run the tests through ./test.sh, which starts a virtual X server";
            return;
        }
        Available = DesktopWindow.Open(new WindowSettings { Title = "Cicerone window tests", Width = Width, Height = Height, VSync = false, TargetFps = 0 });
        if (!Available) Reason = "a window could not be opened on this display";
    }

    /// <summary>Shows a layout of a content folder in the window and reads back the finished picture.</summary>
    public CapturedFrame Show(ContentFolder content, string layout, Action<HostCore> afterLoad = null, int settleFrames = 3)
    {
        Skip.IfNot(Available, Reason);
        using var host = Load(content, layout);
        afterLoad?.Invoke(host.Core);
        return Capture(host, settleFrames);
    }

    /// <summary>A window host on a layout of a content folder, with the clock, input and device state reset.</summary>
    public static DesktopHost Load(ContentFolder content, string layout, ChromiumOptions web = null)
    {
        Time.Reset(); Input.Reset(); Device.Reset(); MainThread.Drain();
        var core = new HostCore(new ResourceStore(content.Path), DesktopServices.Make());
        using (var log = Log.Capture())
            Assert.True(core.Graph.LoadLayoutNow(layout), $"layout {layout} did not load: {string.Join("; ", log.Lines)}");
        return new DesktopHost(core, web) { FixedStep = 1f / 60f };
    }

    /// <summary>Runs frames until every picture on screen is uploaded (bounded), then grabs the next frame.</summary>
    public static CapturedFrame Capture(DesktopHost host, int settleFrames = 3)
    {
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            if (i + 1 >= settleFrames && host.Renderer.Textures.PendingThisFrame == 0) break;
            if (host.Renderer.Textures.PendingThisFrame > 0) Thread.Sleep(2);
        }
        CapturedFrame frame = null;
        host.Frame(() => frame = ScreenCapture.Grab());
        return frame;
    }

    public void Dispose()
    {
        if (Available) DesktopWindow.Close();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

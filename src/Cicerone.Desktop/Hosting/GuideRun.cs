using System.Diagnostics;
using System.Runtime.InteropServices;
using Cicerone.Desktop.Audio;
using Cicerone.Backends;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// One run of the guide in the window, from opening it to closing it. Opening the window (the
/// display connection and the OpenGL context) is the slowest step of a start; meanwhile the guide
/// boots and computes its first frame on a worker thread. That is safe because the UI thread does
/// not touch the scene graph until both are done, and from then on only the UI thread does.
/// </summary>
public sealed class GuideRun(DesktopOptions options)
{
    /// <summary>The services this run gives the guide.</summary>
    readonly HostServices services = DesktopServices.Make();

    /// <summary>Milliseconds since the program was launched (by the run script, when it says so).</summary>
    static double SinceLaunch()
    {
        var now = DateTimeOffset.UtcNow;
        var started = new DateTimeOffset(Process.GetCurrentProcess().StartTime.ToUniversalTime());
        if (long.TryParse(Environment.GetEnvironmentVariable("CICERONE_LAUNCHED_AT"), out long ms))
        {
            var launched = DateTimeOffset.FromUnixTimeMilliseconds(ms);
            if (launched > started && launched <= now) started = launched;
        }
        return (now - started).TotalMilliseconds;
    }

    static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        MainThread.Post(() =>
        {
            Log.Info($"Quitting on {context.Signal}");
            Device.Quit();
        });
    }

    /// <summary>A run a service manager (or a kiosk's session) keeps going: its starts and ends are recorded.</summary>
    bool Supervised => options.Kiosk || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NOTIFY_SOCKET"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("INVOCATION_ID"));

    public int Run()
    {
        RaylibLog.Install();
        var record = Supervised && options.Frames == 0 ? new RunRecord(RunRecord.DefaultDir(services.Paths)) : null;
        if (record?.Begin(DateTime.Now) is string why) Log.Info($"start: {why}");
        try { return RunWindow(); }
        finally { record?.End(DateTime.Now, Device.QuitRequested ? "quit" : "the window closed"); }
    }

    int RunWindow()
    {
        // Fonts are read and the text code compiled on the side, so the first frame with text does not wait for them.
        var guide = options.ToGuideOptions();
        // A content folder's own fonts (fonts/) come before all others.
        FontSet.Default.UseContentFonts(Path.Combine(guide.ContentDir ?? GuideOptions.BundledContentDir, "fonts"));
        Task.Run(() =>
        {
            try { FontSet.Default.WarmUp(); }
            catch (Exception e) { Log.Warn($"Font warm-up failed: {e.Message}"); }
        });
        using var fleet = FleetRun.Prepare(options, guide);
        // Scripted runs repeat: the AR page's stand-in camera keeps in step with the even clock.
        services.AR.Lockstep = options.Frames > 0;
        var web = DesktopWeb.For(options);
        var store = GuideApp.CreateStore(guide);
        var window = new WindowSettings
        {
            Title = GuideBoot.ReadTitle(store),
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            // Scripted runs go as fast as they can and step the clock evenly.
            VSync = options.Frames == 0,
            TargetFps = options.Frames == 0 ? 60 : 0,
        };

        long bootMs = 0, windowMs = 0;
        FirstFramePictures.Outcome pictures = default;
        var boot = Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            services.Media.Audio = DesktopAudio.Start(DesktopAudio.SoundOn);
            var core = new HostCore(store, services);
            core.Services.DrawsPlanarPictures = true; // as DesktopHost sets it, already while the first page boots
            GuideBoot.Boot(guide, core);
            DrawList first = null;
            try { first = DesktopHost.ComputeFirstFrame(core, options.Width, options.Height); }
            catch (Exception e) { Log.Error($"The first frame failed: {e}"); }
            bootMs = sw.ElapsedMilliseconds;
            pictures = FirstFramePictures.Wait(first, options.FirstFrameWaitMs);
            return (core, first);
        });

        var windowWatch = Stopwatch.StartNew();
        bool opened = DesktopWindow.Open(window);
        windowMs = windowWatch.ElapsedMilliseconds;
        if (!opened)
        {
            boot.ContinueWith(_ => { }).Wait();
            DesktopAudio.Stop(services.Media);
            return 3;
        }
        try
        {
            HostCore core;
            DrawList first;
            try { (core, first) = boot.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Error($"The guide could not start: {e}");
                return 1;
            }
            using var awake = options.Frames == 0 ? new ScreenAwake() : null;
            using var host = new DesktopHost(core, web) { FixedStep = options.Frames > 0 ? 1f / 60f : 0, InputSource = options.Frames > 0 ? () => DesktopHost.NoInput : null, Awake = awake, AlwaysPresent = options.AlwaysDraw };
            if (first != null) host.UseFirstFrame(first, options.Width, options.Height);
            // A kiosk's touch panel read directly: X gives the window one pointer, so pinches need the device.
            using var touch = EvdevTouchDevice.Start(options.Frames > 0 && options.KioskSettings.TouchDevice == null ? "off" : options.KioskSettings.TouchDeviceFor(options.Kiosk), options.KioskSettings.Touch);
            host.Touch = touch?.Feed;
            fleet?.Attach(core, host, guide);
            // Screen readers see the page on the accessibility bus, when there is one; --speak reads it aloud.
            using var accessibility = Accessibility.DesktopAccessibility.Start(core, host, options.Speak);
            // A kiosk's service manager stops the guide with SIGTERM: end the loop so the window and the sound device close cleanly.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
            using var notify = SystemdNotify.FromEnvironment(Environment.GetEnvironmentVariable);
            if (notify != null) ServiceStatus.Wire(notify, core, host);
            host.FirstFramePresented += () =>
                Log.Info($"first frame after {SinceLaunch():F0} ms, {(pictures.Missing == 0 ? "fully drawn" : "partly drawn")} ({pictures.Describe()}; window {windowMs} ms, guide start-up {bootMs} ms alongside)");
            // The 3D shader is compiled once the guide shows, so the first model page does not wait for it.
            host.FirstFramePresented += () => host.Renderer.Models.Prepare();

            // A guide with web pages starts the browser once it shows, so the first tap need not wait for it.
            if (options.Frames == 0 && options.WebAhead)
                host.FirstFramePresented += () =>
                {
                    // Outside the opening hours nothing runs behind the dark screen.
                    if (Views.Find(ClosedHours.ScreenName) != null) return;
                    Task.Run(() =>
                    {
                        if (WebPagesAhead.InContent(store, guide.UrlsInWebView)) host.Web.StartAhead();
                    });
                };

            if (options.Frames > 0)
                return host.RunAndCapture(options.Frames, options.Screenshot) ? 0 : 1;
            host.RunUntilClosed();
            notify?.Stopping("the guide ends");
            return 0;
        }
        finally
        {
            // Video decoders are child processes: they end with the guide, whatever ended it.
            ChildProcess.EndAll();
            DesktopAudio.Stop(services.Media);
            DesktopWindow.Close();
        }
    }
}

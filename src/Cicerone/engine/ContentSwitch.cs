using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Changes the content folder of a running guide between visits, never during one: once a new
/// version is offered, the guide switches when it stands on the start page with an empty history
/// and nobody has touched it for <see cref="StartPageQuiet"/>, or at an idle reset (which has just
/// cleared the visit and opened the start page). With the kiosk's idle reset on, those are its
/// resets (<see cref="KioskState.IdleResetHappened"/>); without it, the same idle rule
/// (<see cref="IdleClock"/>) runs here with <see cref="IdleReset"/> and no countdown. Runs on the
/// UI thread: <see cref="Frame"/> once a frame.
/// </summary>
public sealed class ContentSwitch : IDisposable
{
    readonly HostCore core;
    readonly GuideOptions options;
    string pendingFolder, pendingVersion;
    readonly double started = Time.unscaledTime;
    double lastInput;
    IdleClock ownClock;
    bool resetHappened;

    public ContentSwitch(HostCore core, GuideOptions options)
    {
        this.core = core;
        this.options = options;
        lastInput = started;
        if (options.IdleResetSeconds > 0) KioskState.Of(core.Graph).IdleResetHappened += OnIdleReset;
    }

    public TimeSpan StartPageQuiet { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Time without input that counts as an idle reset when the kiosk's idle reset is off.</summary>
    public TimeSpan IdleReset { get; init; } = TimeSpan.FromMinutes(10);

    public string PendingVersion => pendingVersion;
    /// <summary>Raised on the UI thread after a switch, with the new folder and version.</summary>
    public event Action<string, string> Switched;

    bool ListensToIdleReset => options.IdleResetSeconds > 0;

    /// <summary>Offers a complete content folder to show from the next switching point on.</summary>
    public void Offer(string folder, string version)
    {
        if (folder == options.ContentDir) { pendingFolder = pendingVersion = null; return; }
        if (folder == pendingFolder) return;
        pendingFolder = folder;
        pendingVersion = version;
        Log.Info($"content: version \"{version}\" is installed; the guide shows it from the start page or the next idle reset");
        Redraw.Within(1);
    }

    void OnIdleReset() => resetHappened = true;

    public void Frame()
    {
        double now = Time.unscaledTime;
        bool input = Cicerone.IdleReset.InputThisFrame();
        if (input) lastInput = now;
        if (!ListensToIdleReset)
        {
            if (ownClock == null)
            {
                // The run's start counts as input: a guide started on a deep page and left there still switches.
                ownClock = new IdleClock(IdleReset.TotalSeconds, 0);
                ownClock.Input(started);
            }
            if (input) ownClock.Input(now);
        }
        bool reset = resetHappened;
        resetHappened = false;
        if (pendingFolder == null) return;

        double idle = now - lastInput;
        bool atStart = core.Graph.CurrentLayoutName == "main" && core.Graph.PendingLayoutName == null && Undo.stack.Count == 0;
        if (reset) Apply("at an idle reset");
        else if (atStart && idle >= StartPageQuiet.TotalSeconds) Apply("at the start page");
        else if (ownClock != null && ownClock.At(now) == IdleClock.Phase.Reset)
        {
            ownClock.Restarted(now);
            Apply($"at an idle reset (no input for {IdleReset.TotalMinutes:0} minutes)");
        }
        else if (atStart) Redraw.Within(StartPageQuiet.TotalSeconds - idle + 0.1);
        else if (ownClock != null) Redraw.Within(Math.Min(60, ownClock.NextChange(now) + 0.1));
    }

    void Apply(string when)
    {
        string folder = pendingFolder, version = pendingVersion;
        pendingFolder = pendingVersion = null;
        if (!Directory.Exists(folder)) { Log.Error($"content: version \"{version}\" is gone from \"{folder}\"; staying with the content shown"); return; }
        options.ContentDir = folder;
        core.UseStore(GuideApp.CreateStore(options));
        // The route finder's path network was read from the folder shown before; the new one may differ, and the old may be pruned.
        RouteServices.UseContent(options, core.Services, core.Store);
        lock (LoadData.syncObj)
        {
            lock (Undo.syncObj) Undo.stack.Clear();
            LoadData.action = null;
            LoadData.data = null;
        }
        core.Graph.LoadLayout("main");
        Log.Info($"content: now showing version \"{version}\" from \"{folder}\", switched {when}");
        Switched?.Invoke(folder, version);
    }

    public void Dispose() => KioskState.Of(core.Graph).IdleResetHappened -= OnIdleReset;
}

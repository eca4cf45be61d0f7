using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Starts the guide over for the next visitor once the last one has walked away (see
/// <see cref="IdleClock"/> for when): a countdown notice first, then the narration stops, the history
/// is cleared, the language returns to the settings' default (or the run's --lang), the web view
/// closes and its browser forgets everything it stored, and the start page opens at its top.
/// Runs on the UI thread once a frame, before the components' updates.
/// </summary>
public sealed class IdleReset
{
    readonly HostCore core;
    readonly GuideOptions options;
    readonly IdleClock clock;
    View notice;
    KioskTexts texts;
    int noticeShows;
    readonly FrameWake wake = new();

    public IdleClock Clock => clock;

    IdleReset(HostCore core, GuideOptions options)
    {
        this.core = core;
        this.options = options;
        clock = new IdleClock(options.IdleResetSeconds);
        clock.Restarted(Time.unscaledTime);
    }

    /// <summary>Starts watching for idleness when the options ask for an idle reset; null otherwise.</summary>
    public static IdleReset Attach(HostCore core, GuideOptions options)
    {
        if (options.IdleResetSeconds <= 0) return null;
        var reset = new IdleReset(core, options);
        core.Graph.BeforeUpdate += reset.Frame;
        Log.Info($"idle reset: the guide starts over after {options.IdleResetSeconds} s without a touch and a {IdleClock.DefaultCountdown:0} s countdown");
        return reset;
    }

    /// <summary>A touch, a mouse button, a key or the wheel this frame.</summary>
    public static bool InputThisFrame() =>
        Input.anyKeyDown || Input.touchCount > 0 || Input.mouseScrollDelta.Y != 0 || Input.GetMouseButton(0);

    void Frame()
    {
        double now = Time.unscaledTime;
        if (InputThisFrame()) clock.Input(now);
        else if (Views.FindComponent<VideoPlayer>() is { isPlaying: true }) clock.Watching(now);

        switch (clock.At(now))
        {
            case IdleClock.Phase.Quiet: HideNotice(); break;
            case IdleClock.Phase.Countdown: ShowNotice(clock.SecondsLeft(now)); break;
            case IdleClock.Phase.Reset:
                HideNotice();
                StartOver();
                clock.Restarted(now);
                break;
        }
        // A frame when the countdown next changes, once per change.
        wake.By(now, clock.NextChange(now));
    }

    void ShowNotice(int seconds)
    {
        if (notice == null || !notice.IsAlive)
        {
            noticeShows = -1;
            texts = KioskTexts.For(LoadData.language);
            notice = Noty.Show(texts.Countdown(seconds), 0, "ui/Info", 0, 0, 0);
            if (notice != null) notice.name = "IdleCountdown";
        }
        if (notice == null || noticeShows == seconds) return;
        noticeShows = seconds;
        var noty = notice.GetComponent<Noty>();
        var text = texts.Countdown(seconds);
        if (noty != null) noty.text = text;
        var label = notice.GetChild(1)?.GetComponent<TextLabel>();
        if (label != null) label.text = text;
    }

    void HideNotice()
    {
        if (notice == null) return;
        if (notice.IsAlive) notice.GetComponent<Noty>()?.CloseWindow();
        notice = null;
    }

    /// <summary>Clears everything of the visit and opens the start page.</summary>
    void StartOver()
    {
        Log.Info($"idle reset: nobody touched the guide for {clock.IdleSeconds + clock.CountdownSeconds:0} s; it starts over for the next visitor");
        VisitReset.StartOver(core, options);
        try { KioskState.Of(core.Graph).RaiseIdleReset(); }
        catch (Exception e) { Log.Error($"idle reset: a listener failed: {e.Message}"); }
    }
}

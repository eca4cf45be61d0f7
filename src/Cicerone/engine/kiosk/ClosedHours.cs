using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Outside the opening hours the guide ends the visit (<see cref="VisitReset"/>) and covers the start
/// page with a dark screen: nothing plays, nothing decodes, and the frame loop sleeps, waking once a
/// minute to look at the clock. A touch wakes the guide for <see cref="WakeSeconds"/> after the last
/// input (the touch itself only wakes it); at the opening time the dark screen goes by itself.
/// Runs on the UI thread once a frame, on the wall clock (<see cref="Time.Now"/>, local time).
/// </summary>
public sealed class ClosedHours
{
    public const string ScreenTemplate = "Prefabs/ClosedScreen";
    /// <summary>The dark screen's view, while it shows.</summary>
    public const string ScreenName = "ClosedScreen";
    public const double WakeSeconds = 60;
    /// <summary>Longest sleep while closed: the clock is looked at again (a clock set while asleep still counts).</summary>
    const double LookEvery = 60;

    readonly HostCore core;
    readonly GuideOptions options;
    readonly OpeningHours hours;
    View screen;
    bool closed, started;
    double awakeUntil = double.NegativeInfinity;
    readonly FrameWake wake = new();
    DateTime? nextChange;
    DateTime computedAt;

    ClosedHours(HostCore core, GuideOptions options)
    {
        this.core = core;
        this.options = options;
        hours = options.Hours;
    }

    /// <summary>True while the dark screen shows (nothing else should start playing).</summary>
    public bool Dark => closed && screen != null && screen.IsAlive;
    public bool Closed => closed;

    public static ClosedHours Attach(HostCore core, GuideOptions options)
    {
        if (options.Hours == null) return null;
        var gate = new ClosedHours(core, options);
        core.Graph.BeforeUpdate += gate.Frame;
        return gate;
    }

    void Frame()
    {
        double now = Time.unscaledTime;
        var local = Time.Now;
        bool open = hours.IsOpenAt(local);
        bool input = IdleReset.InputThisFrame();
        if (open)
        {
            if (closed || !started) Opened(local);
            started = true;
            wake.By(now, Math.Min(LookEvery, SecondsToChange(local)));
            return;
        }
        if (now < awakeUntil)
        {
            if (input) awakeUntil = now + WakeSeconds;
            wake.By(now, Math.Min(awakeUntil - now, SecondsToChange(local)) + 0.01);
            return;
        }
        if (!closed) Close(local);
        else if (!double.IsNegativeInfinity(awakeUntil))
        {
            awakeUntil = double.NegativeInfinity;
            Log.Info($"hours: nobody touched the guide for {WakeSeconds:0} s outside the opening hours; the screen is dark again");
            VisitReset.StartOver(core, options);
        }
        started = true;
        if (Dark && Input.GetMouseButtonDown(0))
        {
            // The touch only wakes the guide: the dark screen has taken it, and it goes with the screen.
            Views.Destroy(screen);
            screen = null;
            awakeUntil = now + WakeSeconds;
            Log.Info($"hours: woken by a touch outside the opening hours; dark again {WakeSeconds:0} s after the last touch");
            return;
        }
        if (!Dark) Cover();
        wake.By(now, Math.Min(LookEvery, SecondsToChange(local)));
    }

    /// <summary>Seconds until open or closed next changes; worked out again only when that time has come or the clock went back.</summary>
    double SecondsToChange(DateTime local)
    {
        var utc = local.ToUniversalTime();
        if (nextChange == null || utc >= nextChange || utc < computedAt)
        {
            nextChange = hours.NextChange(utc, TimeZoneInfo.Local) ?? utc.AddDays(8);
            computedAt = utc;
        }
        return Math.Max(0.01, (nextChange.Value - utc).TotalSeconds);
    }

    void Opened(DateTime local)
    {
        bool wasClosed = closed;
        closed = false;
        awakeUntil = double.NegativeInfinity;
        if (screen != null && screen.IsAlive) Views.Destroy(screen);
        screen = null;
        var next = hours.NextChange(local.ToUniversalTime(), TimeZoneInfo.Local)?.ToLocalTime();
        Log.Info($"hours: open now ({At(local)}){(wasClosed ? "; the guide shows again" : "")}{(next == null ? "" : $", closing {At(next.Value)}")}");
    }

    void Close(DateTime local)
    {
        bool visit = started;
        closed = true;
        var next = hours.NextChange(local.ToUniversalTime(), TimeZoneInfo.Local)?.ToLocalTime();
        Log.Info($"hours: closed now ({At(local)}); the screen is dark {(next == null ? "(never open)" : $"until {At(next.Value)}")}, a touch wakes it for {WakeSeconds:0} s");
        // Whoever used the guide last (before closing time, or woken by a touch) leaves nothing behind.
        if (visit) VisitReset.StartOver(core, options);
        else (core.Services.Web as IWebStorageReset)?.ForgetStoredData(); // a browser started ahead ends too
    }

    static string At(DateTime t) => t.ToString("ddd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    void Cover()
    {
        var canvas = Views.Find("Canvas");
        if (canvas == null || core.Graph.PendingLayoutName != null) { Redraw.Request(); return; }
        screen = Views.Instantiate(ScreenTemplate);
        if (screen == null) { Log.RepeatedError(this, $"hours: the dark screen \"{ScreenTemplate}\" is missing or broken"); return; }
        screen.SetParent(canvas, worldPositionStays: false);
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The trigger zones of the tour in progress, on every page: once a frame the newest position of
/// the run's position source goes to <see cref="TriggerZones"/>; a stop reached is marked visited,
/// a notice "You have reached: STOP" with its picture appears, and, unless the visitor turned it
/// off, its narration starts. While a tour is in progress with a position source, the frame loop
/// is asked for a frame every second, so a resting window still notices arrivals.
/// </summary>
public static class Triggers
{
    public const string DefaultReached = "You have reached: {0}";
    public const string NoticeName = "StopReached";
    const double PollSeconds = 1;

    /// <summary>The run's position source (none: no zones).</summary>
    static ILocationSource Source => SceneGraph.Current?.Services.Location.Source;

    internal static void Frame()
    {
        var state = TourState.Current;
        var session = state.Session;
        var source = Source;
        if (session == null || source == null || session.Plan.Triggers == TourTriggers.None) return;
        if (!session.Plan.Stops.Any(s => s.HasPosition)) return;
        Redraw.Within(PollSeconds);
        // An arrival shows the stop's title and picture and plays its narration: wait until they are read.
        if (!session.PagesReady) return;
        if (state.ZonesOf != session)
        {
            // The same tour built again (back to its page) keeps what the visitor is inside.
            if (state.ZonesOf == null || state.ZonesOf.Document != session.Document || state.ZonesOf.Plan.Stops.Count != session.Plan.Stops.Count)
                state.Zones = new TriggerZones(session.Plan.Stops.Count);
            state.ZonesOf = session;
        }
        var fix = source.Latest;
        if (fix is not { } f || (state.LastFix is { } l && l.Latitude == f.Latitude && l.Longitude == f.Longitude)) return;
        state.LastFix = f;
        var visited = TourProgress.Visited(session.Document);
        int next = session.Next(visited);
        bool any = session.Plan.Triggers == TourTriggers.Any;
        int entered = state.Zones.Update(f.Latitude, f.Longitude, Time.unscaledTime, session.Plan.Stops, i => any ? true : i == next, out var note);
        if (note != null) Log.Info($"tour \"{session.Document}\": {note}");
        if (entered >= 0) Reached(session, entered);
    }

    static void Reached(TourSession session, int index)
    {
        TourProgress.Mark(session.Document, index);
        var title = session.Title(index);
        var page = session.Page(index);
        Log.Info($"tour \"{session.Document}\": reached stop {index + 1} \"{title}\"");
        var notice = Noty.Show(TourSession.Say(session.Texts.reached, DefaultReached, title), 8, page?.Picture ?? "ui/Tour", 0, 0, 0);
        if (notice != null) notice.name = NoticeName;
        if (!Tours.AutoPlay || string.IsNullOrEmpty(page?.Narration)) return;
        PendingNarration.Start(page.Narration, null, title);
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The guide's stop numbers and tours while it runs: the keyboard's stop entry, the narration that
/// waits for its page, the tour in progress and its progress, and (when the run has a position
/// source) the tour's trigger zones. The host attaches them once at boot; they run each frame
/// before the components' updates. A kiosk's reset for the next visitor ends the tour in progress
/// and forgets every tour's progress.
/// </summary>
public static partial class Tours
{
    public const string AutoPlayKey = "tourAutoplay";

    /// <summary>The stop number typed so far, on any page.</summary>
    public static StopEntry Entry => TourState.Current.Entry;

    /// <summary>The tour in progress, or null.</summary>
    public static TourSession Session => TourState.Current.Session;

    /// <summary>Raised on the UI thread when the stops' own documents of a tour have been read.</summary>
    public static event Action<TourSession> PagesRead
    {
        add { if (SceneGraph.Current is { } graph) TourState.Of(graph).PagesRead += value; }
        remove { if (SceneGraph.Current is { } graph) TourState.Of(graph).PagesRead -= value; }
    }

    /// <summary>Whether reaching a stop's zone starts its narration (the visitor's switch on the tour page; on unless turned off).</summary>
    public static bool AutoPlay
    {
        get => Prefs.GetString(AutoPlayKey) != "off";
        set => Prefs.SetString(AutoPlayKey, value ? "on" : "off");
    }

    public static void Attach(HostCore core)
    {
        var graph = core.Graph;
        var state = TourState.Of(graph);
        if (state.Attached) return;
        state.Attached = true;
        graph.BeforeUpdate += Frame;
        KioskState.Of(graph).IdleResetHappened += StartOver;
    }

    /// <summary>The tour page built: its tour is now the one in progress; its stops' documents are read in the background.</summary>
    public static TourSession Begin(TourPlan plan, string language, TourBody texts)
    {
        var session = new TourSession(plan, language, texts);
        var state = TourState.Current;
        if (state.Session?.Document != plan.Document || state.Session?.Language != language) state.RestartTriggers();
        state.Session = session;
        var store = Resources.Store;
        MainThread.RunInBackground(() => TourSession.ReadPages(store, language, plan), pages =>
        {
            session.SetPages(pages);
            for (int i = 0; i < pages.Length; i++)
                if (pages[i] == null) Log.Warn($"tour \"{plan.Document}\": stop {i + 1} names the document \"{plan.Stops[i].Document}\", which \"{language}\" does not have");
            state.RaisePagesRead(session);
        }, e => Log.Warn($"tour \"{plan.Document}\": its stops could not be read: {e.Message}"));
        return session;
    }

    /// <summary>Opens a stop of the tour in progress as its own page type (an info page when its document is not read yet).</summary>
    public static void OpenStop(int index, View caller)
    {
        var session = Session;
        if (session == null || index < 0 || index >= session.Plan.Stops.Count) return;
        var stop = session.Plan.Stops[index];
        var page = session.Page(index);
        string type = page?.Type ?? "info";
        if (PageTypes.IsNonPageWord(type) || PageTypes.ClassFor(type) == null || type == "tour")
        {
            Log.Warn($"tour \"{session.Document}\": stop {index + 1} (\"{stop.Document}\") has the page type \"{type}\", which it cannot open as a stop");
            return;
        }
        TourProgress.Mark(session.Document, index);
        LoadData.ChangeScene(type, stop.Document, caller, 0);
    }

    static void Frame()
    {
        try { Entry.Frame(); }
        catch (Exception e) { Log.RepeatedError(Entry, $"The stop entry failed: {e.Message}"); }
        try { PendingNarration.Frame(); }
        catch (Exception e) { Log.RepeatedError(typeof(PendingNarration), $"Starting a stop's narration failed: {e.Message}"); }
        try { Triggers.Frame(); }
        catch (Exception e) { Log.RepeatedError(typeof(Triggers), $"The tour's trigger zones failed: {e.Message}"); }
    }

    /// <summary>The guide starts over for the next visitor.</summary>
    static void StartOver()
    {
        TourProgress.ClearAll();
        Prefs.DeleteKey(AutoPlayKey);
        var state = TourState.Current;
        state.Session = null;
        state.Entry.Clear();
        state.WantedNarration = null;
        state.RestartTriggers();
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The stop numbers and tours of one running guide (the stop entry, the tour in progress, the
/// narration that waits for its page and the trigger zones), kept by the guide's scene graph so
/// that two hosts in one process keep their own.
/// </summary>
internal sealed class TourState
{
    public bool Attached;
    public StopEntry Entry = new();
    public TourSession Session;
    public (string type, string document, string clip, double at)? WantedNarration;
    public TriggerZones Zones;
    public TourSession ZonesOf;
    public GeoFix? LastFix;
    /// <summary>Raised on the UI thread when the stops' own documents of a tour have been read.</summary>
    public event Action<TourSession> PagesRead;

    public void RaisePagesRead(TourSession session) => PagesRead?.Invoke(session);

    public static TourState Of(SceneGraph graph) => graph.State<TourState>();

    /// <summary>The state of the graph the host is running; without one, a fresh state that nothing keeps.</summary>
    public static TourState Current => SceneGraph.Current?.State<TourState>() ?? new TourState();

    public void RestartTriggers()
    {
        Zones = null;
        ZonesOf = null;
        LastFix = null;
    }
}

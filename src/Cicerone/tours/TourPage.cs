/*
 * Fills the tour page from a session and keeps it in step with stored progress. Fill runs once the
 * layout exists: it writes the summary, adds the rows, wires the buttons and hands the tour to the
 * map. After that Refresh does the redrawing, called by each Update, by the page's own buttons and
 * by the PagesRead event. Nothing here marks a stop as visited; the page only reads the preference
 * that TourProgress writes, so a change made elsewhere appears at the next Update.
 */
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The tour page's parts: the summary ("TourTitle", "TourFacts", "TourText", "TourProgress", the
/// switch "AutoPlay"), a row per stop with its tick, the button "NextStop" and the map
/// (<see cref="TourMap"/>). Rows and ticks follow the stored progress, also when a zone is reached
/// while the page is shown.
/// </summary>
public sealed class TourPage : Component
{
    /// <summary>
    /// The row's children are addressed by position: 0 is the badge, whose own first child holds
    /// the number, 1 is the title and 2 is the tick. Reordering the template breaks Fill, PagesRead
    /// and Refresh.
    /// </summary>
    public const string RowTemplate = "Prefabs/TourStop";
    public const string DefaultNext = "Next stop: {0}";
    public const string DefaultVisited = "{0} of {1} stops visited";
    public const string DefaultComplete = "Tour complete · start again";
    public const string DefaultAutoplay = "Play the narration on arrival";

    TourSession session;
    readonly List<View> rows = new();
    /// <summary>
    /// The raw preference text last drawn, compared as a string so that an unchanged frame skips
    /// parsing and repainting.
    /// </summary>
    string shownProgress;
    bool shownAutoplay;

    public void Fill(TourSession tour, View parent)
    {
        session = tour;
        var body = tour.Texts;
        Text("TourTitle", body.title?.Trim() ?? "");
        var facts = new[] { body.length, body.duration }.Where(s => !string.IsNullOrWhiteSpace(s)).Select(s => s.Trim()).ToList();
        Text("TourFacts", string.Join(" · ", facts));
        Text("TourText", body.summary?.Trim() ?? "");
        Text("AutoPlay", TourSession.Say(body.autoplay, DefaultAutoplay));
        // Hides a line whose label is empty or absent, so a tour without facts or summary shows no
        // blank line.
        foreach (var v in new[] { "TourFacts", "TourText" }) Views.Find(v)?.SetActive(!string.IsNullOrEmpty(Label(Views.Find(v))?.text));
        rows.Clear();
        for (int i = 0; i < tour.Plan.Stops.Count; i++)
        {
            var row = PageViews.Add(RowTemplate, parent);
            // The list may end up shorter than the plan's stops, which is why later loops run to
            // rows.Count.
            if (row == null) break;
            // The click handler needs its own copy, because a for loop's variable is shared by all
            // closures and would hold the final count when clicked.
            int index = i;
            PageViews.SetText(row.GetChild(0).GetChild(0), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            PageViews.SetText(row.GetChild(1), tour.Title(i));
            PageViews.Paint(row.GetChild(0), PageViews.Foreground);
            row.GetComponent<UiButton>()?.onClick.AddListener(() => Tours.OpenStop(index, row));
            rows.Add(row);
        }
        var next = Views.Find("NextStop");
        next?.GetComponent<UiButton>()?.onClick.AddListener(NextPressed);
        Views.Find("AutoPlay")?.GetComponent<UiButton>()?.onClick.AddListener(() =>
        {
            Tours.AutoPlay = !Tours.AutoPlay;
            Refresh(force: true);
        });
        // A tour without positions (a museum's rooms) has no map: the list takes the page.
        if (tour.Plan.Stops.Any(st => st.HasPosition)) Views.FindComponent<TourMap>()?.Show(tour);
        else Views.Find("MapArea")?.SetActive(false);
        // The switch matters only where arrivals are noticed.
        if (tour.Plan.Triggers == TourTriggers.None || !tour.Plan.Stops.Any(st => st.HasPosition)) Views.Find("AutoPlay")?.SetActive(false);
        Refresh(force: true);
        Tours.PagesRead += PagesRead;
    }

    void PagesRead(TourSession tour)
    {
        // The event is static and may concern another tour, so only this page's own session is
        // accepted, and only while its view lives.
        if (tour != session || view == null || !view.IsAlive) return;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].IsAlive) continue;
            PageViews.SetText(rows[i].GetChild(1), tour.Title(i));
            // A stop with a number of its own (a museum's label) shows that number; others their place in the tour.
            if (tour.Page(i) is { Number: > 0 } numbered) PageViews.SetText(rows[i].GetChild(0).GetChild(0), numbered.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Forced because titles may have changed while the progress has not, and the next-stop
        // button shows a title.
        Refresh(force: true);
    }

    void NextPressed()
    {
        if (session == null) return;
        int next = session.Next(TourProgress.Visited(session.Document));
        // A negative place means no stop is left; the same button then restarts the tour by
        // clearing its progress.
        if (next < 0)
        {
            TourProgress.Clear(session.Document);
            Refresh(force: true);
            return;
        }
        Tours.OpenStop(next, Views.Find("NextStop"));
    }

    protected override void Update() => Refresh(force: false);

    void Refresh(bool force)
    {
        // Update can run before Fill has set the session.
        if (session == null) return;
        var stored = Prefs.GetString(TourProgress.KeyOf(session.Document)) ?? "";
        if (!force && stored == shownProgress && Tours.AutoPlay == shownAutoplay) return;
        shownProgress = stored;
        shownAutoplay = Tours.AutoPlay;
        var visited = TourProgress.Visited(session.Document);
        // Stored places can exceed a tour that now has fewer stops: with "0,2,7" and five stops,
        // seen is 2, not 3.
        int count = session.Plan.Stops.Count, seen = visited.Count(i => i < count);
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].IsAlive) continue;
            rows[i].GetChild(2).SetActive(visited.Contains(i));
            PageViews.Paint(rows[i].GetChild(0), visited.Contains(i) ? TourMap.VisitedColor : PageViews.Foreground);
        }
        var texts = session.Texts;
        Text("TourProgress", TourSession.Say(texts.visited, DefaultVisited, seen, count));
        int next = session.Next(visited);
        Text("NextStop", next < 0 ? TourSession.Say(texts.complete, DefaultComplete) : TourSession.Say(texts.nextStop, DefaultNext, session.Title(next)));
        Views.Find("NextStop")?.SetActive(count > 0);
        var check = Views.Find("AutoPlay")?.SelfAndDescendants().FirstOrDefault(v => v.name == "Check");
        check?.SetActive(Tours.AutoPlay);
        Views.FindComponent<TourMap>()?.Mark(visited, next);
    }

    /// <summary>
    /// Takes the first label on the view or below it, so a button can be named as well as a plain
    /// text.
    /// </summary>
    static TextLabel Label(View v) => v?.SelfAndDescendants().Select(d => d.GetComponent<TextLabel>()).FirstOrDefault(t => t != null);

    static void Text(string view, string text)
    {
        var label = Label(Views.Find(view));
        // Assigns only a changed text, and a layout lacking the named view is passed over.
        if (label != null && label.text != text) label.text = text;
    }

    /// <summary>
    /// A static event would otherwise keep the destroyed page reachable and go on calling it.
    /// </summary>
    protected override void OnDestroy() => Tours.PagesRead -= PagesRead;
}

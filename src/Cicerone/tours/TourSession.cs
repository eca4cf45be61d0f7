namespace Cicerone;

/// <summary>
/// The tour in progress: the one whose page the visitor opened last, with what its stops' own
/// documents say (title, page type, narration, picture) once they are read. Its trigger zones
/// follow the visitor's position on every page until another tour is opened or the guide starts
/// over for the next visitor.
/// </summary>
public sealed class TourSession
{
    public TourPlan Plan { get; }
    public string Language { get; }
    public TourBody Texts { get; }
    readonly StopPage[] pages;

    public TourSession(TourPlan plan, string language, TourBody texts)
    {
        Plan = plan; Language = language; Texts = texts;
        pages = new StopPage[plan.Stops.Count];
    }

    public string Document => Plan.Document;

    /// <summary>What the stop's own document says; null until it is read (or when it cannot be).</summary>
    public StopPage Page(int index) => index >= 0 && index < pages.Length ? pages[index] : null;

    /// <summary>True once the stops' documents have been read (their titles, pictures and narrations are known).</summary>
    public bool PagesReady { get; private set; }

    internal void SetPages(StopPage[] read)
    {
        PagesReady = true;
        for (int i = 0; i < pages.Length && i < read.Length; i++) pages[i] = read[i];
    }

    public string Title(int index)
    {
        var stop = Plan.Stops[index];
        return stop.Title ?? pages[index]?.Title ?? stop.Document;
    }

    /// <summary>The first stop not yet visited, in tour order; -1 when all are.</summary>
    public int Next(IReadOnlySet<int> visited)
    {
        for (int i = 0; i < Plan.Stops.Count; i++) if (!visited.Contains(i)) return i;
        return -1;
    }

    /// <summary>Reads the stops' documents (off the UI thread).</summary>
    public static StopPage[] ReadPages(Cicerone.Platform.ResourceStore store, string language, TourPlan plan)
    {
        var read = new StopPage[plan.Stops.Count];
        for (int i = 0; i < read.Length; i++)
        {
            var text = store?.LoadText($"data/{language}/{plan.Stops[i].Document}");
            var facts = text == null ? null : StopFacts.Read(text, out _);
            read[i] = facts?.ToStop(plan.Stops[i].Document, StopNumbers.TryParse(facts.stop, out int n, out _) ? n : 0);
        }
        return read;
    }

    /// <summary>"{0}" in a text of the tour replaced, or the default when the document gives none.</summary>
    public static string Say(string text, string fallback, params object[] values)
    {
        var t = string.IsNullOrWhiteSpace(text) ? fallback : text.Trim();
        for (int i = 0; i < values.Length; i++) t = t.Replace("{" + i + "}", Convert.ToString(values[i], System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return t;
    }
}

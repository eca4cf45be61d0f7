using System.Globalization;

namespace Cicerone;

/// <summary>One usable stop of a tour: its place in the tour, its document, and its zone when it has a position.</summary>
public sealed record TourStop(int Index, string Document, string Title, double? Latitude, double? Longitude, double Radius)
{
    public bool HasPosition => Latitude.HasValue && Longitude.HasValue;
}

/// <summary>Which stops' zones start their narration: the next unvisited one, any stop, or none.</summary>
public enum TourTriggers { Next, Any, None }

/// <summary>
/// A tour document made safe to use: stops that name no document, the tour itself or a name that
/// leaves the language folder are left out, positions that are not numbers or not on the globe are
/// dropped (the stop stays, without a zone), radii are held to <see cref="MinRadius"/> to
/// <see cref="MaxRadius"/> metres, and at most <see cref="MaxStops"/> stops are taken. Each such
/// repair is a line in <see cref="Problems"/>, for the log and the content check.
/// </summary>
public sealed class TourPlan
{
    public const int MaxStops = 200;
    public const double MinRadius = 5, MaxRadius = 500, DefaultRadius = 30;

    public string Document { get; }
    public IReadOnlyList<TourStop> Stops { get; }
    public TourTriggers Triggers { get; }
    public IReadOnlyList<string> Problems { get; }

    TourPlan(string document, List<TourStop> stops, TourTriggers triggers, List<string> problems)
    {
        Document = document; Stops = stops; Triggers = triggers; Problems = problems;
    }

    public static TourPlan Of(string document, TourBody body)
    {
        var problems = new List<string>();
        var stops = new List<TourStop>();
        var entries = body?.stops ?? new List<TourStopEntry>();
        if (entries.Count > MaxStops) problems.Add($"the tour lists {entries.Count} stops; the first {MaxStops} are used");
        for (int i = 0; i < entries.Count && stops.Count < MaxStops; i++)
        {
            var e = entries[i];
            string where = $"stop {i + 1}";
            var doc = e?.document?.Trim();
            if (string.IsNullOrEmpty(doc)) { problems.Add($"{where} names no document"); continue; }
            if (doc == document) { problems.Add($"{where} is the tour itself"); continue; }
            if (doc.Contains("..") || doc.StartsWith('/') || doc.Contains('\\')) { problems.Add($"{where}: \"{StopNumbers.Shown(doc)}\" leaves the language folder"); continue; }
            double? lat = null, lon = null;
            bool anyPosition = e.latitude != null || e.longitude != null;
            if (anyPosition)
            {
                if (Number(e.latitude, out var la) && Number(e.longitude, out var lo) && la is >= -90 and <= 90 && lo is >= -180 and <= 180)
                    (lat, lon) = (la, lo);
                else problems.Add($"{where} (\"{doc}\"): the position {StopNumbers.Shown(e.latitude)}, {StopNumbers.Shown(e.longitude)} is not a latitude and longitude on the globe; the stop has no zone");
            }
            double radius = DefaultRadius;
            if (e.radius != null)
            {
                if (!Number(e.radius, out radius)) { problems.Add($"{where} (\"{doc}\"): the radius \"{StopNumbers.Shown(e.radius)}\" is not a number of metres; {DefaultRadius:0} m is used"); radius = DefaultRadius; }
                else if (radius < MinRadius || radius > MaxRadius)
                {
                    double held = Math.Clamp(radius, MinRadius, MaxRadius);
                    problems.Add($"{where} (\"{doc}\"): the radius {radius.ToString(CultureInfo.InvariantCulture)} m is outside {MinRadius:0} to {MaxRadius:0} m; {held:0} m is used");
                    radius = held;
                }
            }
            stops.Add(new TourStop(stops.Count, doc, string.IsNullOrWhiteSpace(e.title) ? null : e.title.Trim(), lat, lon, radius));
        }
        var triggers = (body?.triggers?.Trim() ?? "") switch
        {
            "" or "next" => TourTriggers.Next,
            "any" => TourTriggers.Any,
            "none" => TourTriggers.None,
            var t => Bad(t),
        };
        TourTriggers Bad(string t)
        {
            problems.Add($"triggers \"{StopNumbers.Shown(t)}\" is not one of next, any, none; next is used");
            return TourTriggers.Next;
        }
        return new TourPlan(document, stops, triggers, problems);
    }

    static bool Number(string text, out double value) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

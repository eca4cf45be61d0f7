using System.Globalization;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The stops a visitor has seen on each tour, kept as the preference "tour:DOCUMENT" (the stops'
/// places in the tour, comma separated) so they survive page changes and restarts, and the
/// preference "tours" naming every tour with progress, so a kiosk's reset for the next visitor
/// clears them all. A stored value that is not such a list counts as no progress.
/// </summary>
public static class TourProgress
{
    public const string IndexKey = "tours";
    const string Prefix = "tour:";
    const int MaxTours = 200;

    public static string KeyOf(string tour) => Prefix + tour;

    public static IReadOnlySet<int> Visited(string tour)
    {
        var set = new SortedSet<int>();
        if (string.IsNullOrEmpty(tour)) return set;
        foreach (var part in (Prefs.GetString(KeyOf(tour)) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i >= 0 && i < TourPlan.MaxStops) set.Add(i);
        return set;
    }

    /// <summary>Marks a stop seen; false when it already was.</summary>
    public static bool Mark(string tour, int index)
    {
        if (string.IsNullOrEmpty(tour) || index < 0 || index >= TourPlan.MaxStops) return false;
        var set = new SortedSet<int>(Visited(tour));
        if (!set.Add(index)) return false;
        Prefs.SetString(KeyOf(tour), string.Join(",", set.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        var tours = Tours().ToList();
        if (!tours.Contains(tour) && tours.Count < MaxTours) Prefs.SetString(IndexKey, string.Join("\n", tours.Append(tour)));
        return true;
    }

    public static void Clear(string tour)
    {
        if (string.IsNullOrEmpty(tour)) return;
        Prefs.DeleteKey(KeyOf(tour));
    }

    /// <summary>Forgets every tour's progress (the next visitor starts afresh).</summary>
    public static void ClearAll()
    {
        foreach (var tour in Tours()) Prefs.DeleteKey(KeyOf(tour));
        Prefs.DeleteKey(IndexKey);
    }

    static IEnumerable<string> Tours() =>
        (Prefs.GetString(IndexKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Distinct().Take(MaxTours);
}

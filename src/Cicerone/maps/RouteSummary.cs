using System.Globalization;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The length of a drawn route and the time it takes on foot, as the route's caption on the map
/// ("12 min · 950 m", "1 h 5 min · 5,4 km"): the length is measured along the route itself, the time
/// at the walking pace the guide's own paths are timed with, numbers in the visitor's language.
/// </summary>
public static class RouteSummary
{
    /// <summary>Languages that write a decimal comma (the others, English among them, a point).</summary>
    static readonly HashSet<string> DecimalComma = new(StringComparer.OrdinalIgnoreCase)
    {
        "de", "rs", "sr", "hr", "bs", "sl", "mk", "fr", "it", "es", "pt", "nl", "ru", "uk", "pl", "cs", "sk",
        "hu", "ro", "bg", "tr", "da", "sv", "nb", "no", "fi", "el",
    };

    /// <summary>Metres along the points (longitude, latitude), segment by segment on the sphere.</summary>
    public static double Length(IReadOnlyList<(double longitude, double latitude)> points)
    {
        double m = 0;
        for (int i = 1; i < (points?.Count ?? 0); i++)
            m += PathNetwork.Distance(points[i - 1].latitude, points[i - 1].longitude, points[i].latitude, points[i].longitude);
        return m;
    }

    /// <summary>Walking minutes for a length, at least one.</summary>
    public static int Minutes(double meters) =>
        double.IsFinite(meters) && meters > 0 ? (int)Math.Max(1, Math.Round(meters / OfflineDirectionsSource.WalkingSpeed / 60)) : 0;

    public static string Distance(double meters, string language)
    {
        string sep = language != null && DecimalComma.Contains(language) ? "," : ".";
        if (meters >= 10_000) return Math.Round(meters / 1000).ToString(CultureInfo.InvariantCulture) + " km";
        if (meters >= 1000) return (meters / 1000).ToString("0.0", CultureInfo.InvariantCulture).Replace(".", sep) + " km";
        double rounded = meters < 100 ? Math.Max(1, Math.Round(meters)) : Math.Round(meters / 10) * 10;
        return rounded.ToString(CultureInfo.InvariantCulture) + " m";
    }

    public static string Time(int minutes) =>
        minutes < 60 ? $"{minutes} min" : minutes % 60 == 0 ? $"{minutes / 60} h" : $"{minutes / 60} h {minutes % 60} min";

    /// <summary>The caption of a route of these points, or null for a route of no length.</summary>
    public static string Caption(IReadOnlyList<(double longitude, double latitude)> points, string language)
    {
        double m = Length(points);
        if (!(m > 0.5)) return null;
        return Time(Minutes(m)) + " · " + Distance(m, language);
    }
}

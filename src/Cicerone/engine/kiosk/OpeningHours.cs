using System.Globalization;
using System.Text.RegularExpressions;

namespace Cicerone;

/// <summary>
/// A kiosk's opening hours in a subset of OpenStreetMap's opening_hours syntax: rules separated by
/// ";", each an optional weekday selector ("Mo-Fr", "Sa", "Mo,We,Fr-Su") followed by time spans
/// ("09:00-18:00", "09:00-12:00,13:00-17:30") or "off"; or "24/7". A rule without weekdays is every
/// day. As in OpenStreetMap a later rule replaces an earlier one for the days it names, and a span
/// that ends before it starts ("20:00-02:00") runs past midnight into the next day; "24:00" ends a
/// day. Not in the subset (refused): months, weeks, dates, public holidays, sunrise and sunset,
/// comments, open ends ("18:00+"), fallback rules (","/"||") and weekday ranges that wrap ("Sa-Mo").
/// Times are the local wall clock, so opening follows daylight saving time. Pure logic.
/// </summary>
public sealed class OpeningHours
{
    public const int MaxLength = 500;
    const int Day = 24 * 60;
    static readonly string[] DayNames = { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" };
    static readonly Regex SpanPattern = new(@"^(\d\d):(\d\d)-(\d\d):(\d\d)$", RegexOptions.CultureInvariant);

    // Per weekday (Monday first) its spans in minutes from midnight; an end past Day runs into the next day.
    readonly (int start, int end)[][] days;

    OpeningHours((int, int)[][] days) => this.days = days;

    /// <summary>Reads <paramref name="text"/>; null and a reason (for a warning) when it is not in the subset.</summary>
    public static (OpeningHours hours, string error) Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (null, "it is empty");
        if (text.Length > MaxLength) return (null, $"it is longer than {MaxLength} characters");
        var days = new (int, int)[7][];
        for (int d = 0; d < 7; d++) days[d] = Array.Empty<(int, int)>();
        foreach (var raw in text.Split(';'))
        {
            var rule = raw.Trim();
            if (rule.Length == 0) continue;
            if (rule == "24/7")
            {
                for (int d = 0; d < 7; d++) days[d] = new[] { (0, Day) };
                continue;
            }
            int space = rule.IndexOf(' ');
            string head = space < 0 ? rule : rule[..space];
            bool[] named = Enumerable.Repeat(true, 7).ToArray();
            string times = rule;
            if (DayNames.Any(d => head.StartsWith(d, StringComparison.Ordinal)))
            {
                named = Weekdays(head, out var e);
                if (named == null) return (null, $"\"{Short(rule)}\": {e}");
                times = space < 0 ? "" : rule[(space + 1)..];
            }
            // "09:00-12:00, 13:00-18:00" is written with a space as often as without.
            times = string.Concat(times.Where(c => c != ' '));
            var spans = Spans(times, out var error);
            if (spans == null) return (null, $"\"{Short(rule)}\": {error}");
            for (int d = 0; d < 7; d++) if (named[d]) days[d] = spans;
        }
        return (new OpeningHours(days), null);
    }

    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";

    static bool[] Weekdays(string text, out string error)
    {
        error = null;
        var named = new bool[7];
        foreach (var item in text.Split(','))
        {
            var ends = item.Split('-');
            if (ends.Length > 2) { error = $"\"{Short(item)}\" is not a weekday or a range of them"; return null; }
            int from = Array.IndexOf(DayNames, ends[0]), to = ends.Length == 2 ? Array.IndexOf(DayNames, ends[1]) : from;
            if (from < 0 || to < 0) { error = $"\"{Short(item)}\" is not a weekday (Mo Tu We Th Fr Sa Su)"; return null; }
            if (to < from) { error = $"the weekday range \"{item}\" runs backwards (write \"{ends[0]}-Su,Mo-{ends[1]}\")"; return null; }
            for (int d = from; d <= to; d++) named[d] = true;
        }
        return named;
    }

    static (int, int)[] Spans(string text, out string error)
    {
        error = null;
        if (text == "off" || text == "closed") return Array.Empty<(int, int)>();
        var spans = new List<(int, int)>();
        foreach (var item in text.Split(','))
        {
            var m = SpanPattern.Match(item);
            if (!m.Success) { error = $"\"{Short(item)}\" is not a time span HH:MM-HH:MM (or \"off\")"; return null; }
            int sh = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), eh = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            int sm = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), em = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            if (sm > 59 || em > 59 || sh > 23 || eh > 24 || (eh == 24 && em != 0)) { error = $"\"{item}\" has no such time of day (00:00 to 24:00)"; return null; }
            int start = sh * 60 + sm, end = eh * 60 + em;
            if (end == start) { error = $"\"{item}\" is empty (it ends when it starts)"; return null; }
            spans.Add((start, end < start ? end + Day : end));
        }
        return spans.ToArray();
    }

    static int Weekday(DateTime local) => ((int)local.DayOfWeek + 6) % 7;

    /// <summary>Whether the guide is open at the local wall-clock time <paramref name="local"/>.</summary>
    public bool IsOpenAt(DateTime local)
    {
        int d = Weekday(local), minute = local.Hour * 60 + local.Minute;
        foreach (var (s, e) in days[d]) if (minute >= s && minute < e) return true;
        foreach (var (_, e) in days[(d + 6) % 7]) if (e > Day && minute < e - Day) return true;
        return false;
    }

    /// <summary>Whether it is open at the instant <paramref name="utc"/> in <paramref name="zone"/>.</summary>
    public bool IsOpenAt(DateTime utc, TimeZoneInfo zone) => IsOpenAt(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone));

    /// <summary>
    /// The first instant after <paramref name="utc"/> at which open or closed changes (whole minutes
    /// of the local clock), or null when it never does within eight days (24/7, or never open).
    /// </summary>
    public DateTime? NextChange(DateTime utc, TimeZoneInfo zone)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        bool open = IsOpenAt(utc, zone);
        var t = new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerMinute, DateTimeKind.Utc);
        for (int i = 0; i < 8 * Day + 120; i++)
        {
            t = t.AddMinutes(1);
            if (IsOpenAt(t, zone) != open) return t;
        }
        return null;
    }
}

using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Where the visitor stopped each narration, so it goes on from there when started again: kept for
/// the visit and as one stored preference (clip → seconds), so it outlives a restart; an idle reset
/// forgets it. A clip that ran to its end, or was stopped within <see cref="EndMargin"/> of it,
/// starts from the beginning; a stored position that is not a number, negative, or past the clip's
/// length is ignored.
/// </summary>
public static class NarrationResume
{
    public const string Key = "narrationPositions";
    /// <summary>Seconds before the end within which a narration counts as heard.</summary>
    public const double EndMargin = 3;
    /// <summary>Clips remembered at most; the oldest is forgotten first.</summary>
    public const int MaxClips = 200;

    static OrderedDictionary<string, double> positions;
    static PreferenceStore loadedFrom;

    static OrderedDictionary<string, double> Positions
    {
        get
        {
            var store = Prefs.Store;
            if (positions != null && ReferenceEquals(store, loadedFrom)) return positions;
            loadedFrom = store;
            positions = Parse(store.GetString(Key));
            return positions;
        }
    }

    static OrderedDictionary<string, double> Parse(string json)
    {
        var map = new OrderedDictionary<string, double>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(json)) return map;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var s) && double.IsFinite(s) && s > 0 && map.Count < MaxClips) map[p.Name] = s;
        }
        catch (JsonException e) { Log.Warn($"The stored narration positions cannot be read ({e.Message}); every narration starts from the beginning"); }
        return map;
    }

    static void Save()
    {
        var store = Prefs.Store;
        if (positions.Count == 0) { store.DeleteKey(Key); return; }
        store.SetString(Key, JsonSerializer.Serialize(positions));
    }

    /// <summary>The second to start <paramref name="clip"/> at; <paramref name="length"/> 0 while it is not known.</summary>
    public static double StartAt(string clip, double length)
    {
        if (clip == null || !Positions.TryGetValue(clip, out var at)) return 0;
        return Usable(at, length) ? at : 0;
    }

    /// <summary>True when a narration of <paramref name="length"/> s (0: not known yet) may start at <paramref name="at"/>.</summary>
    public static bool Usable(double at, double length) =>
        double.IsFinite(at) && at > 0 && (length <= 0 || at < length - EndMargin);

    /// <summary>The visitor stopped <paramref name="clip"/> at <paramref name="at"/> of <paramref name="length"/> seconds.</summary>
    public static void Stopped(string clip, double at, double length)
    {
        if (clip == null) return;
        var map = Positions;
        if (!Usable(at, length))
        {
            if (map.Remove(clip)) Save();
            return;
        }
        map.Remove(clip); // the newest last, so the oldest goes first
        map[clip] = Math.Round(at, 2);
        while (map.Count > MaxClips) map.RemoveAt(0);
        Save();
    }

    /// <summary>The clip was heard to its end: next time it starts from the beginning.</summary>
    public static void Ended(string clip) => Stopped(clip, 0, 0);

    /// <summary>Forgets every position (an idle reset).</summary>
    public static void Forget()
    {
        positions = new OrderedDictionary<string, double>(StringComparer.Ordinal);
        loadedFrom = Prefs.Store;
        loadedFrom.DeleteKey(Key);
    }
}

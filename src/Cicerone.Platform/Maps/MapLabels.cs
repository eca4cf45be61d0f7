using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// A place name drawn by the map view over its tiles: a point, its name in each language, what it
/// names (a place, water, a street), the zooms it shows at, a size factor and, for a street, the
/// angle of the street at the point (degrees counter-clockwise from east).
/// </summary>
public sealed record MapLabel(double Longitude, double Latitude, IReadOnlyDictionary<string, string> Names, string Kind,
    float MinZoom, float MaxZoom, float Size, float Angle)
{
    /// <summary>The name in the first of <paramref name="languages"/> that has one, else the plain "name", else null.</summary>
    public string NameFor(IReadOnlyList<string> languages)
    {
        if (languages != null)
            foreach (var lang in languages)
                if (!string.IsNullOrEmpty(lang) && Names.TryGetValue("name:" + lang, out var n) && !string.IsNullOrWhiteSpace(n)) return n;
        return Names.TryGetValue("name", out var plain) && !string.IsNullOrWhiteSpace(plain) ? plain : null;
    }
}

/// <summary>
/// Reads a labels file: a GeoJSON feature collection of points whose properties hold "name" and
/// "name:LANG" entries, and optionally "kind" (place, water, street), "minzoom", "maxzoom", "size"
/// and "angle". A feature that is not such a point is left out with a reason; a file that is not
/// GeoJSON gives no labels and one reason.
/// </summary>
public static class MapLabelFile
{
    public const int MaxLabels = 10_000;
    public const int MaxNameLength = 200;
    static readonly string[] Kinds = { "place", "water", "street" };

    public static List<MapLabel> Parse(string json, List<string> problems)
    {
        var labels = new List<MapLabel>();
        JsonDocument doc;
        // Through UTF-8 bytes: a lone surrogate in the text becomes U+FFFD instead of an exception.
        try { doc = JsonDocument.Parse(System.Text.Encoding.UTF8.GetBytes(json ?? ""), new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { problems.Add($"it is not JSON ({e.Message})"); return labels; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String
                || t.GetString() != "FeatureCollection" || !root.TryGetProperty("features", out var features) || features.ValueKind != JsonValueKind.Array)
            {
                problems.Add("it is not a GeoJSON FeatureCollection with a \"features\" list");
                return labels;
            }
            int index = 0;
            foreach (var f in features.EnumerateArray())
            {
                if (labels.Count >= MaxLabels) { problems.Add($"only the first {MaxLabels} labels are used"); break; }
                var label = Feature(f, out var why);
                if (label != null) labels.Add(label);
                else problems.Add($"feature {index}: {why}");
                index++;
            }
        }
        return labels;
    }

    static MapLabel Feature(JsonElement f, out string why)
    {
        why = null;
        if (f.ValueKind != JsonValueKind.Object || !f.TryGetProperty("geometry", out var g) || g.ValueKind != JsonValueKind.Object)
        { why = "it has no geometry"; return null; }
        if (!g.TryGetProperty("type", out var gt) || gt.ValueKind != JsonValueKind.String || gt.GetString() != "Point")
        { why = "its geometry is not a Point"; return null; }
        if (!g.TryGetProperty("coordinates", out var c) || c.ValueKind != JsonValueKind.Array || c.GetArrayLength() < 2
            || c[0].ValueKind != JsonValueKind.Number || c[1].ValueKind != JsonValueKind.Number)
        { why = "its coordinates are not [longitude, latitude]"; return null; }
        double lon = c[0].GetDouble(), lat = c[1].GetDouble();
        if (!double.IsFinite(lon) || !double.IsFinite(lat) || Math.Abs(lon) > 180 || Math.Abs(lat) > 90)
        { why = "its coordinates lie outside the world"; return null; }
        if (!f.TryGetProperty("properties", out var p) || p.ValueKind != JsonValueKind.Object) { why = "it has no properties"; return null; }
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        string kind = "place";
        float minZoom = 0, maxZoom = 24, size = 1, angle = 0;
        foreach (var prop in p.EnumerateObject())
        {
            if (prop.Name == "name" || prop.Name.StartsWith("name:", StringComparison.Ordinal))
            {
                if (prop.Value.ValueKind != JsonValueKind.String) continue;
                var s = prop.Value.GetString();
                if (string.IsNullOrWhiteSpace(s)) continue;
                names[prop.Name] = s.Length > MaxNameLength ? s[..MaxNameLength] : s;
                continue;
            }
            switch (prop.Name)
            {
                case "kind" when prop.Value.ValueKind == JsonValueKind.String:
                    var k = prop.Value.GetString();
                    if (Array.IndexOf(Kinds, k) < 0) { why = $"its kind \"{k}\" is none of place, water, street"; return null; }
                    kind = k;
                    break;
                case "minzoom": minZoom = Number(prop.Value, 0, 24, minZoom); break;
                case "maxzoom": maxZoom = Number(prop.Value, 0, 24, maxZoom); break;
                case "size": size = Number(prop.Value, 0.25f, 4, size); break;
                case "angle": angle = Number(prop.Value, -360, 360, angle); break;
            }
        }
        if (names.Count == 0) { why = "it has no name"; return null; }
        return new MapLabel(lon, lat, names, kind, minZoom, maxZoom, size, angle);
    }

    static float Number(JsonElement v, float min, float max, float otherwise) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? (float)Math.Clamp(d, min, max) : otherwise;
}

/// <summary>
/// Gives its map view the place names of a labels file (a resource, read and parsed in the
/// background when the view starts), drawn in the visitor's language over tiles that carry none.
/// </summary>
public sealed class MapLabels : Component
{
    /// <summary>Resource path of the labels file (GeoJSON, see <see cref="MapLabelFile"/>).</summary>
    public string source = "";

    protected internal override void Start()
    {
        var map = view.GetComponent<MapView>();
        if (map == null || string.IsNullOrEmpty(source)) return;
        var path = source;
        MainThread.RunInBackground(() =>
        {
            var text = Resources.LoadText(path);
            var problems = new List<string>();
            var labels = text == null ? null : MapLabelFile.Parse(text, problems);
            return (labels, problems, found: text != null);
        }, r =>
        {
            if (!r.found) { Log.Warn($"The map's labels file \"{path}\" is missing; the map shows no place names"); return; }
            if (r.problems.Count > 0)
                Log.Warn($"The map's labels file \"{path}\": {string.Join("; ", r.problems.Take(5))}{(r.problems.Count > 5 ? $" (and {r.problems.Count - 5} more)" : "")}");
            if (map.IsAlive) map.PlaceLabels = r.labels;
        });
    }
}

using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// Persistent string preferences, kept as a small JSON file in the user's configuration folder.
/// Writes are atomic (a temporary file of its own, flushed, then renamed); a corrupt or truncated
/// file is copied aside (numbered, so no earlier copy is lost) and what could be read of it is kept.
/// </summary>
public sealed class PreferenceStore
{
    readonly string file;
    readonly Dictionary<string, string> values = new();
    readonly Dictionary<string, string> forRun = new();

    public PreferenceStore(string file)
    {
        this.file = file;
        Load();
    }

    public string FilePath => file;

    /// <summary>The default location: preferences.json in the guide's configuration folder ($XDG_CONFIG_HOME/cicerone).</summary>
    public static string DefaultPath(XdgPaths paths) => System.IO.Path.Combine(paths.Config, "preferences.json");

    void Load()
    {
        if (file == null || !File.Exists(file)) return;
        string text;
        try { text = ResourceStore.ReadTextBounded(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Preferences file \"{file}\" cannot be read ({e.Message}); starting with empty preferences");
            return;
        }
        var problem = Parse(text, values);
        if (problem == null) return;
        // The unreadable file is kept beside the new one, so nothing it held is lost; each corrupt
        // start keeps its own copy.
        string kept = null;
        try
        {
            for (int n = 1; n < 1000 && kept == null; n++)
            {
                var candidate = n == 1 ? file + ".corrupt" : $"{file}.corrupt.{n}";
                if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
                File.Move(file, candidate, overwrite: false);
                kept = candidate;
            }
        }
        catch (Exception copyError) { kept = null; Log.Warn($"Preferences file \"{file}\" could not be set aside: {copyError.Message}"); }
        Log.Warn($"Preferences file \"{file}\" is unreadable ({problem}); " +
                 (values.Count > 0 ? $"keeping the {values.Count} values that could be read" : "starting with empty preferences") +
                 (kept != null ? $", the old file is kept as \"{kept}\"" : ""));
        // What could be read is written back at once, so it is still there at the next start.
        if (kept != null && values.Count > 0) Save();
    }

    /// <summary>
    /// Reads the string values of a JSON object into <paramref name="into"/>; a value of another kind
    /// is passed over, so one odd entry does not lose the others. Returns what was wrong, or null.
    /// </summary>
    static string Parse(string text, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            var skipped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) into[p.Name] = p.Value.GetString();
                else if (p.Value.ValueKind != JsonValueKind.Null) skipped.Add(p.Name);
            }
            return skipped.Count == 0 ? null : $"the values of {string.Join(", ", skipped.Select(n => $"\"{n}\""))} are not text";
        }
        catch (JsonException e) { return e.Message; }
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string fallback = null) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        values[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    /// <summary>A value given for this run only (a run's --lang), or null: kept in memory, never written.</summary>
    public string RunValue(string key) => forRun.GetValueOrDefault(key);

    /// <summary>Gives (or, with null, takes back) a value for this run only; the stored value is left as it is.</summary>
    public void SetRunValue(string key, string value)
    {
        if (value == null) forRun.Remove(key); else forRun[key] = value;
    }

    void Save()
    {
        if (file == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            // A name of its own per write, so two guides saving at once never share a half-written file,
            // and the bytes are on the disk before the rename makes them the preferences.
            var tmp = $"{file}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    JsonSerializer.Serialize(s, values, new JsonSerializerOptions { WriteIndented = true });
                    s.Flush(flushToDisk: true);
                }
                File.Move(tmp, file, overwrite: true);
            }
            finally { if (File.Exists(tmp)) File.Delete(tmp); }
        }
        catch (Exception e) { Log.Error($"Could not save preferences to \"{file}\": {e.Message}"); }
    }
}

/// <summary>The preference store of the running host (<see cref="HostServices.Preferences"/>); while no host runs, nothing is kept.</summary>
public static class Prefs
{
    public static PreferenceStore Store => SceneGraph.Current?.Services.Preferences ?? new PreferenceStore(null);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string fallback = null) => Store.GetString(key, fallback);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}

using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// Persistent string preferences, kept as a small JSON file in the user's configuration folder.
/// Writes are atomic (temporary file, then rename); a corrupt or truncated file is set aside and
/// the store starts empty instead of failing.
/// </summary>
public sealed class PreferenceStore
{
    readonly string file;
    readonly Dictionary<string, string> values = new();

    public PreferenceStore(string file)
    {
        this.file = file;
        Load();
    }

    public string FilePath => file;

    /// <summary>The default location: $XDG_CONFIG_HOME/cicerone/preferences.json (or the platform's equivalent).</summary>
    public static string DefaultPath()
    {
        var dir = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(dir)) dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(dir)) dir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(dir, "cicerone", "preferences.json");
    }

    void Load()
    {
        if (file == null || !File.Exists(file)) return;
        try
        {
            var text = File.ReadAllText(file);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (parsed != null) foreach (var kv in parsed) if (kv.Value != null) values[kv.Key] = kv.Value;
        }
        catch (Exception e)
        {
            // The unreadable file is kept beside the new one, so nothing it held is lost.
            string kept = file + ".corrupt";
            try { File.Move(file, kept, overwrite: true); }
            catch (Exception moveError) { kept = null; Log.Warn($"Preferences file \"{file}\" could not be set aside: {moveError.Message}"); }
            Log.Warn($"Preferences file \"{file}\" is unreadable ({e.Message}); starting with empty preferences" +
                     (kept != null ? $", the old file is kept as \"{kept}\"" : ""));
        }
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

    void Save()
    {
        if (file == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) { Log.Error($"Could not save preferences to \"{file}\": {e.Message}"); }
    }
}

/// <summary>The application's preference store.</summary>
public static class Prefs
{
    public static PreferenceStore Store { get; set; } = new(null);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string fallback = null) => Store.GetString(key, fallback);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}

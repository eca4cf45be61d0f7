using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The stored preference "language", with an optional override for one run. The override acts as
/// the stored value without being written; once anything stores a language (the visitor's choice
/// or the loader's fallback), the stored value applies again.
/// </summary>
public static class LanguagePreference
{
    public const string Key = "language";

    /// <summary>Language for this run only (kept by the host's preference store); null when none was given.</summary>
    public static string RunOverride => Prefs.Store.RunValue(Key);

    /// <summary>Gives <paramref name="store"/> a language for this run (null or empty: none).</summary>
    public static void SetRunOverride(PreferenceStore store, string language) =>
        store.SetRunValue(Key, string.IsNullOrEmpty(language) ? null : language);

    public static bool Exists => RunOverride != null || Prefs.HasKey(Key);

    public static string Value => RunOverride ?? Prefs.GetString(Key);

    /// <summary>The language the guide starts in: the stored (or this run's) preference, else the settings' default language.</summary>
    public static string AtStart(Settings settings) => Exists ? Value : settings?.defaultLanguage;

    /// <summary>
    /// The language a page falls back to when its document is missing in the language shown: the
    /// settings' default language, else "rs". Pages, the map's place names and the checker all use it.
    /// </summary>
    public static string Fallback(Settings settings) => settings?.defaultLanguage ?? LoadData.DefaultFallbackLanguage;

    public static void Store(string language)
    {
        var store = Prefs.Store;
        store.SetRunValue(Key, null);
        store.SetString(Key, language);
    }
}

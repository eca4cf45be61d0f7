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

    /// <summary>Language for this run only; null when none was given.</summary>
    public static string RunOverride { get; set; }

    public static bool Exists => RunOverride != null || Prefs.HasKey(Key);

    public static string Value => RunOverride ?? Prefs.GetString(Key);

    public static void Store(string language)
    {
        RunOverride = null;
        Prefs.SetString(Key, language);
    }
}

namespace Cicerone;

/// <summary>
/// Every word the application itself shows or says, by key, in the languages it was built with:
/// the screen reader's names and role words (<see cref="AccessibleWords"/>), the display panel
/// (<see cref="DisplayWords"/>), the web view's own texts (<see cref="WebViewWords"/>) and the
/// route finder's lines (<see cref="RouteFinderWords"/>) and the film page's messages
/// (<see cref="VideoWords"/>). The
/// tables stay where they are used; this is the one list the translation files and
/// <see cref="ContentWords"/> go by. Placeholders ({0}, {1}) are the table's own.
/// </summary>
public static class BuiltInWords
{
    /// <summary>A word: its key ("picture/Back"), a note for translators, and its text by language code.</summary>
    public sealed record Entry(string Key, string Note, IReadOnlyDictionary<string, string> Texts);

    /// <summary>The languages the tables were built with, in their columns' order.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "en", "de", "rs", "ar", "zh" };

    static readonly Lazy<IReadOnlyList<Entry>> all = new(() =>
        AccessibleWords.Entries().Concat(DisplayWords.Entries()).Concat(WebViewWords.Entries()).Concat(RouteFinderWords.Entries()).Concat(VideoWords.Entries()).ToList());
    static readonly Lazy<Dictionary<string, Entry>> byKey = new(() => all.Value.ToDictionary(e => e.Key, StringComparer.Ordinal));

    public static IReadOnlyList<Entry> All => all.Value;

    /// <summary>The built-in word for a key in exactly that language, or null.</summary>
    public static string Text(string key, string language) =>
        key != null && language != null && byKey.Value.TryGetValue(key, out var e) && e.Texts.TryGetValue(language, out var t) ? t : null;

    /// <summary>True when the application has a word for this key.</summary>
    public static bool Has(string key) => key != null && byKey.Value.ContainsKey(key);

    /// <summary>A row of a table in columns of languages.</summary>
    internal static Dictionary<string, string> Row(IReadOnlyList<string> languages, IReadOnlyList<string> texts)
    {
        var row = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < languages.Count && i < texts.Count; i++) row[languages[i]] = texts[i];
        return row;
    }
}

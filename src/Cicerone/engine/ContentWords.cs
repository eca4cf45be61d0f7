using System.Runtime.CompilerServices;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The application's own words as the content gives them: "data/words" (root "words") holds one
/// "language" element per language with its "code" and "word" elements, each a "key" (as
/// <see cref="BuiltInWords"/> names them: "picture/Back", "display/textSize") and its "text". A word
/// found here stands in for the built-in one of that language, and a language the built-in tables
/// lack gets its words from here; what the document leaves out keeps the built-in word. A missing or
/// broken document changes nothing (a broken one is logged once). The document is read again when
/// the content changes, at most every two seconds.
/// </summary>
public static class ContentWords
{
    public const string DocumentPath = "data/words";
    const long RecheckMs = 2000;

    public class Word
    {
        [Element("key")] public string key;
        [Element("text")] public string text;
    }

    public class Language
    {
        [Element("code")] public string code;
        [Element("word")] public List<Word> words;
    }

    public class Document
    {
        [Element("language")] public List<Language> languages;
    }

    sealed record Snapshot(long CheckedAt, string Text, IReadOnlyDictionary<(string Key, string Language), string> Words);

    /// <summary>The words last read from one content (its resource store), so that two guides in one process keep their own.</summary>
    sealed class Cached { public volatile Snapshot Seen; }

    static readonly ConditionalWeakTable<ResourceStore, Cached> byStore = new();

    /// <summary>The content's word for a key in a language, or null when the content gives none.</summary>
    public static string Lookup(string key, string language)
    {
        if (key == null || language == null) return null;
        return Words().TryGetValue((key, language.Trim().ToLowerInvariant()), out var text) ? text : null;
    }

    /// <summary>The content's word, else the built-in one of that language, else the built-in English.</summary>
    public static string Text(string key, string language) =>
        Lookup(key, language) ?? BuiltInWords.Text(key, language) ?? BuiltInWords.Text(key, "en");

    static IReadOnlyDictionary<(string, string), string> Words()
    {
        var store = Resources.Store;
        var cached = byStore.GetOrCreateValue(store);
        long now = Environment.TickCount64;
        var seen = cached.Seen;
        if (seen != null && now - seen.CheckedAt < RecheckMs) return seen.Words;
        lock (cached)
        {
            seen = cached.Seen;
            if (seen != null && now - seen.CheckedAt < RecheckMs) return seen.Words;
            string text = store.LoadText(DocumentPath);
            var words = seen != null && text == seen.Text ? seen.Words : Parse(text);
            cached.Seen = new Snapshot(now, text, words);
            return words;
        }
    }

    /// <summary>The words of a words document by (key, language); empty when it cannot be read.</summary>
    public static IReadOnlyDictionary<(string Key, string Language), string> Parse(string text)
    {
        var words = new Dictionary<(string, string), string>();
        if (text == null) return words;
        var read = DocumentReader.Read<Document>(text, "words");
        if (!read.Ok)
        {
            Log.Warn($"The application words \"{DocumentPath}\" are unreadable: {read.Error}; using the built-in ones");
            return words;
        }
        foreach (var language in read.Value.languages ?? new List<Language>())
        {
            if (string.IsNullOrWhiteSpace(language.code)) continue;
            foreach (var w in language.words ?? new List<Word>())
                if (!string.IsNullOrWhiteSpace(w.key) && !string.IsNullOrWhiteSpace(w.text))
                    words[(w.key.Trim(), language.code.Trim().ToLowerInvariant())] = w.text.Trim();
        }
        return words;
    }
}

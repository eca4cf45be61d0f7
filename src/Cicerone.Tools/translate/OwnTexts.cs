using System.Xml;
using System.Xml.Linq;
using Cicerone.Platform;

namespace Cicerone.Tools.Translate;

/// <summary>One of the guide's own texts in a translation file: its file (<see cref="OwnTexts.Kiosk"/>
/// or <see cref="OwnTexts.Words"/>), key, a note of where it is used, the source language's text and
/// the target's current one (null when none). <see cref="InContent"/>: the target text is the
/// content's own; false when it is the application's built-in word for that language.</summary>
public sealed record OwnText(string File, string Key, string Note, string Source, string Target, bool InContent);

/// <summary>
/// The texts of a guide that are not in its page documents: the kiosk's words (data/kiosk.xml,
/// "Touch to start" and the idle countdown) and the application's own words (data/words.xml over
/// the built-in tables: screen-reader names, the display panel, the web view); the kiosk's only
/// when the content has data/kiosk.xml (a guide without one is no kiosk). Translation files
/// carry them as two files of their own; an import writes them into those two documents of the
/// content (made when missing), never into the application. Placeholders are the braces
/// ({seconds}, {0}).
/// </summary>
public static class OwnTexts
{
    public const string Kiosk = "data/kiosk.xml", Words = "data/words.xml";
    /// <summary>The element name <see cref="TextCodes"/> knows these texts by (their braces are codes).</summary>
    public const string Element = "own";
    public const long MaxBytes = 1024 * 1024;

    internal static readonly (string Field, string English, string Note)[] kioskFields =
    {
        ("countdown", KioskTexts.CountdownEnglish, "The kiosk's notice before it starts over for the next visitor; {seconds} is the countdown's number."),
        ("touchToStart", KioskTexts.TouchToStartEnglish, "The banner over the kiosk's attract loop, until a visitor touches the screen."),
    };

    public static bool IsOwnFile(string name) => name is Kiosk or Words;

    /// <summary>Every own text the source language has, with the target's current text.</summary>
    public static IReadOnlyList<OwnText> For(string content, string source, string target)
    {
        var list = new List<OwnText>();
        // The kiosk's words are offered when the content has its kiosk document (a guide that is no kiosk has none).
        var kiosk = ReadKiosk(content);
        foreach (var (field, english, note) in kiosk == null ? Array.Empty<(string, string, string)>() : kioskFields)
        {
            string from = Get(kiosk, source, field) ?? (source == "en" ? english : null);
            if (from != null) list.Add(new OwnText(Kiosk, field, note, from, Get(kiosk, target, field), true));
        }
        var words = ReadWords(content);
        var keys = BuiltInWords.All.Select(e => (e.Key, e.Note))
            .Concat(words.Keys.Where(k => k.Language == Lower(source) && !BuiltInWords.Has(k.Key)).Select(k => k.Key).Order(StringComparer.Ordinal)
                .Select(k => (k, "A word of this guide's own (data/words.xml).")));
        foreach (var (key, note) in keys)
        {
            string from = words.GetValueOrDefault((key, Lower(source))) ?? BuiltInWords.Text(key, source);
            if (from == null) continue;
            string mine = words.GetValueOrDefault((key, Lower(target)));
            list.Add(new OwnText(Words, key, note, from, mine ?? BuiltInWords.Text(key, target), mine != null));
        }
        return list;
    }

    static string Lower(string code) => code.Trim().ToLowerInvariant();

    static string Get(Dictionary<(string, string), string> texts, string code, string field) =>
        texts.GetValueOrDefault((Lower(code), field));

    /// <summary>The kiosk document's texts by (language, field); null when the content has none.</summary>
    static Dictionary<(string, string), string> ReadKiosk(string content)
    {
        var doc = Load(content, Kiosk);
        if (doc == null) return null;
        var texts = new Dictionary<(string, string), string>();
        foreach (var language in doc?.Root?.Elements("language") ?? Enumerable.Empty<XElement>())
        {
            var code = language.Element("code")?.Value.Trim();
            if (string.IsNullOrEmpty(code)) continue;
            foreach (var (field, _, _) in kioskFields)
                if (language.Element(field)?.Value is { } v && v.Trim().Length > 0) texts.TryAdd((Lower(code), field), v.Trim());
        }
        return texts;
    }

    /// <summary>The content's words by (key, language), read as the guide reads them.</summary>
    static IReadOnlyDictionary<(string Key, string Language), string> ReadWords(string content) =>
        Read(content, Words) is { } text ? ContentWords.Parse(text) : new Dictionary<(string, string), string>();

    /// <summary>The text of one of the two documents, or null when the content has none. A link or a
    /// special file in its place is refused.</summary>
    internal static string Read(string content, string file)
    {
        var path = Path.Combine(content, file);
        var kind = FileNodes.Stat(path).Kind;
        if (kind == NodeKind.Missing) return null;
        if (kind != NodeKind.Regular) throw new InvalidDataException($"{file} is a link or not a regular file; it is left alone");
        return FileNodes.ReadRegularText(path, MaxBytes, file).TrimStart('\uFEFF');
    }

    internal static XDocument Load(string content, string file, LoadOptions options = LoadOptions.PreserveWhitespace)
    {
        var text = Read(content, file);
        if (text == null) return null;
        // Nesting bounded as in page documents: the words are read by recursive walks of the tree.
        return BoundedXml.Load(text, DocumentReader.MaxDepth, options: options);
    }
}

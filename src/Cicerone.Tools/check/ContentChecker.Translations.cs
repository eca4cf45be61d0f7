using Cicerone.Platform;
using System.Xml;
using System.Xml.Linq;
using Cicerone.Tools.Translate;

namespace Cicerone.Tools;

/// <summary>How far each language's translation is, counted as `translate status` counts it, and the
/// kiosk's and the application's words documents.</summary>
public sealed partial class ContentChecker
{
    /// <summary>One warning per language with texts missing or stale against the start language
    /// (the settings' default, else the fallback); the counts of every language go to the report.</summary>
    void CheckTranslations()
    {
        CheckOwnWords();
        string from = defaultLanguage ?? fallback;
        if (!LanguageFolder.IsLanguageCode(from) || !languages.Contains(from)) return;
        var source = new LanguageFolder(contentDir, from);
        foreach (var lang in languages)
        {
            if (lang == from || !LanguageFolder.IsLanguageCode(lang)) continue;
            var status = TranslationStatus.Of(source, new LanguageFolder(contentDir, lang));
            report.Translations.Add(status);
            if (status.Complete) continue;
            report.Warning($"data/{lang}", 0, $"{status.Missing} of {status.Texts} {Plural(status.Texts, "text")} missing, " +
                                              $"{status.Stale} stale (translate status --lang {lang} lists them)");
        }
    }

    /// <summary>data/kiosk.xml and data/words.xml read as the guide reads them: a document it cannot
    /// read leaves the built-in words, a key it does not know is never used, a text without the
    /// placeholders of the built-in one loses the number it should show.</summary>
    void CheckOwnWords()
    {
        foreach (var file in new[] { OwnTexts.Kiosk, OwnTexts.Words })
        {
            XDocument doc;
            try { doc = OwnTexts.Load(contentDir, file, LoadOptions.SetLineInfo); }
            catch (Exception e) when (e is XmlException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                report.Warning(file, (e as XmlException)?.LineNumber ?? 0, $"cannot be read, so the guide uses its built-in words: {e.Message}");
                continue;
            }
            if (doc == null) continue;
            string root = file == OwnTexts.Kiosk ? "kiosk" : "words";
            if (doc.Root.Name.LocalName != root) { report.Warning(file, Line(doc.Root), $"is not a <{root}> document, so the guide uses its built-in words"); continue; }
            foreach (var language in doc.Root.Elements("language"))
            {
                if (string.IsNullOrWhiteSpace(language.Element("code")?.Value)) report.Warning(file, Line(language), "a <language> has no <code>; its words are never used");
                if (file == OwnTexts.Kiosk)
                    foreach (var (field, english, _) in OwnTexts.kioskFields)
                        CheckPlaceholders(file, language.Element(field), english);
                else
                    foreach (var word in language.Elements("word")) CheckWord(file, word);
            }
        }
    }

    void CheckWord(string file, XElement word)
    {
        var key = word.Element("key")?.Value.Trim();
        if (string.IsNullOrEmpty(key)) { report.Warning(file, Line(word), "a <word> has no <key>; it is never used"); return; }
        // A content may name its own interface pictures ("picture/Tickets" for ui/Tickets); other keys are the application's.
        bool ownPicture = key.StartsWith("picture/", StringComparison.Ordinal) && key.Length > 8 && !key.Contains("..")
                          && resources.Resolve("ui/" + key[8..], ResourceKind.Picture) != null;
        if (!BuiltInWords.Has(key) && !ownPicture)
        {
            var near = NearNames.DidYouMean(key, BuiltInWords.All.Select(e => e.Key));
            report.Warning(file, Line(word), $"the key \"{key}\" names no word of the application, so it is never used" + (near != null ? $" (did you mean \"{near}\"?)" : ""));
            return;
        }
        CheckPlaceholders(file, word.Element("text"), BuiltInWords.Text(key, "en"));
    }

    void CheckPlaceholders(string file, XElement text, string english)
    {
        if (text == null || english == null) return;
        var wanted = TextCodes.Split(english, OwnTexts.Element).Where(p => p.IsCode).Select(p => p.Value).ToHashSet(StringComparer.Ordinal);
        var given = TextCodes.Split(text.Value, OwnTexts.Element).Where(p => p.IsCode).Select(p => p.Value).ToHashSet(StringComparer.Ordinal);
        var lost = wanted.Except(given).ToList();
        var extra = given.Except(wanted).ToList();
        if (lost.Count > 0) report.Warning(file, Line(text), $"\"{text.Value.Trim()}\" lacks {string.Join(" and ", lost)}, so the number it stands for is not shown");
        if (extra.Count > 0) report.Warning(file, Line(text), $"\"{text.Value.Trim()}\" has {string.Join(" and ", extra)}, which the guide shows as it stands (it fills in only {(wanted.Count == 0 ? "nothing" : string.Join(" and ", wanted))})");
    }

    static int Line(XObject o) => ((IXmlLineInfo)o).LineNumber;
}

namespace Cicerone.Tools.Translate;

public enum TextState { Translated, Missing, Stale }

/// <summary>One source text and where its translation stands: the target's document, the text's
/// path, and the source document with the line the text is on there.</summary>
public sealed record TextStatus(string Document, string Path, string SourceDocument, int Line, TextState State)
{
    public override string ToString() => Line > 0
        ? $"{Document} {Path} ({SourceDocument} line {Line}): {Word}"
        : $"{Document} {Path}: {Word}";

    string Word => State == TextState.Stale ? "stale" : "missing";
}

/// <summary>How far a language's translation is: of the source language's texts, how many the
/// target lacks and how many are stale. Missing: no document, an empty text, or still the source's
/// own text when it has something to translate (a letter) and no import brought it. A translator
/// who keeps a name ("Varenta") gives it back in the translation file, and the import records it.
/// Stale: the source text changed since the import that brought the translation (by the record).
/// The one definition for `translate status`, the export's offered targets and `check`.</summary>
public sealed record TranslationStatus(string Language, int Texts, int Missing, int Stale, IReadOnlyList<TextStatus> Examples)
{
    public const int ExampleCount = 5;

    public bool Complete => Missing == 0 && Stale == 0;

    public static TranslationStatus Of(LanguageFolder source, LanguageFolder target)
    {
        int texts = 0, missing = 0, stale = 0;
        var examples = new List<TextStatus>();
        foreach (var s in Each(source, target))
        {
            texts++;
            if (s.State == TextState.Translated) continue;
            if (s.State == TextState.Missing) missing++; else stale++;
            if (examples.Count < ExampleCount) examples.Add(s);
        }
        return new TranslationStatus(target.Language, texts, missing, stale, examples);
    }

    /// <summary>Every non-empty text of the source language with its state in the target language,
    /// by document (sorted) and then in document order. Documents that cannot be read are passed
    /// over (the checker reports them on their own).</summary>
    public static IEnumerable<TextStatus> Each(LanguageFolder source, LanguageFolder target)
    {
        var record = TranslationRecord.Read(target);
        foreach (var name in source.DocumentNames())
        {
            var theirs = TryFind(source, name);
            if (theirs == null) continue;
            var ours = target.Exists ? TryFind(target, name)?.ToDictionary(t => t.Path, t => t.Text) : null;
            foreach (var t in theirs.Where(t => t.Text.Trim().Length > 0))
            {
                bool recorded = record.TryGetValue((name, t.Path), out var hash);
                string text = null;
                bool present = ours != null && ours.TryGetValue(t.Path, out text);
                var state = !present || IsUntranslated(t.Text, text, recorded) ? TextState.Missing
                    : recorded && hash != TranslationRecord.Hash(t.Text) ? TextState.Stale
                    : TextState.Translated;
                yield return new TextStatus($"{target.Language}/{name}", t.Path, $"{source.Language}/{name}", t.Line, state);
            }
        }
        foreach (var own in TryOwn(source, target))
        {
            bool recorded = record.TryGetValue((own.File, own.Key), out var hash);
            // The application's built-in word of the language is a translation; the content's follows the record.
            var state = own.Target == null || (own.InContent && IsUntranslated(own.Source, own.Target, recorded)) ? TextState.Missing
                : own.InContent && recorded && hash != TranslationRecord.Hash(own.Source) ? TextState.Stale
                : TextState.Translated;
            yield return new TextStatus($"{own.File} ({target.Language})", own.Key, own.File, 0, state);
        }
    }

    static IReadOnlyList<OwnText> TryOwn(LanguageFolder source, LanguageFolder target)
    {
        try { return OwnTexts.For(source.Content, source.Language, target.Language); }
        catch (Exception e) when (e is System.Xml.XmlException or IOException or InvalidDataException or UnauthorizedAccessException) { return Array.Empty<OwnText>(); }
    }

    /// <summary>True when <paramref name="target"/> is no translation of <paramref name="source"/>:
    /// empty, or the source's own text with letters in it that no import brought (a copy). A text of
    /// digits and signs alone ("1566", "10:00–18:00") has nothing to translate.</summary>
    public static bool IsUntranslated(string source, string target, bool recorded) =>
        string.IsNullOrWhiteSpace(target) || (target == source && !recorded && source.Any(char.IsLetter));

    static IReadOnlyList<DocumentText> TryFind(LanguageFolder folder, string name)
    {
        try { return folder.Read(name) is { } raw ? DocumentTexts.Find(raw) : null; }
        catch (Exception e) when (e is System.Xml.XmlException or IOException or InvalidDataException or UnauthorizedAccessException) { return null; }
    }
}

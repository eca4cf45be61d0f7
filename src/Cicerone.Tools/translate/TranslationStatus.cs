namespace Cicerone.Tools.Translate;

/// <summary>How far a language's translation is: of the source language's texts, how many the
/// target lacks (no document, an empty text, or the source's own text that no import brought) and how many are stale (the source text changed
/// since the import that brought the translation, by the translation record).</summary>
public sealed record TranslationStatus(string Language, int Texts, int Missing, int Stale, IReadOnlyList<string> Examples)
{
    public static TranslationStatus Of(LanguageFolder source, LanguageFolder target)
    {
        int texts = 0, missing = 0, stale = 0;
        var examples = new List<string>();
        var record = TranslationRecord.Read(target);
        foreach (var name in source.DocumentNames())
        {
            IReadOnlyList<DocumentText> theirs;
            try { theirs = DocumentTexts.Find(source.Read(name)); }
            catch (Exception e) when (e is System.Xml.XmlException or IOException or InvalidDataException) { continue; }
            Dictionary<string, string> ours = null;
            try
            {
                var raw = target.Exists ? target.Read(name) : null;
                if (raw != null) ours = DocumentTexts.Find(raw).ToDictionary(t => t.Path, t => t.Text);
            }
            catch (Exception e) when (e is System.Xml.XmlException or IOException or InvalidDataException) { }
            foreach (var t in theirs.Where(t => t.Text.Trim().Length > 0))
            {
                texts++;
                bool recorded = record.TryGetValue((name, t.Path), out var hash);
                // A text still the source's, and never brought by an import, is one nobody translated.
                if (ours == null || !ours.TryGetValue(t.Path, out var text) || text.Trim().Length == 0 || (text == t.Text && !recorded))
                {
                    missing++;
                    if (examples.Count < 5) examples.Add($"{target.Language}/{name} {t.Path}: missing");
                }
                else if (recorded && hash != TranslationRecord.Hash(t.Text))
                {
                    stale++;
                    if (examples.Count < 5) examples.Add($"{target.Language}/{name} {t.Path}: stale");
                }
            }
        }
        return new TranslationStatus(target.Language, texts, missing, stale, examples);
    }
}

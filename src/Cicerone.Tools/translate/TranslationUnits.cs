namespace Cicerone.Tools.Translate;

/// <summary>One unit of a translation file as the export writes it: the file it belongs to (a page
/// document's name, or <see cref="OwnTexts.Kiosk"/> / <see cref="OwnTexts.Words"/>), its id (the
/// text's element path or the own text's key), the element that tells its codes, the source
/// language's text, the target's current translation (null when there is none to offer), a note of
/// where it is used, and its line in the source document (0 for own texts).</summary>
public sealed record ExportUnit(string File, string Id, string Element, string Source, string Target, string Note, int Line);

/// <summary>The units of a language pair, in the order every translation file lists them: the page
/// documents by name, then the kiosk's and the application's own texts.</summary>
public static class TranslationUnits
{
    public static IEnumerable<ExportUnit> Of(LanguageFolder source, LanguageFolder target)
    {
        var record = TranslationRecord.Read(target);
        foreach (var name in source.DocumentNames())
        {
            var texts = DocumentTexts.Find(source.Read(name)).Where(t => t.Text.Trim().Length > 0).ToList();
            var raw = target.Exists ? target.Read(name) : null;
            var current = raw == null ? new() : DocumentTexts.Find(raw).ToDictionary(t => t.Path, t => t.Text);
            foreach (var t in texts)
            {
                // A copy of the source that no import brought is offered untranslated, so the tool asks for it.
                string now = current.GetValueOrDefault(t.Path);
                if (TranslationStatus.IsUntranslated(t.Text, now, record.ContainsKey((name, t.Path)))) now = null;
                yield return new ExportUnit(name, t.Path, t.Element, t.Text, now,
                    $"{source.Language}/{name}, line {t.Line}: <{t.Element}> at {t.Path}", t.Line);
            }
        }
        foreach (var own in OwnTexts.For(source.Content, source.Language, target.Language))
        {
            string now = own.Target;
            if (own.InContent && TranslationStatus.IsUntranslated(own.Source, now, record.ContainsKey((own.File, own.Key)))) now = null;
            string origin = own.InContent || now == null ? "" : $" The current text is the application's built-in word; a changed one goes into {own.File}.";
            yield return new ExportUnit(own.File, own.Key, OwnTexts.Element, own.Source, now, own.Note + origin, 0);
        }
    }
}

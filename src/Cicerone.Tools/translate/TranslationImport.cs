namespace Cicerone.Tools.Translate;

/// <summary>
/// Puts the texts of a translation file into the target language's documents. Only the characters
/// of each text change; structure, actions, data and files stay as they are. A document the target
/// language lacks is made from the source language's document with the translated texts in it.
/// The whole file is refused, and nothing written, when any unit is stale (its source text is no
/// longer the document's), names a document or text that does not exist, or changes, drops or adds
/// a placeholder, or holds markup of its own outside them.
/// </summary>
public static class TranslationImport
{
    public sealed record Result(int Written, int Documents, IReadOnlyList<string> Untranslated, IReadOnlyList<string> NotInTarget);

    public static Result Apply(string content, XliffFile.Contents file, bool newLanguage)
    {
        var source = new LanguageFolder(content, file.SourceLanguage ?? throw new InvalidDataException("the translation file names no source-language"));
        var target = new LanguageFolder(content, file.TargetLanguage);
        if (source.Language == target.Language) throw new InvalidDataException($"the translation file's source and target language are both {source.Language}");
        if (!source.Exists) throw new InvalidDataException($"the content has no language {source.Language} (data/{source.Language}) to translate from");
        if (!target.Exists && !newLanguage) throw new InvalidDataException($"the content has no language {target.Language} yet; add --new-language to start it");

        var problems = new List<string>();
        var untranslated = new List<string>();
        var notInTarget = new List<string>();
        var plans = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // Each source document's texts by path, read once (a unit is looked up, not searched for: a
        // file of 100k units for one large document stays linear). The first of a path counts.
        var sources = new Dictionary<string, IReadOnlyList<DocumentText>>(StringComparer.Ordinal);
        var byPath = new Dictionary<string, Dictionary<string, DocumentText>>(StringComparer.Ordinal);
        Dictionary<(string File, string Key), OwnText> own = null;
        var ownPlan = new Dictionary<(string File, string Key), string>();
        var ownSources = new Dictionary<(string File, string Key), string>();
        foreach (var unit in file.Units)
        {
            string where = $"{unit.Document} {unit.Path} (line {unit.Line})";
            if (OwnTexts.IsOwnFile(unit.Document))
            {
                own ??= First(OwnTexts.For(content, source.Language, target.Language), o => (o.File, o.Key));
                if (!own.TryGetValue((unit.Document, unit.Path), out var text)) { problems.Add($"{where}: the guide has no such text of its own in {source.Language}"); continue; }
                if (text.Source != unit.Source) { problems.Add($"{where}: stale, the {source.Language} text changed since the file was made"); continue; }
                if (unit.Target == null) { untranslated.Add(where); continue; }
                var mine = Rebuild(unit, text.Source, OwnTexts.Element, out string problem);
                if (mine == null) { problems.Add($"{where}: {problem}"); continue; }
                // The application's own word given back unchanged stays the application's: nothing to write or record.
                if (!text.InContent && mine == text.Target) continue;
                ownPlan[(unit.Document, unit.Path)] = mine;
                ownSources[(unit.Document, unit.Path)] = text.Source;
                continue;
            }
            if (!byPath.TryGetValue(unit.Document, out var texts))
            {
                var raw = source.Read(unit.Document);
                var found = sources[unit.Document] = raw == null ? null : DocumentTexts.Find(raw);
                byPath[unit.Document] = texts = found == null ? null : First(found, t => t.Path);
            }
            if (texts == null) { problems.Add($"{where}: {source.Language}/{unit.Document} does not exist"); continue; }
            if (!texts.TryGetValue(unit.Path, out var now)) { problems.Add($"{where}: the document has no such text"); continue; }
            if (now.Text != unit.Source) { problems.Add($"{where}: stale, the {source.Language} text changed since the file was made"); continue; }
            if (unit.Target == null) { untranslated.Add(where); continue; }
            var translated = Rebuild(unit, now.Text, now.Element, out string why);
            if (translated == null) { problems.Add($"{where}: {why}"); continue; }
            if (!plans.TryGetValue(unit.Document, out var plan)) plans[unit.Document] = plan = new(StringComparer.Ordinal);
            plan[unit.Path] = translated;
        }
        if (problems.Count > 0)
            throw new InvalidDataException($"the translation file is refused and nothing was written ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}):\n  " + string.Join("\n  ", problems.Take(20)) + (problems.Count > 20 ? $"\n  ... and {problems.Count - 20} more" : ""));

        // Every document is made in memory first, so a refusal below still writes nothing.
        var outputs = new List<(string Name, string Text)>();
        int written = 0;
        foreach (var (name, plan) in plans.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            string baseText = target.Exists ? target.Read(name) : null;
            baseText ??= source.Read(name);
            var spots = DocumentTexts.Find(baseText);
            var present = spots.Select(s => s.Path).ToHashSet(StringComparer.Ordinal);
            foreach (var path in plan.Keys.Where(p => !present.Contains(p)).ToList())
            {
                notInTarget.Add($"{name} {path}");
                plan.Remove(path);
            }
            var changed = spots.Where(s => plan.TryGetValue(s.Path, out var v) && v != s.Text).ToList();
            if (changed.Count == 0) continue;
            written += changed.Count;
            outputs.Add((name, DocumentTexts.Replace(baseText, spots, plan)));
        }
        var ownOutputs = OwnTextsWriter.Plan(content, target.Language, ownPlan);
        foreach (var (name, text) in outputs) target.Write(name, text);
        OwnTextsWriter.Write(content, ownOutputs);
        TranslationRecord.Update(target, source, plans, sources, ownSources);
        return new Result(written + ownPlan.Count(p => ownOutputs.ContainsKey(p.Key.File)), outputs.Count + ownOutputs.Count, untranslated, notInTarget);
    }

    static string Shown(string codes) => string.IsNullOrEmpty(codes) ? "" : $" ({(codes.Length <= 60 ? codes : codes[..60] + "…")})";

    /// <summary>The translated text with the document's own codes where the placeholders stand, or
    /// null with the reason when the placeholders do not match the source's.</summary>
    static string Rebuild(XliffUnit unit, string sourceText, string element, out string why)
    {
        var codes = TextCodes.Split(sourceText, element).Where(p => p.IsCode).ToDictionary(p => p.Code, p => p.Value);
        var seen = new HashSet<int>();
        var sb = new System.Text.StringBuilder();
        foreach (var piece in unit.Target)
        {
            if (piece.IsCode)
            {
                if (!codes.TryGetValue(piece.Code, out var code)) { why = $"placeholder {piece.Code} is not in the source text{Shown(piece.Value)}"; return null; }
                if (!seen.Add(piece.Code)) { why = $"placeholder {piece.Code} stands twice"; return null; }
                sb.Append(code);
            }
            else
            {
                if (TextCodes.LooksLikeMarkup(piece.Value, element)) { why = "the translation holds markup of its own; use the placeholders of the source"; return null; }
                sb.Append(piece.Value);
            }
        }
        var missing = codes.Keys.Where(c => !seen.Contains(c)).ToList();
        if (missing.Count > 0) { why = $"placeholder{(missing.Count == 1 ? "" : "s")} {string.Join(", ", missing)} of the source {(missing.Count == 1 ? "is" : "are")} missing{Shown(string.Concat(missing.Select(c => codes[c])))}"; return null; }
        why = null;
        return sb.ToString();
    }

    /// <summary>Items by key, the first of each key kept (as a search from the start would find it).</summary>
    static Dictionary<TKey, T> First<T, TKey>(IEnumerable<T> items, Func<T, TKey> key) where TKey : notnull
    {
        var map = new Dictionary<TKey, T>();
        foreach (var item in items) map.TryAdd(key(item), item);
        return map;
    }
}

using Cicerone.Tools.Translate;

namespace Cicerone.Fuzz;

/// <summary>
/// Translation files (XLIFF) as a tool, a translator or an attacker gives them back: the sample
/// guide's German export mutated, and hostile shapes (entity expansion, deep nesting, injected
/// markup, paths as names). Each import must either be refused with nothing written, or change
/// only the characters of texts: every document stays readable and keeps its structure.
/// </summary>
public static class TranslationInputs
{
    static readonly string[] Hostile =
    {
        "<?xml version=\"1.0\"?><!DOCTYPE l [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><xliff version=\"1.2\">&c;</xliff>",
        "<?xml version=\"1.0\"?><!DOCTYPE x SYSTEM \"file:///etc/passwd\"><xliff/>",
        "<xliff version=\"1.2\" xmlns=\"urn:oasis:names:tc:xliff:document:1.2\">" + string.Concat(Enumerable.Repeat("<group>", 5000)) + "</xliff>",
        "<xliff version=\"1.2\" xmlns=\"urn:oasis:names:tc:xliff:document:1.2\"><file original=\"../../../../tmp/x.xml\" source-language=\"en\" target-language=\"de\"><body/></file></xliff>",
        "<xliff version=\"1.2\" xmlns=\"urn:oasis:names:tc:xliff:document:1.2\"><file original=\"main.xml\" source-language=\"en\" target-language=\"/etc\"><body/></file></xliff>",
        "",
    };

    public static Tally Run(string bundled, int count, int seed)
    {
        var tally = new Tally("translation files");
        var work = Directory.CreateTempSubdirectory("fuzz-translate-").FullName;
        try
        {
            var content = Path.Combine(work, "content");
            Directory.CreateDirectory(Path.Combine(content, "data"));
            foreach (var lang in new[] { "en", "de" }) CopyFolder(Path.Combine(bundled, "data", lang), Path.Combine(content, "data", lang));
            var en = new LanguageFolder(content, "en");
            var de = new LanguageFolder(content, "de");
            var export = new StringWriter();
            XliffExport.Write(en, de, export);
            string sample = export.ToString();
            var before = Snapshot(de);
            var mutator = new Mutator(seed);
            var file = Path.Combine(work, "in.xlf");
            tally.Clock.Start();
            for (int i = 0; i < count; i++)
            {
                var text = i < Hostile.Length ? Hostile[i] : mutator.Text(sample);
                File.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(text));
                var outcome = Trial.Run(() =>
                {
                    try { TranslationImport.Apply(content, XliffFile.Read(file), newLanguage: false); }
                    catch (InvalidDataException) { return Same(before, Snapshot(de)); }
                    catch (ArgumentException) { return Same(before, Snapshot(de)); }
                    var after = Snapshot(de);
                    bool ok = after.Keys.All(before.ContainsKey) && after.All(d => Structure(d.Value) == Structure(before[d.Key]));
                    foreach (var (name, raw) in before) File.WriteAllText(Path.Combine(de.Folder, name), raw);
                    File.Delete(Path.Combine(de.Folder, TranslationRecord.FileName));
                    return ok;
                }, out var error);
                tally.Add(outcome, $"input {i}: {error}");
                if (outcome == Outcome.Hang) break;
            }
            tally.Clock.Stop();
        }
        finally { Directory.Delete(work, true); }
        return tally;
    }

    static Dictionary<string, string> Snapshot(LanguageFolder lang) =>
        lang.DocumentNames().ToDictionary(n => n, n => lang.Read(n));

    static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    /// <summary>The document with its texts taken out: what an import must never change.</summary>
    static string Structure(string raw)
    {
        var texts = DocumentTexts.Find(raw);
        return DocumentTexts.Replace(raw, texts, texts.ToDictionary(t => t.Path, _ => ""))
            .Replace("<label></label>", "<label/>").Replace("<title></title>", "<title/>");
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*.xml")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}

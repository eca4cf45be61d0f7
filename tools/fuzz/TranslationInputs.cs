using Cicerone.Tools.Translate;

namespace Cicerone.Fuzz;

/// <summary>
/// Translation files (XLIFF and PO, in turns) as a tool, a translator or an attacker gives them
/// back: the sample guide's German export mutated, and hostile shapes (entity expansion, deep
/// nesting, injected markup, paths as names, plural forms, bad escapes). Each import must either be
/// refused with nothing written, or change only the characters of texts: every document stays
/// readable and keeps its structure, and the kiosk's and application's words stay readable.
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

    static readonly string[] HostilePo =
    {
        "msgid \"\"\nmsgstr \"Language: ../../etc\\nX-Source-Language: en\\n\"\n",
        "msgid \"\"\nmsgstr \"Language: de\\nX-Source-Language: en\\n\"\n\nmsgctxt \"../../../tmp/x.xml|scene/header/title\"\nmsgid \"a\"\nmsgstr \"b\"\n",
        "msgid \"\"\nmsgstr \"Language: de\\nX-Source-Language: en\\n\"\n\nmsgctxt \"main.xml|a\"\nmsgid \"a\"\nmsgid_plural \"b\"\nmsgstr[0] \"c\"\n",
        "msgid \"\"\nmsgstr \"Language: de\\nX-Source-Language: en\\n\"\n\nmsgctxt \"main.xml|a\"\nmsgid \"a\\",
        "msgid \"\"\nmsgstr \"\"\n" + string.Concat(Enumerable.Repeat("\"x\"\n", 100_000)),
        "\"",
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
            File.Copy(Path.Combine(bundled, "data", "kiosk.xml"), Path.Combine(content, "data", "kiosk.xml"));
            var en = new LanguageFolder(content, "en");
            var de = new LanguageFolder(content, "de");
            var export = new StringWriter();
            XliffExport.Write(en, de, export);
            string sample = export.ToString();
            var poExport = new StringWriter();
            PoExport.Write(en, de, poExport);
            string samplePo = poExport.ToString();
            var before = Snapshot(de);
            var own = Own(content);
            var mutator = new Mutator(seed);
            tally.Clock.Start();
            for (int i = 0; i < count; i++)
            {
                bool po = i % 2 == 1;
                int hostile = i / 2;
                var text = po ? (hostile < HostilePo.Length ? HostilePo[hostile] : mutator.Text(samplePo))
                              : (hostile < Hostile.Length ? Hostile[hostile] : mutator.Text(sample));
                var file = Path.Combine(work, po ? "in.po" : "in.xlf");
                File.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(text));
                var outcome = Trial.Run(() =>
                {
                    try { TranslationImport.Apply(content, po ? PoFile.Read(file) : XliffFile.Read(file), newLanguage: false); }
                    catch (InvalidDataException) { return Same(before, Snapshot(de)) && Same(own, Own(content)); }
                    catch (ArgumentException) { return Same(before, Snapshot(de)) && Same(own, Own(content)); }
                    var after = Snapshot(de);
                    bool ok = after.Keys.All(before.ContainsKey) && after.All(d => Structure(d.Value) == Structure(before[d.Key]));
                    ok &= OwnTexts.For(content, "en", "de").Count > 0; // the kiosk's and the application's words still read
                    foreach (var (name, raw) in before) File.WriteAllText(Path.Combine(de.Folder, name), raw);
                    File.Delete(Path.Combine(de.Folder, TranslationRecord.FileName));
                    File.WriteAllText(Path.Combine(content, "data", "kiosk.xml"), own["kiosk.xml"]);
                    File.Delete(Path.Combine(content, "data", "words.xml"));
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

    /// <summary>The kiosk's and the application's words documents (words.xml absent: not listed).</summary>
    static Dictionary<string, string> Own(string content) =>
        new[] { "kiosk.xml", "words.xml" }.Select(n => Path.Combine(content, "data", n)).Where(File.Exists)
            .ToDictionary(Path.GetFileName, File.ReadAllText);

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

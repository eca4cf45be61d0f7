using System.Xml.Linq;

namespace Cicerone.Tools.Translate;

/// <summary>
/// Puts translated own texts into data/kiosk.xml and data/words.xml: the target language's element
/// is found by its code (or added at the end), each text set or added; everything else in the
/// documents (other languages, comments, spacing) stays. A word equal to the application's built-in
/// word of that language is not written (the built-in table is the default), unless the content
/// already had one. Documents are made in memory first and written by rename.
/// </summary>
public static class OwnTextsWriter
{
    /// <summary>The new text of each document that changes, by file (relative to the content folder).</summary>
    public static Dictionary<string, string> Plan(string content, string target, IReadOnlyDictionary<(string File, string Key), string> texts)
    {
        var outputs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in new[] { OwnTexts.Kiosk, OwnTexts.Words })
        {
            var mine = texts.Where(t => t.Key.File == file).ToDictionary(t => t.Key.Key, t => t.Value, StringComparer.Ordinal);
            if (mine.Count == 0) continue;
            var doc = OwnTexts.Load(content, file);
            string root = file == OwnTexts.Kiosk ? "kiosk" : "words";
            bool made = doc == null;
            doc ??= XDocument.Parse($"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<{root}>\n</{root}>\n", LoadOptions.PreserveWhitespace);
            if (doc.Root?.Name.LocalName != root) throw new InvalidDataException($"{file} is not a <{root}> document; it is left alone");
            var language = LanguageElement(doc.Root, target);
            bool changed = false;
            foreach (var (key, text) in mine.OrderBy(k => k.Key, StringComparer.Ordinal))
                changed |= file == OwnTexts.Kiosk ? Set(language, key, text) : SetWord(language, key, text, target);
            if (changed || made && language.HasElements) outputs[file] = Serialise(doc);
        }
        return outputs;
    }

    public static void Write(string content, Dictionary<string, string> outputs)
    {
        foreach (var (file, text) in outputs)
            LanguageFolder.WriteByRename(Path.Combine(content, "data"), Path.GetFileName(file), text, file);
    }

    static XElement LanguageElement(XElement root, string target)
    {
        var found = root.Elements("language").FirstOrDefault(l => string.Equals(l.Element("code")?.Value.Trim(), target, StringComparison.OrdinalIgnoreCase));
        if (found != null) return found;
        found = new XElement("language", new XText("\n    "), new XElement("code", target), new XText("\n  "));
        var last = root.LastNode;
        if (last is XText { Value: var space } && string.IsNullOrWhiteSpace(space)) last.AddBeforeSelf(new XText("\n  "), found);
        else root.Add(new XText("\n  "), found, new XText("\n"));
        return found;
    }

    /// <summary>Sets a child element's text (added after the last child when missing); true when it changed.</summary>
    static bool Set(XElement parent, string name, string text, string indent = "\n    ")
    {
        var e = parent.Element(name);
        if (e != null)
        {
            if (e.Value == text) return false;
            e.Value = text;
            return true;
        }
        var last = parent.Elements().LastOrDefault();
        var added = new XElement(name, text);
        if (last != null) last.AddAfterSelf(new XText(indent), added);
        else parent.Add(new XText(indent), added, new XText(indent[..^2]));
        return true;
    }

    static bool SetWord(XElement language, string key, string text, string target)
    {
        var word = language.Elements("word").FirstOrDefault(w => w.Element("key")?.Value.Trim() == key);
        if (word == null)
        {
            if (text == BuiltInWords.Text(key, target)) return false;
            word = new XElement("word", new XElement("key", key), new XElement("text", text));
            var last = language.Elements().LastOrDefault();
            if (last != null) last.AddAfterSelf(new XText("\n    "), word);
            else language.Add(new XText("\n    "), word, new XText("\n  "));
            return true;
        }
        return Set(word, "text", text, " ");
    }

    static string Serialise(XDocument doc)
    {
        using var sw = new Utf8StringWriter();
        doc.Save(sw, SaveOptions.DisableFormatting);
        var text = sw.ToString();
        return text.EndsWith('\n') ? text : text + "\n";
    }

    sealed class Utf8StringWriter : StringWriter
    {
        public override System.Text.Encoding Encoding => new System.Text.UTF8Encoding(false);
    }
}

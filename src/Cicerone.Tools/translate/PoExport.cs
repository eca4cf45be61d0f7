using System.Text;

namespace Cicerone.Tools.Translate;

/// <summary>
/// Writes the translatable texts of one language pair (<see cref="TranslationUnits"/>) as a gettext
/// PO file, which Poedit, Lokalize, Virtaal, OmegaT and Weblate read: one entry per text, with
/// msgctxt the unit's file and id ("main.xml|scene/header/title"), msgid the source language's text,
/// msgstr the current translation (empty when there is none), a "#." note of where the text is used
/// and a "#:" reference to the source document and line. Markup and placeholders stand in the texts
/// as they are ([b], {seconds}); an import takes them only as the source has them.
/// </summary>
public static class PoExport
{
    /// <summary>Between the file and the id in a msgctxt; neither a file name nor an id holds it.</summary>
    public const char ContextSeparator = '|';
    /// <summary>The header field that names the language the texts come from.</summary>
    public const string SourceLanguageHeader = "X-Source-Language";

    public static XliffExport.Summary Write(LanguageFolder source, LanguageFolder target, TextWriter output)
    {
        int units = 0, translated = 0;
        var files = new HashSet<string>(StringComparer.Ordinal);
        output.NewLine = "\n";
        output.WriteLine($"# The texts of a guide, from {source.Language} to {target.Language}.");
        output.WriteLine("# msgctxt is FILE|ID; keep markup and placeholders ([b], {seconds}) as the source has them.");
        output.WriteLine("msgid \"\"");
        output.WriteLine("msgstr \"\"");
        output.WriteLine(Quote("Project-Id-Version: guide texts\n"));
        output.WriteLine(Quote($"PO-Revision-Date: {DateTime.UtcNow:yyyy-MM-dd HH:mm}+0000\n"));
        output.WriteLine(Quote("Last-Translator: \n"));
        output.WriteLine(Quote("Language-Team: \n"));
        output.WriteLine(Quote("MIME-Version: 1.0\n"));
        output.WriteLine(Quote("Content-Type: text/plain; charset=UTF-8\n"));
        output.WriteLine(Quote("Content-Transfer-Encoding: 8bit\n"));
        output.WriteLine(Quote($"Language: {target.Language}\n"));
        output.WriteLine(Quote($"{SourceLanguageHeader}: {source.Language}\n"));
        foreach (var u in TranslationUnits.Of(source, target))
        {
            units++;
            files.Add(u.File);
            output.WriteLine();
            output.WriteLine($"#. {OneLine(u.Note)}");
            output.WriteLine(u.Line > 0 ? $"#: {source.Language}/{u.File}:{u.Line}" : $"#: {u.File}");
            output.WriteLine($"msgctxt {Quote(u.File + ContextSeparator + u.Id)}");
            output.WriteLine($"msgid {Text(u.Source)}");
            output.WriteLine($"msgstr {Text(u.Target ?? "")}");
            if (u.Target != null) translated++;
        }
        return new XliffExport.Summary(files.Count, units, translated);
    }

    static string OneLine(string s) => s.Replace("\r", " ").Replace("\n", " ");

    /// <summary>A text as PO strings: one line, or an empty first string and a line for each line of the text.</summary>
    static string Text(string s)
    {
        int breaks = s.Count(c => c == '\n');
        if (breaks == 0 || breaks == 1 && s.EndsWith('\n')) return Quote(s);
        var sb = new StringBuilder("\"\"");
        int at = 0;
        while (at < s.Length)
        {
            int end = s.IndexOf('\n', at);
            end = end < 0 ? s.Length : end + 1;
            sb.Append('\n').Append(Quote(s[at..end]));
            at = end;
        }
        return sb.ToString();
    }

    static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            sb.Append(c switch
            {
                '\\' => "\\\\", '"' => "\\\"", '\n' => "\\n", '\t' => "\\t", '\r' => "\\r",
                _ => c.ToString(),
            });
        }
        return sb.Append('"').ToString();
    }
}

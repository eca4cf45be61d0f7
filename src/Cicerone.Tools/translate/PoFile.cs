using System.Text;
using Cicerone.Platform;

namespace Cicerone.Tools.Translate;

/// <summary>
/// Reads a gettext PO file a translation tool gives back, as outside input: UTF-8 only (a byte that
/// is not UTF-8 refuses it), at most <see cref="XliffFile.MaxBytes"/>, every entry with a msgctxt
/// naming a page document or one of the guide's own files and an id; plural entries, unknown
/// keywords and escapes, and repeated contexts refuse the file. The header names the target
/// ("Language") and the source language ("X-Source-Language"). A fuzzy entry counts as untranslated,
/// as gettext counts it. A translation's codes are numbered as the source's are (by value), so the
/// import's placeholder rules hold for PO as for XLIFF.
/// </summary>
public static class PoFile
{
    sealed class Entry
    {
        public int Line;
        public bool Fuzzy;
        public string Context, Id, Str;
        public string Open; // the keyword whose string continues on the next lines
        public StringBuilder More; // that string with its continuation lines, until the keyword ends
    }

    public static XliffFile.Contents Read(string path)
    {
        using var stream = FileNodes.OpenRegular(path, XliffFile.MaxBytes, "the translation file");
        return Read(stream);
    }

    public static XliffFile.Contents Read(Stream stream)
    {
        string text;
        try
        {
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: false);
            text = reader.ReadToEnd().TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException) { throw new InvalidDataException("the translation file is refused: it is not UTF-8 text"); }
        if (text.Contains('\0')) throw new InvalidDataException("the translation file is refused: it holds NUL characters");

        var entries = Parse(text);
        var header = entries.FirstOrDefault(e => e.Context == null && e.Id == "");
        if (header == null) throw Refused(1, "it has no header entry (msgid \"\") naming its Language");
        var fields = header.Str.Split('\n').Select(l => l.Split(':', 2)).Where(f => f.Length == 2)
            .GroupBy(f => f[0].Trim(), StringComparer.OrdinalIgnoreCase).ToDictionary(g => g.Key, g => g.First()[1].Trim(), StringComparer.OrdinalIgnoreCase);
        string charset = fields.GetValueOrDefault("Content-Type") is { } type && type.Contains("charset=", StringComparison.OrdinalIgnoreCase)
            ? type[(type.IndexOf("charset=", StringComparison.OrdinalIgnoreCase) + 8)..].Trim() : "UTF-8";
        if (!charset.Equals("UTF-8", StringComparison.OrdinalIgnoreCase)) throw Refused(header.Line, $"its charset is {Short(charset)}; this guide reads UTF-8 PO files");
        string target = Code(fields.GetValueOrDefault("Language"), "Language", header.Line);
        string source = Code(fields.GetValueOrDefault(PoExport.SourceLanguageHeader), PoExport.SourceLanguageHeader, header.Line);

        var units = new List<XliffUnit>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (ReferenceEquals(e, header)) continue;
            if (e.Context == null) throw Refused(e.Line, "an entry has no msgctxt (FILE|ID, as the export writes it)");
            if (e.Id == null || e.Str == null) throw Refused(e.Line, "an entry lacks its msgid or msgstr");
            if (!seen.Add(e.Context)) throw Refused(e.Line, $"the msgctxt \"{Short(e.Context)}\" stands twice");
            int cut = e.Context.IndexOf(PoExport.ContextSeparator);
            string file = cut < 0 ? null : e.Context[..cut], id = cut < 0 ? null : e.Context[(cut + 1)..];
            if (file == null || (!LanguageFolder.IsDocumentName(file) && !OwnTexts.IsOwnFile(file)))
                throw Refused(e.Line, $"the msgctxt \"{Short(e.Context)}\" names no page document's name before its \"{PoExport.ContextSeparator}\"");
            if (id.Length == 0 || id.Length > 500) throw Refused(e.Line, $"the msgctxt \"{Short(e.Context)}\" has no usable id");
            string element = OwnTexts.IsOwnFile(file) ? OwnTexts.Element : "text";
            var pieces = e.Fuzzy || e.Str.Trim().Length == 0 ? null : TextCodes.SplitLike(e.Str, e.Id, element);
            units.Add(new XliffUnit(file, id, e.Id, pieces, e.Line));
        }
        return new XliffFile.Contents(source, target, units);
    }

    static List<Entry> Parse(string text)
    {
        var entries = new List<Entry>();
        Entry e = null;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r').Trim();
            int number = n + 1;
            if (line.Length == 0) { e = Close(e, entries); continue; }
            if (line.StartsWith("#~", StringComparison.Ordinal)) continue; // an obsolete entry
            if (line.StartsWith("#,", StringComparison.Ordinal))
            {
                e = Close(e, entries, whenStarted: true) ?? new Entry { Line = number };
                if (line[2..].Split(',').Any(f => f.Trim() == "fuzzy")) e.Fuzzy = true;
                continue;
            }
            if (line.StartsWith('#')) { e = Close(e, entries, whenStarted: true); continue; }
            if (line.StartsWith('"'))
            {
                if (e?.Open == null) throw Refused(number, "a string stands outside an entry");
                Append(e, e.Open, Unquote(line, number));
                continue;
            }
            Flush(e);
            int space = line.IndexOf(' ');
            string keyword = space < 0 ? line : line[..space];
            if (keyword is not ("msgctxt" or "msgid" or "msgstr"))
                throw Refused(number, keyword.StartsWith("msgid_plural", StringComparison.Ordinal) || keyword.StartsWith("msgstr[", StringComparison.Ordinal)
                    ? "it has plural forms, which the guide's texts never have" : $"\"{Short(keyword)}\" is no PO keyword");
            if (space < 0) throw Refused(number, $"{keyword} has no string");
            if (e != null && (keyword == "msgctxt" && (e.Context != null || e.Id != null) || keyword == "msgid" && e.Id != null || e.Str != null))
                e = Close(e, entries);
            e ??= new Entry { Line = number };
            if (keyword == "msgid" && e.Line == 0) e.Line = number;
            if (Get(e, keyword) != null) throw Refused(number, $"{keyword} stands twice in an entry");
            Set(e, keyword, Unquote(line[(space + 1)..].Trim(), number));
            e.Open = keyword;
        }
        Close(e, entries);
        return entries;
    }

    /// <summary>Ends an entry that has begun (a keyword read); with <paramref name="whenStarted"/> a
    /// comment before any keyword leaves the entry open.</summary>
    static Entry Close(Entry e, List<Entry> entries, bool whenStarted = false)
    {
        if (e == null) return null;
        Flush(e);
        bool started = e.Context != null || e.Id != null || e.Str != null;
        if (whenStarted && !started) return e;
        if (started) entries.Add(e);
        return null;
    }

    static string Get(Entry e, string keyword) => keyword switch { "msgctxt" => e.Context, "msgid" => e.Id, _ => e.Str };

    static void Set(Entry e, string keyword, string value)
    {
        switch (keyword)
        {
            case "msgctxt": e.Context = value; break;
            case "msgid": e.Id = value; break;
            default: e.Str = value; break;
        }
    }

    /// <summary>A continuation line: gathered, not concatenated line by line (a file of a million short lines would copy its text a million times).</summary>
    static void Append(Entry e, string keyword, string value) => (e.More ??= new StringBuilder(Get(e, keyword))).Append(value);

    /// <summary>The open keyword's string with its continuation lines, into the entry.</summary>
    static void Flush(Entry e)
    {
        if (e?.More == null) return;
        Set(e, e.Open, e.More.ToString());
        e.More = null;
    }

    static string Unquote(string s, int line)
    {
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') throw Refused(line, "a string is not in double quotes");
        var sb = new StringBuilder(s.Length);
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '"') throw Refused(line, "a string has a double quote that is not escaped");
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length - 1) throw Refused(line, "a string ends in a backslash");
            sb.Append(s[i] switch
            {
                'n' => '\n', 't' => '\t', 'r' => '\r', '"' => '"', '\\' => '\\',
                _ => throw Refused(line, $"a string has the escape \\{s[i]}, which the guide's texts never need"),
            });
        }
        return sb.ToString();
    }

    static string Code(string value, string field, int line)
    {
        if (string.IsNullOrEmpty(value)) throw Refused(line, $"its header names no {field}");
        if (!LanguageFolder.IsLanguageCode(value)) throw Refused(line, $"its {field} \"{Short(value)}\" is not a language code");
        return value;
    }

    static InvalidDataException Refused(int line, string why) => new($"the translation file is refused at line {line}: {why}");
    static string Short(string s) => s == null ? "" : s.Length <= 60 ? s : s[..60] + "…";
}

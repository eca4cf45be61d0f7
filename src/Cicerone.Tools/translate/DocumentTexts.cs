using System.Text;
using System.Xml;

namespace Cicerone.Tools.Translate;

/// <summary>One text of a page document a translator changes: where it is in the file (its element
/// path, "scene/footer/buttons/button[2]/label", and line), the text as the guide reads it, and the
/// exact characters of the file it occupies, so a new text replaces those and nothing else.</summary>
public sealed record DocumentText(string Path, string Element, int Line, string Text, int Start, int Length, bool SelfClosing);

/// <summary>
/// Finds the translatable texts of a page document in its raw characters: titles, paragraphs,
/// labels, captions, descriptions, names, addresses, the route finder's words and toasts. Actions,
/// data, icons, numbers and file names are structure and never offered. The file is read as the
/// guide reads documents (no DTD, bounded depth); what it cannot read is an exception with a line.
/// </summary>
public static class DocumentTexts
{
    /// <summary>The elements whose text a visitor reads.</summary>
    public static readonly IReadOnlySet<string> Translatable = new HashSet<string>(StringComparer.Ordinal)
    {
        "title", "text", "content", "label", "description", "name", "address", "toast",
        "buttontext", "titletext", "uppertext", "lowertext", "caption",
    };

    const int MaxDepth = 64;

    /// <summary>A 3D model's &lt;name&gt; is the model's file ("models/cathedral"), not words.</summary>
    static bool IsFileName(string element, List<string> path) =>
        element == "name" && path.Count > 0 && path[^1].StartsWith("model[", StringComparison.Ordinal);

    public static IReadOnlyList<DocumentText> Find(string raw)
    {
        var lineStarts = LineStarts(raw);
        var found = new List<DocumentText>();
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = false,
            MaxCharactersInDocument = raw.Length + 1,
        };
        using var reader = XmlReader.Create(new StringReader(raw), settings);
        var info = (IXmlLineInfo)reader;
        var path = new List<string>();
        var counts = new List<Dictionary<string, int>> { new() };
        // The open leaf candidate: its path, its text so far, where its start tag ends.
        string openPath = null, openName = null;
        int openLine = 0, contentStart = 0;
        StringBuilder text = null;
        bool spoilt = false;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                {
                    if (path.Count >= MaxDepth) throw new XmlException($"elements are nested deeper than {MaxDepth} levels", null, info.LineNumber, info.LinePosition);
                    openPath = null; // the parent has an element inside: it is not a text
                    var siblings = counts[^1];
                    siblings[reader.Name] = siblings.GetValueOrDefault(reader.Name) + 1;
                    string step = $"{reader.Name}[{siblings[reader.Name]}]";
                    int nameAt = Offset(lineStarts, info.LineNumber, info.LinePosition);
                    int tagEnd = StartTagEnd(raw, nameAt);
                    bool selfClosing = raw[tagEnd - 1] == '/';
                    string full = string.Join("/", path.Append(step)).Replace("[1]", "", StringComparison.Ordinal);
                    if (Translatable.Contains(reader.Name) && reader.Depth > 0 && !IsFileName(reader.Name, path))
                    {
                        if (selfClosing) found.Add(new DocumentText(full, reader.Name, info.LineNumber, "", nameAt - 1, tagEnd + 1 - (nameAt - 1), true));
                        else { openPath = full; openName = reader.Name; openLine = info.LineNumber; contentStart = tagEnd + 1; text = new StringBuilder(); spoilt = false; }
                    }
                    if (!reader.IsEmptyElement) { path.Add(step); counts.Add(new Dictionary<string, int>()); }
                    break;
                }
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    text?.Append(reader.Value);
                    break;
                case XmlNodeType.Comment or XmlNodeType.ProcessingInstruction:
                    spoilt = true; // a comment inside a text would be lost when the text is replaced
                    break;
                case XmlNodeType.EndElement:
                {
                    if (openPath != null && !spoilt)
                    {
                        int endAt = Offset(lineStarts, info.LineNumber, info.LinePosition) - 2; // "</" before the name
                        found.Add(new DocumentText(openPath, openName, openLine, text.ToString(), contentStart, endAt - contentStart, false));
                    }
                    openPath = null;
                    path.RemoveAt(path.Count - 1);
                    counts.RemoveAt(counts.Count - 1);
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>The document with some of its texts replaced (each by path); every other character stays.</summary>
    public static string Replace(string raw, IReadOnlyList<DocumentText> texts, IReadOnlyDictionary<string, string> replacements)
    {
        var sb = new StringBuilder(raw.Length + 256);
        int at = 0;
        foreach (var t in texts.OrderBy(t => t.Start))
        {
            if (!replacements.TryGetValue(t.Path, out var value)) continue;
            sb.Append(raw, at, t.Start - at);
            if (t.SelfClosing) sb.Append('<').Append(t.Element).Append('>').Append(Escape(value)).Append("</").Append(t.Element).Append('>');
            else sb.Append(Escape(value));
            at = t.Start + t.Length;
        }
        sb.Append(raw, at, raw.Length - at);
        return sb.ToString();
    }

    public static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    static List<int> LineStarts(string raw)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] == '\r') { if (i + 1 < raw.Length && raw[i + 1] == '\n') i++; starts.Add(i + 1); }
            else if (raw[i] == '\n') starts.Add(i + 1);
        }
        return starts;
    }

    static int Offset(List<int> lineStarts, int line, int position) => lineStarts[line - 1] + position - 1;

    /// <summary>The index of the "&gt;" that ends the start tag whose name begins at <paramref name="from"/>.</summary>
    static int StartTagEnd(string raw, int from)
    {
        char quote = '\0';
        for (int i = from; i < raw.Length; i++)
        {
            char c = raw[i];
            if (quote != '\0') { if (c == quote) quote = '\0'; }
            else if (c is '"' or '\'') quote = c;
            else if (c == '>') return i;
        }
        throw new XmlException("a start tag does not end");
    }
}

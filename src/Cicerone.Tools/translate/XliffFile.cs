/*
 * Turns an XLIFF 1.2 file into a flat list of units that TranslationImport checks against the
 * documents; nothing here looks at a document. One forward-only XmlReader is shared by the whole
 * chain: ReadXliff walks the elements, hands each <trans-unit> to ReadUnit, which has ReadInline
 * split the source and target into pieces, and Held reads inside a placeholder. ReadInline and
 * Held return with the reader on the end tag of their element, so the caller's next Read goes on
 * after it. A single refusal ends the reading, and no partial result is returned.
 */
using System.Text;
using System.Xml;
using Cicerone.Platform;

namespace Cicerone.Tools.Translate;

/// <summary>One unit of a translation file: the document and element path it names, its source text
/// (placeholders as the codes they hold) and its target as pieces (placeholders by number, or null
/// when the unit has no translation yet).</summary>
public sealed record XliffUnit(string Document, string Path, string Source, IReadOnlyList<TextPiece> Target, int Line);

/// <summary>
/// Reads an XLIFF 1.2 file a translation tool gives back. It is outside input and read as such:
/// at most <see cref="MaxBytes"/>, no DTD (so no entity can expand), no outside resource, bounded
/// depth; only the elements a translation needs are looked at, and anything in a target but words
/// and placeholders makes the file refused. Every refusal is an <see cref="InvalidDataException"/>
/// naming the line.
/// </summary>
public static class XliffFile
{
    /// <summary>
    /// Counts bytes when a path is opened and characters when the XML is parsed, so the stream
    /// overload has a limit too.
    /// </summary>
    public const long MaxBytes = 32 * 1024 * 1024;
    const int MaxDepth = 32;

    /// <summary>
    /// Units stand in file order and a repeated id is not merged; in the import the later
    /// translation of a path replaces the earlier.
    /// </summary>
    public sealed record Contents(string SourceLanguage, string TargetLanguage, IReadOnlyList<XliffUnit> Units);

    public static Contents Read(string path)
    {
        using var stream = FileNodes.OpenRegular(path, MaxBytes, "the translation file");
        return Read(stream);
    }

    public static Contents Read(Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true,
            IgnoreProcessingInstructions = true, MaxCharactersInDocument = MaxBytes, MaxCharactersFromEntities = 0,
        };
        try
        {
            using var r = XmlReader.Create(stream, settings);
            return ReadXliff(r);
        }
        catch (XmlException e)
        {
            // Only XML errors are reworded here; an InvalidDataException from ReadXliff passes
            // through as it is.
            string why = e.Message.Contains("DTD", StringComparison.OrdinalIgnoreCase) ? "it has a DTD (entities are not accepted)" : e.Message;
            throw new InvalidDataException($"the translation file cannot be read: {why}");
        }
    }

    static Contents ReadXliff(XmlReader r)
    {
        r.MoveToContent();
        // A live view of the reader's position: LineNumber moves with each Read, so a refusal
        // names the line reached at that moment.
        var info = (IXmlLineInfo)r;
        if (r.LocalName != "xliff") throw Refused(info, "it is not an XLIFF file (the root is not <xliff>)");
        // The namespace must match as well as the version, because every later element is looked
        // up in it.
        if (r.GetAttribute("version") != "1.2" || r.NamespaceURI != XliffExport.Namespace)
            throw Refused(info, $"it is XLIFF {r.GetAttribute("version") ?? "of no version"}; this guide reads XLIFF 1.2 (its namespace {XliffExport.Namespace})");
        string sourceLanguage = null, targetLanguage = null, document = null;
        var units = new List<XliffUnit>();
        while (r.Read())
        {
            if (r.Depth > MaxDepth) throw Refused(info, $"elements are nested deeper than {MaxDepth} levels");
            // Elements are picked by name at whatever level they stand, so units inside a <group>
            // are found without handling the group itself.
            if (r.NodeType != XmlNodeType.Element || r.NamespaceURI != XliffExport.Namespace) continue;
            switch (r.LocalName)
            {
                case "file":
                    document = r.GetAttribute("original");
                    // The import reads and writes documents by this name, so it must pass the name
                    // check before any unit carries it.
                    if (!LanguageFolder.IsDocumentName(document) && !OwnTexts.IsOwnFile(document)) throw Refused(info, $"a <file> names \"{Short(document)}\", which is not a page document's name");
                    sourceLanguage = Same(sourceLanguage, r.GetAttribute("source-language"), "source-language", info);
                    targetLanguage = Same(targetLanguage, r.GetAttribute("target-language"), "target-language", info);
                    break;
                case "trans-unit":
                    if (document == null) throw Refused(info, "a <trans-unit> stands outside a <file>");
                    units.Add(ReadUnit(r, document, info));
                    break;
            }
        }
        if (targetLanguage == null) throw new InvalidDataException("the translation file has no <file> with a target-language");
        return new Contents(sourceLanguage, targetLanguage, units);
    }

    static XliffUnit ReadUnit(XmlReader r, string document, IXmlLineInfo info)
    {
        // Taken before the reader moves into the unit, so the import's messages point at its
        // start.
        int line = info.LineNumber;
        string id = r.GetAttribute("id");
        if (string.IsNullOrEmpty(id) || id.Length > 500) throw Refused(info, "a <trans-unit> has no usable id");
        string source = null;
        IReadOnlyList<TextPiece> target = null;
        // An empty element has no end tag, so the loop below would run on into the next units.
        if (r.IsEmptyElement) throw Refused(info, $"the unit \"{Short(id)}\" has no <source>");
        int depth = r.Depth;
        while (r.Read() && !(r.NodeType == XmlNodeType.EndElement && r.Depth == depth))
        {
            if (r.NodeType != XmlNodeType.Element) continue;
            // Codes are joined back in with the words, giving the text as the document holds it:
            // "Open ", "[b]", "now" becomes "Open [b]now". The import compares this with the
            // document to find stale units.
            if (r.LocalName == "source" && r.NamespaceURI == XliffExport.Namespace)
                source = string.Concat(ReadInline(r, id, info).Select(p => p.Value));
            else if (r.LocalName == "target" && r.NamespaceURI == XliffExport.Namespace)
                target = ReadInline(r, id, info);
            else if (!r.IsEmptyElement) r.Skip();
        }
        if (source == null) throw Refused(info, $"the unit \"{Short(id)}\" has no <source>");
        // All is true for an empty list, so <target/> counts as untranslated just as a target of
        // spaces does; one holding only a placeholder is kept.
        if (target != null && target.All(p => !p.IsCode && p.Value.Trim().Length == 0)) target = null;
        return new XliffUnit(document, id, source, target, line);
    }

    /// <summary>Words and &lt;ph id="N"&gt;code&lt;/ph&gt; placeholders (a &lt;mrk&gt; is read through).</summary>
    static IReadOnlyList<TextPiece> ReadInline(XmlReader r, string unit, IXmlLineInfo info)
    {
        var pieces = new List<TextPiece>();
        if (r.IsEmptyElement) return pieces;
        int depth = r.Depth;
        // Words collect across text, CDATA and <mrk> borders until a placeholder or the end: "a
        // <mrk>b</mrk> c" gives the one piece "a b c".
        var words = new StringBuilder();
        while (r.Read() && !(r.NodeType == XmlNodeType.EndElement && r.Depth == depth))
        {
            switch (r.NodeType)
            {
                // Whitespace nodes count as words, or the space between two placeholders would be
                // lost.
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    words.Append(r.Value);
                    break;
                case XmlNodeType.Element when r.LocalName == "mrk":
                    break;
                case XmlNodeType.Element when r.LocalName is "ph" or "x":
                {
                    // NumberStyles.None takes digits only, so "+1" and " 1" are refused; 0 is
                    // refused because it marks words in a TextPiece.
                    if (!int.TryParse(r.GetAttribute("id"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code) || code is < 1 or > 10_000)
                        throw Refused(info, $"a placeholder in \"{Short(unit)}\" has no number as its id");
                    // The words gathered so far must go in before the placeholder to keep the
                    // order of the text.
                    if (words.Length > 0) { pieces.Add(new TextPiece(words.ToString(), 0)); words.Clear(); }
                    pieces.Add(new TextPiece(Held(r, unit, info), code));
                    break;
                }
                // Must stay after the cases for <mrk> and placeholders, since it catches the
                // elements they leave.
                case XmlNodeType.Element:
                    throw Refused(info, $"\"{Short(unit)}\" holds <{r.LocalName}>, which a translation of this guide cannot carry (only words and <ph> placeholders)");
            }
        }
        if (words.Length > 0) pieces.Add(new TextPiece(words.ToString(), 0));
        return pieces;
    }

    /// <summary>The code a placeholder holds: text only; the reader is left on its end.</summary>
    static string Held(XmlReader r, string unit, IXmlLineInfo info)
    {
        // An empty placeholder will do in a target, where the import goes by its number, but in a
        // source it makes the text differ from the document's.
        if (r.IsEmptyElement) return "";
        int depth = r.Depth;
        var held = new StringBuilder();
        while (r.Read() && !(r.NodeType == XmlNodeType.EndElement && r.Depth == depth))
        {
            if (r.NodeType == XmlNodeType.Element) throw Refused(info, $"a placeholder in \"{Short(unit)}\" holds markup");
            held.Append(r.Value);
        }
        return held.ToString();
    }

    static string Same(string known, string now, string attribute, IXmlLineInfo info)
    {
        if (!LanguageFolder.IsLanguageCode(now)) throw Refused(info, $"a <file> has {attribute} \"{Short(now)}\", which is not a language code");
        if (known != null && known != now) throw Refused(info, $"the <file> elements disagree on the {attribute} ({known} and {now})");
        return now;
    }

    static InvalidDataException Refused(IXmlLineInfo info, string why) => new($"the translation file is refused at line {info.LineNumber}: {why}");
    static string Short(string s) => s == null ? "" : s.Length <= 60 ? s : s[..60] + "…";
}

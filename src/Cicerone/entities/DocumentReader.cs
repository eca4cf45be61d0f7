using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>The outcome of reading a document: the filled record, or why it could not be read.</summary>
public sealed class ReadResult<T> where T : class
{
    public T Value { get; init; }
    public bool Ok => Value != null;
    /// <summary>What went wrong, naming the element and line; null on success.</summary>
    public string Error { get; init; }
    public string Element { get; init; }
    public int Line { get; init; }
    /// <summary>Things that read but are most likely not what the author meant (for the content check).</summary>
    public IReadOnlyList<ReadNote> Notes { get; init; } = Array.Empty<ReadNote>();
}

/// <summary>
/// A colour element without any of the channels "r", "g", "b", "a" (it reads as transparent black),
/// with the text it holds instead, if any ("#FF0000").
/// </summary>
public sealed record ReadNote(string Element, int Line, string Text);

/// <summary>
/// Reads page and settings documents into record classes by one generic mapping from child elements
/// to the members that carry <see cref="ElementAttribute"/>:
/// <list type="bullet">
/// <item>names match exactly and case-sensitively, in any order; attributes are ignored; an element
/// that names no member is skipped with everything inside it;</item>
/// <item>a single-valued member takes the last occurrence of its element;</item>
/// <item>strings are the text exactly as written: line ends (CR LF included), leading and trailing
/// whitespace stay, entity and character references and CDATA are resolved; an empty element is "",
/// an absent one null; an element with child elements where text is expected fails the read;</item>
/// <item>numbers use the XML number form ("." decimal point, optional sign and exponent, surrounding
/// whitespace allowed); absent numbers are 0, absent optional numbers have no value, a bad number
/// fails the read;</item>
/// <item>lists are never null: repeated elements collect every occurrence, wrapped lists the item
/// children of their wrapper;</item>
/// <item>a colour is a record of the byte channels "r", "g", "b", "a" (absent channels 0), divided by 255.</item>
/// </list>
/// The reader is safe on hostile text: DTDs are refused, nothing outside the text is ever resolved,
/// nesting and size are bounded. It never throws; a failure comes back as a <see cref="ReadResult{T}"/>.
/// </summary>
public static partial class DocumentReader
{
    public const int MaxDepth = 64;
    public const int MaxChars = 16 * 1024 * 1024;

    public static ReadResult<T> Read<T>(string text, string rootName) where T : class
    {
        var r = Read(typeof(T), text, rootName);
        return new ReadResult<T> { Value = (T)r.Value, Error = r.Error, Element = r.Element, Line = r.Line, Notes = r.Notes };
    }

    /// <summary>Reads <paramref name="text"/> into a new instance of <paramref name="type"/>; the root must be <paramref name="rootName"/>.</summary>
    public static ReadResult<object> Read(Type type, string text, string rootName)
    {
        if (text == null) return Fail(null, 0, "there is no document text");
        if (text.Length > MaxChars) return Fail(null, 0, $"the document is larger than {MaxChars} characters");
        XmlTextReader reader = null;
        try
        {
            reader = new XmlTextReader(new StringReader(text))
            {
                // No normalisation: CR LF in text stays as written.
                Normalization = false,
                WhitespaceHandling = WhitespaceHandling.All,
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                Namespaces = false,
                // Only the predefined entities exist (DTDs are refused); an undefined one fails the read.
                EntityHandling = EntityHandling.ExpandEntities,
            };
            if (reader.MoveToContent() != XmlNodeType.Element) return Fail(null, reader.LineNumber, "the document holds no element");
            if (reader.Name != rootName)
                return Fail(reader.Name, reader.LineNumber, $"the root element is \"{reader.Name}\", not \"{rootName}\"");
            var value = CreateInstance(type);
            notes = new List<ReadNote>();
            ReadRecord(reader, value, Map(type));
            // Anything after the root must still be well-formed (comments, whitespace).
            while (reader.Read()) { }
            return new ReadResult<object> { Value = value, Notes = notes };
        }
        catch (DocumentException e) { return Fail(e.Element, e.Line, e.Message); }
        catch (XmlException e) { return Fail(null, e.LineNumber, e.Message); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A record class the mapping cannot fill, or anything else unforeseen: still a failed read.
            return Fail(null, reader?.LineNumber ?? 0, e.Message);
        }
        finally { reader?.Close(); notes = null; }
    }

    [ThreadStatic] static List<ReadNote> notes;

    static ReadResult<object> Fail(string element, int line, string problem)
    {
        var where = element != null ? $"element \"{element}\", line {line}" : $"line {line}";
        return new ReadResult<object> { Error = $"{where}: {problem}", Element = element, Line = line };
    }

    sealed class DocumentException(string element, int line, string message) : Exception(message)
    {
        public string Element { get; } = element;
        public int Line { get; } = line;
    }

    // ---- reading ---------------------------------------------------------------------------------

    static void CheckDepth(XmlTextReader r)
    {
        if (r.Depth >= MaxDepth) throw new DocumentException(r.Name, r.LineNumber, $"elements are nested deeper than {MaxDepth} levels");
    }

    /// <summary>Reads the children of the element the reader stands on into <paramref name="target"/>; leaves the reader after its end.</summary>
    /// <returns>How many of the record's elements it held; its loose text goes to <paramref name="text"/> when given.</returns>
    static int ReadRecord(XmlTextReader r, object target, TypeMap map, System.Text.StringBuilder text = null)
    {
        CheckDepth(r);
        EnsureLists(target, map);
        if (r.IsEmptyElement) { r.Read(); return 0; }
        int depth = r.Depth, members = 0;
        r.Read();
        while (true)
        {
            if (r.NodeType == XmlNodeType.EndElement && r.Depth == depth) { r.Read(); return members; }
            if (r.NodeType == XmlNodeType.None) throw new DocumentException(null, r.LineNumber, "the document ends inside an element");
            if (r.NodeType != XmlNodeType.Element)
            {
                CheckCharacters(r);
                if (text != null && r.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) text.Append(r.Value);
                r.Read();
                continue;
            }
            if (!map.ByElement.TryGetValue(r.Name, out var mm)) { Skip(r); continue; }
            members++;
            switch (mm.Kind)
            {
                case Kind.RepeatedList:
                    ((IList)mm.Get(target)).Add(ReadValue(r, mm.ItemType, mm.ItemKind));
                    break;
                case Kind.WrappedList:
                    mm.Set(target, ReadWrapped(r, mm));
                    break;
                default:
                    mm.Set(target, ReadValue(r, mm.Type, mm.Kind));
                    break;
            }
        }
    }

    /// <summary>Lists are never null, whether or not the document names them; repeated elements add to these.</summary>
    static void EnsureLists(object target, TypeMap map)
    {
        foreach (var (_, mm) in map.Ordered)
            if (mm.Kind is Kind.RepeatedList or Kind.WrappedList && mm.Get(target) == null) mm.Set(target, CreateInstance(mm.Type));
    }

    static object ReadWrapped(XmlTextReader r, MemberMap mm)
    {
        CheckDepth(r);
        var list = (IList)CreateInstance(mm.Type);
        if (r.IsEmptyElement) { r.Read(); return list; }
        int depth = r.Depth;
        r.Read();
        while (true)
        {
            if (r.NodeType == XmlNodeType.EndElement && r.Depth == depth) { r.Read(); return list; }
            if (r.NodeType == XmlNodeType.None) throw new DocumentException(null, r.LineNumber, "the document ends inside an element");
            if (r.NodeType != XmlNodeType.Element) { CheckCharacters(r); r.Read(); continue; }
            if (r.Name == mm.ItemName) list.Add(ReadValue(r, mm.ItemType, mm.ItemKind));
            else Skip(r);
        }
    }

    /// <summary>Skips the element the reader stands on, with all it holds, still bounding the depth.</summary>
    static void Skip(XmlTextReader r)
    {
        CheckDepth(r);
        if (r.IsEmptyElement) { r.Read(); return; }
        int depth = r.Depth;
        r.Read();
        while (!(r.NodeType == XmlNodeType.EndElement && r.Depth == depth))
        {
            if (r.NodeType == XmlNodeType.None) throw new DocumentException(null, r.LineNumber, "the document ends inside an element");
            if (r.NodeType == XmlNodeType.Element) CheckDepth(r);
            else CheckCharacters(r);
            r.Read();
        }
        r.Read();
    }

    static object ReadValue(XmlTextReader r, Type type, Kind kind)
    {
        switch (kind)
        {
            case Kind.Record:
                {
                    var value = CreateInstance(type);
                    ReadRecord(r, value, Map(type));
                    return value;
                }
            case Kind.Colour:
            case Kind.OptionalColour:
                return ReadColour(r);
        }
        string name = r.Name;
        int line = r.LineNumber;
        string text = ReadText(r);
        if (kind == Kind.String) return text;
        try
        {
            return kind switch
            {
                Kind.Float or Kind.OptionalFloat => XmlConvert.ToSingle(text),
                Kind.Double or Kind.OptionalDouble => XmlConvert.ToDouble(text),
                Kind.Int or Kind.OptionalInt => XmlConvert.ToInt32(text),
                Kind.Byte => XmlConvert.ToByte(text),
                Kind.Long => XmlConvert.ToInt64(text),
                Kind.Bool => XmlConvert.ToBoolean(text),
                _ => throw new InvalidOperationException($"cannot read {kind}"),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new DocumentException(name, line, $"\"{text}\" is not a valid {NumberName(kind)}");
        }
    }

    static string NumberName(Kind kind) => kind switch
    {
        Kind.Int or Kind.OptionalInt or Kind.Long => "whole number",
        Kind.Byte => "byte (0 to 255)",
        Kind.Bool => "truth value",
        _ => "number",
    };

    static Color ReadColour(XmlTextReader r)
    {
        string name = r.Name;
        int line = r.LineNumber;
        var channels = new ColourBytes();
        var text = new System.Text.StringBuilder();
        if (ReadRecord(r, channels, Map(typeof(ColourBytes)), text) == 0)
            notes?.Add(new ReadNote(name, line, text.ToString().Trim() is { Length: > 0 } t ? t : null));
        return Color.FromBytes(channels.r, channels.g, channels.b, channels.a);
    }

    /// <summary>
    /// Character references are not range-checked by a reader that keeps line ends as written, so
    /// the text is: NUL, other controls but tab and line ends, lone surrogates ("&amp;#xD800;", and
    /// the two halves "&amp;#x110000;" turns into) and U+FFFE/U+FFFF make the document unreadable.
    /// </summary>
    static void CheckCharacters(XmlTextReader r)
    {
        if (r.NodeType is not (XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)) return;
        var v = r.Value;
        for (int i = 0; i < v.Length; i++)
        {
            char c = v[i];
            if (c >= 0x20 && c < 0xD800 || c is '\t' or '\n' or '\r' || c >= 0xE000 && c <= 0xFFFD) continue;
            if (char.IsHighSurrogate(c) && i + 1 < v.Length && char.IsLowSurrogate(v[i + 1])) { i++; continue; }
            throw new DocumentException(null, r.LineNumber, $"the text holds the character U+{(int)c:X4}, which XML does not allow");
        }
    }

    sealed class ColourBytes
    {
        [Element("r")] public byte r;
        [Element("g")] public byte g;
        [Element("b")] public byte b;
        [Element("a")] public byte a;
    }

    /// <summary>The text content of a text-only element exactly as written; leaves the reader after its end.</summary>
    static string ReadText(XmlTextReader r)
    {
        CheckDepth(r);
        if (r.IsEmptyElement) { r.Read(); return ""; }
        string name = r.Name;
        int depth = r.Depth;
        var sb = new System.Text.StringBuilder();
        r.Read();
        while (!(r.NodeType == XmlNodeType.EndElement && r.Depth == depth))
        {
            switch (r.NodeType)
            {
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    CheckCharacters(r);
                    sb.Append(r.Value);
                    break;
                case XmlNodeType.Element:
                    throw new DocumentException(name, r.LineNumber, $"\"{name}\" holds the element \"{r.Name}\" where text is expected");
                case XmlNodeType.None:
                    throw new DocumentException(name, r.LineNumber, "the document ends inside an element");
            }
            r.Read();
        }
        r.Read();
        return sb.ToString();
    }
}

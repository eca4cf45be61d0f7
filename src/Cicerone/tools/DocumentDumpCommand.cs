/*
 * Turns one document into console output and an exit code. Run drops an optional leading command
 * word, then hands the kinds that have their own inspector to it and returns that inspector's
 * code. For the rest it picks a record type and root element name, reads the file as text, lets
 * DocumentReader build the record and prints what ToJson makes of it. ToJson walks the record
 * recursively through WriteValue, and no state is kept between calls.
 */
using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// The authors' command "inspect": shows a page or settings document as the guide reads it, as
/// indented JSON keyed by the record members (absent values null, lists as arrays, colours as
/// {r, g, b, a} on 0..1). Exit codes: 0 read, 1 wrong use, 2 unreadable.
/// </summary>
public static class DocumentDumpCommand
{
    public const string Usage = "usage: inspect PAGE_TYPE FILE | inspect settings FILE | inspect mbtiles FILE | inspect video FILE | inspect directions FILE | inspect track FILE";

    public static int Run(string[] args, TextWriter output)
    {
        // The command word is optional: "inspect settings a.xml" and "settings a.xml" both leave
        // two arguments, while "inspect settings" leaves one and gets the usage text.
        var rest = args.Length > 0 && args[0] == "inspect" ? args.Skip(1).ToArray() : args;
        if (rest.Length != 2)
        {
            output.WriteLine(Usage);
            return 1;
        }
        string kind = rest[0], file = rest[1];
        // These kinds must leave before the page type lookup and the text read below, which serve
        // only documents that DocumentReader parses.
        if (InspectRouteCommands.Handles(kind)) return InspectRouteCommands.Run(kind, file, output);
        if (kind == "mbtiles") return MbtilesInspectCommand.Run(file, output);
        if (kind == "video") return VideoInspectCommand.Run(file, output);
        Type type; string root;
        if (kind == "settings") { type = typeof(Settings); root = "settings"; }
        else
        {
            type = PageTypes.ClassFor(kind);
            root = "scene";
            if (type == null)
            {
                output.WriteLine($"unknown page type \"{kind}\"");
                output.WriteLine(Usage);
                return 1;
            }
        }

        string text;
        // The throw sits inside the try so that a path that is not a regular file takes the same
        // "unreadable" exit, code 2, as a failed read.
        try { text = Platform.FileNodes.IsRegularFile(file) ? Platform.ResourceStore.ReadTextBounded(file) : throw new IOException("it is not a regular file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine("unreadable: cannot read the file: " + e.Message);
            return 2;
        }

        var result = DocumentReader.Read(type, text, root);
        if (!result.Ok)
        {
            output.WriteLine("unreadable: " + result.Error);
            return 2;
        }
        output.WriteLine(ToJson(result.Value));
        return 0;
    }

    /// <summary>
    /// The record as indented JSON, members in declaration order (base class first). JSON has no
    /// infinities or NaN; such numbers are written as their names in a string.
    /// </summary>
    public static string ToJson(object record)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteValue(writer, record);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Cases go by runtime type. A scalar type without a case falls through to the object branch,
    /// so a new kind of scalar member needs its own case.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case byte by: w.WriteNumberValue(by); return;
            case float f:
                // WriteNumberValue throws on NaN and infinities, so those become strings such as
                // "NaN", spelled alike under any system culture.
                if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Color c:
                w.WriteStartObject();
                w.WriteNumber("r", c.r); w.WriteNumber("g", c.g); w.WriteNumber("b", c.b); w.WriteNumber("a", c.a);
                w.WriteEndObject();
                return;
            // Covers arrays as well as List<T>; a null element is written as null, which keeps the
            // positions.
            case IList list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                return;
        }
        w.WriteStartObject();
        foreach (var (_, member) in DocumentReader.MembersOf(value.GetType()))
        {
            w.WritePropertyName(member.Name);
            WriteValue(w, DocumentReader.ValueOf(member, value));
        }
        w.WriteEndObject();
    }
}

using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// The authors' command "inspect": shows a page or settings document as the guide reads it, as
/// indented JSON keyed by the record members (absent values null, lists as arrays, colours as
/// {r, g, b, a} bytes 0..255 as authors write them). A document is a file, or a name inside the
/// content folder. Exit codes as <see cref="ExitCodes"/>: 0 read, 2 wrong use, no such document or unreadable.
/// </summary>
public static class DocumentDumpCommand
{
    public const string Usage = "usage: cicerone inspect PAGE_TYPE DOCUMENT [--content DIR] [--lang CODE] | cicerone inspect settings [FILE] [--content DIR] | cicerone inspect mbtiles|video|directions|track FILE | cicerone inspect model MODEL_FILE | cicerone inspect text [--lang CODE] [--width PX] [--size PX] TEXT";

    public static string Help => Usage + "\n" + $$"""

        Shows a page document (or the settings document) as the guide reads it: every element the
        guide knows, as JSON; what it does not know is left out, so a misspelt element shows as null.

        Arguments:
          PAGE_TYPE        the page type to read the document as ("settings" reads the settings
                           document instead), one of: {{string.Join(", ", KnownPageTypes().Select(t => t.Contains(' ') ? $"\"{t}\"" : t))}}
          DOCUMENT         a file (data/en/fortress.xml), or a name inside the content folder:
                           a path there (data/en/fortress.xml, data/en/fortress) or a page name
                           (fortress, read from data/LANG/)
          FILE             for settings: a file; without it, data/settings.xml of the content folder;
                           for mbtiles, video, directions and track: a tile pack, a video file, a
                           saved directions answer or a recorded track (also a path inside the
                           content folder), described instead of read as a document
          text             shows what the guide does with a string: runs, fonts, glyphs and
                           lines ("cicerone inspect text --help")
          MODEL_FILE       for model: a .glb, .gltf or .obj file (also a path inside the content
                           folder), described as the guide reads it: format, nodes, meshes,
                           vertices, triangles, materials, textures and bounds

        Options:
          --content DIR    content folder to look names up in (default: $CICERONE_CONTENT, else the
                           bundled sample content)
          --lang CODE      language folder for a page name (default: the settings' defaultLanguage)
          --help           show this text

        Output: the document as indented JSON on standard output; colours as bytes 0..255.
        """ + "\n" + ExitCodes.Help(ok: "read and shown", findings: "not used",
            couldNotRun: "a mistake on the command line, no such document, or it cannot be read: the reason follows \"unreadable:\"");

    /// <summary>The page types of the bundled screen layouts that have a page class, for the help and error texts.</summary>
    public static IEnumerable<string> KnownPageTypes()
    {
        var dir = Path.Combine(GuideOptions.BundledContentDir, "layouts");
        var names = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.xml").Select(f => Path.GetFileNameWithoutExtension(f)) : Enumerable.Empty<string>();
        // Page types whose layout a guide may bring itself are readable too.
        names = names.Concat(new[] { "map", "map 1", "map 2", "map 3", "model", "AR" });
        return names.Distinct().Where(n => PageTypes.ClassFor(n) != null).OrderBy(n => n, StringComparer.Ordinal);
    }

    /// <param name="host">the program's back ends (a video is read with its video decoding)</param>
    public static int Run(string[] args, TextWriter output, ToolHost host = null)
    {
        var rest = new List<string>();
        string content = null, lang = null;
        int from = args.Length > 0 && args[0] == "inspect" ? 1 : 0;
        if (args.Length > from && args[from] == "text") return TextDumpCommand.Run(args[(from + 1)..], output);
        for (int i = from; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help": case "-h": output.WriteLine(Help); return 0;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--lang" when i + 1 < args.Length: lang = args[++i]; break;
                default:
                    if (args[i].StartsWith("--"))
                    {
                        output.WriteLine($"inspect: unknown option \"{args[i]}\"");
                        output.WriteLine(Usage);
                        return ExitCodes.CouldNotRun;
                    }
                    rest.Add(args[i]);
                    break;
            }
        }
        bool settingsKind = rest.Count > 0 && rest[0] == "settings";
        if (!(rest.Count == 2 || settingsKind && rest.Count == 1))
        {
            output.WriteLine(Usage);
            output.WriteLine("(\"cicerone inspect --help\" explains the arguments)");
            return ExitCodes.CouldNotRun;
        }
        string kind = rest[0], name = rest.Count > 1 ? rest[1] : "data/settings.xml";
        content ??= Environment.GetEnvironmentVariable("CICERONE_CONTENT");
        if (string.IsNullOrEmpty(content)) content = GuideOptions.BundledContentDir;
        if (kind is "mbtiles" or "video" || RouteDumpCommands.Handles(kind))
        {
            var media = Locate(name, content, null, settings: true, out _) ?? name;
            if (RouteDumpCommands.Handles(kind)) return RouteDumpCommands.Run(kind, media, output);
            return kind == "mbtiles" ? MbtilesDumpCommand.Run(media, output) : VideoDumpCommand.Run(media, output, (host ?? ToolHost.Plain).Services().Media.Video);
        }
        if (kind == "model" && ModelDumpCommand.IsModelFile(name))
            return ModelDumpCommand.Run(Locate(name, content, null, settings: true, out _) ?? name, output, Console.Error);
        Type type; string root;
        if (settingsKind) { type = typeof(Settings); root = "settings"; }
        else
        {
            type = PageTypes.ClassFor(kind);
            root = "scene";
            if (type == null)
            {
                var near = NearNames.DidYouMean(kind, KnownPageTypes());
                output.WriteLine($"unknown page type \"{kind}\"{(near == null ? "" : $": did you mean \"{near}\"?")} (page types: {string.Join(", ", KnownPageTypes())})");
                output.WriteLine(Usage);
                return ExitCodes.CouldNotRun;
            }
        }

        var file = Locate(name, content, lang, settingsKind, out var looked);
        if (file == null)
        {
            output.WriteLine($"unreadable: there is no document \"{name}\" (looked for {string.Join(", ", looked.Select(l => "\"" + l + "\""))})");
            return 2;
        }

        string text;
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
    /// The file a document argument names: the file itself when it exists, else a path inside the
    /// content folder (with or without ".xml"), else a page name in a language folder. Names that
    /// would leave the content folder are not looked up there.
    /// </summary>
    public static string Locate(string name, string content, string lang, bool settings, out List<string> looked)
    {
        looked = new List<string> { name };
        if (File.Exists(name)) return name;
        var relative = name.Replace('\\', '/');
        if (!ResourceStore.IsSafePath(relative) || string.IsNullOrEmpty(content)) return null;
        var candidates = new List<string> { relative };
        if (!relative.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)) candidates.Add(relative + ".xml");
        if (!settings && !relative.Contains('/'))
        {
            lang ??= DefaultLanguage(content);
            if (!string.IsNullOrEmpty(lang) && ResourceStore.IsSafePath(lang) && !lang.Contains('/'))
                candidates.Add($"data/{lang}/{(relative.EndsWith(".xml", StringComparison.OrdinalIgnoreCase) ? relative : relative + ".xml")}");
        }
        foreach (var c in candidates)
        {
            var path = Path.Combine(content, c);
            looked.Add(path);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    static string DefaultLanguage(string content)
    {
        // Through the store: a FIFO or a huge file where the settings should be is refused, not read.
        return SettingsDocument.Read(new ResourceStore(content))?.Value?.defaultLanguage;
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

    /// <summary>A colour channel as the byte an author writes (documents store bytes divided by 255).</summary>
    static int Byte(float channel) => float.IsFinite(channel) ? (int)MathF.Round(Math.Clamp(channel, 0, 1) * 255) : 0;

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
                if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Color c:
                w.WriteStartObject();
                w.WriteNumber("r", Byte(c.r)); w.WriteNumber("g", Byte(c.g)); w.WriteNumber("b", Byte(c.b)); w.WriteNumber("a", Byte(c.a));
                w.WriteEndObject();
                return;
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

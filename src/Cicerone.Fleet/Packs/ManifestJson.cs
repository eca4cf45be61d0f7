/*
 * Turns a Manifest into the bytes that PackWriter signs and stores, and turns such bytes back into
 * a Manifest. Write emits the members in a fixed order and checks nothing. Read throws at the
 * first problem: it tests the byte length before parsing, then the header members, then each file
 * entry, and last the paths against each other. Member, Text, Long and Int fetch a single member,
 * and their "what" argument names it in the message. No state is held between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cicerone.Fleet;

/// <summary>
/// The manifest as JSON: {"format":1,"version":"...","created":"...","files":[{"path","size","sha256"}]}.
/// Reading is strict and bounded (size, nesting, numbers, every path confined) and says what is wrong.
/// Unknown members are ignored, so a later format can add some.
/// </summary>
public static class ManifestJson
{
    public static byte[] Write(Manifest m)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so this block must end, which flushes it, before the
        // final newline goes into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", m.Format);
            w.WriteString("version", m.Version);
            // Converted to UTC and cut to milliseconds, so 12:00:00+02:00 is written as
            // 10:00:00.000Z.
            w.WriteString("created", m.Created.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteStartArray("files");
            foreach (var f in m.Files)
            {
                w.WriteStartObject();
                w.WriteString("path", f.Path);
                w.WriteNumber("size", f.Size);
                w.WriteString("sha256", f.Sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a manifest; a <see cref="FormatException"/> says what is wrong.</summary>
    public static Manifest Read(byte[] json, PackLimits limits)
    {
        if (json.Length > PackLimits.MaxManifestBytes) throw new FormatException($"the manifest is {json.Length} bytes, more than {PackLimits.MaxManifestBytes}");
        JsonDocument doc;
        // The format itself nests three deep (root, "files", entry); the rest is room for unknown
        // members, and anything deeper raises the JsonException caught below.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException($"the manifest is not JSON ({Short(e.Message)})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the manifest is not a JSON object");
            int format = Int(root, "format", "the manifest's \"format\"");
            if (format != Manifest.CurrentFormat)
                throw new FormatException($"the manifest has format {format}; this program reads format {Manifest.CurrentFormat} (a newer cicerone made it?)");
            string version = Text(root, "version", "the manifest's \"version\"");
            if (version.Length == 0 || version.Length > 100 || version.Any(char.IsControl))
                throw new FormatException("the manifest's \"version\" must be 1 to 100 printable characters");
            string createdText = Text(root, "created", "the manifest's \"created\"");
            // A time without an offset is taken as UTC, so the result does not depend on this
            // machine's zone.
            if (!DateTimeOffset.TryParse(createdText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var created))
                throw new FormatException($"the manifest's \"created\" is not a time: \"{Short(createdText)}\"");
            if (!root.TryGetProperty("files", out var filesElement) || filesElement.ValueKind != JsonValueKind.Array)
                throw new FormatException("the manifest has no \"files\" list");
            int count = filesElement.GetArrayLength();
            // Tested before the list is allocated with this capacity.
            if (count > limits.MaxFiles) throw new FormatException($"the manifest lists {count} files, more than the limit of {limits.MaxFiles}");
            var files = new List<PackFile>(count);
            long total = 0;
            foreach (var e in filesElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"entry {files.Count + 1} of \"files\" is not an object");
                // Accepted entries are all added to the list, so its count plus one is the current
                // entry's position, counted from 1.
                string what = $"entry {files.Count + 1} of \"files\"";
                string path = Text(e, "path", what + "'s \"path\"");
                // Checked before the size and hash, whose messages quote the path in full.
                if (PackPath.Problem(path) is string problem) throw new FormatException($"{what} has a path that is refused: {problem} (\"{Short(path)}\")");
                long size = Long(e, "size", $"the size of \"{path}\"");
                if (size < 0) throw new FormatException($"the size of \"{path}\" is negative");
                string sha = Text(e, "sha256", $"the sha256 of \"{path}\"");
                // ObjectNameOf cuts the first two characters off this text and uses all of it as a
                // file name, so only this one spelling of a hash is accepted.
                if (sha.Length != 64 || !sha.All(char.IsAsciiHexDigitLower)) throw new FormatException($"the sha256 of \"{path}\" is not 64 lower-case hex digits");
                total += size;
                // The size is tested by itself because the sum can wrap: a total of 1 plus a size
                // of long.MaxValue turns negative and would pass the second test alone.
                if (size > limits.MaxTotalBytes || total > limits.MaxTotalBytes)
                    throw new FormatException($"the files add up to more than the limit of {limits.MaxTotalBytes} bytes");
                files.Add(new PackFile(path, size, sha));
            }
            // Needs the whole list, since "a" may come long before or after "a/b".
            if (PackPath.Clash(files.Select(f => f.Path)) is string clash) throw new FormatException($"the manifest's paths clash: {clash}");
            return new Manifest(format, version, created.ToUniversalTime(), files);
        }
    }

    /// <summary>
    /// The element must already be known to be an object, as TryGetProperty throws on other kinds;
    /// Read checks the root and each entry first.
    /// </summary>
    static JsonElement Member(JsonElement o, string name, string what)
    {
        if (!o.TryGetProperty(name, out var v)) throw new FormatException($"{what} is missing");
        return v;
    }

    static string Text(JsonElement o, string name, string what)
    {
        var v = Member(o, name, what);
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"{what} is not a string");
        // Parsing leaves string contents undecoded, so bad UTF-8 or a lone surrogate escape only
        // shows up here.
        try { return v.GetString(); }
        catch (InvalidOperationException) { throw new FormatException($"{what} is not UTF-8 text"); }
    }

    static long Long(JsonElement o, string name, string what)
    {
        var v = Member(o, name, what);
        // The kind goes first because TryGetInt64 throws on a non-number; for 1.5 or a value
        // beyond long it returns false.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw new FormatException($"{what} is not a whole number of bytes");
        return n;
    }

    static int Int(JsonElement o, string name, string what)
    {
        var v = Member(o, name, what);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw new FormatException($"{what} is not a whole number");
        return n;
    }

    /// <summary>
    /// Bounds what a message quotes from the input: 121 characters become the first 120 and three
    /// dots.
    /// </summary>
    static string Short(string s) => s.Length <= 120 ? s : s[..120] + "...";
}

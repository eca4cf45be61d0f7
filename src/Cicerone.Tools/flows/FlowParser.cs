/*
 * Turns the YAML text of a flow into a FlowFile, or stops at the first mistake it meets with a
 * FlowFormatException that carries the line. Load reads the file and hands its text to Parse,
 * which sorts the YAML documents into header and steps, reads the header entry by entry, makes
 * relative paths absolute and then converts the steps. ParseStep maps a step's name to a record,
 * while Target, Arguments, Required and Scalar check the shape of its value. Whether a named view,
 * text or page exists is not asked here; that shows when FlowRunner executes the records.
 */
using System.Globalization;
using Cicerone.Platform;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Cicerone.Tools;

/// <summary>
/// Reads a flow file: an optional header document (content, language, size, page, location,
/// options), then "---" and the list of steps. A step is a bare word ("back") or a mapping with one
/// key ("tapOn: Fortress"). The header's options are the guide's command-line options, read by the
/// guide's own option parser; "${NAME}" in them takes a value given to the flow command (--set).
/// </summary>
public static class FlowParser
{
    /// <summary>Options of the window's run that a flow's steps and header stand for.</summary>
    static readonly Dictionary<string, string> NotInFlows = new(StringComparer.Ordinal)
    {
        ["--size"] = "the header's size: sets the window size",
        ["--frames"] = "the steps drive the frames",
        ["--screenshot"] = "the step takeScreenshot saves pictures",
        ["--fullscreen"] = "the header's size: sets the window size",
        ["--always-draw"] = "the steps drive the frames",
        ["--first-frame-wait"] = "the steps drive the frames",
        ["--log"] = "the flow shows the guide's log lines where a step fails",
        ["--help"] = "it shows a text and runs nothing",
        ["-h"] = "it shows a text and runs nothing",
    };

    /// <summary>
    /// The path is made absolute first, because Parse resolves the header's relative paths against
    /// its folder. Errors from reading the file pass through as they are, not as
    /// FlowFormatException.
    /// </summary>
    public static FlowFile Load(string path, IReadOnlyDictionary<string, string> values = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        return Parse(File.ReadAllText(full), full, values);
    }

    /// <summary>
    /// Works on the text alone: path is not opened, it just gives the folder for relative paths and
    /// the Path of the result. A null values means that no placeholder can be filled.
    /// </summary>
    public static FlowFile Parse(string text, string path, IReadOnlyDictionary<string, string> values = null)
    {
        var stream = new YamlStream();
        // A syntax error in the YAML gets the same exception type as a mistake in the flow's
        // content, so callers have one type to catch; the inner exception's message is preferred
        // where there is one.
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e) { throw new FlowFormatException((int)e.Start.Line, e.InnerException?.Message ?? e.Message); }

        // Empty documents, such as the one a trailing "---" leaves, are dropped so that they don't
        // count as a second header or list.
        var docs = stream.Documents.Where(d => d.RootNode is not YamlScalarNode { Value: null or "" }).ToList();
        YamlMappingNode header = null;
        YamlSequenceNode steps = null;
        // The guards fix the order: one mapping at most, before the list, and one list. A second
        // header, a header after the steps, a second list or a lone word falls to the default
        // case.
        foreach (var d in docs)
        {
            switch (d.RootNode)
            {
                case YamlMappingNode m when header == null && steps == null: header = m; break;
                case YamlSequenceNode s when steps == null: steps = s; break;
                default: throw new FlowFormatException(Line(d.RootNode), "a flow holds a header (content, language, size) and then, after \"---\", a list of steps");
            }
        }
        // Without a header, Line gets null here and answers 1, so an empty file is reported at its
        // first line.
        if (steps == null) throw new FlowFormatException(Line(header), "the flow has no steps (a list of \"- step\" lines after \"---\")");

        // These values stand when the header is absent or leaves an entry out; null tells the user
        // of the FlowFile that nothing was given.
        string content = null, language = null, page = null, location = null;
        DateTime? clock = null;
        int width = FlowFile.DefaultWidth, height = FlowFile.DefaultHeight;
        var options = new List<string>();
        DesktopOptions parsed = new();
        if (header != null)
        {
            foreach (var (keyNode, value) in header.Children)
            {
                var key = Scalar(keyNode, "a header key");
                switch (key)
                {
                    case "content": content = Scalar(value, "content"); break;
                    case "language": language = Scalar(value, "language"); break;
                    case "page": page = Scalar(value, "page"); break;
                    case "location": location = Scalar(value, "location"); break;
                    case "size": (width, height) = ParseSize(value); break;
                    case "options": (options, parsed) = ParseOptions(value, values); break;
                    case "clock": clock = ParseClock(value); break;
                    default: throw new FlowFormatException(Line(keyNode), $"unknown header entry \"{key}\" (known: content, language, size, page, location, options, clock)");
                }
            }
        }
        // Relative content belongs to the flow's folder, not to the current directory, so a flow
        // works from wherever it is started: "../town" in /tours/a.yaml becomes /town.
        if (content != null && !System.IO.Path.IsPathRooted(content))
            content = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? ".", content));
        // A recorded track is found beside the flow, like its content ("track:walk.gpx@20").
        if (location != null && location.StartsWith("track:", StringComparison.OrdinalIgnoreCase) && !System.IO.Path.IsPathRooted(location[6..]))
            location = "track:" + System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? ".", location[6..]));

        // ToList converts the steps at once, so a bad step throws from Parse and not later when
        // the list is walked. Header mistakes are reported before step mistakes, since the header
        // has been read by now.
        return new FlowFile
        {
            Path = path,
            Content = content,
            Language = language,
            StartPage = page,
            Location = location,
            Clock = clock,
            Options = parsed,
            OptionList = options,
            Width = width,
            Height = height,
            Steps = steps.Children.Select(ParseStep).ToList(),
        };
    }

    /// <summary>"options: [--directions, web, --directions-url, \"${server}\"]": the list, with values put in, and what the guide's parser makes of it.</summary>
    static (List<string>, DesktopOptions) ParseOptions(YamlNode node, IReadOnlyDictionary<string, string> values)
    {
        if (node is not YamlSequenceNode list)
            throw new FlowFormatException(Line(node), "options is a list of command-line options, for example options: [--directions, web]");
        var args = new List<string>();
        foreach (var item in list.Children)
        {
            var arg = Scalar(item, "an option");
            // The name is the part before the first "=", so "--size=540x960" is refused just like
            // "--size".
            var name = arg.Split('=')[0];
            if (NotInFlows.TryGetValue(name, out var why))
                throw new FlowFormatException(Line(item), $"option {name} is not for flows: {why}");
            // The list returned holds the arguments after substitution, and the same list goes to
            // the option parser.
            args.Add(Substitute(arg, item, values));
        }
        // The lookup given to the parser answers null for whatever it is asked. A usage error
        // names no item, so it is reported at the line of the whole list.
        try { return (args, OptionParser.Parse(args, _ => null)); }
        catch (UsageException e) { throw new FlowFormatException(Line(node), "options: " + e.Message); }
    }

    /// <summary>
    /// A name needs at least one letter, digit, "_", "." or "-" within the braces; "$server" and
    /// "${}" do not match and stay as written.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex Placeholder = new(@"\$\{([A-Za-z0-9_.-]+)\}");

    /// <summary>
    /// Replaces each placeholder by its value, or throws at the first one that has none. The value
    /// goes in literally and is not scanned again, so a value that itself contains "${x}" keeps it.
    /// </summary>
    static string Substitute(string arg, YamlNode node, IReadOnlyDictionary<string, string> values) =>
        Placeholder.Replace(arg, m => values != null && values.TryGetValue(m.Groups[1].Value, out var v) ? v
            : throw new FlowFormatException(Line(node), $"option \"{arg}\" needs a value for {m.Value}: run the flow with --set {m.Groups[1].Value}=VALUE"));

    /// <summary>"2026-01-05 08:59": the local time the flow's wall clock starts at.</summary>
    static DateTime ParseClock(YamlNode node)
    {
        var s = Scalar(node, "clock");
        // The pattern is exact and independent of the machine's culture: months, days, hours and
        // minutes need two digits, so "2026-1-5 8:59" is refused.
        if (DateTime.TryParseExact(s, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeLocal, out var t))
            return DateTime.SpecifyKind(t, DateTimeKind.Local);
        throw new FlowFormatException(Line(node), $"clock \"{s}\" is not a local time YYYY-MM-DD HH:MM (for example 2026-01-05 08:59)");
    }

    /// <summary>
    /// Shared by the header's size and the resize step, so both keep the same limits of 1 to 8192
    /// for each side.
    /// </summary>
    static (int, int) ParseSize(YamlNode node)
    {
        var s = Scalar(node, "size");
        // "540x960" splits into "540" and "960" and gives (540, 960); "540" gives one part and
        // "540x960x2" three, and both are refused.
        var parts = s.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new FlowFormatException(Line(node), $"size \"{s}\" is not WIDTHxHEIGHT (for example 540x960)");
    }

    /// <summary>
    /// Converts one list item. The item's own line goes into the record, where the runner prints it
    /// if the step fails; mistakes inside the value are reported at the value's line instead.
    /// </summary>
    static FlowStep ParseStep(YamlNode node)
    {
        int line = Line(node);
        if (node is YamlScalarNode bare)
        {
            return bare.Value switch
            {
                "back" => new BackStep(line),
                _ => throw new FlowFormatException(line, $"\"{bare.Value}\" is not a step; steps without a value are: back"),
            };
        }
        // Two entries under one dash, such as tapOn with wait aligned below it, form a single
        // mapping with two keys; they are refused because their order as steps would be unclear.
        if (node is not YamlMappingNode map || map.Children.Count != 1)
            throw new FlowFormatException(line, "a step is one \"name: value\" entry, for example - tapOn: \"Fortress\"");
        var (keyNode, value) = map.Children.First();
        var name = Scalar(keyNode, "a step name");
        switch (name)
        {
            case "tapOn": return new TapOnStep(line, Target(value, name));
            case "tabTo": return new TabToStep(line, Target(value, name));
            case "back": return new BackStep(line);
            case "tapAt":
            {
                var args = Arguments(value, name, "x", "y");
                float Fraction(string key)
                {
                    var t = Required(args, key, value, name);
                    // The comparison is written as what must hold, so "NaN", which parses as a
                    // float, fails it too.
                    if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && f <= 1) return f;
                    throw new FlowFormatException(Line(value), $"tapAt {key} \"{t}\" is not a fraction of the screen from 0 to 1");
                }
                return new TapAtStep(line, Fraction("x"), Fraction("y"));
            }
            case "pressKey":
            {
                var k = Scalar(value, name);
                if (!KeyNames.TryParse(k, out var key, out var held, out var problem)) throw new FlowFormatException(Line(value), problem);
                return new PressKeyStep(line, key, held);
            }
            case "swipe":
            {
                var args = Arguments(value, name, "direction", "on");
                var d = Required(args, "direction", value, name);
                // Enum.TryParse also accepts numbers, so "2" would pass as Up; the int test
                // refuses such input.
                if (!Enum.TryParse<SwipeDirection>(d, ignoreCase: true, out var dir) || int.TryParse(d, out _))
                    throw new FlowFormatException(Line(value), $"swipe direction \"{d}\" is not one of left, right, up, down");
                // Without "on" the target stays null and the runner swipes over the whole screen.
                // With it, ViewTarget decides by the slash: "footer/2" is a path (Id), "footer" a
                // view name.
                return new SwipeStep(line, dir, args.TryGetValue("on", out var on) ? ViewTarget(on) : null);
            }
            case "scroll":
            {
                var args = Arguments(value, name, "on", "amount");
                // Just the amount is required; a null target makes the runner scroll at the centre
                // of the screen. The sign is kept and passed on.
                var a = Required(args, "amount", value, name);
                if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
                    throw new FlowFormatException(Line(value), $"scroll amount \"{a}\" is not a number");
                return new ScrollStep(line, args.TryGetValue("on", out var on) ? ViewTarget(on) : null, amount);
            }
            case "wait":
            {
                var s = Scalar(value, name);
                // Fractions such as 0.5 are allowed, with a point as the decimal sign on any
                // machine; negative values and more than 3600 are refused.
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || seconds > 3600)
                    throw new FlowFormatException(Line(value), $"wait \"{s}\" is not a number of seconds");
                return new WaitStep(line, seconds);
            }
            // Both assertions become the same record; the last argument says whether the target
            // has to be visible or must not be.
            case "assertVisible": return new AssertVisibleStep(line, Target(value, name), true);
            case "assertNotVisible": return new AssertVisibleStep(line, Target(value, name), false);
            case "assertPage":
            {
                var args = Arguments(value, name, "type", "document");
                // A missing key leaves its variable null, which the runner's AssertPage takes as
                // "don't compare this part"; with both null there would be nothing to check.
                args.TryGetValue("type", out var type);
                args.TryGetValue("document", out var document);
                if (type == null && document == null) throw new FlowFormatException(Line(value), "assertPage needs a type, a document or both");
                return new AssertPageStep(line, type, document);
            }
            case "assertText":
            {
                var args = Arguments(value, name, "view", "id", "text");
                var text = Required(args, "text", value, name);
                // The view is looked up first, so an id counts when no view is given.
                FlowTarget target = args.TryGetValue("view", out var v) ? new FlowTarget(FlowTarget.Kinds.View, v)
                    : args.TryGetValue("id", out var id) ? new FlowTarget(FlowTarget.Kinds.Id, id)
                    : throw new FlowFormatException(Line(value), "assertText needs a view (or an id) and a text");
                return new AssertTextStep(line, target, text);
            }
            case "resize":
            {
                var (w, h) = ParseSize(value);
                return new ResizeStep(line, w, h);
            }
            case "takeScreenshot":
            {
                var s = Scalar(value, name);
                // The runner joins this name to its screenshot folder, so separators and ".." are
                // refused. Both slashes are tested explicitly because the set of invalid
                // characters depends on the platform: on Unix it lacks the backslash.
                if (string.IsNullOrWhiteSpace(s) || s.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || s.Contains("..") || s.Contains('/') || s.Contains('\\'))
                    throw new FlowFormatException(Line(value), $"screenshot name \"{s}\" must be a plain file name");
                return new TakeScreenshotStep(line, s);
            }
            default:
                throw new FlowFormatException(line, $"unknown step \"{name}\" (known: tapOn, tabTo, back, pressKey, swipe, scroll, wait, assertVisible, assertNotVisible, assertPage, assertText, resize, takeScreenshot)");
        }
    }

    /// <summary>"text", {text: "..."}, {view: "name"} or {id: "path"}.</summary>
    static FlowTarget Target(YamlNode node, string step)
    {
        // A plain value is short for {text: ...}, so "tapOn: Fortress" looks for visible text and
        // not for a view of that name.
        if (node is YamlScalarNode) return FlowTarget.Text(Scalar(node, step));
        var args = Arguments(node, step, "text", "view", "id");
        if (args.Count != 1) throw new FlowFormatException(Line(node), $"{step} takes a text, or one of {{text: ...}}, {{view: ...}}, {{id: ...}}");
        var (k, v) = args.First();
        // Arguments has refused other keys and the count is one, so the last case can only be
        // "id".
        return k switch
        {
            "text" => FlowTarget.Text(v),
            "view" => new FlowTarget(FlowTarget.Kinds.View, v),
            _ => new FlowTarget(FlowTarget.Kinds.Id, v),
        };
    }

    /// <summary>A view target given as a name, or as {view: ...} / {id: ...}.</summary>
    static FlowTarget ViewTarget(string value) =>
        value.Contains('/') ? new FlowTarget(FlowTarget.Kinds.Id, value) : new FlowTarget(FlowTarget.Kinds.View, value);

    /// <summary>
    /// Reads a mapping of single values and refuses keys outside known, which also supplies the
    /// wording of the errors. Keys are case-sensitive. Missing keys are not noticed here: callers
    /// use Required for those they need and TryGetValue for optional ones.
    /// </summary>
    static Dictionary<string, string> Arguments(YamlNode node, string step, params string[] known)
    {
        if (node is not YamlMappingNode map) throw new FlowFormatException(Line(node), $"{step} takes {{{string.Join(", ", known.Select(k => k + ": ..."))}}}");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in map.Children)
        {
            var key = Scalar(k, "a key");
            if (!known.Contains(key)) throw new FlowFormatException(Line(k), $"{step} does not take \"{key}\" (it takes {string.Join(", ", known)})");
            result[key] = Scalar(v, key);
        }
        return result;
    }

    /// <summary>
    /// Tests that the key is present, not what it holds, so an empty text passes.
    /// </summary>
    static string Required(Dictionary<string, string> args, string key, YamlNode node, string step) =>
        args.TryGetValue(key, out var v) ? v : throw new FlowFormatException(Line(node), $"{step} needs \"{key}\"");

    /// <summary>
    /// Refuses lists, mappings and null values; what names the entry in the message.
    /// </summary>
    static string Scalar(YamlNode node, string what)
    {
        if (node is YamlScalarNode s && s.Value != null) return s.Value;
        throw new FlowFormatException(Line(node), $"{what} must be a single value");
    }

    static int Line(YamlNode node) => node == null ? 1 : (int)node.Start.Line;
}

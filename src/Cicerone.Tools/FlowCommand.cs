namespace Cicerone.Tools;

/// <summary>Opens the guide for a flow in a window: given by the desktop program, which owns windows (<see cref="ToolHost.Window"/>). <paramref name="options"/> are the flow's command-line options (the browser's among them).</summary>
public delegate IFlowHost FlowWindowFactory(GuideOptions guide, DesktopOptions options, int width, int height);

/// <summary>
/// "cicerone flow FILE.yaml [--window] [--out DIR]": runs a scripted visit of the guide and checks what
/// it shows. Headless by default; with --window the guide is drawn in a window and "takeScreenshot"
/// saves PNG files to DIR (default: a folder "screenshots" next to the flow file). Headless,
/// "takeScreenshot" is skipped with a note. Exit code 0 when every step passed, 1 when one failed,
/// 2 when the flow could not be read or run.
/// </summary>
public static class FlowCommand
{
    public const string Usage = "usage: cicerone flow FILE.yaml [--window] [--out DIR] [--set NAME=VALUE ...]";

    public static readonly string Help = Usage + """


        Runs a scripted visit of the guide (a flow) and checks what it shows. A flow file has a header
        (content, language, page, size, location, and options: the guide's command-line options as a
        list) and, after "---", a list of steps: tapOn, tapAt, back, pressKey,
        swipe, scroll, wait, assertVisible, assertNotVisible, assertPage, assertText, resize, takeScreenshot
        (docs/authoring.md, "Flows: scripted visits", describes each).

        Arguments:
          FILE.yaml        the flow to run; its content folder is relative to the file

        Options:
          --window         draw the guide in a window (needs a display; under Xvfb: xvfb-run -a) and
                           save the takeScreenshot pictures; without it the flow runs headless and
                           screenshots are skipped with a note
          --out DIR        where screenshots go (default: a folder "screenshots" next to the flow)
          --set NAME=VALUE the value of "${NAME}" in the header's options (for example the address
                           of a stand-in service: --set server=http://127.0.0.1:8080); repeatable
          --help           show this text

        Output: one line per step, "[N] step ... ok" or "... skipped: reason"; a failed step prints
        "... FAILED", the reason (with the texts the screen shows) and the guide's last log lines, and
        the flow stops there. The last line is "N passed, N failed".
        """ + "\n" + ExitCodes.Help(ok: "every step passed", findings: "a step failed", couldNotRun: "the flow could not be read or run");

    /// <param name="host">the program's back ends and window (<see cref="ToolHost.Plain"/>: none, so --window is refused)</param>
    public static int Run(string[] args, TextWriter output, ToolHost host = null)
    {
        host ??= ToolHost.Plain;
        string file = null, outDir = null;
        bool window = false;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "flow" when i == 0 && file == null: break;
                case "--window": window = true; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--set" when i + 1 < args.Length && args[i + 1].IndexOf('=') > 0:
                {
                    var pair = args[++i];
                    values[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..];
                    break;
                }
                case "--help": case "-h": output.WriteLine(Help); return 0;
                default:
                    if (file == null && !args[i].StartsWith('-')) { file = args[i]; break; }
                    output.WriteLine($"flow: unknown argument \"{args[i]}\"");
                    output.WriteLine(Usage);
                    return 2;
            }
        }
        if (file == null) { output.WriteLine(Usage); return 2; }
        if (!File.Exists(file)) { output.WriteLine($"flow: there is no flow file \"{file}\""); return 2; }

        FlowFile flow;
        try { flow = FlowParser.Load(file, values); }
        catch (FlowFormatException e) { output.WriteLine($"flow: {file}:{e.Line}: {e.Message}"); return 2; }
        var content = GuideOptionsOf(flow).ContentDir;
        if (content != null && !Directory.Exists(content))
        {
            output.WriteLine($"flow: {file}: there is no content folder \"{content}\"");
            return 2;
        }
        if (window && host.Window == null)
        {
            output.WriteLine("flow: --window needs the desktop program (cicerone flow FILE --window)");
            return 2;
        }
        try { return Run(flow, output, host, window, outDir).Ok ? 0 : 1; }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"flow: the guide could not be started: {e.Message}");
            return 2;
        }
    }

    /// <summary>Runs a parsed flow on a fresh guide.</summary>
    public static FlowResult Run(FlowFile flow, TextWriter output, ToolHost host, bool window = false, string screenshotDir = null)
    {
        var options = GuideOptionsOf(flow);
        output.WriteLine($"flow {Path.GetFileName(flow.Path)}: {flow.Steps.Count} steps on {options.ContentDir ?? "the bundled guide"}" +
                         $"{(options.Language != null ? $", language {options.Language}" : "")}, {flow.Width}x{flow.Height}{(window ? ", in a window" : "")}" +
                         $"{(flow.OptionList.Count > 0 ? ", options " + string.Join(' ', flow.OptionList) : "")}");
        using IFlowHost guide = window ? host.Window(options, flow.Options, flow.Width, flow.Height)
            : new HeadlessFlowHost(options, flow.Width, flow.Height, host.Services());
        return new FlowRunner(guide, output, screenshotDir ?? Path.Combine(Path.GetDirectoryName(flow.Path) ?? ".", "screenshots")).Run(flow.Steps);
    }

    /// <summary>The guide's settings for a flow: its options, and the header's entries over them.</summary>
    public static GuideOptions GuideOptionsOf(FlowFile flow)
    {
        var options = flow.Options.ToGuideOptions();
        options.ContentDir = flow.Content ?? options.ContentDir;
        options.Language = flow.Language ?? options.Language;
        options.StartPage = flow.StartPage ?? options.StartPage;
        options.Location = flow.Location ?? options.Location;
        options.ClockStart = flow.Clock;
        return options;
    }
}

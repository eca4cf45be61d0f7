namespace Cicerone.Tools;

/// <summary>Opens the guide for a flow in a window: set by the desktop program, which owns windows.</summary>
public delegate IFlowHost FlowWindowFactory(GuideOptions options, int width, int height);

/// <summary>
/// "cicerone flow FILE.yaml [--window] [--out DIR]": runs a scripted visit of the guide and checks what
/// it shows. Headless by default; with --window the guide is drawn in a window and "takeScreenshot"
/// saves PNG files to DIR (default: a folder "screenshots" next to the flow file). Headless,
/// "takeScreenshot" is skipped with a note. Exit code 0 when every step passed, 1 when one failed,
/// 2 when the flow could not be read or run.
/// </summary>
public static class FlowCommand
{
    public const string Usage = "usage: cicerone flow FILE.yaml [--window] [--out DIR]";

    /// <summary>The desktop program sets this so that --window can open a window.</summary>
    public static FlowWindowFactory WindowRunner { get; set; }

    public static int Run(string[] args, TextWriter output)
    {
        string file = null, outDir = null;
        bool window = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "flow" when i == 0 && file == null: break;
                case "--window": window = true; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--help": case "-h": output.WriteLine(Usage); return 0;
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
        try { flow = FlowParser.Load(file); }
        catch (FlowFormatException e) { output.WriteLine($"flow: {file}:{e.Line}: {e.Message}"); return 2; }
        if (flow.Content != null && !Directory.Exists(flow.Content))
        {
            output.WriteLine($"flow: {file}: there is no content folder \"{flow.Content}\"");
            return 2;
        }
        if (window && WindowRunner == null)
        {
            output.WriteLine("flow: --window needs the desktop program (cicerone flow FILE --window)");
            return 2;
        }
        try { return Run(flow, output, window, outDir).Ok ? 0 : 1; }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"flow: the guide could not be started: {e.Message}");
            return 2;
        }
    }

    /// <summary>Runs a parsed flow on a fresh guide.</summary>
    public static FlowResult Run(FlowFile flow, TextWriter output, bool window = false, string screenshotDir = null)
    {
        var options = new GuideOptions { ContentDir = flow.Content, Language = flow.Language, StartPage = flow.StartPage, Location = flow.Location };
        output.WriteLine($"flow {Path.GetFileName(flow.Path)}: {flow.Steps.Count} steps on {flow.Content ?? "the bundled guide"}" +
                         $"{(flow.Language != null ? $", language {flow.Language}" : "")}, {flow.Width}x{flow.Height}{(window ? ", in a window" : "")}");
        using IFlowHost host = window ? WindowRunner(options, flow.Width, flow.Height) : new HeadlessFlowHost(options, flow.Width, flow.Height);
        return new FlowRunner(host, output, screenshotDir ?? Path.Combine(Path.GetDirectoryName(flow.Path) ?? ".", "screenshots")).Run(flow.Steps);
    }
}

namespace Cicerone.Tools;

/// <summary>
/// The content tools: "cicerone inspect ...", "cicerone check ...", "cicerone flow ...". The host adds
/// the commands that need its back ends (kiosk stopped, sync with its pack sources) and may replace one of these;
/// its <see cref="ToolHost"/> gives the commands that boot a guide its services and window.
/// </summary>
public sealed class ToolCommands
{
    readonly Dictionary<string, Func<string[], TextWriter, int>> commands;

    public ToolCommands(ToolHost host = null, IReadOnlyDictionary<string, Func<string[], TextWriter, int>> hostCommands = null)
    {
        host ??= ToolHost.Plain;
        commands = new()
        {
            ["inspect"] = (args, output) => DocumentDumpCommand.Run(args, output, host),
            ["check"] = (args, output) => CheckCommand.Run(args, output, host),
            ["flow"] = (args, output) => FlowCommand.Run(args, output, host),
            ["track"] = TrackCommand.Run,
            ["pack"] = (args, output) => PackCommand.Run(args, output, host),
            ["kiosk"] = (args, output) => KioskCommand.Run(args, output, host),
            ["preview"] = (args, output) => PreviewCommand.Run(args, output, host),
            ["translate"] = TranslateCommand.Run,
        };
        foreach (var (word, run) in hostCommands ?? new Dictionary<string, Func<string[], TextWriter, int>>())
            commands[word] = run;
    }

    /// <summary>The command words, in order.</summary>
    public IEnumerable<string> Words => commands.Keys.OrderBy(w => w, StringComparer.Ordinal);

    public bool IsTool(string word) => word != null && commands.ContainsKey(word);

    /// <summary>Runs a tool; an exception it lets out is reported as "could not run" (exit code 2), not a crash.</summary>
    public int Run(string tool, string[] args, TextWriter output, TextWriter error)
    {
        try { return commands[tool](args, output); }
        catch (Exception e)
        {
            error.WriteLine($"cicerone {tool}: failed: {e.Message}");
            return ExitCodes.CouldNotRun;
        }
    }
}

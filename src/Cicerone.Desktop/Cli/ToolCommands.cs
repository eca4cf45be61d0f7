using Cicerone.Tools;

namespace Cicerone.Desktop;

/// <summary>The content tools: "cicerone inspect ...", "cicerone check ...", "cicerone flow ...".</summary>
public static class ToolCommands
{
    static readonly Dictionary<string, Func<string[], TextWriter, int>> commands = new()
    {
        ["inspect"] = DocumentDumpCommand.Run,
        ["check"] = CheckCommand.Run,
        ["flow"] = FlowCommand.Run,
        ["track"] = TrackCommand.Run,
        ["pack"] = PackCommand.Run,
        ["sync"] = SyncCommand.Run,
        ["kiosk"] = KioskCli.Run,
    };

    public static bool IsTool(string word) => word != null && commands.ContainsKey(word);

    /// <summary>Runs a tool; an exception it lets out is reported as a failure (exit code 1), not a crash.</summary>
    public static int Run(string tool, string[] args, TextWriter output, TextWriter error)
    {
        try { return commands[tool](args, output); }
        catch (Exception e)
        {
            error.WriteLine($"cicerone {tool}: failed: {e.Message}");
            return 1;
        }
    }
}

using System.Reflection;

namespace Cicerone.Desktop;

/// <summary>
/// The content tools ("cicerone inspect ...", "cicerone check ...", "cicerone flow ...") live in the
/// application; this finds them by name so the window command does not depend on which tools a build has.
/// </summary>
public static class ToolCommands
{
    public static readonly Dictionary<string, string> Commands = new()
    {
        ["inspect"] = "Cicerone.Tools.InspectCommand",
        ["check"] = "Cicerone.Tools.CheckCommand",
        ["flow"] = "Cicerone.Tools.FlowCommand",
    };

    public static bool IsTool(string word) => word != null && Commands.ContainsKey(word);

    /// <summary>Runs a tool; exit code 2 when this build has no such tool.</summary>
    public static int Run(string tool, string[] args, TextWriter output, TextWriter error)
    {
        var type = typeof(GuideOptions).Assembly.GetType(Commands[tool]);
        var run = type?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]), typeof(TextWriter) });
        if (run == null || run.ReturnType != typeof(int))
        {
            error.WriteLine($"cicerone {tool}: not available yet");
            return 2;
        }
        try { return (int)run.Invoke(null, new object[] { args, output }); }
        catch (TargetInvocationException e)
        {
            error.WriteLine($"cicerone {tool}: failed: {e.InnerException?.Message}");
            return 1;
        }
    }
}

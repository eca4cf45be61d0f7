using System.Text;

namespace Cicerone.Tools;

/// <summary>
/// The exit codes of every cicerone tool (check, flow, inspect, pack, sync, kiosk, track, translate), one table
/// for all of them: each tool's --help ends with it, and docs/authoring.md shows it.
/// </summary>
public static class ExitCodes
{
    /// <summary>The tool did what was asked and found nothing wrong (warnings alone pass).</summary>
    public const int Ok = 0;

    /// <summary>The tool ran and found something wrong: a check error, a failed flow step, a refused pack or PIN.</summary>
    public const int Findings = 1;

    /// <summary>The tool could not do its work: a mistake on the command line, a missing or unreadable input.</summary>
    public const int CouldNotRun = 2;

    /// <summary>The codes with their meaning, the same words in every help text and in the docs.</summary>
    public static readonly IReadOnlyList<(int Code, string Meaning)> Table = new[]
    {
        (Ok, "done: nothing wrong was found (warnings alone pass)"),
        (Findings, "findings or failed steps: the tool ran and found something wrong"),
        (CouldNotRun, "could not run: a mistake on the command line, or an input that is missing or unreadable"),
    };

    /// <summary>
    /// The help block "Exit codes:" with the one table; <paramref name="ok"/>, <paramref name="findings"/>
    /// and <paramref name="couldNotRun"/> say what each code means for this tool (null: nothing to add).
    /// </summary>
    public static string Help(string ok = null, string findings = null, string couldNotRun = null)
    {
        var text = new StringBuilder("Exit codes (the same for every cicerone tool):\n");
        var details = new[] { ok, findings, couldNotRun };
        foreach (var (code, meaning) in Table)
        {
            text.Append($"  {code}  {meaning}");
            if (details[code] != null) text.Append($"\n     ({details[code]})");
            text.Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>The table as docs/authoring.md shows it (a Markdown table).</summary>
    public static string Markdown()
    {
        var text = new StringBuilder("| exit code | meaning |\n| --- | --- |\n");
        foreach (var (code, meaning) in Table) text.Append($"| {code} | {meaning} |\n");
        return text.ToString();
    }
}

using Cicerone.Tools;
using Xunit;

namespace Cicerone.Desktop.Tests;

/// <summary>Every command of "cicerone" explains itself the same way and speaks the one table of exit codes.</summary>
public class ToolHelpTests
{
    public static TheoryData<string> Commands()
    {
        var data = new TheoryData<string>();
        foreach (var word in Program.Tools().Words) data.Add(word);
        // inspect's own sub-commands with a help of their own.
        data.Add("inspect text");
        return data;
    }

    static (int code, string output) Run(string command, params string[] more)
    {
        var words = command.Split(' ');
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Tools().Run(words[0], words[1..].Concat(more).ToArray(), output, error);
        return (code, output.ToString() + error);
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Help_lists_options_output_and_the_one_exit_code_table(string command)
    {
        // kiosk's help is under the sub-command it describes; the others take --help directly.
        var (code, text) = Run(command, "--help");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("Options:", text);
        Assert.Contains("--help", text);
        Assert.Contains("Output:", text);
        foreach (var (number, meaning) in ExitCodes.Table) Assert.Contains($"  {number}  {meaning}", text);
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void An_unknown_option_is_a_command_line_mistake(string command)
    {
        var (code, text) = Run(command, "--no-such-option");
        Assert.Equal(ExitCodes.CouldNotRun, code);
        Assert.Contains("no-such-option", text);
    }
}

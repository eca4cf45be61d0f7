using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>
/// Parts of docs/authoring.md are made from the code (the exit codes, the view names of the layouts),
/// so the guide and its manual cannot drift apart. A stale part fails here;
/// CICERONE_UPDATE_DOCS=1 ./test.sh writes the current text into the file instead.
/// </summary>
public class AuthoringDocTests
{
    public static TheoryData<string> Parts() => new() { "exit codes", "layout view names" };

    static string Generate(string part) => part switch
    {
        "exit codes" => ExitCodes.Markdown(),
        "layout view names" => LayoutViewNames.Markdown(),
        _ => throw new ArgumentException(part),
    };

    static string Doc()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Cicerone.slnx"))) return Path.Combine(d.FullName, "docs", "authoring.md");
        throw new DirectoryNotFoundException("the repository");
    }

    internal static string Begin(string part) => $"<!-- made from the code: {part}; CICERONE_UPDATE_DOCS=1 ./test.sh rewrites it -->\n";
    internal const string End = "<!-- end of the part made from the code -->";

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_manual_shows_what_the_code_says(string part)
    {
        var file = Doc();
        var text = File.ReadAllText(file);
        int start = text.IndexOf(Begin(part), StringComparison.Ordinal);
        Assert.True(start >= 0, $"docs/authoring.md has no part \"{part}\" (a line {Begin(part).Trim()})");
        start += Begin(part).Length;
        int end = text.IndexOf(End, start, StringComparison.Ordinal);
        Assert.True(end >= 0, $"the part \"{part}\" of docs/authoring.md has no end line {End}");
        var wanted = Generate(part);
        if (text[start..end] == wanted) return;
        if (Environment.GetEnvironmentVariable("CICERONE_UPDATE_DOCS") == "1")
        {
            File.WriteAllText(file, text[..start] + wanted + text[end..]);
            return;
        }
        Assert.Fail($"the part \"{part}\" of docs/authoring.md is stale (CICERONE_UPDATE_DOCS=1 ./test.sh rewrites it); it should read:\n{wanted}");
    }
}

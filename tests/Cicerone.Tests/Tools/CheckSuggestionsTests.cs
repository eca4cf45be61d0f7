/*
 * Follows suggested edits from the command's output to mended files: the diff printed for a
 * misspelt fixture goes to the external patch program, and a second check must then find nothing.
 * The last two tests call Edit and SuggestedEdits directly for cases the round trip does not
 * isolate, namely partial matches and a missing final line end. The patch program must be
 * installed.
 */
using Cicerone.Tests.Support;
using System.Diagnostics;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>check --fix-suggestions: the edits as a diff that patch applies, and nothing changed by the check itself.</summary>
public class CheckSuggestionsTests
{
    const string EnMain = "data/en/main.xml", Fortress = "data/en/fortress.xml", Places = "data/en/places.xml";

    static ContentFixture Misspelt()
    {
        var f = new ContentFixture();
        f.Replace(Fortress, "<title>Fortress</title>", "<titel>Fortress</titel>");
        f.Replace(EnMain, "<action>info</action><data>fortress</data>", "<action>Info</action><data>fortress</data>");
        f.Replace(EnMain, "<icon>img/fort</icon><text>Fortress", "<icon>img/fort.png</icon><text>Fortress");
        f.Replace(Places, "<data>video/walk</data>", "<data>video/walk.mp4</data>");
        // Two edits three lines apart share one hunk; a multi-line element is renamed at both ends.
        f.Replace("data/de/fortress.xml", "<content>[b]Old[/b] walls</content>", "<contnet>\n      [b]Old[/b] walls\n    </contnet>");
        return f;
    }

    static (int code, string output) Check(string dir, params string[] more)
    {
        var output = new StringWriter();
        int code = CheckCommand.Run(new[] { "check", "--content", dir }.Concat(more).ToArray(), output, TestTools.Host);
        return (code, output.ToString());
    }

    /// <summary>
    /// Ordinal sorting makes two snapshots comparable whatever order the file system lists in, and
    /// including the paths reveals added, removed or renamed XML files too.
    /// </summary>
    static string Snapshot(string dir) => string.Join("\n", Directory.EnumerateFiles(dir, "*.xml", SearchOption.AllDirectories)
        .OrderBy(p => p, StringComparer.Ordinal).Select(p => p + "\n" + File.ReadAllText(p)));

    [Fact]
    public void The_diff_mends_what_it_names_once_patch_applies_it_and_the_check_changes_nothing()
    {
        using var f = Misspelt();
        var dir = f.Write();
        var before = Snapshot(dir);
        var (code, diff) = Check(dir, "--fix-suggestions");
        Assert.Equal(ExitCodes.Findings, code);            // the page type and file names are errors
        Assert.Equal(before, Snapshot(dir));
        Assert.StartsWith("--- a/data/de/fortress.xml\n+++ b/data/de/fortress.xml\n@@ ", diff);

        var psi = new ProcessStartInfo("patch", new[] { "-p1", "-d", dir, "--batch", "--silent" })
        { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        using (var patch = Process.Start(psi)!)
        {
            // The command's whole output is piped in, so it must hold nothing but the diff.
            // Closing the input tells patch that the diff is complete; otherwise it would keep
            // waiting and ReadToEnd would not return.
            patch.StandardInput.Write(diff);
            patch.StandardInput.Close();
            var said = patch.StandardOutput.ReadToEnd() + patch.StandardError.ReadToEnd();
            Assert.True(patch.WaitForExit(30_000), "patch did not end");
            Assert.True(patch.ExitCode == 0, $"patch refused the diff: {said}\n{diff}");
        }
        var (after, plain) = Check(dir);
        Assert.True(after == ExitCodes.Ok, plain);
        // Zero warnings matters as well as the exit code, because misspelt elements are only
        // warnings and would still give Ok.
        Assert.Contains("0 errors, 0 warnings", plain);
        Assert.Equal("", Check(dir, "--fix-suggestions").output);
    }

    /// <summary>
    /// The old text carries its delimiters. "&lt;titel" does not match "&lt;/titel&gt;", so a
    /// closing tag needs an edit of its own; "&gt;video/walk.mp4&lt;" cannot match the longer
    /// "mp4s"; and "&gt;Info&lt;" leaves "&gt;info&lt;" alone because case counts.
    /// </summary>
    [Theory]
    [InlineData("<titel>Fortress</titel>", "<titel", "<title", "<title>Fortress</titel>")]
    [InlineData("<titelx>a</titelx><titel>b</titel>", "<titel", "<title", "<titelx>a</titelx><title>b</titel>")]   // not inside a longer name
    [InlineData("<data>video/walk.mp4</data><data>video/walk.mp4s</data>", ">video/walk.mp4<", ">video/walk<", "<data>video/walk</data><data>video/walk.mp4s</data>")]
    [InlineData("<action>info</action>", ">Info<", ">info<", "<action>info</action>")]                            // not on the line: unchanged
    public void An_edit_changes_only_whole_occurrences(string line, string old, string @new, string result) =>
        Assert.Equal(result, new Edit(1, old, @new).ApplyTo(line));

    [Fact]
    public void A_last_line_without_a_line_end_is_marked_as_diff_marks_it()
    {
        var output = new StringWriter();
        SuggestedEdits.WriteDiff(new[] { ("a.xml", new Edit(2, "<titel", "<title")) }, _ => "<scene>\n<titel/>", output);
        Assert.Equal("--- a/a.xml\n+++ b/a.xml\n@@ -1,2 +1,2 @@\n <scene>\n-<titel/>\n\\ No newline at end of file\n+<title/>\n\\ No newline at end of file\n",
            output.ToString().Replace("\r", ""));
    }
}

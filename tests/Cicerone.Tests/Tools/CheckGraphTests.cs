/*
 * Runs the check command in-process with --graph on a content folder written to disk, then looks
 * at the exit code, the printed text and the file left behind. Check wraps the command for the
 * tests here. The two drawing tests start from Broken, whose faults must show up in the picture;
 * the refusal test starts from an unchanged fixture, so only the output path can stop the run.
 */
using Cicerone.Tests.Support;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>check --graph: pages as boxes, links as arrows, what nothing reaches and links that lead nowhere in red.</summary>
public class CheckGraphTests
{
    /// <summary>
    /// The orphan by itself would only be a warning; the link to a document that does not exist is
    /// the error that makes the run end in ExitCodes.Findings.
    /// </summary>
    static ContentFixture Broken()
    {
        var f = new ContentFixture();
        f.Files["data/en/orphan.xml"] = ContentFixture.Doc("info", "<title>Alone</title>");
        // A document name that needs quoting in DOT.
        f.Replace("data/en/places.xml", "<data>fortress</data>", "<data>gone \\\" away</data>");
        return f;
    }

    static (int code, string output) Check(string dir, params string[] more)
    {
        var output = new StringWriter();
        int code = CheckCommand.Run(new[] { "check", "--content", dir }.Concat(more).ToArray(), output, TestTools.Host);
        return (code, output.ToString());
    }

    [Fact]
    public void The_dot_file_draws_pages_links_orphans_and_dead_links()
    {
        using var f = Broken();
        var dir = f.Write();
        // Sits beside the content folder, not in it, so it is no part of the content being checked
        // and the finally block has to delete it separately.
        var file = Path.Combine(dir, "..", Path.GetFileName(dir) + "-links.dot");
        try
        {
            var (code, output) = Check(dir, "--graph", file);
            Assert.Equal(ExitCodes.Findings, code);
            Assert.Contains($"graph: ", output);
            var dot = File.ReadAllText(file);
            Assert.StartsWith($"digraph {LinkGraph.Name} {{", dot);
            Assert.Contains("\"en/main\" -> \"en/fortress\" [label=\"info\"];", dot);
            Assert.Contains("\"en/orphan\" [label=\"orphan\\ninfo\", color=red", dot);
            // The document name is gone \" away, with one backslash and one quote. DOT needs both
            // escaped, so the file holds three backslashes before the quote.
            Assert.Contains("\"en/places\" -> \"en/gone \\\\\\\" away\" [label=\"info\", color=red", dot);
            Assert.Contains("subgraph \"cluster_de\"", dot);
            // The same run again replaces its own graph.
            Assert.Equal(ExitCodes.Findings, Check(dir, "--graph", file).code);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void An_svg_is_drawn_by_graphviz_or_refused_with_what_to_install()
    {
        using var f = Broken();
        var dir = f.Write();
        var file = Path.Combine(dir, "..", Path.GetFileName(dir) + "-links.svg");
        try
        {
            var (code, output) = Check(dir, "--graph", file);
            // Which half runs depends on the machine: without dot the command must refuse and
            // leave no file.
            if (GraphFile.FindDot() == null)
            {
                Assert.Equal(ExitCodes.CouldNotRun, code);
                Assert.Contains("graphviz", output);
                Assert.False(File.Exists(file));
                return;
            }
            Assert.True(code == ExitCodes.Findings, output);
            var svg = File.ReadAllText(file);
            Assert.Contains("<svg", svg);
            Assert.Contains("orphan", svg);
            Assert.Contains(LinkGraph.Name, svg);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Path.GetFullPath(file))!, "*.part"));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The second value sets up the path: "" creates no file, null makes a FIFO, and other text is
    /// written there and must survive.
    /// </summary>
    [Theory]
    [InlineData("links.png", "")]                                 // not a graph's name
    [InlineData("notes.dot", "my own notes")]                     // a file this program did not write
    [InlineData("notes.svg", "<svg><!-- drawn by hand --></svg>")]
    [InlineData("pipe.dot", null)]                                // a FIFO: never opened, never replaced
    public void A_path_that_is_not_ours_to_write_is_refused_before_the_check_and_left_alone(string name, string existing)
    {
        using var f = new ContentFixture();
        var dir = f.Write();
        var file = Path.Combine(dir, name);
        if (existing == null)
        {
            // Waiting for mkfifo ensures the FIFO exists before the check starts. Opening a FIFO
            // can block until its other end is opened, so a regression may hang here instead of
            // failing an assertion.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file)!;
            mkfifo.WaitForExit();
            var (fifoCode, said) = Check(dir, "--graph", file);
            Assert.Equal(ExitCodes.CouldNotRun, fifoCode);
            Assert.Contains("not a plain file", said);
            return;
        }
        if (existing != "") File.WriteAllText(file, existing);
        var (code, output) = Check(dir, "--graph", file);
        Assert.Equal(ExitCodes.CouldNotRun, code);
        Assert.DoesNotContain("checked", output);
        if (existing != "") Assert.Equal(existing, File.ReadAllText(file));
        else Assert.False(File.Exists(file));
    }
}

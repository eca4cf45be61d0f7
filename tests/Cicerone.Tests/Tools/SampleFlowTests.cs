/*
 * Makes one test case of each YAML file in the flows folder. Flows passes on bare file names, and
 * SampleFlowPasses finds the folder again and expects exit code 0.
 */
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>Runs every flow of the repository's flows folder headless on the sample guide.</summary>
public class SampleFlowTests
{
    static string FlowsDir()
    {
        // Climbs from the test binaries to the folder that holds Cicerone.slnx, so the depth of
        // the build output doesn't matter; null when no parent has it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cicerone.slnx"))) return Path.Combine(dir.FullName, "flows");
        return null;
    }

    public static IEnumerable<object[]> Flows()
    {
        var dir = FlowsDir();
        var files = dir != null && Directory.Exists(dir) ? Directory.GetFiles(dir, "*.yaml").OrderBy(f => f).ToList() : new List<string>();
        // A missing or empty folder fails here instead of yielding no cases.
        Assert.NotEmpty(files);
        return files.Select(f => new object[] { Path.GetFileName(f) });
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void SampleFlowPasses(string name)
    {
        var output = new StringWriter();
        int code = FlowCommand.Run(new[] { Path.Combine(FlowsDir(), name) }, output);
        Assert.True(code == 0, output.ToString());
    }
}

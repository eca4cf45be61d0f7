/*
 * Writes a four-step flow into a temporary folder, runs the guide program on it with a window, and
 * judges the run by its exit code, its printed step lines and the saved picture. The folder goes
 * away even when an assertion fails.
 */
namespace Cicerone.Desktop.Tests;

/// <summary>A flow run in the window by the real program: the steps drive the guide and screenshots are saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class FlowWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void A_flow_in_the_window_taps_through_the_sample_guide_and_saves_screenshots()
    {
        Skip.IfNot(window.Available, window.Reason);
        var dir = Path.Combine(Path.GetTempPath(), "cicerone-flow-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var flow = Path.Combine(dir, "visit.yaml");
            File.WriteAllText(flow, """
                language: en
                size: 360x640
                ---
                - assertPage: {type: main}
                - tapOn: "Orlovac Fortress"
                - assertPage: {type: info, document: fortress}
                - takeScreenshot: fortress
                """);
            var (code, stdout, stderr) = GuideProgram.Run(new[] { "flow", flow, "--window", "--out", Path.Combine(dir, "shots") });
            // Without carriage returns and the trailing newline, whole lines can be compared and
            // the last element is the summary, not an empty string.
            var lines = stdout.Replace("\r", "").TrimEnd().Split('\n');
            Assert.True(code == 0, stdout + stderr);
            // Steps are numbered from 1 after the --- line, so the screenshot is step 4.
            Assert.Contains("[4] takeScreenshot \"fortress\" ... ok", lines);
            Assert.Equal("4 passed, 0 failed", lines[^1]);
            // The picture must have the size set in the flow's header.
            Assert.Equal((360, 640), Png.ReadSize(File.ReadAllBytes(Path.Combine(dir, "shots", "fortress.png"))));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

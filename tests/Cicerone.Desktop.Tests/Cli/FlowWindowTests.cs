/*
 * Writes a small flow script to a temporary folder, has the built program play it in a real
 * window, and checks the step report on standard output and the saved picture. The test skips
 * without a usable window and removes its folder whether it passes or fails.
 */
using System.Diagnostics;

namespace Cicerone.Desktop.Tests;

/// <summary>A flow run in the window by the real program: the steps drive the guide and screenshots are saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class FlowWindowTests(WindowFixture window)
{
    static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Cicerone.Desktop");

    [SkippableFact]
    public void A_flow_in_the_window_taps_through_the_sample_guide_and_saves_screenshots()
    {
        Skip.IfNot(window.Available, window.Reason);
        var dir = Path.Combine(Path.GetTempPath(), "cicerone-flow-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var flow = Path.Combine(dir, "visit.yaml");
            // The first two lines set language and window size, and the steps follow the
            // separator. There are four steps, which the step number and the totals checked below
            // rely on.
            File.WriteAllText(flow, """
                language: en
                size: 360x640
                ---
                - assertPage: {type: main}
                - tapOn: "Orlovac Fortress"
                - assertPage: {type: info, document: fortress}
                - takeScreenshot: fortress
                """);
            var psi = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "flow", flow, "--window", "--out", Path.Combine(dir, "shots") }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are drained while the program runs, so that a full pipe cannot stall it
            // before the time limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the flow did not finish within a minute"); }
            // Carriage returns and the trailing line break are removed first; otherwise the last
            // element would be an empty string instead of the summary.
            var lines = stdout.Result.Replace("\r", "").TrimEnd().Split('\n');
            Assert.True(p.ExitCode == 0, stdout.Result + stderr.Result);
            Assert.Contains("[4] takeScreenshot \"fortress\" ... ok", lines);
            Assert.Equal("4 passed, 0 failed", lines[^1]);
            // The file takes its name from the takeScreenshot step and its dimensions from the
            // size line of the script.
            Assert.Equal((360, 640), Png.ReadSize(File.ReadAllBytes(Path.Combine(dir, "shots", "fortress.png"))));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

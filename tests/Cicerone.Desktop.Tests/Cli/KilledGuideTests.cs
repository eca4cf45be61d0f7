using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Tests.Support;
using Cicerone.Backends;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The real program killed with SIGKILL (no exit handler runs) on a video page and on a web page:
/// its decoders (the one playing and the one waiting for the next seek) and its browser with every
/// helper end with it. The program and all it starts carry a mark in their environment, so what
/// is left is found also after it was re-parented.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KilledGuideTests(WindowFixture window) : IDisposable
{
    static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Cicerone.Desktop");
    readonly (string name, string value) mark = MarkedProcesses.NewMark();
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-killed-").FullName;
    LocalHttpServer server;

    public void Dispose()
    {
        MarkedProcesses.KillAll(MarkedProcesses.Find(mark.name, mark.value));
        server?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> Pages => new() { "video", "web" };

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public void Killing_the_guide_ends_every_process_it_started(string page)
    {
        Skip.IfNot(window.Available, window.Reason);
        Skip.IfNot(OperatingSystem.IsLinux(), "the processes are found through /proc");
        string flow;
        Func<List<ProcessEntry>, bool> ready;
        if (page == "video")
        {
            Skip.If(!FFmpegTools.Available, FFmpegTools.MissingMessage);
            flow = WriteFlow(GuideOptions.BundledContentDir, null, """
                - scroll: {on: "slider", amount: -20}
                - tapOn: "Film: Old Town and Harbour"
                """);
            // The decoder playing and the one started ahead for the next seek.
            ready = list => list.Count(p => p.Command.Contains("ffmpeg")) >= 2;
        }
        else
        {
            Skip.If(new ChromiumOptions().ResolveExecutable() == null, "Chromium is not installed");
            server = new LocalHttpServer { Handle = LocalHttpServer.Folder(Path.Combine(AppContext.BaseDirectory, "Web", "site")) };
            var content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "data", "en"));
            File.Copy(Path.Combine(GuideOptions.BundledContentDir, "data", "settings.xml"), Path.Combine(content, "data", "settings.xml"));
            var visit = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "data", "en", "visit.xml"));
            File.WriteAllText(Path.Combine(content, "data", "en", "visit.xml"), visit.Replace("https://www.openstreetmap.org/", server.Url("index.html")));
            flow = WriteFlow(content, "infoAlt:visit", """
                - tapOn: "Online map"
                """);
            ready = list => list.Any(p => p.Command.Contains("--type=renderer"));
        }

        // Started as the guide starts its own children, so it dies with this test host too.
        using var guide = ChildProcess.Start(Program, ["flow", flow, "--window"], "guide under test", new ChildOptions
        {
            PipeBytes = 0,
            LogErrors = false,
            Environment = new Dictionary<string, string>
            {
                [mark.name] = mark.value,
                ["CICERONE_SOUND"] = "off",
                ["XDG_STATE_HOME"] = Path.Combine(dir, "state"),
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
                ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache"),
            },
        });
        Assert.NotNull(guide);
        var output = Task.Run(() => new StreamReader(guide.Output).ReadToEnd());

        // Everything seen below the guide while it runs (helpers come and go), and what carries its mark.
        var seen = new Dictionary<(int, long), ProcessEntry>();
        var running = MarkedProcesses.WaitFor(() =>
        {
            foreach (var p in MarkedProcesses.Descendants(guide.Id).Concat(MarkedProcesses.Find(mark.name, mark.value))) seen[(p.Pid, p.StartTime)] = p;
            return seen.Values.ToList();
        }, list => guide.HasExited || ready(list), 90);
        if (guide.HasExited) Assert.Fail($"the guide ended before its page was up: {output.Result} {guide.ErrorTail}");
        Assert.True(ready(running), "the page's child processes did not start: " + string.Join("; ", running));

        // SIGKILL of the guide alone (not its tree): no handler of the guide runs.
        using (var process = Process.GetProcessById(guide.Id)) process.Kill(entireProcessTree: false);
        guide.WaitForExit(10_000);
        var left = MarkedProcesses.WaitFor(() => MarkedProcesses.StillAlive(seen.Values), list => list.Count == 0, 20);
        MarkedProcesses.KillAll(left);
        Assert.True(left.Count == 0, "left running after the guide was killed: " + string.Join("; ", left));
    }

    /// <summary>A flow that opens the page and then waits far longer than the test (the guide is killed on it).</summary>
    string WriteFlow(string content, string startPage, string steps)
    {
        var file = Path.Combine(dir, "page.yaml");
        File.WriteAllText(file, $"content: {content}\nlanguage: en\nsize: 540x960\n" + (startPage == null ? "" : $"page: {startPage}\n") + "---\n" + steps + "\n- wait: 3600\n");
        return file;
    }
}

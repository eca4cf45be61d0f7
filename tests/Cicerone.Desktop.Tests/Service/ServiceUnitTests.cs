/*
 * Checks the systemd unit in setup and the record that a guide run leaves for the next one. One
 * test points a copy of the unit at the built program and hands it to systemd-analyze; the others
 * drive RunRecord through Begin, End and Stopped and read what it reports or writes. They share
 * the temporary folder in dir. xUnit makes a new instance for each test case, so a case starts
 * with an empty folder and Dispose removes it afterwards.
 */
using System.Diagnostics;

namespace Cicerone.Desktop.Tests;

/// <summary>The shipped unit file passes systemd's own check, and the guide records why it started again.</summary>
public sealed class ServiceUnitTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-unit-").FullName;

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Cicerone.slnx.
    /// Reaching the file system's root without a match throws, so a caller never gets null.
    /// </summary>
    static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Cicerone.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository");
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when no folder has the program; the caller
    /// turns null into a skip.
    /// </summary>
    static string Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, program)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void Systemd_analyze_verify_accepts_the_unit()
    {
        var analyze = Which("systemd-analyze");
        Skip.If(analyze == null, "systemd-analyze is not installed (package systemd, setup/packages.txt)");
        var text = File.ReadAllText(Path.Combine(Repo(), "setup", "cicerone-kiosk.service"));
        foreach (var key in new[] { "Type=notify", "Restart=always", "WatchdogSec=", "ExecStopPost=/opt/cicerone/cicerone kiosk stopped" })
            Assert.Contains(key, text);
        // The check also wants the program to exist: the built one stands in for /opt/cicerone.
        var program = Path.Combine(AppContext.BaseDirectory, "Cicerone.Desktop");
        Assert.True(File.Exists(program), program);
        // The copy keeps the unit's own file name because the filter on the output below looks for
        // that name.
        var unit = Path.Combine(dir, "cicerone-kiosk.service");
        File.WriteAllText(unit, text.Replace("/opt/cicerone/cicerone", program));

        var psi = new ProcessStartInfo(analyze) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("verify");
        psi.ArgumentList.Add(unit);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the unread pipe is full.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "systemd-analyze did not finish");
        // The output may also speak of other units on the machine, so only lines naming this one
        // count against it.
        var said = (output + errors.Result).Split('\n').Where(l => l.Contains("cicerone-kiosk.service")).ToList();
        Assert.True(p.ExitCode == 0 && said.Count == 0, $"exit {p.ExitCode}: {string.Join("\n", said)}");
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData("running", null, "ended without closing: a crash, a kill or a power cut")]
    [InlineData("running", "watchdog", "ended by \"watchdog\" (signal ABRT)")]
    [InlineData("ended", null, "the last run ended cleanly (quit")]
    [InlineData("ended", "success", "the last run ended cleanly (quit")]
    public void The_next_start_says_how_the_last_run_ended(string last, string serviceResult, string said)
    {
        var record = new RunRecord(dir);
        var now = new DateTime(2026, 12, 31, 9, 0, 0, DateTimeKind.Utc);
        if (last != null) record.Begin(now);
        if (last == "ended") record.End(now, "quit");
        // Stands in for the variables systemd gives an ExecStopPost command. With "watchdog" the
        // next Begin reports (signal ABRT); with "success" after a clean End the same two values
        // must not change the verdict.
        if (serviceResult != null)
            record.Stopped(n => n switch { "SERVICE_RESULT" => serviceResult, "EXIT_CODE" => "signal", "EXIT_STATUS" => "ABRT", _ => null }, now);
        var why = record.Begin(now.AddMinutes(1));
        if (said == null) Assert.Null(why); else Assert.Contains(said, why);
        // Read once: the start after this one knows only this run.
        Assert.Contains("ended without closing", record.Begin(now.AddMinutes(2)));
    }

    [Fact]
    public void Values_from_the_service_manager_cannot_forge_lines_of_the_record()
    {
        var record = new RunRecord(dir);
        // The line break and the equals sign must go, so "exit-code\nstate=ended" is stored as
        // "exit-codestateended" and cannot start a state line of its own. The hundred nines are
        // cut to 32.
        record.Stopped(n => n == "SERVICE_RESULT" ? "exit-code\nstate=ended" : n == "EXIT_STATUS" ? new string('9', 100) : null, DateTime.UtcNow);
        var text = File.ReadAllText(Path.Combine(dir, "last-stop"));
        Assert.DoesNotContain("\nstate=", text);
        Assert.Contains("result=exit-codestateended\n", text);
        Assert.Contains("status=" + new string('9', 32) + "\n", text);
    }
}

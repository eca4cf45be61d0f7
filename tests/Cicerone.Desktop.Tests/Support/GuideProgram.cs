using System.Diagnostics;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The real program built beside the tests, run as a user or deployer runs it: its own state and
/// configuration folders under the temporary folder, none of the guide's environment variables of
/// the machine running the tests, no sound.
/// </summary>
public static class GuideProgram
{
    public static readonly string Path = System.IO.Path.Combine(AppContext.BaseDirectory, "Cicerone.Desktop");

    /// <summary>Runs it to its end (ended and a <see cref="TimeoutException"/> after <paramref name="seconds"/>); <paramref name="env"/> sets variables, a null value removes one.</summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, Dictionary<string, string> env = null, int seconds = 60)
    {
        var psi = new ProcessStartInfo(Path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cicerone-test-state");
        psi.Environment["XDG_CONFIG_HOME"] = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cicerone-test-config");
        foreach (var name in new[] { "CICERONE_CONTENT", "CICERONE_LANG", "CICERONE_SIZE", "CICERONE_PREFS", "CICERONE_LOG" }) psi.Environment.Remove(name);
        psi.Environment["CICERONE_SOUND"] = "off";
        foreach (var (k, v) in env ?? new()) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); throw new TimeoutException($"cicerone {string.Join(' ', args)} did not finish within {seconds} s"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

using System.Globalization;
using System.Text;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Why the guide was started again: "last-run" in the state folder says "running" while a run
/// lasts and "ended" once it closed cleanly, and the service unit's ExecStopPost ("cicerone kiosk
/// stopped") leaves "last-stop" with what the service manager saw (SERVICE_RESULT, EXIT_CODE,
/// EXIT_STATUS: "watchdog", "signal ABRT", ...). At the next start one log line tells which.
/// </summary>
public sealed class RunRecord
{
    readonly string dir;

    public RunRecord(string dir) => this.dir = dir;

    /// <summary>The state folder: the default log file's (XDG_STATE_HOME/cicerone).</summary>
    public static string DefaultDir(Platform.XdgPaths paths) => paths.State;

    string RunFile => Path.Combine(dir, "last-run");
    string StopFile => Path.Combine(dir, "last-stop");

    /// <summary>Records this run's start and says how the last one ended (null when there was none).</summary>
    public string Begin(DateTime now)
    {
        var run = Read(RunFile);
        var stop = Read(StopFile);
        string why = null;
        if (stop != null && stop.GetValueOrDefault("result") is string result && result != "success")
            why = $"the last run ended by \"{result}\" ({stop.GetValueOrDefault("code") ?? "?"} {stop.GetValueOrDefault("status") ?? "?"}) as the service manager saw it; started again on the start page";
        else if (run?.GetValueOrDefault("state") == "running")
            why = $"the last run (pid {run.GetValueOrDefault("pid") ?? "?"}, started {run.GetValueOrDefault("started") ?? "?"}) ended without closing: a crash, a kill or a power cut; started again on the start page";
        else if (run?.GetValueOrDefault("state") == "ended")
            why = $"the last run ended cleanly ({run.GetValueOrDefault("reason") ?? "?"}, {run.GetValueOrDefault("ended") ?? "?"})";
        Delete(StopFile);
        Write(RunFile, new() { ["state"] = "running", ["pid"] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture), ["started"] = Stamp(now) });
        return why;
    }

    /// <summary>The run closed cleanly (the window closed, the PIN, the service manager's stop).</summary>
    public void End(DateTime now, string reason) =>
        Write(RunFile, new() { ["state"] = "ended", ["ended"] = Stamp(now), ["reason"] = reason });

    /// <summary>What "cicerone kiosk stopped" records from the service manager's environment.</summary>
    public void Stopped(Func<string, string> env, DateTime now) => Write(StopFile, new()
    {
        ["result"] = Clean(env("SERVICE_RESULT")) ?? "unknown",
        ["code"] = Clean(env("EXIT_CODE")),
        ["status"] = Clean(env("EXIT_STATUS")),
        ["at"] = Stamp(now),
    });

    static string Stamp(DateTime t) => t.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>A value from outside: letters, digits, '-' and '_' only, at most 32.</summary>
    static string Clean(string v)
    {
        if (string.IsNullOrEmpty(v)) return null;
        var s = new string(v.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').Take(32).ToArray());
        return s.Length == 0 ? null : s;
    }

    static Dictionary<string, string> Read(string file)
    {
        try
        {
            if (FileNodes.Stat(file).Kind != NodeKind.Regular || new FileInfo(file).Length > 4096) return null;
            var d = new Dictionary<string, string>();
            foreach (var line in File.ReadAllLines(file))
            {
                int eq = line.IndexOf('=');
                if (eq > 0) d[line[..eq]] = line[(eq + 1)..].Trim();
            }
            return d;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void Write(string file, Dictionary<string, string> values)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var sb = new StringBuilder();
            foreach (var (k, v) in values) if (v != null) sb.Append(k).Append('=').Append(v).Append('\n');
            File.WriteAllText(file + ".new", sb.ToString());
            File.Move(file + ".new", file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"service: cannot record the run in \"{file}\": {e.Message}"); }
    }

    static void Delete(string file)
    {
        try { if (FileNodes.Stat(file).Kind == NodeKind.Regular) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

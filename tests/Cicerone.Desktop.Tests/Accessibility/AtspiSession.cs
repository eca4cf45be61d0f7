using System.Diagnostics;
using System.Text.Json;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// A private session bus (dbus-run-session) with the accessibility bus started in it, and the
/// AT-SPI client script running there. Its findings come back as JSON lines. The buses' sockets
/// live in a runtime folder of their own, so runs side by side never meet; everything ends with
/// <see cref="Dispose"/>.
/// </summary>
public sealed class AtspiSession : IDisposable
{
    public const string Python = "/usr/bin/python3";
    readonly Process process;
    readonly string runtimeDir;
    readonly List<JsonElement> lines = new();
    readonly List<string> errors = new();
    readonly object gate = new();
    readonly TaskCompletionSource outputEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Null when everything the test needs is there, else what is missing (the packages to install).</summary>
    public static string Missing()
    {
        var missing = new List<string>();
        if (!File.Exists("/usr/libexec/at-spi-bus-launcher")) missing.Add("at-spi2-core");
        if (!OnPath("dbus-run-session")) missing.Add("dbus-daemon");
        if (!File.Exists(Python) || Run(Python, "-c", "import pyatspi, dbus") != 0) missing.Add("python3-pyatspi");
        return missing.Count == 0 ? null : $"the AT-SPI client test needs {string.Join(", ", missing)} (see setup/packages.txt)";
    }

    static bool OnPath(string name) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(20_000);
        return p.HasExited ? p.ExitCode : -1;
    }

    public AtspiSession()
    {
        runtimeDir = Directory.CreateTempSubdirectory("cicerone-atspi-").FullName;
        File.SetUnixFileMode(runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var script = Path.Combine(AppContext.BaseDirectory, "Accessibility", "atspi_client.py");
        var psi = new ProcessStartInfo("dbus-run-session") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--", Python, script }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment.Remove("AT_SPI_BUS_ADDRESS");
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data == null) outputEnded.TrySetResult(); else if (e.Data.Length > 0) Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) errors.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void Add(string line)
    {
        JsonElement json;
        try { json = JsonDocument.Parse(line).RootElement.Clone(); }
        catch (JsonException) { lock (gate) errors.Add(line); return; }
        lock (gate) lines.Add(json);
    }

    /// <summary>
    /// The client has ended and its last lines have been read: the process can end before the
    /// reader has handed them over (its children may hold the pipe a little longer; not for ever).
    /// </summary>
    public bool Finished => process.HasExited && outputEnded.Task.Wait(TimeSpan.FromSeconds(10));

    /// <summary>The findings of one kind so far.</summary>
    public List<JsonElement> Events(string kind)
    {
        lock (gate) return lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == kind).ToList();
    }

    public string Errors { get { lock (gate) return string.Join("\n", errors.TakeLast(40)); } }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        process.WaitForExit(10_000);
        process.Dispose();
        try { Directory.Delete(runtimeDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// The browser process: the system's Chromium, headless, spoken to over its debugging pipe (so no
/// port is open to anyone), with its own profile folder. The sandbox stays on unless the guide runs
/// as root, where Chromium refuses to start with it. It is a <see cref="ChildProcess"/>, so it dies
/// with the guide, also when the guide is killed.
/// </summary>
public sealed class ChromiumProcess : IDisposable
{
    readonly ChildProcess process;
    readonly string createdProfile;

    public DevToolsConnection Connection { get; }
    public string Executable { get; }
    /// <summary>The profile folder the browser runs with.</summary>
    public string ProfileDir { get; }
    public int Id => process.Id;

    /// <summary>Raised once when the process has ended (on a background thread).</summary>
    public event Action Exited;

    /// <summary>
    /// The switches the browser runs with: headless, no GPU, and nothing that reaches out to the
    /// network by itself (first-run pages, component and safe-browsing updates, sync). It shows one
    /// page at a time, so it runs lean: the compositor and the network service inside the browser
    /// process instead of processes of their own, one renderer, no spare renderer kept warm and no
    /// back-forward cache; without the sandbox (root) no zygote either, which the sandbox needs
    /// (docs/benchmarks.md: 229 MB of anonymous memory on a still page down to 147).
    /// </summary>
    public static IReadOnlyList<string> Switches(string profileDir, bool runningAsRoot, long memoryLimitMegabytes = 0)
    {
        var list = new List<string>
        {
            "--headless", "--disable-gpu", "--no-first-run", "--no-default-browser-check",
            "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--disable-extensions", "--disable-default-apps", "--disable-breakpad", "--password-store=basic",
            "--deny-permission-prompts",
            "--disable-features=Translate,MediaRouter,OptimizationHints,SpareRendererForSitePerProcess,BackForwardCache",
            "--enable-features=NetworkServiceInProcess2", "--in-process-gpu", "--renderer-process-limit=1",
            "--remote-debugging-pipe", "--user-data-dir=" + profileDir,
        };
        if (runningAsRoot) list.AddRange(new[] { "--no-sandbox", "--no-zygote" });
        // A page's script heap gets half of the browser's bound; the watch holds the rest (pictures, buffers).
        if (memoryLimitMegabytes > 0) list.Add($"--js-flags=--max-old-space-size={Math.Max(64, memoryLimitMegabytes / 2)}");
        list.Add("about:blank");
        return list;
    }

    ChromiumProcess(ChildProcess process, string executable, string profile, string createdProfile)
    {
        this.process = process;
        ProfileDir = profile;
        Executable = executable;
        this.createdProfile = createdProfile;
        Connection = new DevToolsConnection(process.Input, process.Output);
        process.Exited += () => { try { Exited?.Invoke(); } catch { } };
    }

    /// <summary>The last lines the browser wrote to its error output (for the log when it fails).</summary>
    public string ErrorTail => process.ErrorTail;

    public bool HasExited => process.HasExited;

    /// <summary>Starts the browser; throws with a readable message when it cannot.</summary>
    public static ChromiumProcess Start(ChromiumOptions options)
    {
        var executable = options.ResolveExecutable()
            ?? throw new FileNotFoundException(string.IsNullOrWhiteSpace(options.Executable)
                ? "no Chromium was found on PATH (install the package \"chromium\" or set --browser)"
                : $"the browser \"{options.Executable}\" was not found");

        string created = null;
        string profile = options.ProfileDir;
        if (string.IsNullOrWhiteSpace(profile)) profile = created = CreateFreshProfile();
        else Directory.CreateDirectory(profile);

        // The browser reads commands on descriptor 3 and writes on 4. The constant script only moves
        // the two pipe ends there and then replaces itself with the browser; the program and every
        // argument travel as separate arguments, never inside the script.
        var arguments = new List<string> { "-c", "exec \"$@\" 3<&0 4>&1 </dev/null >/dev/null", "sh", executable };
        arguments.AddRange(Switches(profile, IsRunningAsRoot(), options.MemoryLimitMegabytes));
        var p = ChildProcess.Start("/bin/sh", arguments, "browser", new ChildOptions { PipeBytes = 0, KeepInput = true, LogErrors = false });
        if (p == null)
        {
            RemoveProfile(created);
            throw new InvalidOperationException("the process did not start");
        }
        var browser = new ChromiumProcess(p, executable, profile, created);
        browser.watch = new BrowserWatch(browser, options.MemoryLimitMegabytes, options.AnswerSeconds);
        return browser;
    }

    BrowserWatch watch;

    /// <summary>Why the browser's watch ended a page or the browser just now (memory, no answer); null when it did not.</summary>
    public string EndReason => watch?.EndReason;

    /// <summary>A new, private folder under the user's cache folder; only this run uses it.</summary>
    static string CreateFreshProfile()
    {
        var root = XdgPaths.FromEnvironment().Cache;
        Directory.CreateDirectory(root);
        for (int attempt = 0; ; attempt++)
        {
            var dir = Path.Combine(root, $"web-profile-{Environment.ProcessId}-{Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}");
            if (Directory.Exists(dir) || File.Exists(dir)) { if (attempt < 5) continue; throw new IOException("could not make a fresh browser profile folder"); }
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return dir;
        }
    }

    static void RemoveProfile(string dir)
    {
        if (dir == null) return;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                return;
            }
            catch (Exception e) when (attempt < 4) { _ = e; Thread.Sleep(100); }
            catch (Exception e) { Log.Warn($"web view: could not remove the browser profile \"{dir}\": {e.Message}"); }
        }
    }

    /// <summary>The effective user is root (Linux: from /proc; elsewhere by name).</summary>
    public static bool IsRunningAsRoot()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("Uid:", StringComparison.Ordinal)) continue;
                var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 2 && parts[2] == "0";
            }
        }
        catch { }
        return Environment.UserName == "root";
    }

    /// <summary>Asks the browser to close, ends it (and its helpers) if it does not, then removes the fresh profile.</summary>
    public void Dispose()
    {
        watch?.Dispose();
        try
        {
            if (!HasExited)
            {
                try { Connection.Send("Browser.close").Wait(500); } catch { }
                process.WaitForExit(1500);
            }
        }
        catch (Exception e) { Log.Warn($"web view: ending the browser failed: {e.Message}"); }
        process.Dispose();
        Connection.Dispose();
        RemoveProfile(createdProfile);
    }

    /// <summary>Ends the process and its helpers at once (a browser that stopped answering; tests make it crash this way).</summary>
    public void Kill() => process.Kill();
}

using System.Collections.Concurrent;
using System.Diagnostics;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Starts the guide's child processes so that they end with it, also when it is killed (kill -9)
/// and no code of its own runs any more. On Linux each child is started through util-linux's
/// <c>setpriv --pdeathsig KILL</c>, so the kernel kills it when its parent goes. The kernel counts
/// the parent as the thread that started the child, not the process: a child started from a pool
/// thread would be killed when that thread retires. So every start runs on one thread of its own
/// that lives as long as the program. Where <c>setpriv</c> is missing (or elsewhere than Linux) the
/// children are started plainly and end at the guide's exit, and the log says once that a killed
/// guide may leave them behind.
/// </summary>
static class ChildLauncher
{
    /// <summary>The signal the kernel sends a child whose parent has gone.</summary>
    public const string DeathSignal = "KILL";

    sealed record Request(ProcessStartInfo Info, TaskCompletionSource<Process> Done);

    static readonly BlockingCollection<Request> requests = new();
    static readonly object gate = new();
    static Thread thread;
    static string wrapper;

    /// <summary>
    /// The wrapper program (setpriv) that ties a child to the guide's life, or null where there is
    /// none; known after the first start.
    /// </summary>
    public static string Wrapper { get { EnsureThread(); return wrapper; } }

    /// <summary>Starts the program of <paramref name="info"/> on the launcher thread; throws as <see cref="Process.Start(ProcessStartInfo)"/> does.</summary>
    public static Process Start(ProcessStartInfo info)
    {
        EnsureThread();
        var request = new Request(info, new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously));
        requests.Add(request);
        return request.Done.Task.GetAwaiter().GetResult();
    }

    static void EnsureThread()
    {
        lock (gate)
        {
            if (thread != null) return;
            var ready = new ManualResetEventSlim();
            // A background thread that never returns: it ends only with the program, and with it the children.
            thread = new Thread(() => Run(ready)) { IsBackground = true, Name = "child launcher" };
            thread.Start();
            ready.Wait();
        }
    }

    static void Run(ManualResetEventSlim ready)
    {
        wrapper = FindWrapper();
        ready.Set();
        foreach (var request in requests.GetConsumingEnumerable())
        {
            try { request.Done.SetResult(Process.Start(Wrapped(request.Info))); }
            catch (Exception e) { request.Done.SetException(e); }
        }
    }

    /// <summary>The start information with the program run through the wrapper, when there is one.</summary>
    static ProcessStartInfo Wrapped(ProcessStartInfo info)
    {
        if (wrapper == null) return info;
        // The wrapper would start and then fail to run a missing program: it is looked for first, as a plain start does.
        var program = Resolve(info.FileName) ?? throw new FileNotFoundException($"the program \"{info.FileName}\" was not found");
        var arguments = info.ArgumentList.ToList();
        info.FileName = wrapper;
        info.ArgumentList.Clear();
        foreach (var a in new[] { "--pdeathsig", DeathSignal, "--", program }.Concat(arguments)) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The program's full path (a bare name looked up on the PATH), or null when no executable file is there.</summary>
    internal static string Resolve(string program)
    {
        if (string.IsNullOrEmpty(program)) return null;
        var candidates = program.Contains('/') ? new[] { Path.GetFullPath(program) }
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(dir => Path.Combine(dir, program));
        return candidates.FirstOrDefault(Executable);
    }

    static bool Executable(string file)
    {
        try { return File.Exists(file) && (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>setpriv on the PATH (or in /usr/bin) when it can set the parent-death signal; null otherwise, with a log line.</summary>
    static string FindWrapper()
    {
        if (!OperatingSystem.IsLinux())
        {
            Log.Info("Child processes (video decoders, the web view's browser) end when the guide exits; a guide that is killed may leave them running");
            return null;
        }
        var found = Resolve("setpriv") ?? new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(Executable);
        if (found != null && Works(found)) return found;
        Log.Warn("setpriv (package util-linux) with --pdeathsig was not found: child processes (video decoders, the web view's browser) " +
            "end when the guide exits, but a guide that is killed may leave them running");
        return null;
    }

    static bool Works(string setpriv)
    {
        try
        {
            var psi = new ProcessStartInfo(setpriv) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--pdeathsig", DeathSignal, "--", "true" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            if (!p.WaitForExit(5000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return false; }
    }
}

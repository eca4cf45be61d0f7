using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>How a child is started: whether its standard input stays open for the guide to write, and whether its errors are logged.</summary>
public sealed record ChildOptions
{
    /// <summary>Bytes the output pipe is grown to (Linux; 0 leaves it as it is).</summary>
    public int PipeBytes { get; init; } = 1 << 20;
    /// <summary>The child's standard input stays open as <see cref="ChildProcess.Input"/>; otherwise it is closed at once.</summary>
    public bool KeepInput { get; init; }
    /// <summary>The first lines of standard error are logged (a chatty program keeps only its last lines for a failure).</summary>
    public bool LogErrors { get; init; } = true;
    /// <summary>Environment entries set for the child (null values remove one); the rest is the guide's.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; }
}

/// <summary>
/// A program run as a child process with an argument array (never a shell string), the one way the
/// guide starts processes. Its standard output is the data pipe; its standard error is read on a
/// thread of its own, the first lines logged and the last kept. It is started through
/// <see cref="ChildLauncher"/>, so it dies with the guide even when the guide is killed; every child
/// is also on a list that <see cref="EndAll"/> ends when the program exits, and <see cref="Dispose"/>
/// kills it (with the processes it started) and joins its threads.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    static readonly HashSet<ChildProcess> live = new();
    static readonly object liveGate = new();

    /// <summary>Lines of standard error logged per child; the rest are counted.</summary>
    public const int LoggedErrorLines = 5;
    /// <summary>Lines of standard error kept from the end (<see cref="ErrorTail"/>).</summary>
    public const int TailLines = 8;

    static ChildProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    readonly Process process;
    readonly Thread errorThread;
    readonly List<string> errorLines = new();
    readonly Queue<string> tail = new();
    readonly bool logErrors;
    int disposed, exitRaised;
    Action exited;

    public string Label { get; }
    /// <summary>The data pipe (the child's standard output).</summary>
    public Stream Output { get; }
    /// <summary>The child's standard input when it was kept open (<see cref="ChildOptions.KeepInput"/>), else null.</summary>
    public Stream Input { get; }
    /// <summary>The process id (of the program itself: the launcher replaces itself with it).</summary>
    public int Id { get; }

    ChildProcess(Process process, string label, ChildOptions options)
    {
        this.process = process;
        Label = label;
        logErrors = options.LogErrors;
        Id = process.Id;
        Output = process.StandardOutput.BaseStream;
        if (options.KeepInput) Input = process.StandardInput.BaseStream;
        else try { process.StandardInput.Close(); } catch (IOException) { }
        errorThread = new Thread(ReadErrors) { IsBackground = true, Name = label + " stderr" };
        errorThread.Start();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => RaiseExited();
    }

    /// <summary>Starts <paramref name="program"/>; null (and a log line) when it cannot be started.</summary>
    public static ChildProcess Start(string program, IEnumerable<string> arguments, string label, int pipeBytes = 1 << 20) =>
        Start(program, arguments, label, new ChildOptions { PipeBytes = pipeBytes });

    /// <summary>Starts <paramref name="program"/> as <paramref name="options"/> say; null (and a log line) when it cannot be started.</summary>
    public static ChildProcess Start(string program, IEnumerable<string> arguments, string label, ChildOptions options)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        foreach (var (name, value) in options.Environment ?? new Dictionary<string, string>())
            if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
        Process p;
        try { p = ChildLauncher.Start(psi); }
        catch (Exception e)
        {
            Log.Error($"{label}: could not start {program}: {e.Message}");
            return null;
        }
        if (p == null) return null;
        var child = new ChildProcess(p, label, options);
        child.GrowPipe(options.PipeBytes);
        lock (liveGate) live.Add(child);
        return child;
    }

    /// <summary>Number of children running (tests check that leaving a page ends them).</summary>
    public static int LiveCount { get { lock (liveGate) return live.Count; } }

    /// <summary>Waits until no child runs (those being ended finish in the background); false when some still run after the time.</summary>
    public static bool WaitUntilNoneRun(int milliseconds) => SpinWait.SpinUntil(() => LiveCount == 0, milliseconds);

    /// <summary>Ends every child still running (the guide exits).</summary>
    public static void EndAll()
    {
        ChildProcess[] all;
        lock (liveGate) all = live.ToArray();
        foreach (var c in all) c.Dispose();
    }

    public bool HasExited
    {
        get { try { return process.HasExited; } catch (InvalidOperationException) { return true; } }
    }

    /// <summary>The exit code once the child has ended, else null.</summary>
    public int? ExitCode => HasExited ? SafeExitCode() : null;

    int? SafeExitCode() { try { return process.ExitCode; } catch (InvalidOperationException) { return null; } }

    /// <summary>Raised once when the child has ended (on a background thread; at once when it has already).</summary>
    public event Action Exited
    {
        add
        {
            lock (tail) exited += value;
            if (Volatile.Read(ref exitRaised) != 0 || HasExited) RaiseExited();
        }
        remove { lock (tail) exited -= value; }
    }

    void RaiseExited()
    {
        Action handlers;
        lock (tail) { handlers = exited; exited = null; }
        Volatile.Write(ref exitRaised, 1);
        try { handlers?.Invoke(); } catch (Exception e) { Log.Error($"{Label}: an exit handler failed: {e.Message}"); }
    }

    /// <summary>Waits for the child to end by itself; false when it is still running after the time.</summary>
    public bool WaitForExit(int milliseconds)
    {
        try { return process.WaitForExit(milliseconds); } catch (InvalidOperationException) { return true; }
    }

    /// <summary>The standard-error lines read so far (the first ones).</summary>
    public string ErrorText
    {
        get
        {
            errorThread.Join(200);
            lock (errorLines) return string.Join("; ", errorLines);
        }
    }

    /// <summary>The last lines the child wrote to its standard error (for the log when it fails).</summary>
    public string ErrorTail { get { lock (tail) return string.Join(" | ", tail); } }

    void ReadErrors()
    {
        int count = 0;
        try
        {
            string line;
            while ((line = process.StandardError.ReadLine()) != null)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                lock (tail)
                {
                    tail.Enqueue(line.Trim());
                    while (tail.Count > TailLines) tail.Dequeue();
                }
                count++;
                if (count > LoggedErrorLines) continue;
                lock (errorLines) errorLines.Add(line.Trim());
                if (logErrors) Log.Info($"{Label}: {line.Trim()}");
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        if (logErrors && count > LoggedErrorLines) Log.Info($"{Label}: {count - LoggedErrorLines} more lines of errors not shown");
    }

    const int F_SETPIPE_SZ = 1031;

    [DllImport("libc", SetLastError = true)]
    static extern int fcntl(int fd, int cmd, int arg);

    /// <summary>A larger pipe lets raw frames through in fewer, larger writes (Linux; a wish elsewhere).</summary>
    void GrowPipe(int bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0 || Output is not PipeStream pipe) return;
        try { fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), F_SETPIPE_SZ, bytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Ends the child and the processes it started at once, without waiting.</summary>
    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    /// <summary>Kills the child (if it still runs) and joins its error reader.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Kill();
        try { process.WaitForExit(2000); } catch (InvalidOperationException) { }
        errorThread.Join(2000);
        try { Input?.Dispose(); } catch (IOException) { }
        try { Output.Dispose(); } catch (IOException) { }
        process.Dispose();
        lock (liveGate) live.Remove(this);
    }
}

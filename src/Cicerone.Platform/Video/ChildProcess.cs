using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Cicerone.Platform;

/// <summary>
/// A decoder program run as a child process with an argument array (never a shell). Its standard
/// output is the data pipe; its standard error is read on a thread of its own and the first lines
/// are logged. Every child is on a list that <see cref="EndAll"/> ends when the program exits, so a
/// decoder never outlives the guide; <see cref="Dispose"/> kills it and joins its threads.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    static readonly HashSet<ChildProcess> live = new();
    static readonly object liveGate = new();

    /// <summary>Lines of standard error logged per child; the rest are counted.</summary>
    public const int LoggedErrorLines = 5;

    static ChildProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    readonly Process process;
    readonly Thread errorThread;
    readonly List<string> errorLines = new();
    int disposed;

    public string Label { get; }
    /// <summary>The data pipe (the child's standard output).</summary>
    public Stream Output { get; }

    ChildProcess(Process process, string label)
    {
        this.process = process;
        Label = label;
        Output = process.StandardOutput.BaseStream;
        errorThread = new Thread(ReadErrors) { IsBackground = true, Name = label + " stderr" };
        errorThread.Start();
    }

    /// <summary>Starts <paramref name="program"/>; null (and a log line) when it cannot be started.</summary>
    public static ChildProcess Start(string program, IEnumerable<string> arguments, string label, int pipeBytes = 1 << 20)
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
        Process p;
        try { p = Process.Start(psi); }
        catch (Exception e)
        {
            Log.Error($"{label}: could not start {program}: {e.Message}");
            return null;
        }
        if (p == null) return null;
        try { p.StandardInput.Close(); } catch (IOException) { }
        var child = new ChildProcess(p, label);
        child.GrowPipe(pipeBytes);
        lock (liveGate) live.Add(child);
        return child;
    }

    /// <summary>Number of children running (tests check that leaving a page ends them).</summary>
    public static int LiveCount { get { lock (liveGate) return live.Count; } }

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

    void ReadErrors()
    {
        int count = 0;
        try
        {
            string line;
            while ((line = process.StandardError.ReadLine()) != null)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                count++;
                if (count > LoggedErrorLines) continue;
                lock (errorLines) errorLines.Add(line.Trim());
                Log.Info($"{Label}: {line.Trim()}");
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        if (count > LoggedErrorLines) Log.Info($"{Label}: {count - LoggedErrorLines} more lines of errors not shown");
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

    /// <summary>Kills the child (if it still runs) and joins its error reader.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        try { process.WaitForExit(2000); } catch (InvalidOperationException) { }
        errorThread.Join(2000);
        try { Output.Dispose(); } catch (IOException) { }
        process.Dispose();
        lock (liveGate) live.Remove(this);
    }
}

using Cicerone.Backends;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Backends.Tests.Processes;

/// <summary>
/// Children started by the guide: tied to its life by the kernel (a parent-death signal), also when
/// the thread that asked for them has ended; their input, output, error tail and end as the callers see them.
/// </summary>
[Collection("video decoders")] // they count the children, which are shared by the process
public sealed class ChildProcessTests
{
    static bool HasPython => File.Exists("/usr/bin/python3");

    // Prints the parent-death signal the process runs with (prctl PR_GET_PDEATHSIG), then waits for its input to close.
    const string ReportDeathSignal = "import ctypes,sys; s=ctypes.c_int(); ctypes.CDLL(None).prctl(2, ctypes.byref(s)); print(s.value, flush=True); sys.stdin.read()";

    [Fact]
    public void A_child_dies_with_the_guide_even_when_the_thread_that_started_it_has_ended()
    {
        if (!OperatingSystem.IsLinux() || !HasPython || ChildLauncher.Wrapper == null) return;
        ChildProcess child = null;
        // A pool thread retires when idle; the kernel's parent is the thread that forked, so a child
        // started from it directly would be killed then. The launcher's own thread starts it instead.
        var thread = new Thread(() => child = ChildProcess.Start("/usr/bin/python3", ["-c", ReportDeathSignal], "death signal", new ChildOptions { KeepInput = true }));
        thread.Start();
        thread.Join();
        using (child)
        {
            Assert.NotNull(child);
            using var reader = new StreamReader(child.Output);
            Assert.Equal("9", reader.ReadLine()); // SIGKILL when the guide goes
            Assert.False(child.HasExited, "the child ended with the thread that asked for it");
            child.Input.Dispose();
            Assert.True(child.WaitForExit(30_000));
            Assert.Equal(0, child.ExitCode);
        }
    }

    [Fact]
    public void A_child_reports_its_end_its_error_tail_and_is_off_the_list_once_disposed()
    {
        if (!OperatingSystem.IsLinux()) return;
        int before = ChildProcess.LiveCount;
        var lines = string.Join("; ", Enumerable.Range(1, 12).Select(i => $"echo line{i} >&2"));
        var child = ChildProcess.Start("/bin/sh", ["-c", lines + "; exit 3"], "shell", new ChildOptions { LogErrors = false });
        var ended = new ManualResetEventSlim();
        child.Exited += ended.Set;
        Assert.True(ended.Wait(30_000), "the end was reported");
        Assert.Equal(3, child.ExitCode);
        Assert.True(SpinWait.SpinUntil(() => child.ErrorTail.EndsWith("line12"), 10_000), child.ErrorTail);
        Assert.Equal(string.Join(" | ", Enumerable.Range(5, ChildProcess.TailLines).Select(i => $"line{i}")), child.ErrorTail);
        var late = new ManualResetEventSlim();
        child.Exited += late.Set; // a handler added after the end runs at once
        Assert.True(late.IsSet);
        child.Dispose();
        Assert.Equal(before, ChildProcess.LiveCount);
    }

    [Fact]
    public void Disposing_a_child_ends_the_processes_it_started()
    {
        if (!OperatingSystem.IsLinux()) return;
        var child = ChildProcess.Start("/bin/sh", ["-c", "sleep 600 & echo $!; wait"], "shell", new ChildOptions());
        int grandchild = int.Parse(new StreamReader(child.Output).ReadLine()!);
        Assert.True(Directory.Exists($"/proc/{grandchild}"));
        child.Dispose();
        Assert.True(SpinWait.SpinUntil(() => !Running(grandchild), 10_000), "the child's own child still runs");
    }

    static bool Running(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Split(") ")[1].StartsWith('Z'); }
        catch (IOException) { return false; }
    }

    [Fact]
    public void A_program_that_cannot_start_gives_null_and_a_log_line()
    {
        using var log = Log.Capture();
        Assert.Null(ChildProcess.Start("/nonexistent/program", [], "missing"));
        Assert.True(log.Any(l => l.Contains("missing: could not start /nonexistent/program")), string.Join("\n", log.Lines));
    }
}

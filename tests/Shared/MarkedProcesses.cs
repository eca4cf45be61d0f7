using System.Text;

namespace Cicerone.Tests.Support;

/// <summary>One process as /proc shows it; its start time tells it from a later process given the same id.</summary>
public readonly record struct ProcessEntry(int Pid, int ParentPid, long StartTime, string Command)
{
    public override string ToString() => $"{Pid} {Command}";
}

/// <summary>
/// The processes of the machine as /proc lists them (Linux only), for tests that check that what a
/// program started ends with it: its descendants while it runs, which of them are still alive after
/// it was killed (also when they were re-parented), and processes found by a mark in their
/// environment (an entry NAME=VALUE that everything a program starts inherits; programs that write
/// their title over their environment, as Chromium's helpers do, are found by descent only).
/// </summary>
public static class MarkedProcesses
{
    /// <summary>A new mark: an environment entry no other run carries.</summary>
    public static (string name, string value) NewMark() => ("CICERONE_TEST_MARK", Guid.NewGuid().ToString("N"));

    /// <summary>Every live process (zombies, which are dead and only not yet reaped, left out).</summary>
    public static List<ProcessEntry> All()
    {
        var list = new List<ProcessEntry>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
            if (int.TryParse(Path.GetFileName(dir), out int pid) && Read(pid) is ProcessEntry e) list.Add(e);
        return list;
    }

    static ProcessEntry? Read(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // "pid (name) state ppid ...": the name may hold spaces and brackets, so read after the last ')'.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields[0] is "Z" or "X") return null;
            var command = File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ').Trim();
            return new ProcessEntry(pid, int.Parse(fields[1]), long.Parse(fields[19]), command);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>The processes below <paramref name="root"/> (children, their children, ...).</summary>
    public static List<ProcessEntry> Descendants(int root)
    {
        var all = All();
        var found = new List<ProcessEntry>();
        var parents = new HashSet<int> { root };
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var p in all)
                if (parents.Contains(p.ParentPid) && parents.Add(p.Pid)) { found.Add(p); grew = true; }
        }
        return found;
    }

    /// <summary>Those of <paramref name="seen"/> that still run (the same process: same id and start time).</summary>
    public static List<ProcessEntry> StillAlive(IEnumerable<ProcessEntry> seen) =>
        seen.Where(p => Read(p.Pid) is ProcessEntry now && now.StartTime == p.StartTime).ToList();

    /// <summary>The processes alive now whose environment holds NAME=VALUE.</summary>
    public static List<ProcessEntry> Find(string name, string value)
    {
        var entry = Encoding.UTF8.GetBytes(name + "=" + value);
        var found = new List<ProcessEntry>();
        foreach (var p in All())
        {
            if (p.Pid == Environment.ProcessId) continue;
            try { if (Holds(File.ReadAllBytes($"/proc/{p.Pid}/environ"), entry)) found.Add(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    static bool Holds(byte[] environment, byte[] entry)
    {
        int start = 0;
        for (int i = 0; i <= environment.Length; i++)
        {
            if (i < environment.Length && environment[i] != 0) continue;
            if (i - start == entry.Length && environment.AsSpan(start, entry.Length).SequenceEqual(entry)) return true;
            start = i + 1;
        }
        return false;
    }

    /// <summary>Polls <paramref name="look"/> until <paramref name="done"/> holds for what it gives, at most <paramref name="seconds"/>; the last answer.</summary>
    public static T WaitFor<T>(Func<T> look, Func<T, bool> done, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var now = look();
            if (done(now) || clock.Elapsed.TotalSeconds > seconds) return now;
            Thread.Sleep(50);
        }
    }

    /// <summary>Kills what is left of <paramref name="processes"/> (a failed test must not leave its processes to the next).</summary>
    public static void KillAll(IEnumerable<ProcessEntry> processes)
    {
        foreach (var p in StillAlive(processes))
            try { using var proc = System.Diagnostics.Process.GetProcessById(p.Pid); proc.Kill(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }
}

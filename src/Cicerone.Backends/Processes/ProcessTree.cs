using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// A process and those below it (children, their children, ...) with the memory each uses, read
/// from /proc: the proportional set size (shared pages split among the processes that share them)
/// where the kernel gives it, else the resident size. Linux only; elsewhere the tree is empty.
/// </summary>
public static class ProcessTree
{
    public readonly record struct Member(int Pid, int ParentPid, long Bytes, string Command);

    /// <summary>The root (when it runs) and everything below it.</summary>
    public static List<Member> Read(int root)
    {
        var all = new List<(int pid, int parent)>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
                if (int.TryParse(Path.GetFileName(dir), out int pid) && Parent(pid) is int parent) all.Add((pid, parent));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(); }
        var inTree = new HashSet<int>();
        if (all.Any(p => p.pid == root)) inTree.Add(root);
        for (bool grew = inTree.Count > 0; grew;)
        {
            grew = false;
            foreach (var (pid, parent) in all)
                if (inTree.Contains(parent) && inTree.Add(pid)) grew = true;
        }
        var members = new List<Member>();
        foreach (var (pid, parent) in all)
            if (inTree.Contains(pid)) members.Add(new Member(pid, parent, Bytes(pid), Command(pid)));
        return members;
    }

    static int? Parent(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields[0] is "Z" or "X" ? null : int.Parse(fields[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { return null; }
    }

    static long Bytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
                if (line.StartsWith("Pss:", StringComparison.Ordinal)) return Kilobytes(line) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return Kilobytes(line) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 && long.TryParse(parts[1], out long kb) ? kb : 0;
    }

    static string Command(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ').Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}

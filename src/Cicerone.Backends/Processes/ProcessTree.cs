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

    /// <summary>
    /// The root (when it runs) and everything below it. With <paramref name="proportional"/> off
    /// each member's bytes are its resident size from statm (never below its proportional size),
    /// which costs the kernel far less than walking every mapping for the proportional one.
    /// </summary>
    public static List<Member> Read(int root, bool proportional = true)
    {
        var below = Below(root);
        if (below != null)
        {
            var found = new List<Member>(below.Count);
            foreach (var (pid, parent) in below) found.Add(new Member(pid, parent, proportional ? Bytes(pid) : Resident(pid), Command(pid)));
            return found;
        }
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
            if (inTree.Contains(pid)) members.Add(new Member(pid, parent, proportional ? Bytes(pid) : Resident(pid), Command(pid)));
        return members;
    }

    /// <summary>
    /// The root and its descendants from the kernel's lists of each thread's children, without
    /// reading every process of the machine; null where the kernel keeps no such lists.
    /// </summary>
    static List<(int pid, int parent)> Below(int root)
    {
        if (!File.Exists($"/proc/{Environment.ProcessId}/task/{Environment.ProcessId}/children")) return null;
        var found = new List<(int pid, int parent)>();
        if (Parent(root) is not int rootParent) return found;
        found.Add((root, rootParent));
        var seen = new HashSet<int> { root };
        for (int i = 0; i < found.Count && found.Count < 100_000; i++)
        {
            int pid = found[i].pid;
            try
            {
                foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                    foreach (var word in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        if (int.TryParse(word, out int child) && seen.Add(child) && Parent(child) == pid) found.Add((child, pid));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    static long Resident(int pid)
    {
        try
        {
            var fields = File.ReadAllText($"/proc/{pid}/statm").Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], out long pages) ? pages * Environment.SystemPageSize : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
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

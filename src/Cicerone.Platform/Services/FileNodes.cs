using System.Runtime.InteropServices;

namespace Cicerone.Platform;

public enum NodeKind { Missing, Regular, Directory, Link, Fifo, CharDevice, BlockDevice, Socket, Other }

/// <summary>What a directory entry is, without opening it: opening a FIFO blocks until a writer
/// comes, and a device is no file to read, move or replace. On Linux the kernel's statx answers
/// (its layout is the same on every architecture); elsewhere the entry counts as a regular file
/// or folder.</summary>
public static class FileNodes
{
    public readonly record struct Node(NodeKind Kind, uint Owner, long Length);

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxBasicStats = 0x7ff;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEuid();

    static bool? native;

    /// <summary>The entry at <paramref name="path"/>; a link is reported as a link unless <paramref name="followLinks"/>.</summary>
    public static unsafe Node Stat(string path, bool followLinks = false)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0) return new Node(NodeKind.Missing, 0, 0);
        if (native != false && OperatingSystem.IsLinux())
        {
            try
            {
                byte* buffer = stackalloc byte[256];
                new Span<byte>(buffer, 256).Clear();
                int rc = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxBasicStats, buffer);
                native = true;
                if (rc != 0) return new Node(NodeKind.Missing, 0, 0);
                // struct statx: stx_uid at 20, stx_mode (16 bits) at 28, stx_size at 40.
                uint uid = *(uint*)(buffer + 20);
                ushort mode = *(ushort*)(buffer + 28);
                long size = *(long*)(buffer + 40);
                return new Node(KindOf(mode), uid, size);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { native = false; }
        }
        return Managed(path, followLinks);
    }

    static NodeKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => NodeKind.Regular,
        0x4000 => NodeKind.Directory,
        0xA000 => NodeKind.Link,
        0x1000 => NodeKind.Fifo,
        0x2000 => NodeKind.CharDevice,
        0x6000 => NodeKind.BlockDevice,
        0xC000 => NodeKind.Socket,
        _ => NodeKind.Other,
    };

    static Node Managed(string path, bool followLinks)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!info.Exists && info.LinkTarget == null) return new Node(NodeKind.Missing, 0, 0);
        if (!followLinks && info.LinkTarget != null) return new Node(NodeKind.Link, 0, 0);
        if (info is DirectoryInfo) return new Node(NodeKind.Directory, 0, 0);
        return new Node(NodeKind.Regular, 0, ((FileInfo)info).Length);
    }

    /// <summary>True when the entry (links followed) is a regular file, the only kind the guide reads.</summary>
    public static bool IsRegularFile(string path) => Stat(path, followLinks: true).Kind == NodeKind.Regular;

    /// <summary>
    /// The text of a file a deployer or author names (a track, a path network, an answer to inspect):
    /// it must exist and be a regular file of 1 to <paramref name="max"/> bytes, links judged by what
    /// they lead to, so a pipe or device never blocks the read and a huge file is never read.
    /// <paramref name="what"/> names the file in the errors ("the track").
    /// </summary>
    public static string ReadRegularText(string path, long max, string what)
    {
        using var reader = new StreamReader(OpenRegular(path, max, what));
        return reader.ReadToEnd();
    }

    /// <summary>The same checks as <see cref="ReadRegularText"/>, then the file open for reading in order.</summary>
    public static FileStream OpenRegular(string path, long max, string what)
    {
        if (!File.Exists(path) && Stat(path).Kind != NodeKind.Link) throw new FileNotFoundException($"{what} does not exist", path);
        var node = Stat(path, followLinks: true);
        if (node.Kind != NodeKind.Regular || node.Length == 0) throw new InvalidDataException($"{what} is empty or not a regular file");
        if (node.Length > max) throw new InvalidDataException($"{what} is larger than {max / (1024 * 1024)} MB");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
    }

    /// <summary>The user this process runs as (0 where it cannot be told).</summary>
    public static uint CurrentUser
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return 0;
            try { return GetEuid(); } catch { return 0; }
        }
    }

    /// <summary>
    /// The path with every link in every part resolved, repeatedly, as realpath(3) does: a link whose
    /// target holds further links ("hop/sub" where "hop" is itself a link) is followed to the end.
    /// Parts that do not exist are kept as written. Null when links loop or go on for more than 40 hops.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var sep = System.IO.Path.DirectorySeparatorChar;
        string root = System.IO.Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>();
        foreach (var part in full[root.Length..].Split(sep, StringSplitOptions.RemoveEmptyEntries).Reverse()) pending.Push(part);
        string current = root;
        int hops = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = System.IO.Path.GetDirectoryName(current.TrimEnd(sep)) ?? root; if (current.Length == 0) current = root; continue; }
            var next = System.IO.Path.Combine(current, part);
            string target = null;
            try
            {
                if (Stat(next).Kind == NodeKind.Link) target = new FileInfo(next).LinkTarget;
            }
            catch (IOException) { target = null; }
            if (target == null) { current = next; continue; }
            if (++hops > 40) return null;
            // The target's parts go before the rest, and are looked at again: they may hold links too.
            var parts = target.Split(sep, StringSplitOptions.RemoveEmptyEntries);
            for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
            if (System.IO.Path.IsPathRooted(target)) current = root;
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies inside it, both with links resolved.</summary>
    public static bool IsWithin(string folder, string path)
    {
        var realFolder = RealPath(folder);
        var realPath = RealPath(path);
        if (realFolder == null || realPath == null) return false;
        var sep = System.IO.Path.DirectorySeparatorChar;
        return realPath == realFolder || realPath.StartsWith(realFolder.TrimEnd(sep) + sep, StringComparison.Ordinal);
    }
}

using System.Runtime.InteropServices;

namespace Cicerone.Desktop;

/// <summary>
/// Waits, without spinning, until the X server sends the window something or another thread rings.
/// raylib's own wait for events has no time-out and cannot be interrupted from another thread, so the
/// sleeping host waits here instead: on the process's connections to the X server (found by their
/// peer address) and on a pipe that <see cref="Ring"/> writes to. Where no X connection is found
/// (another display system) <see cref="Available"/> is false and the host polls instead.
/// Another part of the process may hold an X connection for a moment (the D-Bus library reads the
/// session bus's address from the X server): when such a connection closes, its descriptor number
/// is soon another file's, which nobody here reads, so a descriptor that no longer names the socket
/// it named when the wait began is let go the first time it wakes the wait (else the wait would
/// return at once for ever, a busy loop at rest).
/// </summary>
public sealed partial class DisplaySocket : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct PollFd { public int fd; public short events; public short revents; }

    const short POLLIN = 1;
    const int AF_UNIX = 1;

    [LibraryImport("libc", SetLastError = true)] private static partial int poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);
    [LibraryImport("libc", SetLastError = true)] private static unsafe partial int pipe2(int* fds, int flags);
    [LibraryImport("libc", SetLastError = true)] private static unsafe partial nint read(int fd, byte* buffer, nuint count);
    [LibraryImport("libc", SetLastError = true)] private static unsafe partial nint write(int fd, byte* buffer, nuint count);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true)] private static unsafe partial int getpeername(int fd, byte* address, int* length);

    const int O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    PollFd[] fds;
    /// <summary>What each watched descriptor named when it was found ("socket:[inode]"), by its place in <see cref="fds"/>.</summary>
    string[] names;
    readonly int ringRead = -1, ringWrite = -1;

    /// <summary>True while an X connection is watched.</summary>
    public bool Available => fds != null && fds.Length > 1;

    public unsafe DisplaySocket()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var x = XConnections();
            if (x.Count == 0) return;
            int* p = stackalloc int[2];
            if (pipe2(p, O_NONBLOCK | O_CLOEXEC) != 0) return;
            ringRead = p[0];
            ringWrite = p[1];
            fds = new PollFd[x.Count + 1];
            names = new string[x.Count + 1];
            fds[0] = new PollFd { fd = ringRead, events = POLLIN };
            for (int i = 0; i < x.Count; i++)
            {
                fds[i + 1] = new PollFd { fd = x[i].fd, events = POLLIN };
                names[i + 1] = x[i].name;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Open sockets of this process whose peer is an X server's local socket.</summary>
    static unsafe List<(int fd, string name)> XConnections()
    {
        var result = new List<(int, string)>();
        foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            if (!int.TryParse(Path.GetFileName(entry), out int fd)) continue;
            string target = Target(fd);
            if (target == null || !target.StartsWith("socket:", StringComparison.Ordinal)) continue;
            byte* address = stackalloc byte[112];
            int length = 112;
            if (getpeername(fd, address, &length) != 0 || length <= 2 || (address[0] | address[1] << 8) != AF_UNIX) continue;
            // sun_path, possibly abstract (a leading NUL): "/tmp/.X11-unix/X0"
            var path = new ReadOnlySpan<byte>(address + 2, length - 2);
            if (path.IndexOf("/.X11-unix/X"u8) >= 0) result.Add((fd, target));
        }
        return result;
    }

    /// <summary>What a descriptor of this process names ("socket:[inode]", a path), or null when it is closed.</summary>
    static string Target(int fd)
    {
        try { return new FileInfo($"/proc/self/fd/{fd}").LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Lets go of the watched descriptors that woke the wait but no longer name the connection they named.</summary>
    void DropStrangers()
    {
        List<int> keep = null;
        for (int i = 1; i < fds.Length; i++)
        {
            if (fds[i].revents == 0 || Target(fds[i].fd) == names[i]) continue;
            keep ??= Enumerable.Range(0, fds.Length).ToList();
            keep.Remove(i);
        }
        if (keep == null) return;
        fds = keep.Select(i => fds[i]).ToArray();
        names = keep.Select(i => names[i]).ToArray();
    }

    public enum Woken { TimedOut, Display, Rung }

    /// <summary>Waits up to <paramref name="milliseconds"/> for the display or a ring.</summary>
    public unsafe Woken Wait(int milliseconds)
    {
        if (fds == null) { Thread.Sleep(Math.Max(0, milliseconds)); return Woken.TimedOut; }
        for (int i = 0; i < fds.Length; i++) fds[i].revents = 0;
        int n = poll(fds, (nuint)fds.Length, Math.Max(0, milliseconds));
        if (n <= 0) return Woken.TimedOut;
        if (fds[0].revents == 0)
        {
            DropStrangers();
            return Woken.Display;
        }
        byte* drain = stackalloc byte[64];
        while (read(ringRead, drain, 64) > 0) { }
        return Woken.Rung;
    }

    /// <summary>Wakes a <see cref="Wait"/> (any thread).</summary>
    public unsafe void Ring()
    {
        if (ringWrite < 0) return;
        byte one = 1;
        write(ringWrite, &one, 1); // a full pipe is already ringing
    }

    public void Dispose()
    {
        if (ringRead >= 0) close(ringRead);
        if (ringWrite >= 0) close(ringWrite);
    }
}

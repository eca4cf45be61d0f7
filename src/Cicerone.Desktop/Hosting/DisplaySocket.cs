using System.Runtime.InteropServices;

namespace Cicerone.Desktop;

/// <summary>
/// Waits, without spinning, until the X server sends the window something or another thread rings.
/// raylib's own wait for events has no time-out and cannot be interrupted from another thread, so the
/// sleeping host waits here instead: on the process's connections to the X server (found by their
/// peer address) and on a pipe that <see cref="Ring"/> writes to. Where no X connection is found
/// (another display system) <see cref="Available"/> is false and the host polls instead.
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

    readonly PollFd[] fds;
    readonly int ringRead = -1, ringWrite = -1;

    public bool Available { get; }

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
            fds[0] = new PollFd { fd = ringRead, events = POLLIN };
            for (int i = 0; i < x.Count; i++) fds[i + 1] = new PollFd { fd = x[i], events = POLLIN };
            Available = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Open sockets of this process whose peer is an X server's local socket.</summary>
    static unsafe List<int> XConnections()
    {
        var result = new List<int>();
        foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            if (!int.TryParse(Path.GetFileName(entry), out int fd)) continue;
            string target;
            try { target = new FileInfo(entry).LinkTarget; } catch (IOException) { continue; }
            if (target == null || !target.StartsWith("socket:", StringComparison.Ordinal)) continue;
            byte* address = stackalloc byte[112];
            int length = 112;
            if (getpeername(fd, address, &length) != 0 || length <= 2 || (address[0] | address[1] << 8) != AF_UNIX) continue;
            // sun_path, possibly abstract (a leading NUL): "/tmp/.X11-unix/X0"
            var path = new ReadOnlySpan<byte>(address + 2, length - 2);
            if (path.IndexOf("/.X11-unix/X"u8) >= 0) result.Add(fd);
        }
        return result;
    }

    public enum Woken { TimedOut, Display, Rung }

    /// <summary>Waits up to <paramref name="milliseconds"/> for the display or a ring.</summary>
    public unsafe Woken Wait(int milliseconds)
    {
        if (!Available) { Thread.Sleep(Math.Max(0, milliseconds)); return Woken.TimedOut; }
        for (int i = 0; i < fds.Length; i++) fds[i].revents = 0;
        int n = poll(fds, (nuint)fds.Length, Math.Max(0, milliseconds));
        if (n <= 0) return Woken.TimedOut;
        if (fds[0].revents == 0) return Woken.Display;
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

using System.Runtime.InteropServices;

namespace Cicerone.Platform;

/// <summary>
/// Named pipes (FIFOs) in the temp folder, through which a decoder started ahead is told where to
/// start. Unix only: elsewhere <see cref="Create"/> gives null and decoders start at their position.
/// </summary>
static class Fifo
{
    const int O_WRONLY = 1;
    const int O_NONBLOCK_LINUX = 0x800, O_NONBLOCK_BSD = 0x4;
    const int ENXIO = 6, EINTR = 4, EAGAIN_LINUX = 11, EAGAIN_BSD = 35;
    static int counter;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> live = new();

    // A decoder still waiting when the program ends is killed with it; its FIFO goes too.
    static Fifo() => AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (var path in live.Keys) Delete(path); };

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern nint write(int fd, ref byte buffer, nint count);

    [DllImport("libc")]
    static extern int close(int fd);

    static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    static int NonBlock => OperatingSystem.IsLinux() ? O_NONBLOCK_LINUX : O_NONBLOCK_BSD;

    /// <summary>A new FIFO only this user can open; null when none can be made.</summary>
    public static string Create(string prefix)
    {
        if (!Supported) return null;
        if (Interlocked.Exchange(ref swept, 1) == 0) RemoveStale(prefix);
        var path = Path.Combine(Path.GetTempPath(), $"{prefix}-{Environment.ProcessId}-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}.fifo");
        try
        {
            if (mkfifo(path, 0x180 /* 0600 */) == 0) { live[path] = 0; return path; }
            Log.Info($"Could not make a FIFO in {Path.GetTempPath()} (error {Marshal.GetLastPInvokeError()}); videos seek by starting ffmpeg");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    /// <summary>
    /// Writes <paramref name="data"/> and closes, once a reader has the FIFO open (waiting for it in
    /// short steps, so a cancel ends the wait); false when cancelled or the write failed.
    /// </summary>
    public static bool Write(string path, byte[] data, CancellationToken cancel)
    {
        try
        {
            int fd;
            while ((fd = open(path, O_WRONLY | NonBlock)) < 0)
            {
                int err = Marshal.GetLastPInvokeError();
                if ((err != ENXIO && err != EINTR) || cancel.IsCancellationRequested) return false;
                Thread.Sleep(1);
            }
            try
            {
                int done = 0;
                while (done < data.Length)
                {
                    nint n = write(fd, ref data[done], data.Length - done);
                    if (n > 0) { done += (int)n; continue; }
                    int err = Marshal.GetLastPInvokeError();
                    if ((err != EAGAIN_LINUX && err != EAGAIN_BSD && err != EINTR) || cancel.IsCancellationRequested) return false;
                    Thread.Sleep(1);
                }
                return true;
            }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static int swept;

    /// <summary>Removes the FIFOs left by a run of the program that was killed (its process is gone).</summary>
    static void RemoveStale(string prefix)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path.GetTempPath(), prefix + "-*.fifo"))
            {
                var parts = Path.GetFileName(file)[(prefix.Length + 1)..].Split('-');
                if (!int.TryParse(parts[0], out int pid) || pid == Environment.ProcessId || Alive(pid)) continue;
                try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool Alive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    public static void Delete(string path)
    {
        if (path == null) return;
        live.TryRemove(path, out _);
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

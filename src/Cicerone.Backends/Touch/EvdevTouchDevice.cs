/*
 * Turns touch input into TouchReports posted to a TouchFeed, from a live Linux input device or
 * from a recorded session. Start picks the source, and the chosen factory checks it and builds an
 * object whose thread body is a closure over that source. The thread starts only once that object
 * is back in Start, and a refusal at any stage gives null. For a device, ReadDevice then loops
 * over poll, read and decode until it is cancelled, the input ends or the device fails. Dispose
 * cancels the token that both kinds of body receive and waits briefly for the thread.
 */
using System.Runtime.InteropServices;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Reads a Linux touch panel (multi-touch protocol B) on a background thread into a
/// <see cref="TouchFeed"/>: the device named by --touch-device, or the first /dev/input/event*
/// that reports ABS_MT_POSITION_X. Its axis ranges come from the EVIOCGABS ioctl. Reading the
/// devices needs the group "input". A regular file stands in for a device as an evemu recording,
/// played at its own pace. A device that cannot be opened, or goes away, is logged and the guide
/// runs on with the mouse.
/// </summary>
public sealed partial class EvdevTouchDevice : IDisposable
{
    /// <summary>
    /// O_NONBLOCK makes a read without data return EAGAIN instead of hanging the reader; O_CLOEXEC
    /// keeps the descriptor out of programs the process launches.
    /// </summary>
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const short POLLIN = 1;
    const int EACCES = 13, EAGAIN = 11, ENODEV = 19, EINTR = 4;
    /// <summary>Largest recording file read (a day of touches is a few megabytes).</summary>
    public const long MaxRecordingBytes = 64L << 20;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint Read(int fd, byte* buffer, nint count);
    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static unsafe partial int Ioctl(int fd, nuint request, byte* arg);
    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static unsafe partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    /// <summary>
    /// Must match the C struct pollfd byte for byte: a 4-byte descriptor and two 2-byte masks, 8
    /// bytes in all.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct PollFd { public int fd; public short events; public short revents; }

    // _IOC(dir, 'E', nr, size): dir 2 (read) in bits 30-31, size in 16-29, type in 8-15, nr in 0-7.
    static nuint Ioc(uint nr, uint size) => (nuint)((2u << 30) | (size << 16) | ((uint)'E' << 8) | nr);
    static nuint GetBits(ushort type, uint size) => Ioc(0x20u + type, size);
    /// <summary>
    /// The size 24 is that of the kernel's input_absinfo, six 32-bit integers. For axis 0x35 the
    /// number is 0x40 + 0x35 = 0x75 and the whole request 0x80184575.
    /// </summary>
    static nuint GetAbs(ushort axis) => Ioc(0x40u + axis, 24);
    static nuint GetName(uint size) => Ioc(0x06, size);

    readonly CancellationTokenSource stop = new();
    readonly Thread thread;
    public TouchFeed Feed { get; }
    public string Path { get; }
    /// <summary>True once the reader has stopped (a recording played to its end, a device gone).</summary>
    public bool Finished => !thread.IsAlive;

    /// <summary>
    /// Only stores the body; the thread is started by Start.
    /// </summary>
    EvdevTouchDevice(string path, TouchFeed feed, Action<CancellationToken> body)
    {
        Path = path;
        Feed = feed;
        thread = new Thread(() =>
        {
            // An exception that left a thread's body would end the whole process, so whatever the
            // body throws stops here as a log line.
            try { body(stop.Token); }
            catch (Exception e) { Log.Error($"touch: reading \"{path}\" failed: {e.Message}; the guide runs on without it"); }
        }) { IsBackground = true, Name = "touch reader" };
    }

    /// <summary>
    /// Starts reading: <paramref name="setting"/> is a device or recording path, "auto" (the first
    /// multi-touch device) or "off"/null (nothing). Null when nothing can be read (logged).
    /// </summary>
    public static EvdevTouchDevice Start(string setting, TouchCalibration calibration)
    {
        if (string.IsNullOrEmpty(setting) || setting == "off") return null;
        EvdevTouchDevice device;
        if (setting == "auto") device = FindDevice(calibration);
        else
        {
            // Links are followed so that a symbolic link to an event node is judged by its target.
            var node = FileNodes.Stat(setting, followLinks: true);
            device = node.Kind switch
            {
                NodeKind.CharDevice => OpenDevice(setting, calibration, explicitly: true),
                NodeKind.Regular => Recording(setting, node.Length, calibration),
                NodeKind.Missing => Refuse(setting, "there is no such device"),
                _ => Refuse(setting, $"it is a {node.Kind.ToString().ToLowerInvariant()}, not an input device (/dev/input/eventN) or a recording"),
            };
        }
        // For a device this also hands over the open descriptor: ReadDevice closes it, and runs
        // only once the thread does.
        device?.thread.Start();
        return device;
    }

    static EvdevTouchDevice Refuse(string path, string why)
    {
        Log.Warn($"touch: not reading \"{path}\": {why}; the guide runs on with the window's pointer");
        return null;
    }

    static EvdevTouchDevice Recording(string path, long length, TouchCalibration calibration)
    {
        // The length is checked before the file is opened; exactly 64 MB still passes.
        if (length > MaxRecordingBytes) return Refuse(path, $"a recording of {length} bytes is more than {MaxRecordingBytes >> 20} MB");
        var feed = new TouchFeed(calibration, paced: true);
        Log.Info($"touch: playing the recorded touch session \"{path}\"");
        // Runs on the reader thread, so a file that fails to open is logged by the constructor's
        // catch and Start has already returned a device.
        return new EvdevTouchDevice(path, feed, token =>
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), System.Text.Encoding.UTF8);
            var outcome = EvemuRecording.Play(reader, feed, token);
            if (!outcome.X.Usable || !outcome.Y.Usable)
                Log.Warn($"touch: the recording \"{path}\" gives no usable ABS_MT_POSITION_X/Y ranges (\"A: 35 MIN MAX ...\" lines); its touches are not shown");
            Log.Info($"touch: the recording \"{path}\" ended: {outcome.Events} events, {outcome.Reports} reports"
                     + (outcome.Malformed + outcome.LongLines > 0 ? $", {outcome.Malformed + outcome.LongLines} lines not understood" : ""));
        });
    }

    /// <summary>The first /dev/input/event* (in number order) that reports multi-touch positions.</summary>
    static EvdevTouchDevice FindDevice(TouchCalibration calibration)
    {
        string[] names;
        // A missing or unreadable directory counts as one without devices and leads to the
        // ordinary "none found" message.
        try { names = Directory.GetFiles("/dev/input", "event*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { names = Array.Empty<string>(); }
        int denied = 0;
        // Sorts by the number after "event", so event2 comes before event10, which a text sort
        // would reverse; a name without a number goes last.
        foreach (var path in names.OrderBy(n => int.TryParse(System.IO.Path.GetFileName(n)[5..], out int i) ? i : int.MaxValue))
        {
            if (FileNodes.Stat(path).Kind != NodeKind.CharDevice) continue;
            int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
            // Only permission failures are counted, because they change the advice in the final
            // message.
            if (fd < 0) { if (Marshal.GetLastPInvokeError() == EACCES) denied++; continue; }
            bool touch = IsMultiTouch(fd);
            // This descriptor served the probe alone; OpenDevice opens the node again and repeats
            // the check.
            Close(fd);
            if (touch) return OpenDevice(path, calibration, explicitly: false);
        }
        Log.Info(denied > 0
            ? $"touch: no multi-touch device found; {denied} of /dev/input/event* may not be read by this user (add it to the group \"input\")"
            : "touch: no multi-touch device found (/dev/input/event* with ABS_MT_POSITION_X); touches come from the window's pointer");
        return null;
    }

    /// <summary>
    /// Asks for the bit set of the absolute axes the device has, one bit per axis code. Code 0x35
    /// (53) is bit 5 of byte 6. A failed ioctl counts as no touch panel.
    /// </summary>
    static unsafe bool IsMultiTouch(int fd)
    {
        byte* bits = stackalloc byte[16];
        new Span<byte>(bits, 16).Clear();
        if (Ioctl(fd, GetBits(EvdevEvent.EV_ABS, 16), bits) < 0) return false;
        return (bits[EvdevEvent.ABS_MT_POSITION_X / 8] & (1 << (EvdevEvent.ABS_MT_POSITION_X % 8))) != 0;
    }

    /// <summary>
    /// Integers 1 and 2 of input_absinfo are the minimum and maximum; integer 0 is the current
    /// value. A failed ioctl gives the default range, which OpenDevice judges through Usable.
    /// </summary>
    static unsafe AxisRange Range(int fd, ushort axis)
    {
        int* info = stackalloc int[6];
        if (Ioctl(fd, GetAbs(axis), (byte*)info) < 0) return default;
        return new AxisRange(info[1], info[2]);
    }

    static unsafe string Name(int fd)
    {
        byte* name = stackalloc byte[128];
        new Span<byte>(name, 128).Clear();
        // Asks for 127 of the 128 cleared bytes, so unused ones stay zero and are trimmed below.
        // Control characters are dropped because the name goes into a log line.
        int n = Ioctl(fd, GetName(127), name);
        if (n <= 0) return "a touch panel";
        var s = System.Text.Encoding.UTF8.GetString(new ReadOnlySpan<byte>(name, 127)).TrimEnd('\0');
        return string.Concat(s.Where(c => !char.IsControl(c)));
    }

    /// <summary>
    /// Owns the descriptor until the returned object's body takes it over, so each refusal after a
    /// successful open must close it first.
    /// </summary>
    static EvdevTouchDevice OpenDevice(string path, TouchCalibration calibration, bool explicitly)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return Refuse(path, errno == EACCES ? "this user may not read it (add it to the group \"input\")" : $"it cannot be opened (error {errno})");
        }
        if (!IsMultiTouch(fd)) { Close(fd); return Refuse(path, "it reports no multi-touch positions (ABS_MT_POSITION_X)"); }
        var x = Range(fd, EvdevEvent.ABS_MT_POSITION_X);
        var y = Range(fd, EvdevEvent.ABS_MT_POSITION_Y);
        if (!x.Usable || !y.Usable) { Close(fd); return Refuse(path, $"its axis ranges are unusable (x {x.Minimum}..{x.Maximum}, y {y.Minimum}..{y.Maximum})"); }
        var feed = new TouchFeed(calibration);
        feed.SetRanges(x, y);
        Log.Info($"touch: reading {Name(fd)} ({path}{(explicitly ? "" : ", found by itself")}), x {x.Minimum}..{x.Maximum}, y {y.Minimum}..{y.Maximum}");
        return new EvdevTouchDevice(path, feed, token => ReadDevice(fd, path, feed, token));
    }

    static unsafe void ReadDevice(int fd, string path, TouchFeed feed, CancellationToken token)
    {
        // Lives outside the loop because one report's events may be spread over several reads.
        var decoder = new MultiTouchDecoder();
        var buffer = new byte[EvdevEvent.Size * 64];
        // Bytes of an incomplete event kept at the front of the buffer; always less than one event
        // when a read starts, so there is room to read.
        int held = 0;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var p = new PollFd { fd = fd, events = POLLIN };
                // The 250 ms limit is what lets an idle panel notice cancellation.
                int ready = Poll(&p, 1, 250);
                if (ready < 0 && Marshal.GetLastPInvokeError() != EINTR) throw new IOException($"poll failed (error {Marshal.GetLastPInvokeError()})");
                // Covers both a timeout and an interrupted poll; either way the token is checked
                // again.
                if (ready <= 0) continue;
                nint n;
                fixed (byte* b = buffer) n = Read(fd, b + held, buffer.Length - held);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno is EAGAIN or EINTR) continue;
                    Log.Warn(errno == ENODEV ? $"touch: the device \"{path}\" went away; touches come from the window's pointer" : $"touch: reading \"{path}\" failed (error {errno}); touches come from the window's pointer");
                    // Reports no contacts, so a finger that was down when the device failed does
                    // not stay down.
                    feed.Post(new TouchReport(0, Array.Empty<DeviceContact>()));
                    return;
                }
                if (n == 0) return;
                held += (int)n;
                // Rounds down to whole events: with 24-byte events, 60 held bytes give 48 to
                // decode and 12 to keep.
                int whole = held / EvdevEvent.Size * EvdevEvent.Size;
                for (int at = 0; at < whole; at += EvdevEvent.Size)
                    if (decoder.Take(EvdevEvent.Read(buffer.AsSpan(at, EvdevEvent.Size))) is TouchReport r) feed.Post(r);
                // The kernel hands whole events; a part is kept for the next read all the same.
                held -= whole;
                if (held > 0) Array.Copy(buffer, whole, buffer, 0, held);
            }
        }
        finally { Close(fd); }
    }

    /// <summary>
    /// Does not close the descriptor, since the reader may still be using it; ReadDevice's finally
    /// does. The one-second wait spans several poll timeouts, yet keeps a stuck reader from
    /// blocking shutdown.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        if (thread.IsAlive) thread.Join(TimeSpan.FromSeconds(1));
    }
}

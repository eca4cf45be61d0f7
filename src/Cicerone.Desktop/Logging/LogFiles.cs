using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Cicerone.Platform;
using Microsoft.Win32.SafeHandles;

namespace Cicerone.Desktop;

/// <summary>
/// Sends the diagnostic log to standard error and to a log file. The previous run's file is kept
/// as "NAME.1" so a kiosk that restarted after a fault still has the log of the run that failed.
///
/// Only a regular file this program wrote is ever moved or replaced: one owned by the user it runs
/// as that starts with the line "cicerone log, started ..." (or any of that user's regular files at
/// the default path, which belongs to the program). A character device or FIFO (/dev/null, a
/// pipe to a log collector) is written to as it is, without truncating it, and so is the program's
/// own log behind a link; anything else (a stranger's file, a block device, a socket, a folder, a
/// link to nothing, a path inside the content folder) is left alone and the log goes to standard
/// error only. Lines for a regular file are written at once (the last lines before a fault are the
/// ones that matter); lines for a device or FIFO go through a thread of their own, so a reader that
/// stops reading cannot stall the guide.
/// </summary>
public sealed class LogFiles : IDisposable
{
    public const string Marker = "cicerone log, started ";
    /// <summary>Lines held for a slow reader before new ones are dropped.</summary>
    const int QueueLines = 10_000;

    readonly object gate = new();
    readonly Action<string> errSink;
    Action<string> fileSink;
    readonly BlockingCollection<string> queue = new(QueueLines);
    Thread writer;
    StreamWriter direct;
    int dropped;

    /// <summary>"1" in this variable adds the debug lines to the log.</summary>
    public const string DebugVariable = "CICERONE_LOG_DEBUG";

    public string FilePath { get; }
    /// <summary>Why the log goes to standard error only; null while a file takes it.</summary>
    public string Refused { get; private set; }

    public LogFiles(string path, string contentDir = null)
    {
        FilePath = path ?? DefaultPath(Platform.XdgPaths.FromEnvironment());
        errSink = line => { lock (gate) Console.Error.WriteLine(line); };
        // The step-by-step debug lines ("Back!", "SLIDE") only when asked for.
        bool debug = Environment.GetEnvironmentVariable(DebugVariable) == "1";
        Log.AddSink(errSink, debug);
        Stream stream = null;
        try { stream = Open(FilePath, contentDir, isDefault: path == null, out var refused); Refused = refused; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Refused = $"it cannot be written ({e.Message})";
        }
        if (stream == null)
        {
            Log.Warn($"Log file \"{FilePath}\" is not used: {Refused}; logging to standard error only");
            return;
        }
        var file = new StreamWriter(stream) { AutoFlush = true };
        if (stream is FileStream { CanSeek: true })
        {
            direct = file;
            fileSink = line => { lock (gate) direct?.WriteLine(line); };
        }
        else
        {
            fileSink = line => { if (!queue.TryAdd(line)) Interlocked.Increment(ref dropped); };
            writer = new Thread(() => Write(file)) { IsBackground = true, Name = "log file" };
            writer.Start();
        }
        Log.AddSink(fileSink, debug);
    }

    void Write(StreamWriter file)
    {
        try
        {
            foreach (var line in queue.GetConsumingEnumerable())
            {
                int lost = Interlocked.Exchange(ref dropped, 0);
                if (lost > 0) file.WriteLine($"({lost} lines were dropped: the log file took them too slowly)");
                file.WriteLine(line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.RemoveSink(fileSink);
            lock (gate) Console.Error.WriteLine($"warning: Log file \"{FilePath}\" stopped taking lines ({e.Message}); logging to standard error only");
        }
        finally { try { file.Dispose(); } catch (IOException) { } }
    }

    /// <summary>The stream the log goes to, or null with the reason in <paramref name="refused"/>.</summary>
    static Stream Open(string path, string contentDir, bool isDefault, out string refused)
    {
        refused = null;
        path = System.IO.Path.GetFullPath(path);
        if (contentDir != null && FileNodes.IsWithin(contentDir, path))
        {
            refused = $"it is inside the content folder \"{contentDir}\"";
            return null;
        }
        var node = FileNodes.Stat(path);
        switch (node.Kind)
        {
            case NodeKind.Missing:
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                return CreateNew(path);
            case NodeKind.Regular:
                if (!IsOwnLog(path, node, isDefault))
                {
                    refused = "it is a file this program did not write, and it is left as it is";
                    return null;
                }
                var kept = path + ".1";
                var keptNode = FileNodes.Stat(kept);
                if (keptNode.Kind == NodeKind.Missing || keptNode.Kind == NodeKind.Regular && IsOwnLog(kept, keptNode, isDefault))
                {
                    File.Move(path, kept, overwrite: true);
                    return CreateNew(path);
                }
                // The name of the previous log is taken by something else: add to this log instead.
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            case NodeKind.Link:
                var target = FileNodes.Stat(path, followLinks: true);
                if (target.Kind is NodeKind.CharDevice or NodeKind.Fifo) return OpenAsItIs(path, out refused);
                if (target.Kind == NodeKind.Regular && IsOwnLog(path, target, isDefault: false))
                    return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                refused = target.Kind == NodeKind.Missing ? "it is a link to nothing" : "it is a link to something this program did not write";
                return null;
            case NodeKind.CharDevice:
            case NodeKind.Fifo:
                return OpenAsItIs(path, out refused);
            default:
                refused = $"it is a {Describe(node.Kind)}, not a file";
                return null;
        }
    }

    static string Describe(NodeKind kind) => kind switch
    {
        NodeKind.Directory => "folder",
        NodeKind.BlockDevice => "block device",
        NodeKind.Socket => "socket",
        _ => "special file",
    };

    /// <summary>A new file (never one that appeared in the meantime, nor through a link), starting with the marker line.</summary>
    static Stream CreateNew(string path)
    {
        var s = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        var header = System.Text.Encoding.UTF8.GetBytes($"{Marker}{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC, process {Environment.ProcessId}\n");
        s.Write(header);
        return s;
    }

    static bool IsOwnLog(string path, FileNodes.Node node, bool isDefault)
    {
        if (node.Owner != FileNodes.CurrentUser) return false;
        if (isDefault) return true;
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var head = new byte[Marker.Length];
            int n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return n == head.Length && System.Text.Encoding.ASCII.GetString(head) == Marker;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    const int O_WRONLY = 1, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, F_GETFL = 3, F_SETFL = 4;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "fcntl")]
    static extern int Fcntl(int fd, int cmd, int arg);

    /// <summary>
    /// A character device or FIFO opened for writing as it is: no truncation, no replacing. A FIFO
    /// nobody reads is refused at once instead of waiting for a reader.
    /// </summary>
    static Stream OpenAsItIs(string path, out string refused)
    {
        refused = null;
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        int fd = NativeOpen(path, O_WRONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            refused = errno == 6 /* ENXIO */ ? "it is a FIFO that nobody reads" : $"it cannot be opened (error {errno})";
            return null;
        }
        int flags = Fcntl(fd, F_GETFL, 0);
        if (flags >= 0) Fcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 1);
    }

    /// <summary>cicerone.log in the guide's state folder ($XDG_STATE_HOME/cicerone, else ~/.local/state/cicerone).</summary>
    public static string DefaultPath(Platform.XdgPaths paths) => Path.Combine(paths.State, "cicerone.log");

    public void Dispose()
    {
        if (fileSink != null) Log.RemoveSink(fileSink);
        Log.RemoveSink(errSink);
        lock (gate) { direct?.Dispose(); direct = null; }
        queue.CompleteAdding();
        // A reader that stopped reading must not keep the program from ending.
        writer?.Join(TimeSpan.FromSeconds(2));
        writer = null;
    }
}

/*
 * Opens LogFiles on paths of many kinds, logs a line, and checks what became of the path and its
 * ".1" neighbour. A log that the program wrote itself is moved to ".1" and begun anew, pipes with
 * a reader and devices are written to in place, and other targets are refused with a warning and
 * left untouched. Run stands for one start and end of the program, so two calls in a row imitate a
 * restart. Each test works in its own temporary folder, which Dispose removes.
 */
using Cicerone.Platform;
using Cicerone.Testing;
using Xunit;

namespace Cicerone.Desktop.Tests.Hosting;

/// <summary>
/// The log file: only a regular file the program wrote is ever moved or replaced. Everything here
/// lives in a temporary folder; the device case is a link in that folder to /dev/null, which is
/// only ever written to.
/// </summary>
public class LogFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-log-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    string At(string name) => Path.Combine(dir, name);

    /// <summary>
    /// One whole life of the log: open, write a line, close. The file is closed when this returns,
    /// so callers can read it or start the next run straight away.
    /// </summary>
    static void Run(string path, string contentDir = null, string line = "hello")
    {
        using var logs = new LogFiles(path, contentDir);
        Log.Info(line);
    }

    [Fact]
    public void The_programs_own_log_is_kept_as_NAME_1_and_a_new_one_begun()
    {
        var log = At("guide.log");
        Run(log, line: "first run");
        // This run finds a file that the first one wrote and moves it aside, which is why "first
        // run" is looked for in the ".1" file.
        Run(log, line: "second run");
        Assert.StartsWith(LogFiles.Marker, File.ReadAllText(log));
        Assert.Contains("second run", File.ReadAllText(log));
        Assert.Contains("first run", File.ReadAllText(log + ".1"));
    }

    /// <summary>
    /// The names are also the case labels in the test's switch, so both places have to change
    /// together.
    /// </summary>
    public static TheoryData<string> Untouchable => new()
    {
        "file this program did not write",
        "FIFO nobody reads",
        "folder",
        "link to nothing",
        "link to a file this program did not write",
        "inside the content folder",
    };

    [Theory]
    [MemberData(nameof(Untouchable))]
    public void What_the_program_did_not_write_is_left_as_it_is(string kind)
    {
        var path = At("target");
        string content = null;
        switch (kind)
        {
            case "file this program did not write": File.WriteAllText(path, "root:x:0:0\n"); break;
            case "FIFO nobody reads": Hostile.Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to nothing": File.CreateSymbolicLink(path, At("nowhere")); break;
            case "link to a file this program did not write":
                File.WriteAllText(At("passwd"), "root:x:0:0\n");
                File.CreateSymbolicLink(path, At("passwd"));
                break;
            case "inside the content folder":
                // The one case in which nothing exists at the path beforehand. It is refused for
                // its place alone, so its parent folder is created to rule out a missing folder as
                // the cause.
                content = At("content");
                Directory.CreateDirectory(Path.Combine(content, "data"));
                path = Path.Combine(content, "data", "guide.log");
                break;
        }
        // Taken after the setup and before the run, so the later comparison covers the kind, the
        // link target and the text.
        var before = Describe(path);
        using var capture = Log.Capture();
        // Opening a FIFO for writing can block while nobody reads it, so the run goes through
        // Hostile.Within instead of being called directly. The lambda returns 0 merely to have a
        // value to give back.
        Hostile.Within(5, () => { Run(path, content); return 0; });

        Assert.Equal(before, Describe(path));
        Assert.False(File.Exists(path + ".1") || Directory.Exists(path + ".1"));
        // Writing through a dangling link would create the file it points to, so the target is
        // checked as well as the link.
        Assert.False(File.Exists(At("nowhere")));
        if (File.Exists(At("passwd"))) Assert.Equal("root:x:0:0\n", File.ReadAllText(At("passwd")));
        Assert.Contains(capture.Lines, l => l.StartsWith($"warning: Log file \"{path}\" is not used: ") && l.EndsWith("; logging to standard error only"));
    }

    /// <summary>Kind, link target and text of an entry, to tell that nothing about it changed.</summary>
    static string Describe(string path)
    {
        var node = FileNodes.Stat(path);
        // Only regular files are read: reading a FIFO without a writer would block, and a folder
        // cannot be read as text.
        var text = node.Kind == NodeKind.Regular ? File.ReadAllText(path) : "";
        return $"{node.Kind} {new FileInfo(path).LinkTarget} {text}";
    }

    [Fact]
    public void A_FIFO_with_a_reader_gets_the_lines_and_stays_a_FIFO()
    {
        var fifo = At("pipe");
        Hostile.Fifo(fifo);
        // The read waits in open until a writer comes and ends when the writer closes, so it
        // completes only because Run closes its log.
        var reader = Task.Run(() => File.ReadAllText(fifo));
        // The reader must be there before the log opens (a FIFO nobody reads is refused); a reader
        // waiting in open() already counts.
        Thread.Sleep(300);
        Run(fifo, line: "through the pipe");
        Assert.True(reader.Wait(TimeSpan.FromSeconds(5)));
        Assert.Contains("through the pipe", reader.Result);
        Assert.Equal(NodeKind.Fifo, FileNodes.Stat(fifo).Kind);
        Assert.False(File.Exists(fifo + ".1"));
    }

    [SkippableFact]
    public void A_device_behind_a_link_is_written_to_as_it_is()
    {
        Skip.IfNot(FileNodes.Stat("/dev/null").Kind == NodeKind.CharDevice, "this machine's /dev/null is no device");
        var link = At("null");
        File.CreateSymbolicLink(link, "/dev/null");
        // Run twice, because the second start is the one that would move an existing log aside;
        // the link must survive that too.
        Run(link);
        Run(link);
        Assert.Equal("/dev/null", new FileInfo(link).LinkTarget);
        Assert.Equal(NodeKind.CharDevice, FileNodes.Stat("/dev/null").Kind);
        Assert.False(File.Exists(link + ".1") || File.Exists(link + ".1"));
    }

    [Fact]
    public void When_NAME_1_is_not_the_programs_own_the_log_is_added_to_instead()
    {
        var log = At("guide.log");
        Run(log, line: "first run");
        // A FIFO now holds the place the old log would move to. Replacing it would destroy
        // something the program did not write, so the second run has to append, and both lines end
        // up in one file.
        Hostile.Fifo(log + ".1");
        Run(log, line: "second run");
        Assert.Equal(NodeKind.Fifo, FileNodes.Stat(log + ".1").Kind);
        var text = File.ReadAllText(log);
        Assert.Contains("first run", text);
        Assert.Contains("second run", text);
    }
}

/*
 * Opens a good recording, several paths that are no touch panel and a damaged recording, and
 * checks the returned reader, its feed and the captured log. Playback goes on after Start returns,
 * so the tests poll Finished for about five seconds before they merge the feed into a RawInput.
 * Log capture begins before Start, because the reasons for a refusal are written during that call.
 */
using System.Runtime.CompilerServices;
using Cicerone.Platform;

namespace Cicerone.Backends.Tests;

/// <summary>What --touch-device opens: a recording standing in for a device plays; anything that is not a touch panel is a log line and no reader.</summary>
public sealed class TouchDeviceTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so recordings are found in the source tree
    /// rather than the build output; the tree must still be at that path when the tests run.
    /// </summary>
    static string Recording(string name, [CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "Cicerone.Tests", "Touch", "Recordings", name));

    [Fact]
    public void A_recording_given_as_the_device_plays_into_the_feed_and_ends()
    {
        using var log = Log.Capture();
        using var device = EvdevTouchDevice.Start(Recording("pinch-apart.evemu"), TouchCalibration.None);
        Assert.NotNull(device);
        Assert.True(device.Feed.Paced);
        for (int i = 0; i < 500 && !device.Finished; i++) Thread.Sleep(10);
        Assert.True(device.Finished);
        var raw = device.Feed.Merge(new RawInput(), 0, 1000, 1000);
        Assert.Equal(2, raw.touches.Count);
        Assert.Contains(log.Lines, l => l.Contains("pinch-apart.evemu\" ended: ") && l.Contains("17 reports") && !l.Contains("not understood"));
    }

    [Fact]
    public void What_is_no_touch_panel_is_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-touch-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "fifo");
            System.Diagnostics.Process.Start("mkfifo", fifo)!.WaitForExit();
            // A link to itself cannot be resolved, so opening it fails although the directory
            // entry exists.
            var loop = Path.Combine(dir, "loop");
            File.CreateSymbolicLink(loop, loop);
            var cases = new (string path, string reason)[]
            {
                (Path.Combine(dir, "missing"), "there is no such device"),
                (fifo, "it is a fifo"),
                (dir, "it is a directory"),
                (loop, "not reading"),
                ("/dev/null", "no multi-touch positions"),
            };
            foreach (var (path, reason) in cases)
            {
                using var log = Log.Capture();
                // Opening a fifo for reading normally blocks until a writer comes, and none does
                // here. Running the start as a task turns such a hang into a failed assertion.
                var task = Task.Run(() => EvdevTouchDevice.Start(path, TouchCalibration.None));
                Assert.True(task.Wait(TimeSpan.FromSeconds(20)), $"{path} blocked the start");
                Assert.Null(task.Result);
                Assert.Contains(log.Lines, l => l.Contains($"touch: not reading \"{path}\"") && l.Contains(reason));
            }
            Assert.Null(EvdevTouchDevice.Start("off", TouchCalibration.None));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_recording_plays_what_it_can()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The axis ranges, slot and tracking id come before the damage, the position and the
            // sync event after it, so the touch appears only if reading carries on past the bad
            // lines. The last event has no sync after it and makes no second report.
            File.WriteAllText(file, "A: 35 0 999 0 0 0\nA: 36 0 999 0 0 0\nE: 0.0 0003 002f 0000\nE: 0.0 0003 0039 0007\ngarbage\nE: x\n" + new string('E', 10_000)
                                    + "\nE: 0.0 0003 0035 0500\nE: 0.0 0003 0036 0500\nE: 0.0 0000 0000 0000\nE: 0.1 0003 0035 05");
            using var log = Log.Capture();
            using var device = EvdevTouchDevice.Start(file, TouchCalibration.None);
            for (int i = 0; i < 500 && !device.Finished; i++) Thread.Sleep(10);
            var raw = device.Feed.Merge(new RawInput(), 0, 1000, 1000);
            Assert.Single(raw.touches);
            Assert.Contains(log.Lines, l => l.Contains("1 reports, 2 lines not understood"));
        }
        finally { File.Delete(file); }
    }
}

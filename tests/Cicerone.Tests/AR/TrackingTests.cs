/*
 * Tests the image tracker on rendered frames with known corners, the rule for finding and losing a
 * target, and how cameras and target pictures that can't be used are reported. The sequence test
 * compares each tracker result with the truth the generator gives for the same frame. The tests of
 * broken input expect a reason in words, from FrameReader.Open, TrackerTarget.Load or the
 * tracker's Problems, instead of an exception. Files they need are made in a Scratch folder that
 * goes when the test ends.
 */
using ARClipGen;
using Cicerone.Vision;
using OpenCvSharp;
using Xunit;

namespace Cicerone.Tests.AR;

public class TrackingTests
{
    static string Images => Path.Combine(GuideOptions.BundledContentDir, "img");

    [Fact]
    public void RecognisesAndFollowsATargetOnAGeneratedSequence()
    {
        var plan = new SequencePlan
        {
            Width = 480, Height = 360, Fps = 30, Seconds = 2.4, Seed = 5,
            Targets = Scenarios.Targets(Images),
            Clutter = { Path.Combine(Images, "fortress_day.jpg"), Path.Combine(Images, "wine_cellar.jpg") },
            Appearances = { new("harbour", 0.4, 1.8, new(0.45, 0.5, 300, -5, 15, -20), new(0.55, 0.45, 200, 6, -10, 15)) },
        };
        using var gen = new SequenceGenerator(plan);
        var targets = plan.Targets.Select(t => TrackerTarget.Load(t.Key, t.Value, 0.4f, out _)).ToList();
        var options = new TrackerOptions { BackgroundDetection = false };
        using var tracker = new ImageTracker(targets, options);
        // The start value of -100 lies so far back that a harbour found before it was ever in the
        // picture counts as wrong: at frame 0 the gap is already 100, as long as LostAfter is
        // smaller.
        int visible = 0, recognised = 0, wrong = 0, lastWithTarget = -100;
        var errors = new List<double>();
        for (int i = 0; i < plan.FrameCount; i++)
        {
            using var frame = gen.Render(i, out var truth);
            var r = tracker.Process(frame);
            foreach (var t in r.Targets)
            {
                if (truth.TryGetValue(t.Name, out var c))
                {
                    lastWithTarget = i;
                    visible++;
                    if (!t.Found) continue;
                    recognised++;
                    // The mean distance over the four corners, which holds only if truth and
                    // tracker list them in the same order.
                    errors.Add(Enumerable.Range(0, 4).Average(k => Geometry.Dist(c[k], t.Corners[k])));
                }
                else if (t.Found && (t.Name != "harbour" || i - lastWithTarget > options.LostAfter)) wrong++;
            }
        }
        // The test loaded the targets and so disposes them, after the last frame has been
        // processed.
        targets.ForEach(t => t.Dispose());
        Assert.True(recognised >= 0.9 * visible, $"recognised {recognised} of {visible} frames");
        Assert.Equal(0, wrong);
        errors.Sort();
        // The median lets a few badly placed frames pass. With 40 sorted errors it is the one at
        // index 20.
        Assert.True(errors[errors.Count / 2] < 3, $"median corner error {errors[errors.Count / 2]:0.00} px");
    }

    [Fact]
    public void HysteresisNeedsTwoSightingsToFindAndFourMissesToLose()
    {
        var s = new TargetState();
        // The lone sighting at index 0 is undone by the miss after it, and those at 2 and 3 find
        // the target. Three misses at 4 to 6 don't lose it, and the sighting at 7 starts the count
        // again, so only the fourth miss in a row, at index 11, does.
        var seen = new[] { true, false, true, true, false, false, false, true, false, false, false, false };
        var found = seen.Select(s.Observe).ToArray();
        Assert.Equal(new[] { false, false, false, true, true, true, true, true, true, true, true, false }, found);
    }

    sealed class Scratch : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("cicerone-camera-").FullName;
        /// <summary>
        /// This method hides the File class inside Scratch, hence the full name System.IO.File.
        /// </summary>
        public string File(string name, byte[] bytes) { var p = Path.Combine(Root, name); System.IO.File.WriteAllBytes(p, bytes); return p; }
        public void Dispose() => Directory.Delete(Root, true);
    }

    public static TheoryData<string> BrokenCameras => new() { "missing", "fifo", "text", "truncated", "emptyFolder", "junkFolder", "noDevice", "folderAsFile" };

    [Theory]
    [MemberData(nameof(BrokenCameras))]
    public void BrokenCameraGivesAReasonNotACrash(string kind)
    {
        using var dir = new Scratch();
        var clip = Path.Combine(GuideOptions.BundledContentDir, "ar", "camera.mp4");
        // Only the chosen arm runs, so the folder holds nothing but that case's input. The last
        // arm serves "folderAsFile": the empty scratch folder with a slash at its end.
        string camera = kind switch
        {
            "missing" => Path.Combine(dir.Root, "none.mp4"),
            "fifo" => MakeFifo(Path.Combine(dir.Root, "pipe.mp4")),
            "text" => dir.File("notes.mp4", "not a video at all"u8.ToArray()),
            "truncated" => dir.File("cut.mp4", File.ReadAllBytes(clip)[..4096]),
            "emptyFolder" => Directory.CreateDirectory(Path.Combine(dir.Root, "empty")).FullName,
            "junkFolder" => JunkFolder(dir),
            "noDevice" => "/dev/video97",
            _ => dir.Root + "/",
        };
        using var reader = FrameReader.Open(camera, out var problem);
        if (reader == null) { Assert.False(string.IsNullOrEmpty(problem)); return; }
        // Opened (a truncated file may open): it must then give no picture rather than hang or throw.
        using var frame = new Mat();
        // Stops at the first read that returns false, and fails only if all four give a picture.
        Assert.False(reader.Read(frame) && reader.Read(frame) && reader.Read(frame) && reader.Read(frame));
    }

    /// <summary>
    /// Both names end like pictures, so only the content, plain text or nothing at all, shows that
    /// they are not.
    /// </summary>
    static string JunkFolder(Scratch dir)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir.Root, "junk")).FullName;
        File.WriteAllText(Path.Combine(folder, "a.png"), "not a picture");
        File.WriteAllText(Path.Combine(folder, "b.jpg"), "");
        return folder;
    }

    /// <summary>
    /// Opening a pipe that nobody writes to blocks the reader, so FrameReader has to notice it
    /// beforehand. This needs the mkfifo command on the machine.
    /// </summary>
    static string MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        return path;
    }

    [Fact]
    public void PictureFolderStandsInForACamera()
    {
        using var dir = new Scratch();
        using (var a = new Mat(120, 160, MatType.CV_8UC3, Scalar.Red)) Cv2.ImWrite(Path.Combine(dir.Root, "1.png"), a);
        using (var b = new Mat(60, 80, MatType.CV_8UC3, Scalar.Blue)) Cv2.ImWrite(Path.Combine(dir.Root, "2.jpg"), b);
        using var reader = FrameReader.Open(dir.Root, out var problem);
        Assert.Null(problem);
        using var frame = new Mat();
        // Every picture comes at the first one's size, and the folder loops.
        for (int i = 0; i < 3; i++) { Assert.True(reader.Read(frame)); Assert.Equal(new Size(160, 120), frame.Size()); }
    }

    public static TheoryData<string, string> BrokenTargets => new()
    {
        { "text", "not a readable PNG or JPEG" },
        { "plain", "too few features" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(BrokenTargets))]
    public void BrokenTargetIsLeftOutWithAReason(string kind, string reason)
    {
        using var dir = new Scratch();
        string file = Path.Combine(dir.Root, "t.png");
        if (kind == "text") File.WriteAllText(file, "hello");
        if (kind == "plain") using (var m = new Mat(300, 400, MatType.CV_8UC3, new Scalar(90, 120, 150))) Cv2.ImWrite(file, m);
        // A bad picture may be refused here, with a null target and the problem set, or later by
        // the tracker. In the second case the tracker's single problem replaces this one, so the
        // last assertion covers both ways. For "missing" no file was written.
        var target = TrackerTarget.Load("t", file, 0.3f, out var problem);
        if (target != null)
        {
            using var tracker = new ImageTracker(new[] { target });
            problem = Assert.Single(tracker.Problems);
            using var frame = new Mat(240, 320, MatType.CV_8UC3, Scalar.Gray);
            Assert.False(tracker.Process(frame).Targets[0].Found);
            target.Dispose();
        }
        Assert.Contains(reason, problem);
    }
}

using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// The image-tracking kit: recognises target pictures in camera frames and follows them. Every frame
/// it follows the targets already found by optical flow (a few milliseconds), and when a target is
/// missing, or every <see cref="TrackerOptions.RedetectEvery"/> frames, it runs recognition: on a
/// background thread for a live camera (its result is carried forward by flow to the frame shown
/// meanwhile), or in step for a run over a file. Found and lost pass through a hysteresis.
/// Call <see cref="Process"/> from one thread.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    readonly TrackerOptions options;
    readonly List<ReferenceModel> models = new();
    readonly FlowTrack[] tracks;
    readonly TargetState[] states;
    readonly Point2f[][] lastCorners;
    readonly string[] names;
    readonly float[] widths;
    DetectionWorker worker;
    Detector detector;
    Mat previous;
    long frame = -1, lastDetectionFrame = long.MinValue / 2;

    /// <summary>Why targets were left out (unreadable or featureless pictures), one line each.</summary>
    public List<string> Problems { get; } = new();
    /// <summary>Milliseconds of the last in-step recognition and of the last frame's flow step (benchmarks).</summary>
    public double LastDetectionMs { get; private set; }
    public double LastFlowMs { get; private set; }
    public int DetectionsRun { get; private set; }

    public ImageTracker(IReadOnlyList<TrackerTarget> targets, TrackerOptions options = null)
    {
        this.options = options ?? new TrackerOptions();
        names = targets.Select(t => t.Name).ToArray();
        widths = targets.Select(t => t.WidthMetres).ToArray();
        tracks = new FlowTrack[targets.Count];
        lastCorners = new Point2f[targets.Count][];
        states = targets.Select(_ => new TargetState { FoundAfter = this.options.FoundAfter, LostAfter = this.options.LostAfter }).ToArray();
        for (int i = 0; i < targets.Count; i++)
        {
            var m = ReferenceModel.Build(targets[i], i, out var problem);
            if (m != null) models.Add(m);
            else Problems.Add($"target \"{targets[i].Name}\": {problem}");
        }
    }

    public IReadOnlyList<string> TargetNames => names;

    /// <summary>Processes one camera frame (BGR or grey) and returns every target's state in it.</summary>
    public TrackResult Process(Mat image)
    {
        frame++;
        var gray = new Mat();
        if (image.Channels() == 1) image.CopyTo(gray);
        else Cv2.CvtColor(image, gray, image.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);

        if (options.BackgroundDetection) AdoptBackgroundResult(gray);
        var flowStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (previous != null && previous.Size() == gray.Size())
        {
            for (int i = 0; i < tracks.Length; i++)
                if (tracks[i] != null && !tracks[i].Step(previous, gray)) Drop(i);
        }
        else for (int i = 0; i < tracks.Length; i++) Drop(i);
        LastFlowMs = System.Diagnostics.Stopwatch.GetElapsedTime(flowStart).TotalMilliseconds;

        if (models.Count > 0 && DetectionDue()) RunDetection(gray);

        previous?.Dispose();
        previous = gray;
        return Result(gray.Width, gray.Height);
    }

    bool DetectionDue()
    {
        bool soon = options.BackgroundDetection || frame - lastDetectionFrame >= Math.Max(1, options.DetectEvery);
        foreach (var m in models) if (tracks[m.Index] == null) return soon;
        return frame - lastDetectionFrame >= options.RedetectEvery;
    }

    void RunDetection(Mat gray)
    {
        if (options.BackgroundDetection)
        {
            worker ??= new DetectionWorker(models);
            var copy = gray.Clone();
            if (worker.TrySubmit(copy)) lastDetectionFrame = frame;
            else copy.Dispose();
            return;
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        detector ??= new Detector(gray.Width, gray.Height);
        var found = detector.Detect(gray, models);
        LastDetectionMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        DetectionsRun++;
        lastDetectionFrame = frame;
        foreach (var d in found)
        {
            Replace(d.Model.Index, FlowTrack.FromDetection(d, gray));
            d.Homography.Dispose();
        }
    }

    /// <summary>A recognition finished on an older frame: carry its targets forward to this one by flow.</summary>
    void AdoptBackgroundResult(Mat gray)
    {
        if (worker == null) return;
        var (then, found) = worker.TakeResult();
        if (then == null) return;
        DetectionsRun++;
        using (then)
        {
            foreach (var d in found)
            {
                var t = FlowTrack.FromDetection(d, then);
                d.Homography.Dispose();
                if (then.Size() == gray.Size() && t.Step(then, gray, 4)) Replace(d.Model.Index, t);
                else t.Dispose();
            }
        }
    }

    void Replace(int i, FlowTrack t)
    {
        tracks[i]?.Dispose();
        tracks[i] = t;
    }

    void Drop(int i)
    {
        tracks[i]?.Dispose();
        tracks[i] = null;
    }

    TrackResult Result(int width, int height)
    {
        double focal = width / 2.0 / Math.Tan(options.FieldOfViewDegrees * Math.PI / 360);
        var result = new TrackResult { Frame = frame, Width = width, Height = height, Focal = focal, Targets = new TargetResult[names.Length] };
        for (int i = 0; i < names.Length; i++)
        {
            var t = tracks[i];
            bool seen = t != null;
            bool found = states[i].Observe(seen);
            if (seen) lastCorners[i] = Geometry.Project(t.Homography, t.Model.Corners);
            var r = new TargetResult { Name = names[i], Found = found, Seen = seen };
            if (found && lastCorners[i] != null)
            {
                r.Corners = lastCorners[i];
                var model = models.First(m => m.Index == i);
                (r.Rotation, r.Translation) = Pose.Solve(r.Corners, widths[i], widths[i] / model.Target.Aspect, focal, width, height);
            }
            result.Targets[i] = r;
        }
        return result;
    }

    public void Dispose()
    {
        worker?.Dispose();
        detector?.Dispose();
        foreach (var t in tracks) t?.Dispose();
        foreach (var m in models) { m.Dispose(); }
        previous?.Dispose();
    }
}

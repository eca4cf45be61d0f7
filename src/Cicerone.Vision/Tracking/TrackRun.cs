using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// Runs the kit over a video file with recognition in step with the frames (so the output repeats)
/// and hands every frame's result to a callback. Fails with a reason for an unreadable video or
/// target picture.
/// </summary>
public static class TrackRun
{
    public sealed record TargetFile(string Name, string File, float WidthMetres);

    public static string Run(string video, IReadOnlyList<TargetFile> targets, Action<TrackResult, double> onFrame)
    {
        var loaded = new List<TrackerTarget>();
        try
        {
            foreach (var t in targets)
            {
                var target = TrackerTarget.Load(t.Name, t.File, t.WidthMetres, out var problem);
                if (target == null) return $"target \"{t.Name}\" ({t.File}): {problem}";
                loaded.Add(target);
            }
            var problemVideo = VideoFiles.Check(video);
            if (problemVideo != null) return problemVideo;
            using var capture = new VideoCapture(video, VideoCaptureAPIs.FFMPEG);
            if (!capture.IsOpened()) return $"{video}: not a readable video";
            double fps = capture.Fps is > 0 and < 1000 ? capture.Fps : 30;
            using var tracker = new ImageTracker(loaded, new TrackerOptions { BackgroundDetection = false });
            foreach (var p in tracker.Problems) Platform.Log.Warn(p);
            using var frame = new Mat();
            long index = 0;
            while (capture.Read(frame) && !frame.Empty())
            {
                var r = tracker.Process(frame);
                onFrame(r, index / fps);
                index++;
            }
            if (index == 0) return $"{video}: no frame could be decoded";
            return null;
        }
        finally { foreach (var t in loaded) t.Dispose(); }
    }
}

/// <summary>Checks made before a file is handed to a decoder that opens it by name.</summary>
public static class VideoFiles
{
    /// <summary>Null when the path is a regular, readable file; otherwise why not (a FIFO or a device would block the decoder).</summary>
    public static string Check(string path)
    {
        try
        {
            if (Directory.Exists(path)) return $"{path}: is a folder";
            if (!File.Exists(path)) return $"{path}: no such file";
            if (!IsRegularFile(path)) return $"{path}: not a regular file";
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path}: {e.Message}"; }
    }

    /// <summary>True for a regular file (after following links). .NET reports FIFOs and devices like files, so ask stat.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        var buffer = new byte[256];
        if (stat(path, buffer) != 0) return false;
        // struct stat on x86-64 and arm64 Linux: st_mode is the 32-bit field at offset 24 (x86-64) or 16 (arm64).
        int offset = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? 16 : 24;
        uint mode = BitConverter.ToUInt32(buffer, offset);
        return (mode & 0xF000) == 0x8000;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    static extern int stat(string path, byte[] buffer);
}

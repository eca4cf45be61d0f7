using Cicerone.Platform;
using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>A source of camera frames: a V4L2 device, or a video file or picture folder standing in for one.</summary>
public abstract class FrameReader : IDisposable
{
    /// <summary>Frames per second a stand-in plays at; 0 for a live device (its reads pace themselves).</summary>
    public double Fps { get; protected set; }
    public bool IsLive { get; protected set; }
    public string Description { get; protected set; }

    /// <summary>Reads the next frame into <paramref name="frame"/>; false when none came (a stand-in loops instead of ending).</summary>
    public abstract bool Read(Mat frame);
    public virtual void Dispose() { }

    /// <summary>
    /// Opens what a camera setting names: "N" or "/dev/videoN" a device, a folder a picture sequence,
    /// anything else a video file. Null with a reason when it cannot be opened.
    /// </summary>
    public static FrameReader Open(string description, out string problem)
    {
        problem = null;
        description = description?.Trim() ?? "";
        try
        {
            if (int.TryParse(description, out int index) && index >= 0) return DeviceReader.OpenDevice($"/dev/video{index}", out problem);
            if (description.StartsWith("/dev/", StringComparison.Ordinal)) return DeviceReader.OpenDevice(description, out problem);
            if (Directory.Exists(description)) return FolderReader.OpenFolder(description, out problem);
            return FileReader.OpenFile(description, out problem);
        }
        catch (Exception e) when (e is OpenCVException or IOException or UnauthorizedAccessException)
        {
            problem = $"{description}: {e.Message}";
            return null;
        }
    }

    /// <summary>The V4L2 devices present (/dev/video0, /dev/video1, ...), in order.</summary>
    public static IEnumerable<string> Devices()
    {
        if (!Directory.Exists("/dev")) return Array.Empty<string>();
        return Directory.EnumerateFiles("/dev", "video*")
            .Where(p => int.TryParse(Path.GetFileName(p)[5..], out _))
            .OrderBy(p => int.Parse(Path.GetFileName(p)[5..]));
    }
}

sealed class DeviceReader : FrameReader
{
    readonly VideoCapture capture;
    DeviceReader(VideoCapture c, string path) { capture = c; IsLive = true; Description = $"camera {path}"; }

    public static DeviceReader OpenDevice(string path, out string problem)
    {
        problem = null;
        if (!File.Exists(path)) { problem = $"{path}: no such camera"; return null; }
        var c = new VideoCapture(path, VideoCaptureAPIs.V4L2);
        if (!c.IsOpened()) { c.Dispose(); problem = $"{path}: the camera does not open"; return null; }
        return new DeviceReader(c, path);
    }

    public override bool Read(Mat frame)
    {
        if (!capture.Read(frame) || frame.Empty()) return false;
        if (PictureLimit.Camera.Refusal(frame.Width, frame.Height) is not string tooLarge) return true;
        Platform.Log.RepeatedError(this, $"{Description}: a picture {tooLarge}; it is not shown");
        return false;
    }

    public override void Dispose() => capture.Dispose();
}

/// <summary>A video file played in real time and looped.</summary>
sealed class FileReader : FrameReader
{
    readonly string file;
    VideoCapture capture;
    bool anyFrame;

    FileReader(string file, VideoCapture c)
    {
        this.file = file; capture = c;
        Fps = c.Fps is > 1 and < 240 ? c.Fps : 30;
        Description = $"video file {file} ({c.FrameWidth}x{c.FrameHeight}, {Fps:0.#} fps)";
    }

    public static FileReader OpenFile(string file, out string problem)
    {
        problem = VideoFiles.Check(file);
        if (problem != null) return null;
        var c = new VideoCapture(file, VideoCaptureAPIs.FFMPEG);
        if (!c.IsOpened()) { c.Dispose(); problem = $"{file}: not a readable video"; return null; }
        // The video player's limits: a picture larger than it takes is refused before a frame is decoded.
        if (PictureLimit.Camera.Refusal(c.FrameWidth, c.FrameHeight) is string tooLarge)
        {
            c.Dispose();
            problem = $"{file}: its picture {tooLarge}";
            return null;
        }
        return new FileReader(file, c);
    }

    public override bool Read(Mat frame)
    {
        if (capture.Read(frame) && !frame.Empty())
        {
            // A stream may change its size on the way; a frame beyond the limits ends the video.
            if (PictureLimit.Camera.Refusal(frame.Width, frame.Height) is string tooLarge)
            {
                Platform.Log.RepeatedError(this, $"Camera video {file}: a frame {tooLarge}; the video is not shown");
                return false;
            }
            anyFrame = true;
            return true;
        }
        // The end (or a damaged tail): start again, unless the file never gave a frame at all.
        if (!anyFrame) return false;
        capture.Dispose();
        capture = new VideoCapture(file, VideoCaptureAPIs.FFMPEG);
        anyFrame = false;
        return capture.IsOpened() && capture.Read(frame) && !frame.Empty() && (anyFrame = true);
    }

    public override void Dispose() => capture.Dispose();
}

/// <summary>
/// The PNG and JPEG pictures of a folder, in name order, played at 30 pictures a second and looped.
/// Each goes through the guarded picture decoder with a camera picture's limits.
/// </summary>
sealed class FolderReader : FrameReader
{
    static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };
    readonly string[] files;
    int next;
    Size size;
    // The last picture decoded, so a folder of one picture is not decoded 30 times a second.
    string lastFile;
    DateTime lastWrite;
    Mat last;

    FolderReader(string folder, string[] files)
    {
        this.files = files; Fps = 30;
        Description = $"picture folder {folder} ({files.Length} pictures)";
    }

    public static FolderReader OpenFolder(string folder, out string problem)
    {
        problem = null;
        var files = Directory.EnumerateFiles(folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0) { problem = $"{folder}: no pictures (png, jpg) in the folder"; return null; }
        return new FolderReader(folder, files);
    }

    public override bool Read(Mat frame)
    {
        // Unreadable pictures are skipped; a whole pass without one gives nothing.
        for (int tries = 0; tries < files.Length; tries++)
        {
            var f = files[next];
            next = (next + 1) % files.Length;
            var pic = Picture(f);
            if (pic == null) continue;
            // Every frame has the size of the first, so tracking can compare frames.
            if (size.Width == 0) size = pic.Size();
            if (pic.Size() != size) Cv2.Resize(pic, frame, size);
            else pic.CopyTo(frame);
            return true;
        }
        return false;
    }

    Mat Picture(string f)
    {
        DateTime write;
        try { write = File.GetLastWriteTimeUtc(f); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { write = default; }
        if (f == lastFile && write == lastWrite) return last; // a refused picture stays refused until it changes
        last?.Dispose();
        last = null;
        lastFile = f;
        lastWrite = write;
        last = PictureFiles.ReadBgr(f, PictureLimit.Camera, out var problem);
        if (last == null) Platform.Log.RepeatedError(this, $"Camera picture {f} {problem}; skipped");
        return last;
    }

    public override void Dispose() => last?.Dispose();
}

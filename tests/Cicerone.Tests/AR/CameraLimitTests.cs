/*
 * Checks which pictures and videos FrameReader accepts in place of a camera. Each test writes its
 * input into a temporary folder of its own and opens it. A folder opens without a problem and its
 * pictures are judged in Read, with the reason going to the log, whereas a video that is too large
 * is refused by Open itself, which returns null and the reason.
 */
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Testing;
using Cicerone.Vision;
using OpenCvSharp;
using Xunit;

namespace Cicerone.Tests.AR;

/// <summary>A camera stand-in beyond what the video player and the picture decoder take is refused with a reason, before a frame is decoded.</summary>
public class CameraLimitTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-camera-limits-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Each row meets a different limit. 12000 x 12000 is 144,000,000 pixels, and the pixel count
    /// is the reason expected although the sides are past 8192 too. 9000 x 16 is only 144,000
    /// pixels, so just the side limit can refuse it.
    /// </summary>
    public static TheoryData<string, int, int, string> OversizedPictures => new()
    {
        { "12000x12000 (144 megapixels)", 12000, 12000, "is 12000x12000 pixels, more than the 50000000 pixels a camera picture may have" },
        { "9000x16 (a side past the video limit)", 9000, 16, "is 9000x16 pixels, larger than a camera picture may be (8192 pixels a side)" },
    };

    [Theory]
    [MemberData(nameof(OversizedPictures))]
    public void A_picture_folder_with_an_oversized_picture_gives_no_frame_and_says_why(string what, int width, int height, string reason)
    {
        File.WriteAllBytes(Path.Combine(dir, "a.png"), Hostile.PngInflatingTo(width, height, 4096));
        using var log = Log.Capture();
        using var reader = FrameReader.Open(dir, out var problem);
        Assert.Null(problem);
        using var frame = new Mat();
        // Both reads must fail, yet the log may hold the reason only once. The time limit turns a
        // hanging read into a failure.
        Assert.False(Hostile.Within(60, () => reader.Read(frame) || reader.Read(frame)), what);
        Assert.Single(log.Lines, l => l.Contains("Camera picture") && l.Contains(reason));
    }

    [Fact]
    public void A_folder_picture_within_the_limits_is_a_frame_and_a_damaged_one_is_skipped()
    {
        using (var m = new Mat(90, 120, MatType.CV_8UC3, new Scalar(30, 60, 200))) Cv2.ImWrite(Path.Combine(dir, "1.png"), m);
        File.WriteAllBytes(Path.Combine(dir, "2.png"), Hostile.PngInflatingTo(64, 64, 100)); // data falls short of the size
        using var reader = FrameReader.Open(dir, out _);
        using var frame = new Mat();
        // Three reads from a folder with one good picture: the reader has to pass over 2.png and
        // come round to 1.png again.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(reader.Read(frame));
            Assert.Equal(new Size(120, 90), frame.Size());
            // BGR as OpenCV reads it: the red channel of the picture comes last.
            Assert.Equal(new Vec3b(30, 60, 200), frame.At<Vec3b>(10, 10));
        }
    }

    [Fact]
    public void A_video_larger_than_the_player_takes_is_refused_as_a_camera()
    {
        var video = Path.Combine(dir, "wide.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=blue:s=8200x16:d=0.2", "-c:v", "libx264", "-preset", "ultrafast", video })
            psi.ArgumentList.Add(a);
        // Standard error is read to its end before the wait, because ffmpeg would block on a full
        // pipe and never exit.
        using (var p = Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
        Assert.True(File.Exists(video), "ffmpeg made no video");
        using var reader = FrameReader.Open(video, out var problem);
        Assert.Null(reader);
        Assert.Contains("its picture is 8200x16 pixels, larger than a camera picture may be (8192 pixels a side)", problem);
    }
}

/*
 * Makes a tiny video and two pictures once, then for each case damages one of them, or forges a
 * picture header, and opens the result with FrameReader inside Trial.Run. The video file or the
 * picture folder is rewritten before the trial, so a case sees only its own input. The mutations
 * and the choices among them draw on one seeded Mutator, so adding or moving a draw changes the
 * later cases of a seed. The first hang ends the loop.
 */
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Testing;
using Cicerone.Vision;
using OpenCvSharp;

namespace Cicerone.Fuzz;

/// <summary>
/// What "--camera" may name that is not a camera: a folder of pictures (mutated, or with headers
/// that claim huge pictures) and small video files, read as the AR page reads them. Every frame that
/// comes out is within the video player's and the picture decoder's limits.
/// </summary>
public static class CameraInputs
{
    /// <summary>
    /// Has ffmpeg write half a second of test pattern, 64x48 at 10 frames a second. Standard error
    /// is drained before the wait, since a full pipe would stall ffmpeg. Null means no file
    /// appeared, and Run then gives the video's turns to mutated pictures.
    /// </summary>
    static byte[] SmallVideo(string dir)
    {
        var file = Path.Combine(dir, "small.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=64x48:r=10:d=0.5", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", file })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    /// <summary>
    /// A null refusal means that the camera limit accepts the size.
    /// </summary>
    static bool Within(Mat frame) =>
        frame.Width > 0 && frame.Height > 0 && PictureLimit.Camera.Refusal(frame.Width, frame.Height) == null;

    public static Tally Run(int count, int seed)
    {
        var tally = new Tally("camera inputs (picture folders, videos)");
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-camera-").FullName;
        var m = new Mutator(seed);
        using var log = Log.Capture();
        try
        {
            byte[] png, jpeg;
            using (var picture = new Mat(120, 160, MatType.CV_8UC3, new Scalar(40, 90, 200)))
            {
                Cv2.Rectangle(picture, new OpenCvSharp.Rect(20, 20, 60, 40), Scalar.White, -1);
                png = picture.ImEncode(".png");
                jpeg = picture.ImEncode(".jpg");
            }
            var video = SmallVideo(dir);
            var folder = Path.Combine(dir, "pictures");
            tally.Clock.Start();
            for (int i = 0; i < count; i++)
            {
                var r = m.Random;
                string camera;
                if (i % 10 == 3 && video != null)
                {
                    camera = Path.Combine(dir, "camera.mp4");
                    File.WriteAllBytes(camera, m.Bytes(video));
                }
                else
                {
                    // Starts from an empty folder, so that an a.png left by one case is not read
                    // in the next, which may write a.jpg.
                    if (Directory.Exists(folder)) Directory.Delete(folder, true);
                    Directory.CreateDirectory(folder);
                    byte[] bytes = (i % 10) switch
                    {
                        0 => Hostile.PngInflatingTo(r.Next(8000, 30000), r.Next(8000, 30000), 4096),
                        1 => Hostile.JpegClaiming(r.Next(1, 65536), r.Next(1, 65536)),
                        2 => Hostile.PngInflatingTo(r.Next(8193, 20000), r.Next(1, 64), r.Next(1, 1 << 20)),
                        _ => m.Bytes(r.Next(2) == 0 ? png : jpeg),
                    };
                    // The name is drawn apart from the content, so PNG bytes may arrive as a.jpg.
                    File.WriteAllBytes(Path.Combine(folder, r.Next(2) == 0 ? "a.png" : "a.jpg"), bytes);
                    // An intact picture beside the hostile one lets reading go on past a bad first
                    // file.
                    if (i % 7 == 0) File.WriteAllBytes(Path.Combine(folder, "b.png"), png);
                    camera = folder;
                }
                var o = Trial.Run(() =>
                {
                    using var reader = FrameReader.Open(camera, out var problem);
                    // Refusing to open is right only with a reason given.
                    if (reader == null) return !string.IsNullOrEmpty(problem);
                    using var frame = new Mat();
                    for (int k = 0; k < 3; k++)
                        if (reader.Read(frame) && !Within(frame)) return false;
                    return true;
                }, out var error);
                tally.Add(o, $"{(camera == folder ? "folder" : "video")} #{i}: {error}");
                if (o == Outcome.Hang) break;
            }
        }
        finally { tally.Clock.Stop(); try { Directory.Delete(dir, true); } catch (IOException) { } }
        return tally;
    }
}

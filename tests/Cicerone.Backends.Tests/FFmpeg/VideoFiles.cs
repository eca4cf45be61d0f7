using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// Small clips made once per test run with the ffmpeg program: 64x48 pixels at 10 frames per
/// second, 3 s long, a key frame every second, and a picture whose brightness tells the frame
/// number (grey 16 + 6 n), so a test can read which frame is shown.
/// </summary>
public sealed class VideoFiles : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("cicerone-video-").FullName;
    public const double Seconds = 3;
    public const int Rate = 10;

    public string Mp4 => Path.Combine(Dir, "clip.mp4");
    public string Webm => Path.Combine(Dir, "clip.webm");
    public string Silent => Path.Combine(Dir, "silent.mp4");
    /// <summary>64x48 stored, red on the left and blue on the right, whose display matrix turns it a quarter counter-clockwise: shown 48x64, blue on top.</summary>
    public string Turned => Path.Combine(Dir, "turned.mp4");
    /// <summary>320x240, 12 s, no sound: large enough frames that the decoder cannot run far ahead of the picture.</summary>
    public string Long => Path.Combine(Dir, "long.mp4");
    public const double LongSeconds = 12;

    public VideoFiles()
    {
        const string picture = "color=c=black:s=64x48:r=10:d=3,format=gray,geq=lum='16+6*N',format=yuv420p";
        Make(Mp4, "-f", "lavfi", "-i", picture, "-f", "lavfi", "-i", "sine=f=440:d=3", "-c:v", "libx264", "-g", "10", "-c:a", "aac", "-movflags", "+faststart", "-shortest");
        Make(Webm, "-f", "lavfi", "-i", picture, "-f", "lavfi", "-i", "sine=f=440:d=3", "-c:v", "libvpx-vp9", "-g", "10", "-deadline", "realtime", "-c:a", "libopus", "-shortest");
        Make(Silent, "-f", "lavfi", "-i", picture, "-c:v", "libx264", "-g", "10");
        Make(Long, "-f", "lavfi", "-i", "testsrc=s=320x240:r=10:d=12", "-c:v", "libx264", "-g", "10", "-preset", "ultrafast");
        var halves = Path.Combine(Dir, "halves.mp4");
        Make(halves, "-f", "lavfi", "-i", "color=red:s=32x48:r=10:d=2[a];color=blue:s=32x48:r=10:d=2[b];[a][b]hstack", "-c:v", "libx264", "-g", "10", "-pix_fmt", "yuv444p");
        Make(Turned, "-i", halves, "-c", "copy", "-metadata:s:v:0", "rotate=90");
    }

    public static void Make(string file, params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y" }.Concat(args).Append(file)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {file}: {err}");
    }

    /// <summary>The frame number a picture shows, read from the brightness at its centre.</summary>
    public static int FrameNumber(Picture picture)
    {
        var px = picture.GetPixelsNow();
        int i = (picture.Height / 2 * picture.Width + picture.Width / 2) * 4;
        return (int)Math.Round((px[i] - 16) / 6.0);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

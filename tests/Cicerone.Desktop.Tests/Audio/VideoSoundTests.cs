using System.Diagnostics;
using Cicerone.Desktop.Audio;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Desktop.Tests.Audio;

/// <summary>
/// A video's sound on the sound device: decoded while it plays, leading the picture's clock,
/// following a seek and a pause, and ending with the player. Skipped without a sound device.
/// </summary>
public sealed class VideoSoundTests : IDisposable
{
    MediaServices media;
    readonly string clip = Path.Combine(Path.GetTempPath(), "cicerone-sound-" + Guid.NewGuid().ToString("N") + ".mp4");

    public void Dispose()
    {
        DesktopAudio.Stop(media);
        MainThread.Drain();
        File.Delete(clip);
    }

    [SkippableFact]
    public void The_device_plays_the_sound_track_in_step_with_the_picture()
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=64x48:r=10:d=4", "-f", "lavfi", "-i", "sine=d=4",
                     "-c:v", "libx264", "-g", "10", "-c:a", "aac", "-shortest", clip }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }

        using var host = new HeadlessHost(new ResourceStore(Path.GetTempPath()), services: SystemBackends.Fill(new HostServices()));
        media = host.Services.Media;
        var backend = media.Audio = DesktopAudio.Start();
        Skip.IfNot(backend is RaylibAudioBackend, "no sound device on this machine");

        var view = new View("VideoCamera");
        host.Graph.Attach(view);
        var player = view.AddComponent<VideoPlayer>();
        var source = view.AddComponent<AudioSource>();
        player.playOnAwake = false;
        player.clip = new VideoClip("clip", clip);
        player.SetTargetAudioSource(0, source);
        player.Play();

        // Bounds are for a machine that is busy or starts ffmpeg for the first time: the waits end as soon as the state is reached.
        void RunUntil(Func<bool> done)
        {
            var sw = Stopwatch.StartNew();
            while (!done() && sw.Elapsed.TotalSeconds < 30) { host.Frame(); Thread.Sleep(15); }
            Assert.True(done(), $"player at {player.time:0.00} s, picture at {player.FrameTime:0.00} s, sound at {source.time:0.00} s, playing {source.isPlaying}");
        }

        RunUntil(() => source.isPlaying && source.time > 0.6);
        Assert.IsAssignableFrom<PcmStreamClip>(source.clip);
        // The picture shown is the one due, within a frame (a decoder slowed by a busy machine catches up).
        RunUntil(() => player.time - player.FrameTime is >= -0.001 and <= 0.101);

        player.time = 2.5;
        // The sound restarts at the new position: it leads on from 2.5 s, never from where it was.
        RunUntil(() => source.isPlaying && source.time > 2.6);
        Assert.InRange(source.time, 2.6, player.length);
        Assert.InRange(player.FrameTime, 2.5, player.length);

        player.Pause();
        Assert.False(source.isPlaying);
        float at = source.time;
        Thread.Sleep(200);
        host.Frame();
        Assert.Equal(at, source.time, 2);

        // Faster, the sound goes on from where it stood (stretched by the decoder), the picture with it.
        player.playbackSpeed = 1.5;
        player.Play();
        RunUntil(() => source.isPlaying && source.time > at + 0.3);
        Assert.InRange(source.time, at + 0.3, player.length);
        RunUntil(() => player.time - player.FrameTime is >= -0.001 and <= 0.101);

        host.Graph.Destroy(view);
        host.Frame();
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }
}

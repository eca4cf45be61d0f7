using Xunit;
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>A 2-second film (64x48, ten numbered pictures a second) with a 440 Hz tone, made once.</summary>
public sealed class ToneFilm : IDisposable
{
    public const double Seconds = 2, Tone = 440;
    public string Dir { get; } = Directory.CreateTempSubdirectory("cicerone-tone-").FullName;
    public string File => Path.Combine(Dir, "tone.mp4");

    public ToneFilm() => VideoFiles.Make(File, "-f", "lavfi", "-i", "color=c=black:s=64x48:r=10:d=2,format=gray,geq=lum='16+6*N',format=yuv420p",
        "-f", "lavfi", "-i", "sine=f=440:d=2", "-c:v", "libx264", "-g", "10", "-c:a", "aac", "-movflags", "+faststart", "-shortest");

    public void Dispose() => Directory.Delete(Dir, true);
}

/// <summary>
/// Films at a playback speed through ffmpeg: the sound is stretched to the speed with its pitch kept
/// (its length is the film's over the speed, its tone the same), and the player shows every
/// picture on the faster clock, none dropped, ending when the film's time is up.
/// </summary>
[Collection("video decoders")] // they count the decoder children, which are shared by the process
public sealed class PlaybackSpeedTests : IClassFixture<ToneFilm>, IDisposable
{
    readonly ToneFilm film;
    readonly LogCapture log = Log.Capture();

    public PlaybackSpeedTests(ToneFilm film)
    {
        this.film = film;
    }

    public void Dispose() => log.Dispose();

    /// <summary>Every sample of the sound track from the start, left channel only.</summary>
    static short[] Decode(VideoSoundTrack sound)
    {
        var left = new List<short>();
        var buffer = new short[4096];
        var sw = Stopwatch.StartNew();
        sound.Begin(0);
        while (!sound.AtEnd)
        {
            if (sw.Elapsed.TotalSeconds > 60) throw new TimeoutException("the sound did not end");
            int n = sound.Read(buffer);
            if (n == 0) { Thread.Sleep(2); continue; }
            for (int i = 0; i < n; i += VideoSoundTrack.ChannelCount) left.Add(buffer[i]);
        }
        sound.End();
        return left.ToArray();
    }

    /// <summary>The dominant frequency by rising zero crossings (with a little hysteresis against noise near zero).</summary>
    static double Frequency(ReadOnlySpan<short> samples)
    {
        int rises = 0, first = -1, last = -1;
        bool high = samples[0] > 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (!high && samples[i] > 300) { high = true; rises++; if (first < 0) first = i; last = i; }
            else if (high && samples[i] < -300) high = false;
        }
        return (rises - 1) * (double)VideoSoundTrack.Rate / (last - first);
    }

    [Theory]
    [InlineData(0.75)]
    [InlineData(1.0)]
    [InlineData(1.5)]
    public void The_sound_takes_the_films_time_over_the_speed_and_keeps_its_pitch(double speed)
    {
        var sound = new VideoSoundTrack(VideoInput.File(film.File), ToneFilm.Seconds, "tone") { Speed = speed };
        Assert.Equal(speed, sound.Tempo);
        var left = Decode(sound);
        double seconds = left.Length / (double)VideoSoundTrack.Rate;
        // The encoder's priming and padding add a few hundredths of a second.
        Assert.InRange(seconds, ToneFilm.Seconds / speed - 0.03, ToneFilm.Seconds / speed + 0.08);
        // Away from the ends (the filter's first and last window), the tone is the film's.
        int edge = VideoSoundTrack.Rate / 5;
        Assert.InRange(Frequency(left.AsSpan(edge, left.Length - 2 * edge)), ToneFilm.Tone - 4, ToneFilm.Tone + 4);
    }

    [Fact]
    public void At_one_and_a_half_every_picture_comes_on_the_faster_clock_and_the_film_ends_in_two_thirds_of_its_time()
    {
        using var host = new HeadlessHost(new ResourceStore(film.Dir), services: SystemBackends.Fill(new HostServices()));
        var view = new View("VideoCamera");
        host.Graph.Attach(view);
        var player = view.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.clip = new VideoClip("tone", film.File);
        player.SetTargetAudioSource(0, view.AddComponent<AudioSource>());
        player.playbackSpeed = 1.5;
        bool ended = false;
        player.loopPointReached += _ => ended = true;
        player.Play();
        var sw = Stopwatch.StartNew();
        int frames = -1;
        var numbers = new List<int>();
        while (!ended)
        {
            if (sw.Elapsed.TotalSeconds > 60) throw new TimeoutException("the film did not end");
            // The host's clock waits for the decoder, so a busy machine makes the run slower, never the film.
            if (player.CurrentDecoder is { } d && !d.HasPictureOrEnded) { Thread.Sleep(1); continue; }
            host.Frame();
            if (player.isPlaying || ended) frames++;
            if (player.isPrepared && (numbers.Count == 0 || numbers[^1] != VideoFiles.FrameNumber(player.texture))) numbers.Add(VideoFiles.FrameNumber(player.texture));
        }
        double played = frames * host.Step;
        Assert.InRange(played, ToneFilm.Seconds / 1.5 - 2 * host.Step, ToneFilm.Seconds / 1.5 + 2 * host.Step);
        Assert.Equal(Enumerable.Range(0, 20), numbers);
        Assert.Equal(0, player.FramesDropped);
        host.Graph.Destroy(view);
        host.Frame();
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }
}

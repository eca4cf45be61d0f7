using Xunit;
using Cicerone.Testing;

namespace Cicerone.Platform.Tests.Video;

/// <summary>
/// The player at a playback speed on a scripted back end: the clock (its own, or the sound's voice)
/// runs at the speed and every frame due comes on it without drops; a change mid-film goes on from
/// the same position and tells the sound; the decode rate stays within what a screen shows.
/// </summary>
public sealed class PlaybackSpeedPlayerTests : ScriptedPlayerTestBase
{
    VideoPlayer Prepared(bool sound, double frameRate = 10, int frames = 100)
    {
        video.Info = new VideoInfo("mp4", frames / frameRate, new VideoStreamInfo("h264", 4, 2, frameRate, (ulong)frames), sound ? new AudioStreamInfo("aac", 2, 48000) : null);
        video.OnStart = d => d.Give(frames);
        var player = Player();
        if (sound) player.SetTargetAudioSource(0, view.AddComponent<AudioSource>());
        player.Prepare();
        RunUntil(() => player.isPrepared || player.Error != null);
        Assert.Null(player.Error);
        return player;
    }

    [Theory]
    [InlineData(false, 0.75)]
    [InlineData(false, 1.5)]
    [InlineData(true, 0.75)]
    [InlineData(true, 1.25)]
    [InlineData(true, 1.5)]
    public void The_clock_runs_at_the_speed_and_every_frame_due_is_shown(bool sound, double speed)
    {
        var player = Prepared(sound);
        player.playbackSpeed = speed;
        player.Play();
        host.RunFrames(40); // two seconds
        // (the sound's voice starts to count in the frame after the play)
        Assert.InRange(player.time, 2.0 * speed - (sound ? 0.05 * speed : 0) - 1e-6, 2.0 * speed + 1e-6);
        // Frames every 0.1 s of the film, frames of the host every 0.05 s: at 1.5x at most one is due per frame.
        Assert.InRange(player.FrameTime, player.time - 0.1, player.time + 1e-6);
        Assert.Equal(0, player.FramesDropped);
        Assert.True(player.FramesShown >= (long)(20 * speed) - 1, $"{player.FramesShown} frames shown at {speed}x");
        if (sound) Assert.Equal(speed, Assert.Single(video.Sounds).Speed);
    }

    [Fact]
    public void A_change_mid_film_goes_on_from_the_same_position_and_pauses_stay_paused()
    {
        var player = Prepared(sound: true);
        player.Play();
        host.RunFrames(20);
        Assert.Equal(1.0, player.time, 3);
        player.playbackSpeed = 1.5;
        Assert.Equal(1.0, player.time, 3);
        Assert.Equal(1.5, video.Sounds[0].Speed);
        // The new decoder starts where the film was, not at the start.
        Assert.Equal(1.0, video.Last.Start, 3);
        RunUntil(() => player.isPlaying && player.time > 1.0);
        double at = player.time;
        host.RunFrames(20);
        Assert.Equal(at + 1.5, player.time, 2);

        player.Pause();
        double paused = player.time;
        player.playbackSpeed = 0.75;
        host.RunFrames(20);
        Assert.Equal(paused, player.time, 6);
        Assert.False(player.isPlaying);
        Assert.Equal(0.75, player.playbackSpeed);
    }

    [Theory]
    [InlineData(1.1, 1.0)]        // not a step: the nearest one
    [InlineData(double.NaN, 1.0)]
    [InlineData(1e308, 1.5)]
    [InlineData(-5, 0.75)]
    public void Odd_speeds_become_steps(double asked, double speed)
    {
        var player = Prepared(sound: false);
        player.playbackSpeed = 1.25;
        player.playbackSpeed = asked;
        Assert.Equal(speed, player.playbackSpeed);
    }

    [Fact]
    public void A_fast_film_played_fast_is_decoded_at_no_more_pictures_than_a_screen_shows()
    {
        video.Waiting = true;
        var player = Prepared(sound: false, frameRate: 60, frames: 600);
        Assert.Equal(60, video.Last.Rate);
        player.playbackSpeed = 1.5;
        Assert.Equal(40, video.Last.Rate, 6);
        // The decoder loaded ahead for seeks at the old rate is ended; the next one loads at the new rate.
        RunUntil(() => video.Made.Any(d => d.IsWaiting && !d.Disposed && Math.Abs(d.Rate - 40) < 1e-6)
                       && video.Made.Where(d => d.IsWaiting && d.Rate > 40).All(d => d.Disposed));
    }
}

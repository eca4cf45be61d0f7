using Xunit;
using Cicerone.Testing;

namespace Cicerone.Platform.Tests.Video;

/// <summary>
/// The player's rules on a scripted back end: the frame shown is the latest one due by the clock,
/// earlier ones are dropped; a decoder that dies is replaced where the picture was, and one that
/// keeps dying makes the player give up; a seek hands its position to the decoder loaded ahead;
/// without a back end the player says why.
/// </summary>
public sealed class VideoPlayerLogicTests : ScriptedPlayerTestBase
{
    VideoPlayer Prepared(Action<ScriptedDecoder> onStart)
    {
        video.OnStart = onStart;
        var player = Player();
        player.Prepare();
        RunUntil(() => player.isPrepared || player.Error != null);
        return player;
    }

    [Fact]
    public void The_latest_frame_due_is_shown_and_the_ones_before_it_are_dropped()
    {
        var player = Prepared(d => d.Give(10));
        Assert.Equal(0, player.FrameTime);
        player.Play();
        host.Step = 0.35f; // frames at 0.1, 0.2 and 0.3 are due at once
        host.Frame();
        Assert.Equal(0.3, player.FrameTime, 6);
        Assert.Equal((2L, 2L), (player.FramesShown, player.FramesDropped));
        Assert.Equal(0.35, player.time, 6);
    }

    [Fact]
    public void A_decoder_that_dies_is_replaced_after_the_last_picture_shown()
    {
        var player = Prepared(d => { if (video.Made.Count == 1) d.Give(4).End("ended unexpectedly (exit code 137)"); else d.Give(3); });
        player.Play();
        RunUntil(() => video.Made.Count(d => !d.IsWaiting) == 2);
        Assert.Equal(1, player.Restarts);
        Assert.Equal(0.4, video.Last.Start, 6);
        Assert.Contains(log.Lines, l => l.Contains("a new decoder starts at 0.4 s"));
        RunUntil(() => player.FrameTime > 0.4);
        Assert.Null(player.Error);
    }

    [Fact]
    public void A_decoder_that_keeps_dying_makes_the_player_give_up_with_the_reason()
    {
        var player = Prepared(d => d.End("ended unexpectedly (exit code 139)"));
        Assert.False(player.isPrepared);
        Assert.Equal(VideoPlayer.MaxRestarts + 1, video.Made.Count);
        Assert.Contains("failed again and again", player.Error);
        // Replaced decoders are ended off the UI thread.
        RunUntil(() => video.Made.All(d => d.Disposed));
    }

    [Fact]
    public void A_seek_gives_its_position_to_the_decoder_loaded_ahead_and_loads_the_next()
    {
        video.Waiting = true;
        var player = Prepared(d => d.Give(1));
        RunUntil(() => player.HasDecoderWaiting);
        var ahead = video.Made.Single(d => d.IsWaiting);
        player.time = 0.5;
        Assert.False(ahead.IsWaiting);
        Assert.Equal(0.5, ahead.Start);
        ahead.Give(1);
        RunUntil(() => player.FrameTime == 0.5 && player.HasDecoderWaiting);
        Assert.Equal(3, video.Made.Count);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "install the decoders")]
    public void Without_a_usable_back_end_the_player_says_why_once(bool installed, string problem)
    {
        host.Services.Media.Video = installed ? video : null;
        video.Problem = problem;
        var player = Player();
        player.Prepare();
        host.Frame();
        player.Prepare();
        var why = problem ?? VideoBackend.NoneMessage;
        Assert.Equal(why, player.Error);
        Assert.Single(log.Lines, l => l.Contains(why));
        Assert.Empty(video.Made);
    }
}

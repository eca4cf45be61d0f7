/*
 * Interrupts the decoder process behind a playing clip with real Unix signals and checks how the
 * player recovers. Both tests take a running player from PlayingPlayer, find the decoder's pid
 * with ChildOf, send a signal and step frames with RunUntil until the film ends, a restart is
 * counted or Error is set. Dispose resumes the suspended children before the view and the base
 * class are torn down.
 */
using Xunit;
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// A decoder that dies (killed) or hangs (stopped) in the middle of a film: the player starts a new
/// one where the picture was and plays to the end; one that keeps dying makes the player give up
/// with the reason, never a frozen or crashed page.
/// </summary>
[Collection("video decoders")]
public sealed class VideoRecoveryTests : VideoHostTests
{
    readonly View view = new("VideoCamera");
    readonly List<int> stopped = new();

    /// <summary>
    /// 0 stands for no decoder child: the current decoder is null or of another type.
    /// </summary>
    static int ChildOf(VideoPlayer player) => (player.CurrentDecoder as FrameDecoder)?.ChildId ?? 0;

    public VideoRecoveryTests(VideoFiles files) : base(files) => host.Graph.Attach(view);

    public override void Dispose()
    {
        // A suspended child has to run again before teardown. Signal ignores the exit code of
        // kill, so a pid that has already gone is passed over.
        foreach (var pid in stopped) Signal("CONT", pid);
        if (view.IsAlive) { host.Graph.Destroy(view); host.Frame(); }
        base.Dispose();
    }

    static void Signal(string signal, int pid)
    {
        using var p = Process.Start("kill", ["-" + signal, pid.ToString()])!;
        p.WaitForExit();
    }

    VideoPlayer PlayingPlayer()
    {
        var player = view.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.clip = new VideoClip("clip", files.Long);
        // A suspended decoder never exits, so the STOP case depends on this limit for missing
        // pictures.
        player.stallSeconds = 2;
        player.Play();
        RunUntil(() => player.isPlaying && player.time > 0.5);
        return player;
    }

    [Theory]
    [InlineData("KILL", "ended unexpectedly")]
    [InlineData("STOP", "gave no picture")]
    public void A_decoder_that_dies_or_hangs_mid_film_is_replaced_and_the_film_plays_to_the_end(string signal, string logged)
    {
        if (!OperatingSystem.IsLinux()) return;
        var player = PlayingPlayer();
        bool ended = false;
        player.loopPointReached += _ => ended = true;
        int pid = ChildOf(player);
        Assert.NotEqual(0, pid);
        if (signal == "STOP") stopped.Add(pid);
        Signal(signal, pid);
        // Error also ends the wait, so a failed recovery shows its reason in the next assertion.
        RunUntil(() => ended || player.Error != null);
        Assert.Null(player.Error);
        Assert.True(player.Restarts >= 1, "the decoder was not replaced");
        Assert.Contains(log.Lines, l => l.Contains(logged) && l.Contains("a new decoder starts at"));
        Assert.True(player.FrameTime > VideoFiles.LongSeconds - 0.5, $"the film stopped at {player.FrameTime:0.0} s");
    }

    [Fact]
    public void A_decoder_that_keeps_dying_makes_the_player_give_up_with_the_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        var player = PlayingPlayer();
        // One kill more than the restarts allowed: with a limit of 3, i runs from 0 to 3.
        for (int i = 0; i <= VideoPlayer.MaxRestarts && player.Error == null; i++)
        {
            int before = player.Restarts;
            RunUntil(() => ChildOf(player) != 0 || player.Error != null);
            Signal("KILL", ChildOf(player));
            RunUntil(() => player.Restarts > before || player.Error != null);
        }
        RunUntil(() => player.Error != null);
        Assert.Contains("failed again and again", player.Error);
        Assert.False(player.isPlaying);
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }
}

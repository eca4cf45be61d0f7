/*
 * Tests the video page with real decoding. A class fixture has ffmpeg make one short clip, and
 * each test copies it into its own content folder and starts a headless guide run on it. A test
 * opens the page through the "video" action, renders frames until the player is where it is
 * needed, then reads the views, the slider and the player's position. Tests that need a missing or
 * failing decoder replace the back end before they open the page.
 */
using Xunit;
using System.Diagnostics;
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Backends;

namespace Cicerone.Tests.Media;

/// <summary>A 12 s clip (64x48, 10 frames per second, with sound) made once with the ffmpeg program.</summary>
public sealed class VideoClipFile : IDisposable
{
    /// <summary>
    /// Each test class using the fixture gets an instance of its own, so the random name keeps
    /// their clips apart.
    /// </summary>
    public string File { get; } = Path.Combine(Path.GetTempPath(), "cicerone-clip-" + Guid.NewGuid().ToString("N") + ".mp4");

    public VideoClipFile()
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        // Ten pictures a second for 12 s give 120 pictures, and -g 10 puts key frames at most one
        // second apart. Other tests expect this size, length and rate.
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=64x48:r=10:d=12", "-f", "lavfi", "-i", "sine=d=12",
                     "-c:v", "libx264", "-g", "10", "-c:a", "aac", "-shortest", File }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The error output is read to its end before waiting for the exit; otherwise ffmpeg could
        // block on a full pipe while this process waits for it.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test clip");
    }

    /// <summary>
    /// The full name is needed because the property File hides the class of that name here.
    /// </summary>
    public void Dispose() => System.IO.File.Delete(File);
}

/// <summary>
/// The video page on the bundled "video" layout: preparing, the time texts, the controls' hiding,
/// seeking by tap and drag with the dead zone, the keys, back, free rotation, and the network check.
/// </summary>
public sealed class VideoControllerTests : IClassFixture<VideoClipFile>, IDisposable
{
    readonly ContentFolder content = new();
    readonly GuideRun run;

    public VideoControllerTests(VideoClipFile clip)
    {
        content.Layout("main");
        content.Settings("en").Page("en", "main", "Main");
        Directory.CreateDirectory(Path.Combine(content.Root, "video"));
        // A copy, so that disposing of one test's content folder leaves the shared clip for the
        // next test.
        File.Copy(clip.File, Path.Combine(content.Root, "video", "clip.mp4"));
        run = new GuideRun(content);
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
    }

    HeadlessHost Host => run.Host;
    VideoController Controller => Views.FindComponent<VideoController>();
    VideoPlayer Player => Controller?.Player;
    string Text(string view) => Views.Find(view)?.GetComponent<TextLabel>()?.text;
    bool Shown(string view) => Views.Find(view) is { } v && v.ActiveInHierarchy;
    Slider Slider => Views.Find("Slider").GetComponent<Slider>();

    /// <summary>
    /// Decoding takes real time, so the limit is measured on the real clock, and the short sleep
    /// between frames leaves the decoder time to work.
    /// </summary>
    void RunUntil(Func<bool> done, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the player did not get there in time");
            Host.Frame();
            Thread.Sleep(2);
        }
    }

    void OpenAndPlay()
    {
        run.Act("video", "video/clip");
        RunUntil(() => Player is { isPlaying: true });
    }

    /// <summary>
    /// Fractions are cut, not rounded: 205.9 s is 3 min 25.9 s and reads 03:25. Hours appear
    /// without a leading zero: 10802 is 3 × 3600 + 2 and reads 3:00:02.
    /// </summary>
    [Theory]
    [InlineData(205.9, "03:25")]
    [InlineData(10802, "3:00:02")]
    [InlineData(59.99, "00:59")]
    [InlineData(0, "00:00")]
    public void Time_texts_are_the_audio_bars_minutes_and_seconds_with_hours_from_one_hour_on(double seconds, string text) =>
        Assert.Equal(text, VideoController.FormatTime(seconds));

    [Fact]
    public void A_clip_shows_the_loading_icon_until_prepared_then_plays_with_its_length()
    {
        run.Act("video", "video/clip");
        Assert.Equal("video", run.Layout);
        Assert.True(Controller.IsPreparing);
        Assert.True(Shown("LoadingIcon"));
        Assert.Equal(("00:00", "00:00"), (Text("CurrentTime"), Text("TotalTime")));
        // Pause is the button on show even before the first picture, while the clip is still
        // preparing.
        Assert.True(Shown("Pause"));
        Assert.False(Shown("Play"));

        RunUntil(() => !Controller.IsPreparing);
        // On a busy machine preparing can outlast the controls' 2-second hiding; bring them back to read them.
        Controller.ShowControls();
        Host.Frame();
        Assert.False(Shown("LoadingIcon"));
        Assert.Equal("00:12", Text("TotalTime"));
        Assert.True(Player.isPlaying);
        Assert.Equal(12f, Slider.maxValue, 1);
    }

    [Fact]
    public void Without_the_decoder_the_page_says_which_package_is_missing_and_back_still_works()
    {
        var empty = Directory.CreateTempSubdirectory("cicerone-no-ffmpeg-").FullName;
        // With an empty folder to look in, the back end finds no decoder even on a machine that
        // has ffmpeg. It has to be in place before the page opens.
        Host.Services.Media.Video = new FFmpegVideoBackend(empty);
        try
        {
            run.Act("video", "video/clip");
            Host.RunFrames(5);
            Assert.True(Controller.IsPreparing);
            Assert.Equal(VideoController.MissingDecoderMessage, Views.FindComponent<Noty>()?.text);
            run.Back();
            Host.RunFrames(3);
            Assert.Equal("main", run.Layout);
        }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void Controls_hide_after_two_seconds_and_a_tap_brings_back_the_matching_button()
    {
        OpenAndPlay();
        // Showing the controls starts their two seconds afresh, however long opening took: at 1.9
        // s they are still there, at 2.1 s they are gone.
        Controller.ShowControls();
        Host.RunSeconds(1.9);
        Assert.True(Shown("Back"));
        Host.RunSeconds(0.2);
        foreach (var v in new[] { "Back", "Slider", "CurrentTime", "TotalTime", "Pause", "Play" }) Assert.False(Shown(v), v);

        Host.TapAt(new Vector2(540, 1000));
        Assert.True(Shown("Pause"));
        Assert.False(Shown("Play"));
        Assert.True(Shown("Slider"));

        // Pausing does not keep the controls on screen; they hide as before, and the next tap
        // shows Play where it showed Pause.
        Controller.Pause();
        Host.RunSeconds(2.1);
        Assert.False(Shown("Play"));
        Host.TapAt(new Vector2(540, 1000));
        Assert.True(Shown("Play"));
        Assert.False(Shown("Pause"));
    }

    /// <summary>
    /// The time text follows the slider in both cases, but the player moves only for the pointer 15
    /// below the slider's position and not for 25, so the zone's edge lies between the two.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(25, false)]
    public void A_value_change_seeks_only_for_a_tap_within_the_dead_zone(float below, bool seeks)
    {
        OpenAndPlay();
        // Paused soon after the start, the player stays near 0, which makes a refused seek read
        // 0.0 and an accepted one 6.0.
        Controller.Pause();
        Controller.ShowControls();
        Host.Frame();
        var slider = Views.Find("Slider");
        Host.PointerDown(new Vector2(540, slider.position.Y - below));
        Host.Frame();
        Slider.value = 6; // in the frame of the tap, as the slider reports it
        Host.PointerUp();
        Assert.Equal("00:06", Text("CurrentTime"));
        Assert.Equal(seeks ? 6.0 : 0.0, Player.time, 1);
    }

    [Fact]
    public void A_tap_on_the_track_seeks_at_once_and_a_drag_seeks_when_it_ends()
    {
        OpenAndPlay();
        Controller.Pause();
        Controller.ShowControls();
        Host.Frame();
        var rect = Views.Find("Slider").WorldRect;
        // Half of the track stands for half of the 12 s, so about 6 s; the drag to three quarters
        // below stands for about 9 s.
        Host.TapAt(new Vector2(rect.x + rect.width * 0.5f, rect.center.Y));
        Assert.InRange(Player.time, 5.5, 6.5);

        Host.Drag(new Vector2(rect.x + rect.width * 0.5f, rect.center.Y), new Vector2(rect.x + rect.width * 0.75f, rect.center.Y), release: false);
        Assert.InRange(Slider.value, 8.5, 9.5);
        // The fixed "00:0" works because the value was just shown to lie between 8.5 and 9.5, so
        // its whole seconds have one digit.
        Assert.Equal("00:0" + (int)Slider.value, Text("CurrentTime"));
        // While the pointer is held, the slider and the time text run ahead and the player stays
        // at the earlier position; only the release moves it.
        Assert.InRange(Player.time, 5.5, 6.5);
        Host.Release();
        Assert.InRange(Player.time, 8.5, 9.5);
    }

    [Fact]
    public void Space_pauses_and_plays_and_the_arrows_move_ten_seconds()
    {
        OpenAndPlay();
        Host.PressKey(Key.Space);
        Assert.False(Player.isPlaying);
        Assert.True(Shown("Play"));
        Host.PressKey(Key.Space);
        Assert.True(Player.isPlaying);
        double at = Player.time;
        Host.PressKey(Key.Right);
        // The clip has just begun, so ten seconds more still fit into its 12 s. The ranges leave
        // room for the film playing on while the keys are handled.
        Assert.InRange(Player.time, at + 9.9, at + 10.2);
        Host.PressKey(Key.Left);
        Assert.InRange(Player.time, at - 0.1, at + 0.2);
    }

    [Fact]
    public void Back_returns_to_the_opener_ends_the_decoders_and_turns_the_window_to_portrait()
    {
        OpenAndPlay();
        Host.PressKey(ScreenRotation.TurnKey);
        Assert.Equal(ScreenOrientation.Landscape, Device.Orientation);
        run.Back();
        Host.RunFrames(2);
        Assert.Equal("main", run.Layout);
        // Decoders are child processes and may end somewhat later than the page, so the test waits
        // for them instead of counting at once.
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
        Assert.Equal(ScreenOrientation.Portrait, Device.Orientation);
        Host.PressKey(ScreenRotation.TurnKey);
        Assert.Equal(ScreenOrientation.Portrait, Device.Orientation); // no free rotation outside the player
    }

    [Fact]
    public void A_film_whose_decoder_keeps_dying_while_it_plays_says_it_stopped_and_back_still_works()
    {
        // The failing decoder is a shell script, so on other systems the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // An ffmpeg that gives a few pictures and then fails, every time it is started.
        var tools = Directory.CreateTempSubdirectory("cicerone-dying-ffmpeg-").FullName;
        // The real ffprobe is linked in, so the clip can be probed and prepared as usual and only
        // the decoding fails.
        File.CreateSymbolicLink(Path.Combine(tools, "ffprobe"), FFmpegTools.FFprobe);
        // The script hands its arguments to the real ffmpeg, lets the first 61440 bytes of output
        // through, and ends with exit code 1 whatever happened before.
        File.WriteAllText(Path.Combine(tools, "ffmpeg"), $"#!/bin/sh\n{FFmpegTools.FFmpeg} \"$@\" | head -c 61440\nexit 1\n");
        File.SetUnixFileMode(Path.Combine(tools, "ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Host.Services.Media.Video = new FFmpegVideoBackend(tools);
        try
        {
            run.Act("video", "video/clip");
            RunUntil(() => Player is { isPrepared: true });
            // The player exists only once the page has opened, so this cannot be set earlier. The
            // wait that follows gets 60 s, since the error comes only after the decoder has failed
            // repeatedly.
            Player.stallSeconds = 1;
            RunUntil(() => Player.Error != null, 60);
            Host.RunFrames(2);
            Assert.Equal(VideoController.StoppedMessage, Views.FindComponent<Noty>()?.text);
            run.Back();
            Host.RunFrames(3);
            Assert.Equal("main", run.Layout);
        }
        finally { Directory.Delete(tools, true); }
    }

    [Fact]
    public void A_missing_clip_stays_preparing_with_the_icon_turning_and_back_still_works()
    {
        run.Act("video", "video/nothing");
        var icon = Views.Find("LoadingIcon");
        var before = icon.localRotation;
        Host.RunFrames(60);
        Assert.True(Controller.IsPreparing);
        Assert.True(icon.ActiveInHierarchy);
        // A changed rotation after 60 frames shows that the page is still being updated and has
        // not frozen on the missing clip.
        Assert.NotEqual(before, icon.localRotation);
        Assert.Equal("00:00", Text("TotalTime"));
        run.Back();
        Host.RunFrames(2);
        Assert.Equal("main", run.Layout);
    }

    [Theory]
    [InlineData("http://example.com/clip.mp4")]
    [InlineData("https://example.com/clip.mp4")] // a secure address is a network address too
    public void A_network_video_without_a_connection_returns_with_No_Internet(string address)
    {
        // Nothing here calls Back: without a connection the page returns to main by itself, and
        // the message is read there.
        run.Reachable = false;
        run.Act("video", address);
        Host.RunFrames(3);
        Assert.Equal("main", run.Layout);
        Assert.Equal("No Internet!", Views.FindComponent<Noty>()?.text);
    }

    /// <summary>
    /// An address counts wherever it stands in the text, while the bare word https in a clip's path
    /// does not make it one.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/a.mp4", true)]
    [InlineData("see http://example.com/a.mp4", true)]
    [InlineData("https://example.com/a.mp4", true)]
    [InlineData("video/https", false)]
    [InlineData("video/harbour", false)]
    public void Network_addresses_are_told_from_clip_paths(string data, bool network) =>
        Assert.Equal(network, VideoController.IsNetworkAddress(data));
}

/*
 * Drives the video player frame by frame against real ffmpeg children. A test builds its player
 * with Player, prepares or plays it, steps the host with RunUntil until the awaited state is
 * there, and reads the shown frame number back from the picture's brightness. The view field is
 * shared between Player and Dispose, which destroys a view still alive before the base class
 * disposes the host. Tests that count decoders destroy the view themselves, run one more frame and
 * then wait for the children to exit. Tests of broken input step the host in their own loop, which
 * ends on an error or a time limit.
 */
using Xunit;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// The platform's video player on real clips decoded by ffmpeg in the headless host: preparing,
/// playing on the clock, exact seeks, pause, the end, sound routed to an audio source, streaming
/// over http, and the broken inputs it survives.
/// </summary>
[Collection("video decoders")] // they count the decoder children, which are shared by the process
public sealed class VideoPlayerTests : VideoHostTests
{
    public VideoPlayerTests(VideoFiles files) : base(files) { }

    View view;

    public override void Dispose()
    {
        // The size tests make no view, and the decoder tests have destroyed theirs already, so
        // both cases are passed over here.
        if (view != null && view.IsAlive) { host.Graph.Destroy(view); host.Frame(); }
        base.Dispose();
    }

    /// <summary>
    /// Builds a player on a new view, which replaces the one remembered for Dispose. A url wins
    /// over a file, and with sound an audio source on the same view becomes the target of track 0.
    /// Play on awake is off, so nothing starts before the test says so.
    /// </summary>
    VideoPlayer Player(string file = null, string url = null, bool sound = false)
    {
        view = new View("VideoCamera");
        host.Graph.Attach(view);
        var player = view.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        if (url != null) { player.source = VideoSource.Url; player.url = url; }
        else player.clip = new VideoClip("clip", file);
        if (sound) player.SetTargetAudioSource(0, view.AddComponent<AudioSource>());
        return player;
    }

    [Theory]
    [InlineData("clip.mp4")]
    [InlineData("clip.webm")]
    public void Prepares_plays_on_the_clock_and_ends(string name)
    {
        var player = Player(Path.Combine(files.Dir, name));
        bool ended = false;
        player.loopPointReached += _ => ended = true;
        player.Prepare();
        RunUntil(() => player.isPrepared);

        // Three seconds at ten pictures a second give 30 frames, numbered 0 to 29. Preparing alone
        // already shows frame 0 and leaves the player stopped.
        Assert.Equal(30ul, player.frameCount);
        Assert.Equal(10f, player.frameRate);
        Assert.Equal(3.0, player.length, 1);
        Assert.Equal((64, 48), (player.texture.Width, player.texture.Height));
        Assert.Equal(0, VideoFiles.FrameNumber(player.texture));
        Assert.False(player.isPlaying);

        player.Play();
        int version = player.texture.Version;
        RunUntil(() => player.time >= 1.0);
        // The guide's clock stands still while the decoder, on a loaded machine maybe behind it, catches up:
        // then the picture is the clock's frame, not one ahead of it.
        host.Step = 0;
        RunUntil(() => VideoFiles.FrameNumber(player.texture) >= 8);
        Assert.True(player.texture.Version > version, "new frames change the picture's version");
        // The wait above has settled the lower bound, so this checks the upper one: at a clock
        // just past 1.0 s the picture may not be beyond frame 10.
        Assert.InRange(VideoFiles.FrameNumber(player.texture), 8, 10);
        // The clock has to move again, or the end would never come and the next wait would time
        // out.
        host.Step = 1f / 60f;

        RunUntil(() => ended);
        Assert.False(player.isPlaying);
        Assert.True(player.HasEnded);
        // The last picture stays on the texture after the end.
        Assert.Equal(29, VideoFiles.FrameNumber(player.texture));
        Assert.Equal(3.0, player.time, 1);
    }

    /// <summary>
    /// The expected frame is the time multiplied by the ten pictures a second, so 0.7 s is frame 7.
    /// </summary>
    [Theory]
    [InlineData(2.0, 20)]
    [InlineData(2.5, 25)]   // between key frames: decoded forward from the one at 2 s
    [InlineData(0.7, 7)]
    public void Seeking_shows_the_frame_at_the_exact_time(double seconds, int frame)
    {
        var player = Player(files.Mp4);
        player.Prepare();
        RunUntil(() => player.isPrepared);
        player.time = seconds;
        // Waits for the first picture that differs from frame 0, whichever it is. A seek to 2.5 s
        // that showed the key frame on the way would stop here with 20 and fail against 25.
        RunUntil(() => VideoFiles.FrameNumber(player.texture) != 0);
        Assert.Equal(frame, VideoFiles.FrameNumber(player.texture));
        Assert.Equal(seconds, player.time, 3);
        Assert.False(player.isPlaying, "a seek while paused stays paused");
    }

    [Fact]
    public void Seeks_after_the_first_start_the_decoder_waiting_ahead_at_the_exact_time()
    {
        if (!OperatingSystem.IsLinux()) return;
        var player = Player(files.Mp4, sound: true);
        player.Prepare();
        RunUntil(() => player.isPrepared);
        // The seeks go forward, back and forward again, so the waiting decoder is not helped by
        // the order of the times.
        foreach (var (seconds, frame) in new[] { (2.5, 25), (0.7, 7), (2.0, 20) })
        {
            // Each seek needs a decoder standing by first, otherwise it would not be the case
            // under test.
            RunUntil(() => player.HasDecoderWaiting);
            player.time = seconds;
            // Checked before another frame runs, so setting the time must itself take the waiting
            // decoder.
            Assert.False(player.HasDecoderWaiting, "the seek took the decoder started ahead");
            RunUntil(() => VideoFiles.FrameNumber(player.texture) == frame);
            Assert.Equal(seconds, player.FrameTime, 3);
        }
        // Playing on from a seek keeps the sound with the picture.
        player.Play();
        // The last seek went to 2.0 s, so this plays about 0.3 s onward before sound and picture
        // are compared.
        RunUntil(() => player.time > 2.3);
        Assert.Equal(player.GetTargetAudioSource(0).time, player.time, 3);
        // With a spare decoder waiting again, the count below covers it as well as those that are
        // playing.
        RunUntil(() => player.HasDecoderWaiting);
        host.Graph.Destroy(view);
        host.Frame();
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }

    [Fact]
    public void Pause_holds_the_clock_and_the_picture()
    {
        var player = Player(files.Mp4);
        player.Play(); // prepares first, then plays
        RunUntil(() => player.isPlaying && player.time > 0.5);
        player.Pause();
        double at = player.time;
        int version = player.texture.Version;
        host.RunFrames(30);
        // Compared exactly, without a tolerance: a paused clock may not creep at all, and an
        // unchanged version means no new picture was written.
        Assert.Equal(at, player.time);
        Assert.Equal(version, player.texture.Version);
        player.Play();
        // Counted from the held time, so playing has to carry on past it.
        RunUntil(() => player.time > at + 0.3);
    }

    [Fact]
    public void Sound_goes_to_the_target_source_and_leads_the_clock()
    {
        var player = Player(files.Mp4, sound: true);
        var source = player.GetTargetAudioSource(0);
        player.Play();
        RunUntil(() => player.isPlaying);
        // The player puts its own streaming clip on the source, and that clip reports the film's
        // length.
        var clip = Assert.IsAssignableFrom<PcmStreamClip>(source.clip);
        Assert.Equal(3.0, clip.length, 1);
        Assert.True(source.isPlaying);

        RunUntil(() => player.time > 1.0);
        Assert.Equal(source.time, player.time, 3);
        player.time = 0.5;
        // The source may be silent for a moment after a seek. Frames can run before it plays, so
        // its time is compared to one decimal place.
        RunUntil(() => source.isPlaying);
        Assert.Equal(0.5, source.time, 1);
        player.Pause();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// A target source is given, yet it gets no clip, and the clock must still advance without
    /// sound to lead it.
    /// </summary>
    [Fact]
    public void A_clip_without_sound_plays_on_the_frame_clock()
    {
        var player = Player(files.Silent, sound: true);
        player.Play();
        RunUntil(() => player.time > 0.5);
        Assert.Null(player.GetTargetAudioSource(0).clip);
    }

    [Fact]
    public void Destroying_the_player_ends_its_decoders()
    {
        var player = Player(files.Mp4, sound: true);
        player.Play();
        RunUntil(() => player.time > 0.2);
        // Makes sure there are children to end, or the wait below would prove nothing.
        Assert.True(ChildProcess.LiveCount > 0);
        host.Graph.Destroy(view);
        host.Frame();
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }

    [Fact]
    public void Streams_over_http()
    {
        using var server = FileServer(_ => File.ReadAllBytes(files.Mp4));
        var player = Player(url: server.Url("clip.mp4"));
        player.Play();
        RunUntil(() => player.isPrepared && player.time > 0.3);
        Assert.Equal(30ul, player.frameCount);
    }

    /// <summary>
    /// The second value is a piece of text the player's error has to contain.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "empty", "empty or not a regular file" },
        { "fifo", "empty or not a regular file" }, // the decoder would wait on it for ever
        { "link to a fifo", "empty or not a regular file" }, // a link's own length is that of the name it holds
        { "truncated", "" },
        { "text", "" },
        { "picture", "" },
        { "playlist", "" },
        { "no-ffmpeg", "ffmpeg" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stays_preparing_and_says_why_once(string kind, string reason)
    {
        var file = Path.Combine(files.Dir, kind + ".mp4");
        switch (kind)
        {
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "fifo":
                // mkfifo refuses a name that exists, so any leftover in the shared folder goes
                // first.
                File.Delete(file);
                using (var mk = Process.Start("mkfifo", file)) mk.WaitForExit();
                break;
            case "link to a fifo":
                File.Delete(file);
                using (var mk = Process.Start("mkfifo", file + ".pipe")) mk.WaitForExit();
                File.CreateSymbolicLink(file, file + ".pipe");
                break;
            case "truncated":
                // Without "faststart" the index is at the end: the first half alone is unreadable.
                VideoFiles.Make(file + ".full.mp4", "-f", "lavfi", "-i", "testsrc=s=64x48:r=10:d=2", "-c:v", "libx264");
                var all = File.ReadAllBytes(file + ".full.mp4");
                File.WriteAllBytes(file, all[..(all.Length / 2)]);
                break;
            case "text": File.WriteAllText(file, "this is not a video\n"); break;
            // A sound file under a video's name.
            case "picture": File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "fixtures", "tone.wav"), file, true); break;
            case "playlist":
                // A concat list named ".mp4" that points at a real clip: the decoder must not follow it.
                File.WriteAllText(file, $"ffconcat version 1.0\nfile '{files.Mp4}'\n");
                break;
            case "no-ffmpeg":
                File.Copy(files.Mp4, file, true);
                // The film itself is good and the programs are what is missing. The back end is
                // swapped before the player is made, and for this test's host alone.
                host.Services.Media.Video = new FFmpegVideoBackend(files.Dir); // no programs in there
                break;
        }
        var player = Player(file);
        player.Play();
        var sw = Stopwatch.StartNew();
        // Stops at the first error. If none comes within ten seconds, the assertion on Error below
        // reports it.
        while (player.Error == null && sw.Elapsed.TotalSeconds < 10) { host.Frame(); Thread.Sleep(2); }
        // Further frames give a player that retries or repeats itself the chance to log again,
        // which the single-line check would catch.
        host.RunFrames(20);

        Assert.False(player.isPrepared);
        Assert.NotNull(player.Error);
        Assert.Contains(reason, player.Error);
        Assert.Single(log.Lines, l => l.Contains("cannot be played"));
        host.Graph.Destroy(view);
        host.Frame();
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }

    public static TheoryData<string> BrokenAddresses => new() { "404", "garbage", "refused", "ftp" };

    [Theory]
    [MemberData(nameof(BrokenAddresses))]
    public void A_broken_address_stays_preparing_and_says_why(string kind)
    {
        // A path with "missing" in it is answered with 404, any other with a successful reply
        // whose bytes are no video.
        using var server = FileServer(path => path.Contains("missing") ? null : "HTTP garbage, not a video"u8.ToArray());
        string url = kind switch
        {
            "404" => server.Url("missing.mp4"),
            "garbage" => server.Url("garbage.mp4"),
            "refused" => $"http://127.0.0.1:{FreePort()}/clip.mp4",
            _ => "ftp://example.com/clip.mp4",
        };
        var player = Player(url: url);
        player.Play();
        var sw = Stopwatch.StartNew();
        while (player.Error == null && sw.Elapsed.TotalSeconds < 10) { host.Frame(); Thread.Sleep(2); }
        Assert.False(player.isPrepared);
        Assert.NotNull(player.Error);
        Assert.Single(log.Lines, l => l.Contains("cannot be played"));
    }

    [Fact]
    public void Leaving_while_an_address_is_slow_to_answer_ends_the_probe()
    {
        // A server that takes the connection and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        // The accepted client is kept in the list so that the connection stays open and
        // unanswered. Stopping the listener ends a pending accept with an exception, which is
        // caught here because it would otherwise go unhandled on a pool thread.
        silent.BeginAcceptTcpClient(r => { try { held.Add(silent.EndAcceptTcpClient(r)); } catch (Exception e) when (e is ObjectDisposedException or SocketException) { } }, null);
        try
        {
            var player = Player(url: $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/slow.mp4");
            player.Play();
            var sw = Stopwatch.StartNew();
            // Steps the host until a child process shows up, so that the view is destroyed while
            // the probe is still waiting for an answer.
            while (ChildProcess.LiveCount == 0 && sw.Elapsed.TotalSeconds < 5) { host.Frame(); Thread.Sleep(2); }
            host.RunFrames(30);
            Assert.False(player.isPrepared);
            // A slow address is not yet a failed one: the player is neither prepared nor in error.
            Assert.Null(player.Error);
            host.Graph.Destroy(view);
            host.Frame();
            Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
            // Leaving early must not be logged as a film that cannot be played.
            Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be played"));
        }
        finally
        {
            foreach (var c in held) c.Dispose();
            silent.Stop();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is released again before returning, so a
    /// connection to it is refused as long as nothing else takes it meanwhile.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The longer side is brought down to the limit and the other follows: 1080x1920 with a limit
    /// of 1280 shrinks by two thirds to 720x1280. A limit of 0 means none, and a picture that needs
    /// no scaling keeps its odd side, as 641 does.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1920, 1080)]
    [InlineData(3840, 2160, 1920, 1920, 1080)]
    [InlineData(1080, 1920, 1280, 720, 1280)]
    [InlineData(641, 480, 0, 641, 480)]
    public void Large_pictures_are_scaled_to_even_sides(int w, int h, int max, int ew, int eh) =>
        Assert.Equal((ew, eh), VideoPlayer.FitSize(w, h, max));

    /// <summary>
    /// The tighter side decides the scale. For 1920x1080 in 540x960 that is 540 / 1920 = 0.28125,
    /// which makes the height 303.75 and, as an even number, 304.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1280, 720, 1280, 720)]    // a 1080p film in a 1280-wide window
    [InlineData(1920, 1080, 1920, 1280, 800, 1280, 720)]    // letterboxed: the aspect is kept
    [InlineData(1920, 1080, 1920, 540, 960, 540, 304)]      // a portrait window: even sides
    [InlineData(1280, 720, 1920, 1920, 1080, 1280, 720)]    // never larger than the film
    [InlineData(3840, 2160, 1920, 2560, 1440, 1920, 1080)]  // nor than the largest side allowed
    [InlineData(1920, 1080, 1920, 0, 0, 1920, 1080)]        // a rect not laid out yet: as before
    [InlineData(1920, 1080, 1920, float.NaN, 300, 1920, 1080)]
    [InlineData(641, 481, 0, 320, 240, 320, 240)]
    public void Films_are_decoded_at_the_size_they_are_shown(int w, int h, int max, float shownW, float shownH, int ew, int eh) =>
        Assert.Equal((ew, eh), VideoPlayer.DecodeSize(w, h, max, shownW, shownH));

    [Fact]
    public void A_film_shown_small_decodes_small_and_follows_its_picture_when_it_grows()
    {
        var canvas = new View("Canvas") { IsRect = true };
        canvas.AddComponent<Canvas>();
        host.Graph.Attach(canvas);
        var screen = new View("VideoImage") { IsRect = true };
        // With both anchors at the same point the rect does not stretch with its parent, so
        // sizeDelta is its size.
        screen.anchorMin = screen.anchorMax = screen.pivot = System.Numerics.Vector2.Zero;
        screen.sizeDelta = new System.Numerics.Vector2(32, 24);
        screen.SetParent(canvas, false);
        var image = screen.AddComponent<Image>();
        var player = Player(files.Mp4);
        player.targetImage = image;
        // One frame runs before Play, so the image's rect can be laid out by the time the decoding
        // size is chosen.
        host.Frame();
        player.Play();
        RunUntil(() => player.isPrepared);
        Assert.Equal((32, 24), (player.texture.Width, player.texture.Height));
        Assert.Same(player.texture, image.picture);

        screen.sizeDelta = new System.Numerics.Vector2(64, 48);
        RunUntil(() => player.texture.Width == 64);
        Assert.Equal(48, player.texture.Height);
        // Checked again after the change of size, since the image must show the picture the player
        // now writes to.
        Assert.Same(player.texture, image.picture);
        Assert.Contains(log.Lines, l => l.Contains("decoding at 64x48 instead of 32x24"));
        double at = player.time;
        RunUntil(() => player.time > at + 0.3);   // and plays on at the new size
        Assert.True(player.isPlaying);
    }

    /// <summary>A local http server answering with the bytes for a path, or 404 for null.</summary>
    static LocalHttpServer FileServer(Func<string, byte[]> answer) =>
        new(path => answer(path) is { } body ? new LocalHttpServer.Reply(200, body, "Content-Type: video/mp4\r\n") : new LocalHttpServer.Reply(404, Array.Empty<byte>()));
}

using Xunit;
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// The frame decoder on real clips: a decoder started ahead and given its position later gives the
/// same frames at the same times as one started at the position, holds the file it is given to the
/// allowed containers, and leaves no child behind, also when nobody gives it a position.
/// </summary>
[Collection("video decoders")] // they count the decoder children, which are shared by the process
public sealed class FrameDecoderTests : IClassFixture<VideoFiles>, IDisposable
{
    readonly VideoFiles files;
    readonly LogCapture log = Log.Capture();

    public FrameDecoderTests(VideoFiles files)
    {
        this.files = files;
    }

    public void Dispose() => log.Dispose();

    static List<VideoFrame> Take(FrameDecoder decoder, int count)
    {
        var frames = new List<VideoFrame>();
        var sw = Stopwatch.StartNew();
        while (frames.Count < count && !decoder.Finished)
        {
            if (sw.Elapsed.TotalSeconds > 10) throw new TimeoutException("the decoder gave no frames in time");
            if (decoder.TryTake(out var f)) frames.Add(f);
            else Thread.Sleep(1);
        }
        return frames;
    }

    static int FrameNumber(VideoFrame frame, int width, int height)
    {
        int i = (height / 2 * width + width / 2) * 4;
        return (int)Math.Round((frame.Pixels[i] - 16) / 6.0);
    }

    public static TheoryData<string, double, int, int> Positions => new()
    {
        { "clip.mp4", 0, 64, 48 },
        { "clip.mp4", 1.0, 64, 48 },  // on a key frame
        { "clip.mp4", 1.7, 64, 48 },  // decoded forward from the key frame at 1 s
        { "clip.mp4", 2.3, 32, 24 },  // scaled while decoding
        { "clip.webm", 1.4, 64, 48 },
        { "clip.webm", 2.0, 32, 24 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_decoder_started_ahead_gives_the_frames_of_one_started_at_the_position(string name, double at, int width, int height)
    {
        if (!OperatingSystem.IsLinux()) return;
        var input = VideoInput.File(Path.Combine(files.Dir, name));
        var pool = new FramePool(width * height * 4);
        bool scale = width != 64;
        using var direct = new FrameDecoder(input, width, height, VideoFiles.Rate, at, pool, scale);
        using var ahead = FrameDecoder.StartWaiting(input, width, height, VideoFiles.Rate, pool, scale);
        Assert.NotNull(ahead);
        Assert.True(ahead.IsWaiting);
        Thread.Sleep(100); // let it load and wait, as it does before a seek
        Assert.True(ahead.Begin(input, at));
        Assert.False(ahead.Begin(input, at + 0.5), "a decoder takes one position only");

        var expected = Take(direct, 3);
        var got = Take(ahead, 3);
        Assert.Equal(3, expected.Count);
        Assert.Equal(expected.Count, got.Count);
        Assert.Equal((int)Math.Round(at * VideoFiles.Rate), FrameNumber(got[0], width, height));
        for (int i = 0; i < got.Count; i++)
        {
            Assert.Equal(expected[i].Time, got[i].Time, 6);
            Assert.Equal(expected[i].Pixels, got[i].Pixels);
        }
    }

    [Fact]
    public void A_decoder_started_ahead_does_not_follow_a_list_named_as_a_video()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(files.Dir, "ahead-playlist.mp4");
        File.WriteAllText(file, $"ffconcat version 1.0\nfile '{files.Mp4}'\n");
        var input = VideoInput.File(file);
        var pool = new FramePool(64 * 48 * 4);
        using var ahead = FrameDecoder.StartWaiting(input, 64, 48, VideoFiles.Rate, pool, false);
        Assert.True(ahead.Begin(input, 0));
        Assert.Empty(Take(ahead, 1));
        Assert.NotNull(ahead.Failure);
    }

    [Fact]
    public void Ending_a_decoder_that_never_began_ends_its_child()
    {
        if (!OperatingSystem.IsLinux()) return;
        int before = ChildProcess.LiveCount;
        var input = VideoInput.File(files.Mp4);
        var ahead = FrameDecoder.StartWaiting(input, 64, 48, VideoFiles.Rate, new FramePool(64 * 48 * 4), false);
        Assert.True(ahead.CanBegin);
        Assert.Equal(before + 1, ChildProcess.LiveCount);
        ahead.Dispose();
        Assert.Equal(before, ChildProcess.LiveCount);
        Assert.False(ahead.CanBegin);
    }

    [Fact]
    public void A_decoder_waiting_for_its_position_ends_when_its_input_closes_unwritten()
    {
        // What a decoder started ahead sees when the guide is gone: the end of its input, not a
        // position. It must end by itself rather than wait for ever (a FIFO's open would).
        if (!OperatingSystem.IsLinux()) return;
        var args = new List<string> { "-v", "error", "-nostdin" };
        args.AddRange(VideoInput.ListArguments());
        args.AddRange(new[] { "-f", "rawvideo", "pipe:1" });
        using var child = ChildProcess.Start(FFmpegTools.FFmpeg, args, "ffmpeg waiting", new ChildOptions { KeepInput = true });
        Assert.NotNull(child);
        Assert.False(child.WaitForExit(50), "it waits for its position while the input is open");
        child.Input.Dispose();
        Assert.True(child.WaitForExit(30_000), "it ended when its input closed");
        Assert.NotEqual(0, child.ExitCode);
    }

    [Fact]
    public void Addresses_are_not_started_ahead() =>
        Assert.Null(FrameDecoder.StartWaiting(VideoInput.Address("http://127.0.0.1:9/clip.mp4"), 64, 48, VideoFiles.Rate, new FramePool(64 * 48 * 4), false));
}

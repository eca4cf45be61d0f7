using Xunit;
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// A clip whose display matrix turns it (a phone's portrait clip is stored on its side): probed at
/// its displayed size, shown turned, also after a seek through the decoder started ahead; and the
/// rotations ffprobe may report, hostile ones included.
/// </summary>
[Collection("video decoders")]
public sealed class VideoRotationTests : VideoHostTests
{
    public VideoRotationTests(VideoFiles files) : base(files) { }

    public static TheoryData<string, int, int, int> Streams => new()
    {
        // the stream's side data and tags as JSON, then the displayed width, height and the turn
        { "", 640, 480, 0 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": -90}]", 480, 640, 270 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": 90}]", 480, 640, 90 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": 180}]", 640, 480, 180 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": -270}]", 480, 640, 90 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": 450.2}]", 480, 640, 90 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": 1e308}]", 640, 480, 0 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": \"NaN\"}]", 640, 480, 0 },
        { "\"side_data_list\": [{\"side_data_type\": \"Display Matrix\", \"rotation\": {\"a\": 1}}]", 640, 480, 0 },
        { "\"side_data_list\": [{\"side_data_type\": \"Mastering display metadata\", \"rotation\": 90}]", 640, 480, 0 },
        { "\"side_data_list\": 90", 640, 480, 0 },
        { "\"tags\": {\"rotate\": \"90\"}", 480, 640, 270 }, // an older ffprobe: the tag counts clockwise
        { "\"tags\": {\"rotate\": \"sideways\"}", 640, 480, 0 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void The_displayed_size_follows_the_display_matrix(string extra, int width, int height, int rotation)
    {
        var json = "{\"format\": {\"format_name\": \"mov,mp4\", \"duration\": \"2.0\"}, \"streams\": [{\"codec_type\": \"video\", \"codec_name\": \"h264\", "
            + "\"width\": 640, \"height\": 480, \"avg_frame_rate\": \"10/1\"" + (extra.Length > 0 ? ", " + extra : "") + "}]}";
        var (info, error) = VideoInfo.Parse(json, "clip.mp4");
        Assert.Null(error);
        Assert.Equal((width, height, rotation), (info.Video.Width, info.Video.Height, info.Video.Rotation));
    }

    [Fact]
    public void An_answer_that_is_not_valid_text_is_refused_with_a_reason_not_thrown()
    {
        var (info, error) = VideoInfo.Parse("{\"format\": {\"format_name\": \"mp4\ud800\"}}", "clip.mp4");
        Assert.Null(info);
        Assert.StartsWith("ffprobe's answer is unreadable", error);
    }

    /// <summary>The colour at the top and at the bottom of the picture's middle column.</summary>
    static ((byte, byte, byte) top, (byte, byte, byte) bottom) Ends(Picture picture)
    {
        var px = picture.GetPixelsNow();
        int x = picture.Width / 2;
        (byte, byte, byte) At(int y) { int i = (y * picture.Width + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
        return (At(2), At(picture.Height - 3));
    }

    static bool Blueish((byte r, byte g, byte b) c) => c.b > 200 && c.r < 60;
    static bool Reddish((byte r, byte g, byte b) c) => c.r > 200 && c.b < 60;

    [Fact]
    public void A_clip_stored_on_its_side_is_shown_turned_also_after_a_seek()
    {
        var view = new View("VideoCamera");
        host.Graph.Attach(view);
        var player = view.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.clip = new VideoClip("turned", files.Turned);
        player.Prepare();
        RunUntil(() => player.isPrepared || player.Error != null);
        Assert.Null(player.Error);
        Assert.Equal((48, 64, 90), (player.Info.Video.Width, player.Info.Video.Height, player.Info.Video.Rotation));
        Assert.Equal((48, 64), (player.texture.Width, player.texture.Height));
        var (top, bottom) = Ends(player.texture);
        Assert.True(Blueish(top) && Reddish(bottom), $"top {top}, bottom {bottom}");

        // The seek goes through the decoder started ahead, which reads the clip through a list.
        RunUntil(() => player.HasDecoderWaiting);
        player.time = 1.2;
        RunUntil(() => player.FrameTime > 1.1);
        (top, bottom) = Ends(player.texture);
        Assert.True(Blueish(top) && Reddish(bottom), $"after the seek: top {top}, bottom {bottom}");
        host.Graph.Destroy(view);
        host.Frame();
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }
}

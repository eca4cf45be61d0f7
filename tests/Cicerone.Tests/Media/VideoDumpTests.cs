/*
 * Runs the inspect command inside the test process with a string writer as its output, and checks
 * the exit code together with the text: JSON with the file's facts for a good clip, or a line with
 * the reason for a file that cannot be read. The good clip comes from the VideoClipFile fixture,
 * so the expected numbers follow from the arguments given to ffmpeg there.
 */
using Cicerone.Tests.Support;
using System.Text.Json;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>"inspect video FILE": what the player reads of a file, or why it cannot read it.</summary>
public sealed class VideoDumpTests(VideoClipFile clip) : IClassFixture<VideoClipFile>
{
    [Fact]
    public void A_clip_is_described_as_json()
    {
        var output = new StringWriter();
        Assert.Equal(0, DocumentDumpCommand.Run(new[] { "inspect", "video", clip.File }, output, TestTools.Host));
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal("mp4", root.GetProperty("container").GetString());
        Assert.Equal(12.0, root.GetProperty("duration").GetDouble(), 1);
        var video = root.GetProperty("video");
        // The 120 frames are 12 s at 10 pictures a second.
        Assert.Equal(("h264", 64, 48, 10.0, 120), (video.GetProperty("codec").GetString(), video.GetProperty("width").GetInt32(),
            video.GetProperty("height").GetInt32(), video.GetProperty("frameRate").GetDouble(), video.GetProperty("frames").GetInt32()));
        Assert.Equal(0, video.GetProperty("rotation").GetInt32());
        var audio = root.GetProperty("audio");
        Assert.Equal("aac", audio.GetProperty("codec").GetString());
        // The fixture names neither channels nor sample rate, so one channel at 44100 Hz is what
        // ffmpeg's sine source gives by default.
        Assert.Equal(1, audio.GetProperty("channels").GetInt32());
        Assert.Equal(44100, audio.GetProperty("sampleRate").GetInt32());
    }

    [Theory]
    [InlineData("missing", "no such file")]
    [InlineData("empty", "the file is empty")]
    [InlineData("text", "Invalid data")]
    public void An_unreadable_file_says_why_with_exit_code_2(string kind, string reason)
    {
        // For "missing" nothing is written at this path, and the delete at the end accepts that.
        var file = Path.Combine(Path.GetTempPath(), "cicerone-inspect-" + Guid.NewGuid().ToString("N") + ".mp4");
        if (kind == "empty") File.WriteAllBytes(file, Array.Empty<byte>());
        if (kind == "text") File.WriteAllText(file, "not a video");
        try
        {
            var output = new StringWriter();
            Assert.Equal(2, DocumentDumpCommand.Run(new[] { "inspect", "video", file }, output, TestTools.Host));
            Assert.StartsWith("unreadable: ", output.ToString());
            // "Invalid data" is ffmpeg's own wording, so that case shows its message reaching the
            // output.
            Assert.Contains(reason, output.ToString());
        }
        finally { File.Delete(file); }
    }
}

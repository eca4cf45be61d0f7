using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "inspect video FILE": what the player reads of a video file, as indented JSON: container,
/// duration (seconds), video (codec, width and height as displayed, rotation in degrees counter-clockwise, frameRate, frames) and audio (codec, channels,
/// sampleRate) or null. A file the player cannot show prints "unreadable: REASON" (exit code 2).
/// </summary>
public static class VideoDumpCommand
{
    /// <param name="video">what decodes videos here (null: none, so every clip is unreadable)</param>
    public static int Run(string file, TextWriter output, IVideoBackend video)
    {
        var (info, error) = Inspect(file, video);
        if (error != null)
        {
            output.WriteLine("unreadable: " + error);
            return 2;
        }
        output.WriteLine(ToJson(info));
        return 0;
    }

    public static (VideoInfo info, string error) Inspect(string file, IVideoBackend video)
    {
        try
        {
            var fi = new FileInfo(file);
            if (!fi.Exists) return (null, "no such file");
            // A FIFO or device also reports length 0; the decoder would wait on it forever.
            var node = Platform.FileNodes.Stat(file, followLinks: true);
            if (node.Kind != Platform.NodeKind.Regular || node.Length == 0) return (null, "the file is empty or not a regular file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "cannot read the file: " + e.Message);
        }
        if (video == null) return (null, VideoBackend.NoneMessage);
        if (video.Problem is string missing) return (null, missing);
        return video.Probe(VideoInput.File(file));
    }

    public static string ToJson(VideoInfo info)
    {
        var doc = new Dictionary<string, object>
        {
            ["container"] = info.Container,
            ["duration"] = Math.Round(info.Duration, 3),
            ["video"] = info.Video == null ? null : new Dictionary<string, object>
            {
                ["codec"] = info.Video.Codec,
                ["width"] = info.Video.Width,
                ["height"] = info.Video.Height,
                ["rotation"] = info.Video.Rotation,
                ["frameRate"] = Math.Round(info.Video.FrameRate, 3),
                ["frames"] = info.Video.Frames,
            },
            ["audio"] = info.Audio == null ? null : new Dictionary<string, object>
            {
                ["codec"] = info.Audio.Codec,
                ["channels"] = info.Audio.Channels,
                ["sampleRate"] = info.Audio.SampleRate,
            },
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }
}

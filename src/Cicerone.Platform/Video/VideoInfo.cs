using System.Globalization;
using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// A video stream as it is shown: <see cref="Width"/> and <see cref="Height"/> are the displayed size,
/// after the turn its display matrix asks for (a phone's portrait clip is stored on its side);
/// <see cref="Rotation"/> is that turn in degrees counter-clockwise (0, 90, 180 or 270), which the
/// decoder applies to the pictures.
/// </summary>
public sealed record VideoStreamInfo(string Codec, int Width, int Height, double FrameRate, ulong Frames, int Rotation = 0);
public sealed record AudioStreamInfo(string Codec, int Channels, int SampleRate);

/// <summary>What <c>ffprobe</c> tells of a video: its container, length and first video and audio streams.</summary>
public sealed record VideoInfo(string Container, double Duration, VideoStreamInfo Video, AudioStreamInfo Audio)
{
    /// <summary>Largest picture side the player accepts.</summary>
    public const int MaxSide = 8192;

    /// <summary>Reads ffprobe's JSON answer (<c>-show_format -show_streams</c>).</summary>
    public static (VideoInfo info, string error) Parse(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("format", out var format)) return (null, "not a video (no container found)");
            string container = ContainerName(Str(format, "format_name"), name);
            double duration = Num(format, "duration");

            VideoStreamInfo video = null;
            AudioStreamInfo audio = null;
            if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
                foreach (var s in streams.EnumerateArray())
                {
                    var type = Str(s, "codec_type");
                    if (type == "video" && video == null && !IsCoverPicture(s))
                    {
                        double fps = Rate(Str(s, "avg_frame_rate"));
                        if (fps <= 0) fps = Rate(Str(s, "r_frame_rate"));
                        if (duration <= 0) duration = Num(s, "duration");
                        ulong frames = (ulong)Math.Max(0, (long)Num(s, "nb_frames"));
                        if (frames == 0 && fps > 0 && duration > 0) frames = (ulong)Math.Round(duration * fps);
                        int rotation = Rotation(s);
                        int w = (int)Num(s, "width"), h = (int)Num(s, "height");
                        if (rotation % 180 != 0) (w, h) = (h, w);
                        video = new VideoStreamInfo(Str(s, "codec_name") ?? "unknown", w, h, fps, frames, rotation);
                    }
                    else if (type == "audio" && audio == null)
                        audio = new AudioStreamInfo(Str(s, "codec_name") ?? "unknown", (int)Num(s, "channels"), (int)Num(s, "sample_rate"));
                }
            var info = new VideoInfo(container, duration, video, audio);
            return (info, info.Problem());
        }
        catch (Exception e) when (e is JsonException or ArgumentException) { return (null, "ffprobe's answer is unreadable: " + e.Message); }
    }

    /// <summary>Why the player cannot show this video, or null when it can.</summary>
    public string Problem()
    {
        if (Video == null) return "it has no video stream";
        if (Video.Codec == "unknown") return "its video codec is unknown";
        if (Video.Width <= 0 || Video.Height <= 0) return "its picture has no size";
        if (Video.Width > MaxSide || Video.Height > MaxSide) return $"its picture ({Video.Width}x{Video.Height}) is larger than {MaxSide} pixels";
        if (!(Video.FrameRate > 0 && Video.FrameRate <= 1000)) return "its frame rate is unknown";
        if (!(Duration > 0) || double.IsInfinity(Duration)) return "its length is unknown (a live stream?)";
        return null;
    }

    /// <summary>
    /// The turn a stream's display matrix asks for, in degrees counter-clockwise rounded to a quarter
    /// (0, 90, 180, 270): from the side data as ffprobe reports it, else from an older "rotate" tag
    /// (clockwise degrees). Anything unreadable or not finite counts as no turn.
    /// </summary>
    static int Rotation(JsonElement s)
    {
        double degrees = double.NaN;
        if (s.TryGetProperty("side_data_list", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var d in list.EnumerateArray())
                if (d.ValueKind == JsonValueKind.Object && Str(d, "side_data_type") == "Display Matrix" && d.TryGetProperty("rotation", out _))
                {
                    degrees = Num(d, "rotation");
                    break;
                }
        if (double.IsNaN(degrees) && s.TryGetProperty("tags", out var tags) && tags.ValueKind == JsonValueKind.Object && tags.TryGetProperty("rotate", out _))
            degrees = -Num(tags, "rotate");
        if (!double.IsFinite(degrees) || Math.Abs(degrees) > 1e6) return 0;
        int quarters = (int)Math.Round(degrees / 90.0);
        return ((quarters % 4) + 4) % 4 * 90;
    }

    static bool IsCoverPicture(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.ValueKind == JsonValueKind.Object && Num(d, "attached_pic") == 1;

    /// <summary>The container's short name, preferring the one the file's extension names ("mp4" of "mov,mp4,m4a,...").</summary>
    static string ContainerName(string formatName, string name)
    {
        if (string.IsNullOrEmpty(formatName)) return "unknown";
        var names = formatName.Split(',');
        var ext = Path.GetExtension(new Uri(name, UriKind.RelativeOrAbsolute) is { IsAbsoluteUri: true } u ? u.AbsolutePath : name).TrimStart('.').ToLowerInvariant();
        if (ext == "mkv") ext = "matroska";
        if (ext == "ogv") ext = "ogg";
        return names.Contains(ext) ? ext : names[0];
    }

    static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString() : null;

    static double Num(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) return d;
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        return 0;
    }

    /// <summary>"30000/1001" as frames per second (0 when unreadable).</summary>
    static double Rate(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        double den = 1;
        if (parts.Length > 1 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den)) return 0;
        return den > 0 && num > 0 ? num / den : 0;
    }
}

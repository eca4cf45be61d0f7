using System.Collections.Concurrent;
using System.Text.Json;

namespace Cicerone.Backends;

/// <summary>
/// The filter that brings a film's pictures to the size they are shown. For I420 planes it is
/// zimg's <c>zscale</c> where the machine's FFmpeg was built with zimg: its bilinear resize costs
/// about a fifth less of ffmpeg's CPU than swscale's (docs/benchmarks.md). The pictures are first made
/// I420 at their own size (a no-op for most films), as zimg refuses to resize RGB pictures it takes
/// for YUV. Elsewhere, and before the build is known, swscale's bilinear <c>scale</c>. The build is
/// learnt from the configuration ffprobe reports while it probes a film, so no program is run for it.
/// </summary>
public static class ScaleFilter
{
    /// <summary>Whether the FFmpeg build in each folder has zimg, learnt from its ffprobe.</summary>
    static readonly ConcurrentDictionary<string, bool> zimgIn = new();

    /// <summary>The ffprobe arguments that add the build's configuration to a probe's answer.</summary>
    public const string ProbeArgument = "-show_program_version";

    /// <summary>Notes from a probe's JSON answer (with <see cref="ProbeArgument"/>) whether the build of <paramref name="ffprobe"/> has zimg.</summary>
    public static void Learn(string ffprobe, string json)
    {
        if (ffprobe == null || string.IsNullOrEmpty(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("program_version", out var version) && version.ValueKind == JsonValueKind.Object
                && version.TryGetProperty("configuration", out var config) && config.ValueKind == JsonValueKind.String)
                zimgIn[Folder(ffprobe)] = HasZimg(config.GetString());
        }
        catch (JsonException) { } // the probe's own reading reports a broken answer
    }

    /// <summary>True when a build configuration line enables zimg.</summary>
    internal static bool HasZimg(string configuration) =>
        configuration != null && configuration.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("--enable-libzimg");

    /// <summary>The filter (one or two, comma-separated) that brings the pictures to <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static string For(int width, int height, bool planar, string ffmpeg)
    {
        if (planar && ffmpeg != null && zimgIn.TryGetValue(Folder(ffmpeg), out bool zimg) && zimg)
            return $"format=yuv420p,zscale=w={width}:h={height}:filter=bilinear";
        return $"scale={width}:{height}:flags=bilinear";
    }

    static string Folder(string program) => Path.GetDirectoryName(Path.GetFullPath(program)) ?? "";
}

/*
 * Checks the caption files in the bundled content against their surroundings: the language in each
 * name against the folders under data, and the last cue's end against the film's length as the
 * ffmpeg back end probes it.
 */
using Xunit;
using Cicerone.Platform;
using Cicerone.Platform.Captions;

namespace Cicerone.Tests.Media;

/// <summary>The bundled films' caption files: each reads without a fault, in a language of the sample, within its film's length.</summary>
public sealed class SampleCaptionsTests
{
    [Fact]
    public void Every_caption_file_of_the_sample_reads_cleanly_and_ends_within_its_film()
    {
        var folder = Path.Combine(GuideOptions.BundledContentDir, "video");
        var files = Directory.GetFiles(folder, "*.vtt");
        // Without this an empty folder would pass, as the loop would have nothing to check.
        Assert.NotEmpty(files);
        var languages = Directory.GetDirectories(Path.Combine(GuideOptions.BundledContentDir, "data")).Select(Path.GetFileName).ToHashSet();
        foreach (var file in files)
        {
            var parts = Path.GetFileName(file).Split('.');
            Assert.True(parts.Length == 3 && languages.Contains(parts[1]), $"{file}: NAME.LANG.vtt in a language of the sample");
            // Single throws unless exactly one file that is no caption file shares the name, so a
            // caption file without its film fails here.
            var film = Directory.GetFiles(folder, parts[0] + ".*").Single(f => !f.EndsWith(".vtt", StringComparison.Ordinal));
            var (info, error) = new Cicerone.Backends.FFmpegVideoBackend().Probe(VideoInput.File(film));
            Assert.Null(error);
            var track = WebVttReader.ReadFile(file);
            Assert.True(track.Findings.Count == 0, $"{file}: {string.Join("; ", track.Findings)}");
            Assert.True(track.Cues.Count >= 5, file);
            Assert.InRange(track.Cues[^1].End, 1, info.Duration);
        }
    }
}

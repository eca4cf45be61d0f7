/*
 * Checks the content shipped with the guide instead of made-up files. AudioButtons scans the page
 * documents for footer buttons whose action is audio, and its rows feed both the clip check and
 * the language check. Transcripts are checked from the other side, by going through the clips in
 * each language folder under audio. A page, clip or language added to the bundled content is
 * therefore tested without a change here.
 */
using System.Xml.Linq;
using Cicerone.Platform;
using Cicerone.Platform.Captions;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>The bundled sample guide: every audio button names a narration that is there and long enough to use,
/// with a transcript in its language that times whole sentences within the clip.</summary>
public class SampleNarrationTests
{
    static readonly ResourceStore bundled = new(GuideOptions.BundledContentDir);

    public static TheoryData<string, string> AudioButtons()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GuideOptions.BundledContentDir, "data"), "*.xml", SearchOption.AllDirectories))
        {
            var doc = XDocument.Load(file);
            // A document without a footer or buttons adds no row. Paths are made relative with
            // forward slashes, because the tests split and compare them in that form.
            foreach (var b in doc.Root?.Element("footer")?.Element("buttons")?.Elements("button") ?? Enumerable.Empty<XElement>())
                if (b.Element("action")?.Value == "audio")
                    data.Add(Path.GetRelativePath(GuideOptions.BundledContentDir, file).Replace('\\', '/'), b.Element("data")?.Value);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AudioButtons))]
    public void Each_audio_button_names_a_narration_of_at_least_twenty_seconds(string document, string clip)
    {
        var file = bundled.Resolve(clip, ResourceKind.Audio);
        Assert.True(file != null, $"{document}: no clip \"{clip}\"");
        // For data/en/sights.xml the second segment gives "en" and the file name "sights", so the
        // clip must be audio/en/sights.
        var lang = document.Split('/')[1];
        var name = Path.GetFileNameWithoutExtension(document);
        Assert.Equal($"audio/{lang}/{name}", clip);
        Assert.InRange(AudioLength.Read(file), 20.0, 120.0);
    }

    [Fact]
    public void The_sample_guide_has_narrations_in_every_language_and_a_list_page_among_them()
    {
        var buttons = AudioButtons().Select(row => (string)row[0]).ToList();
        foreach (var lang in new[] { "en", "de", "rs" })
        {
            Assert.Contains(buttons, d => d.StartsWith($"data/{lang}/"));
            Assert.Contains($"data/{lang}/sights.xml", buttons);
        }
    }

    public static TheoryData<string> Languages() =>
        new(Directory.GetDirectories(Path.Combine(GuideOptions.BundledContentDir, "audio")).Select(Path.GetFileName).Order());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_narration_has_a_transcript_of_whole_sentences_in_order_within_its_clip(string lang)
    {
        var clips = Directory.GetFiles(Path.Combine(GuideOptions.BundledContentDir, "audio", lang), "*.ogg");
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            var file = CaptionFiles.FirstExisting(CaptionFiles.ForNarration(clip, lang));
            Assert.True(file != null, $"{clip}: no transcript");
            var track = WebVttReader.ReadFile(file);
            Assert.True(track.Findings.Count == 0, $"{file}: {string.Join("; ", track.Findings)}");
            Assert.NotEmpty(track.Cues);
            var end = 0.0;
            foreach (var cue in track.Cues)
            {
                // Cues may touch but not overlap: after one that ends at 5.0 the next may start at
                // 5.0, not at 4.9.
                Assert.True(cue.Start >= end && cue.End > cue.Start, $"{file}:{cue.Line}: {cue.Start}-{cue.End} after {end}");
                end = cue.End;
                // A cue that goes on in lower case, or that still holds an entry's "~", was cut or joined in the wrong place.
                Assert.False(char.IsLower(cue.Text[0]) || cue.Text.Contains('~'), $"{file}:{cue.Line}: \"{cue.Text}\"");
            }
            // Here end is the last cue's end, which must not pass the clip's length.
            Assert.InRange(end, 1, AudioLength.Read(clip));
        }
    }
}

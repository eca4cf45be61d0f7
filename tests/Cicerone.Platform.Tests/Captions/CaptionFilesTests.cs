using Cicerone.Platform.Captions;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Captions;

public class CaptionFilesTests
{
    [Theory]
    [InlineData("/c/video/harbour.mp4", "de", "/c/video/harbour.de.vtt|/c/video/harbour.vtt")]
    [InlineData("/c/video/harbour.mp4", "", "/c/video/harbour.vtt")]
    [InlineData("/c/video/harbour.mp4", "../../etc", "/c/video/harbour.vtt")]   // never steps out of the folder
    [InlineData("/c/video/old.town.webm", "rs", "/c/video/old.town.rs.vtt|/c/video/old.town.vtt")]
    [InlineData("", "en", "")]
    public void FilmCaptionsAreLookedForBesideTheFilm(string film, string language, string expected) =>
        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), CaptionFiles.ForFilm(film, language));

    [Fact]
    public void NarrationTranscriptsPreferWebVttToText() =>
        Assert.Equal(new[] { "/c/audio/en/market.en.vtt", "/c/audio/en/market.vtt", "/c/audio/en/market.en.txt", "/c/audio/en/market.txt" },
                     CaptionFiles.ForNarration("/c/audio/en/market.ogg", "en"));

    [Fact]
    public void FirstExistingSkipsMissingFoldersAndDanglingLinks()
    {
        var dir = Directory.CreateTempSubdirectory("captions-").FullName;
        try
        {
            File.CreateSymbolicLink(Path.Combine(dir, "a.vtt"), Path.Combine(dir, "nowhere.vtt"));
            Directory.CreateDirectory(Path.Combine(dir, "b.vtt"));
            File.WriteAllText(Path.Combine(dir, "c.vtt"), "WEBVTT\n");
            Assert.Equal(Path.Combine(dir, "c.vtt"), CaptionFiles.FirstExisting(new[] { "a", "b", "c" }.Select(n => Path.Combine(dir, n + ".vtt"))));
            Assert.Null(CaptionFiles.FirstExisting(new[] { Path.Combine(dir, "a.vtt") }));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1.0, 1.25)]
    [InlineData(1.5, 0.75)]
    [InlineData(0.8, 1.0)]
    [InlineData(double.NaN, 1.25)]
    [InlineData(1e308, 0.75)]
    public void SpeedButtonCyclesThroughTheSteps(double speed, double next) => Assert.Equal(next, PlaybackSpeed.Next(speed));

    [Theory]
    [InlineData("1.25", 1.25)]
    [InlineData("0.75x", 0.75)]
    [InlineData("1.5×", 1.5)]
    [InlineData("2", null)]
    [InlineData("NaN", null)]
    [InlineData("", null)]
    public void StoredSpeedsAreOnlyTheSteps(string text, double? speed) => Assert.Equal(speed, PlaybackSpeed.Parse(text));

    [Fact]
    public void LabelsAreTheSameInEveryCulture() =>
        Assert.Equal(new[] { "0.75×", "1×", "1.25×", "1.5×" }, PlaybackSpeed.Steps.Select(PlaybackSpeed.Label));
}

public class SpeedLabelDirectionTests
{
    /// <summary>The characters of a label in the order a right-to-left paragraph shows them, without the invisible isolates.</summary>
    static string ShownRightToLeft(string text)
    {
        var levels = new byte[text.Length];
        Bidi.Resolve(text, 1, levels);
        Bidi.ResetLine(text, levels, 1);
        var order = new int[text.Length];
        Bidi.VisualOrder(levels, order);
        return string.Concat(order.Select(i => text[i]).Where(c => c is not ('\u2066' or '\u2069')));
    }

    [Theory]
    [InlineData(1.25)]
    [InlineData(0.75)]
    [InlineData(1.0)]
    public void The_speed_reads_left_to_right_on_a_right_to_left_page(double speed)
    {
        Assert.NotEqual(PlaybackSpeed.Label(speed), ShownRightToLeft(PlaybackSpeed.Label(speed)));   // bare, it turns round
        Assert.Equal(PlaybackSpeed.Label(speed), ShownRightToLeft(PlaybackSpeed.Shown(speed, rightToLeft: true)));
        Assert.Equal(PlaybackSpeed.Label(speed), PlaybackSpeed.Shown(speed, rightToLeft: false));
    }
}

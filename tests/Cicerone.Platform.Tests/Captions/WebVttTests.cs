using Cicerone.Platform.Captions;
using Xunit;

namespace Cicerone.Platform.Tests.Captions;

public class WebVttTests
{
    const string Film = "\uFEFFWEBVTT - the harbour film\r\nKind: captions\r\n\r\nNOTE the narrator\r\nspeaks slowly\r\n\r\n" +
                        "intro\r\n00:00.500 --> 00:03.000 align:start line:0\r\n<v Anna>Welcome to the <b>harbour</b>.\r\nFish &amp; ships!\r\n\r\n" +
                        "01:00:02.250 --> 01:00:04.000\r\n<c.yellow>Late</c> &lt;cue&gt;<00:01.000> here&#x21;\r\n";

    [Fact]
    public void ReadsCuesWithTheirTimesTextAndSpeaker()
    {
        var track = WebVttReader.Parse(Film);
        Assert.Empty(track.Findings);
        Assert.Collection(track.Cues,
            c => { Assert.Equal((0.5, 3.0), (c.Start, c.End)); Assert.Equal("Welcome to the harbour.\nFish & ships!", c.Text); Assert.Equal("Anna", c.Voice); },
            c => { Assert.Equal((3602.25, 3604.0), (c.Start, c.End)); Assert.Equal("Late <cue> here!", c.Text); Assert.Null(c.Voice); });
    }

    [Theory]
    [InlineData(0.4, "")]
    [InlineData(0.5, "A")]
    [InlineData(2.0, "A\nB")]
    [InlineData(3.0, "B")]       // an end is not shown
    [InlineData(9.9, "B")]
    [InlineData(10.0, "")]
    [InlineData(20.0, "C")]
    [InlineData(double.NaN, "")]
    public void ShowsWhatIsOnAtATimeWhicheverWayTheFilmSeeks(double at, string expected)
    {
        var track = WebVttReader.Parse("WEBVTT\n\n00:00:00.500 --> 00:03.000\nA\n\n00:01.000 --> 00:10.000\nB\n\n00:20.000 --> 00:21.000\nC\n");
        Assert.Equal(expected, track.TextAt(at));
        Assert.Contains(track.Findings, f => f.Line == 6 && f.Message.Contains("overlaps the cue at line 3"));
    }

    [Fact]
    public void ALongCueThatStartedEarlyIsFoundBehindShortOnes()
    {
        var text = "WEBVTT\n\n00:00.000 --> 00:59.000\nall along\n\n" +
                   string.Concat(Enumerable.Range(1, 50).Select(s => $"00:{s:00}.000 --> 00:{s:00}.500\nshort {s}\n\n"));
        var track = WebVttReader.Parse(text);
        Assert.Equal("all along", track.TextAt(40.7));
        Assert.Equal("all along\nshort 40", track.TextAt(40.2));
    }

    public static TheoryData<string, string, int> Broken => new()
    {
        { "", "not a WebVTT file", 0 },
        { "WEBVTTX\n\n00:01.000 --> 00:02.000\nA", "not a WebVTT file", 0 },
        { "1\n00:00:01,000 --> 00:00:02,000\nSRT, not WebVTT", "not a WebVTT file", 0 },
        { "WEBVTT\n\n00:01,000 --> 00:02.000\nA", "is not a timestamp", 0 },
        { "WEBVTT\n\n00:61.000 --> 01:02.000\nA", "is not a timestamp", 0 },
        { "WEBVTT\n\n1:00.000 --> 1:02.000\nA", "is not a timestamp", 0 },
        { "WEBVTT\n\n00:01.000 -->\nA", "is not a timestamp", 0 },
        { "WEBVTT\n\n99999999999999999999:00:00.000 --> 00:01.000\nA", "is not a timestamp", 0 },
        { "WEBVTT\n\n00:05.000 --> 00:02.000\nA", "before it starts", 0 },
        { "WEBVTT\n\n00:02.000 --> 00:02.000\nA", "before it starts", 0 },
        { "WEBVTT\n\n999999999:00:00.000 --> 00:01.000\nA", "ends (00:00:01.000) before it starts (999999999:00:00.000)", 0 },
        { "WEBVTT\n\njust text\nno timing", "no \"start --> end\"", 0 },
        { "WEBVTT\n\n00:01.000 --> 00:02.000\n" + new string('x', 1024 * 1024), "longer than 4096", 0 },
        { "WEBVTT\n\n00:01.000 --> 00:02.000\n<script>alert(1)</script>ok", "unknown markup <script>", 1 },
        { "WEBVTT\n\n00:01.000 --> 00:02.000\n<b>open &#xD800; &#99999999; &bogus; <", "", 1 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenCaptionsGiveAFindingAndNeverThrow(string text, string finding, int cues)
    {
        var track = WebVttReader.Parse(text);
        Assert.Equal(cues, track.Cues.Count);
        if (finding.Length > 0) Assert.Contains(track.Findings, f => f.Message.Contains(finding));
        Assert.All(track.Cues, c => Assert.DoesNotContain("<", c.Text));
    }

    [Fact]
    public void MarkupNeverReachesTheScreen()
    {
        var cue = Assert.Single(WebVttReader.Parse("WEBVTT\n\n00:01.000 --> 00:02.000\n<script>x</script><b>open &#xD800; &bogus; <").Cues);
        Assert.Equal("xopen \uFFFD &bogus; ", cue.Text);
    }

    [Fact]
    public void ACueTimingStraightAfterTextStartsTheNextCue()
    {
        var track = WebVttReader.Parse("WEBVTT\n\n00:01.000 --> 00:02.000\nA\n00:03.000 --> 00:04.000\nB");
        Assert.Equal(new[] { "A", "B" }, track.Cues.Select(c => c.Text));
    }

    [Fact]
    public void FilesThatAreNotPlainFilesAreRefusedWithAReason()
    {
        var dir = Directory.CreateTempSubdirectory("captions-").FullName;
        try
        {
            var empty = Path.Combine(dir, "empty.vtt");
            File.WriteAllText(empty, "");
            var huge = Path.Combine(dir, "huge.vtt");
            using (var f = File.Create(huge)) f.SetLength(WebVttReader.MaxBytes + 1);
            var loop = Path.Combine(dir, "loop.vtt");
            File.CreateSymbolicLink(loop, loop);
            foreach (var path in new[] { empty, huge, loop, Path.Combine(dir, "missing.vtt"), dir })
            {
                var track = WebVttReader.ReadFile(path);
                Assert.Empty(track.Cues);
                Assert.Single(track.Findings);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

/*
 * Runs ContentChecker on a fixture folder that has exactly one thing changed and compares its
 * findings with what that change must give. Two dictionaries hold the cases, one for content files
 * and one for caption and transcript files, and the theories pass only a case's name, which Expect
 * looks up and runs. A case edits the fixture in memory, the fixture is written to a folder, and
 * an optional second step alters that folder before the check. A last theory works the other way
 * round: its changes must leave the report without a single finding, so it also relies on the
 * unchanged fixture giving none.
 */
using Cicerone.Tests.Support;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>What the check tells of pictures, buttons, colours, captions and transcripts for visitors who cannot see or hear well.</summary>
public class AccessibilityCheckTests
{
    /// <summary>One change to the clean fixture (and to its folder once written) and the finding it must give.</summary>
    public sealed record Case(Action<ContentFixture> Break, Severity Severity, string File, Func<ContentFixture, int> Line, string Message, Action<string> OnDisk = null);

    /// <summary>
    /// The search is put off until Expect calls it after Break, so the needle has to match the
    /// changed text of the file. That lets a case look for the very text its own replacement put
    /// in.
    /// </summary>
    static Func<ContentFixture, int> At(string file, string needle) => f => f.LineOf(file, needle);
    static Func<ContentFixture, int> Nowhere => _ => 0;

    const string Settings = "data/settings.xml", Fortress = "data/en/fortress.xml", Film = "video/walk.vtt";

    /// <summary>
    /// The text starts with the closing tag because it replaces that same tag in the settings,
    /// which puts the theme directly behind the language element.
    /// </summary>
    static string Theme(string text, string background) =>
        $"</defaultLanguage>\n  <theme>\n    <text>{text}</text>\n    <background>{background}</background>\n  </theme>\n";
    /// <summary>
    /// Alpha counts in the contrast: black at 51 of 255 is one fifth opaque, blends with white to
    /// grey 204, and so gives the 1.61:1 expected below.
    /// </summary>
    static string Rgba(int r, int g, int b, int a = 255) => $"<r>{r}</r><g>{g}</g><b>{b}</b><a>{a}</a>";

    /// <summary>
    /// A format string: {0} is the card's colour and {1} the caption's. TextLabel stands on the
    /// fifth line, which the contrast case expects as a fixed number, so adding or removing a line
    /// above it means changing that case too.
    /// </summary>
    const string Tile = "<template>\n  <view name=\"Tile\">\n    <Image color=\"{0}\"/>\n    <view name=\"Caption\">\n      <TextLabel color=\"{1}\"/>\n    </view>\n  </view>\n</template>\n";

    /// <summary>
    /// Each key is also the test's name, and each message is only a part of the expected finding's
    /// text.
    /// </summary>
    static readonly Dictionary<string, Case> content = new()
    {
        ["gallery picture without description"] = new(f => f.Replace("data/en/pictures.xml", "<description>Two</description>", ""),
            Severity.Warning, "data/en/pictures.xml", At("data/en/pictures.xml", "<icon>img/fort</icon></image>"), "picture \"img/fort\" has no <description>: a screen reader has nothing to read for it"),
        ["paragraph picture without description"] = new(f => f.Replace("data/en/stories.xml", "<description>Three</description>", ""),
            Severity.Warning, "data/en/stories.xml", At("data/en/stories.xml", "<p><text>First"), "shows without a caption and a screen reader has nothing to read for it"),
        ["slider pictures, told once per language"] = new(f => f.Replace(Fortress, "<description>Walls</description>", "").Replace("data/en/stories.xml", "<description>Walls</description>", ""),
            Severity.Warning, "data/en", Nowhere, "en: 2 slider pictures without a <description> (data/en/"),
        ["tile without text or named icon"] = new(f => f.Replace("data/en/main.xml", "<text>Fortress</text>", ""),
            Severity.Warning, "data/en/main.xml", At("data/en/main.xml", "<data>fortress</data>"), "tile \"info\" \"fortress\" has no text: a screen reader has no name to read for it"),
        ["footer icon without a name"] = new(f => f.Replace(Fortress, "<icon>ui/Back</icon><action>none</action>", "<icon>ui/a</icon><action>none</action>"),
            Severity.Warning, Fortress, At(Fortress, "<icon>ui/a</icon>"), "button \"none\" shows the icon \"ui/a\" and no label: a screen reader has no name to read for it; these slots show no label"),
        ["header button without an icon"] = new(f => f.Replace(Fortress, "<icon>ui/Back</icon><action>back</action>", "<icon></icon><action>back</action>"),
            Severity.Warning, Fortress, At(Fortress, "<icon></icon><action>back"), "button \"back\" shows no icon and no label"),
        ["same nameless icon on two pages, told once"] = new(f =>
            {
                // Both pages belong to "en" and get the same nameless icon, so one finding is
                // expected, placed on the first page, with the second button only counted in its
                // text.
                f.Replace(Fortress, "<icon>ui/Back</icon><action>none</action>", "<icon>ui/a</icon><action>none</action>");
                f.Replace("data/en/places.xml", "<icon>ui/Back</icon><action>none</action>", "<icon>ui/a</icon><action>none</action>");
            },
            Severity.Warning, Fortress, At(Fortress, "<icon>ui/a</icon>"), "(and 1 more button with it in \"en\")"),
        ["grey text on white"] = new(f => f.Replace(Settings, "</defaultLanguage>\n", Theme(Rgba(150, 150, 150), Rgba(255, 255, 255))),
            Severity.Error, Settings, At(Settings, "<text>"), "theme colour \"text\" on \"background\" has a contrast of 2.96:1, below the 4.5:1"),
        ["black text faded to a fifth"] = new(f => f.Replace(Settings, "</defaultLanguage>\n", Theme(Rgba(0, 0, 0, 51), Rgba(255, 255, 255))),
            Severity.Error, Settings, At(Settings, "<text>"), "theme colour \"text\" on \"background\" has a contrast of 1.61:1"),
        ["tile caption on its card"] = new(f => f.Files["Prefabs/Tile.xml"] = string.Format(Tile, "#FFFFFF", "#AAAAAA"),
            Severity.Error, "Prefabs/Tile.xml", _ => 5, "a tile's text on its card has a contrast of 2.32:1"),
        ["film without captions"] = new(f => f.Files.Remove(Film),
            Severity.Warning, "data/de", Nowhere, "de: 1 film without captions (video/walk)"),
        ["narration with an English transcript only"] = new(f => { f.Files.Remove("audio/tour.vtt"); f.Files["audio/tour.en.txt"] = "Welcome to the fortress."; },
            Severity.Warning, "data/de", Nowhere, "de: 1 narration without a transcript (audio/tour); visitors who cannot hear them"),
    };

    /// <summary>
    /// 1,048,576 characters: far over the 4096 allowed for a cue, yet under the 4 MB file limit, so
    /// the cue's length is what gets reported. It must be declared before the dictionary that
    /// concatenates it.
    /// </summary>
    static readonly string LongCue = new('x', 1024 * 1024);

    /// <summary>
    /// Replaces the film's whole caption file, so the line is counted by hand in the given text.
    /// </summary>
    static Case Captions(string text, Severity severity, int line, string message) =>
        new(f => f.Files[Film] = text, severity, Film, _ => line, message);

    /// <summary>
    /// Takes the file out of the fixture first, so that the path is free when the second step
    /// creates a pipe, link or oversized file there.
    /// </summary>
    static Case OnDisk(Action<string> make, string file, string message) =>
        new(f => f.Files.Remove(file), Severity.Error, file, Nowhere, message, make);

    const string Head = "WEBVTT\n\n00:00.000 --> 00:01.000\nFine\n\n";

    static readonly Dictionary<string, Case> captionFiles = new()
    {
        ["bad timestamp"] = Captions(Head + "00:0x.000 --> 00:02.000\nB\n", Severity.Warning, 6, "captions: \"00:0x.000\" is not a timestamp"),
        ["minutes past 59"] = Captions(Head + "00:61:00.000 --> 01:02:00.000\nB\n", Severity.Warning, 6, "is not a timestamp"),
        ["ends before it starts"] = Captions(Head + "00:05.000 --> 00:02.000\nB\n", Severity.Warning, 6, "the cue ends (00:00:02.000) before it starts"),
        ["overlap"] = Captions("WEBVTT\n\n00:00.000 --> 00:05.000\nA\n\n00:01.000 --> 00:02.000\nB\n", Severity.Warning, 6, "overlaps the cue at line 3"),
        ["a megabyte cue"] = Captions(Head + "00:02.000 --> 00:03.000\n" + LongCue + "\n", Severity.Warning, 6, "longer than 4096 characters"),
        ["unknown markup"] = Captions(Head + "00:02.000 --> 00:03.000\n<script>alert(1)</script>\n", Severity.Warning, 6, "unknown markup <script>"),
        ["block without timing"] = Captions(Head + "just words\n", Severity.Warning, 6, "no \"start --> end\" timing line"),
        ["many faults, five told"] = Captions(Head + string.Concat(Enumerable.Range(0, 9).Select(i => $"bad{i}\n\n")), Severity.Warning, 16, "captions: 4 more faults after these"),
        ["only broken cues"] = Captions("WEBVTT\n\n00:02 --> 00:03.000\nB\n", Severity.Error, 3, "the captions cannot be shown: \"00:02\" is not a timestamp"),
        ["no signature"] = Captions("1\n00:00:01,000 --> 00:00:02,000\nAn SRT file\n", Severity.Error, 1, "not a WebVTT file"),
        ["signature only"] = Captions("WEBVTT\n", Severity.Warning, 0, "the captions hold no cues"),
        ["empty"] = Captions("", Severity.Error, 0, "the captions cannot be shown: the caption file is empty or not a regular file"),
        ["fifo"] = OnDisk(dir => Mkfifo(Path.Combine(dir, Film)), Film, "the caption file is empty or not a regular file"),
        ["link to a device"] = OnDisk(dir => File.CreateSymbolicLink(Path.Combine(dir, Film), "/dev/zero"), Film, "not a regular file"),
        ["too large"] = OnDisk(dir => { using var s = File.Create(Path.Combine(dir, Film)); s.SetLength(5L * 1024 * 1024); }, Film, "larger than 4 MB"),
        ["transcript fifo"] = new(f => f.Files.Remove("audio/tour.vtt"), Severity.Error, "audio/tour.txt", Nowhere,
            "the transcript cannot be shown: the transcript is empty or not a regular file", dir => Mkfifo(Path.Combine(dir, "audio/tour.txt"))),
    };

    /// <summary>
    /// Calls the system's mkfifo command, so these cases need a Unix-like machine. Checking the
    /// exit code makes a pipe that could not be created fail here, not later as a puzzling finding.
    /// </summary>
    static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Only the names go to xunit, since plain strings can be listed as separate tests and
    /// delegates cannot. A new dictionary entry becomes a test without further wiring.
    /// </summary>
    public static IEnumerable<object[]> ContentCases => content.Keys.Select(k => new object[] { k });
    public static IEnumerable<object[]> CaptionCases => captionFiles.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The order matters: Break must come before Write, the on-disk step needs the written folder,
    /// and the line is looked up in the text as Break left it.
    /// </summary>
    static void Expect(Case c)
    {
        using var f = new ContentFixture();
        c.Break(f);
        var dir = f.Write();
        c.OnDisk?.Invoke(dir);
        var report = new ContentChecker(dir, bundledDir: "") { Video = TestTools.Video }.Run();
        int line = c.Line(f);
        var all = string.Join("\n", report.Findings);
        // One finding has to match in severity, file, line and message together; other findings
        // beside it are allowed.
        Assert.True(report.Findings.Any(x => x.Severity == c.Severity && x.File == c.File && x.Line == line && x.Message.Contains(c.Message)),
            $"expected {c.Severity} {c.File}:{line} \"{c.Message}\"; found:\n{all}");
        // A change that deserves only a warning must not cause an error elsewhere in the report.
        if (c.Severity == Severity.Warning) Assert.Equal(0, report.Errors);
    }

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void Finds_what_a_visitor_who_cannot_see_or_hear_would_miss(string name) => Expect(content[name]);

    [Theory]
    [MemberData(nameof(CaptionCases))]
    public void A_broken_caption_or_transcript_file_is_a_finding_with_its_line(string name) => Expect(captionFiles[name]);

    /// <summary>Names the guide does find are not faults: a label its slot shows, the word for a known icon, a caption on a dark card.</summary>
    [Theory]
    [InlineData("label shown in the slot")]
    [InlineData("tile named by its icon")]
    [InlineData("light text on a dark card")]
    [InlineData("captions without a language for every language")]
    [InlineData("a silent film")]
    public void What_the_guide_can_name_is_not_reported(string which)
    {
        using var f = new ContentFixture();
        switch (which)
        {
            case "label shown in the slot":
                // The label is added in both languages because the final assertion accepts no
                // finding in either.
                foreach (var lang in new[] { "en", "de" })
                    f.Replace($"data/{lang}/fortress.xml", "<icon>ui/Back</icon><action>none</action><data></data>", "<icon>ui/a</icon><action>none</action><data></data><label>Notes</label>");
                // The label counts only if the slot can show it, so the layout gives slot f0 a
                // view with a TextLabel.
                f.Files["layouts/info.xml"] = ContentFixture.Layout(countText: false).Replace("<view name=\"f0\"/>", "<view name=\"f0\"><view name=\"i\"/><view name=\"l\"><TextLabel/></view></view>");
                break;
            case "tile named by its icon":
                f.Replace("data/en/main.xml", "<icon>ui/a</icon><text>Map</text>", "<icon>ui/Map</icon><text></text>");
                f.Files["ui/Map.png"] = "";
                break;
            case "light text on a dark card":
                // White on this dark green has a contrast of about 7.3:1, well above the 4.5:1
                // demanded.
                f.Files["Prefabs/Tile.xml"] = string.Format(Tile, "#1F5F63", "#FFFFFF");
                break;
            case "captions without a language for every language":
                break; // the fixture's video/walk.vtt stands for both languages
            case "a silent film":
                f.Files.Remove(Film);   // there is nothing to caption
                // Removing the captions alone gives the warning of "film without captions"; the
                // clip without sound is what makes the difference, and the checker reads it
                // through the video backend passed below.
                f.Binary["video/walk.mp4"] = ContentFixture.TinySilentVideo.Value;
                break;
        }
        var report = new ContentChecker(f.Write(), bundledDir: "") { Video = TestTools.Video }.Run();
        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings));
    }
}

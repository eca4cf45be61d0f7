/*
 * Checks the transcript panel by writing a caption or text file beside the clip, starting the
 * narration and reading the views and the log. The file has to be in place before Start, which
 * plays the clip and runs the guide until it is stable. Open then clicks the transcript button,
 * and the cue views are told apart by name: the lit one carries TranscriptPanel.CurrentName, the
 * others CueName. Faulty files go through the same path, with the log lines counted before and
 * after the panel is used.
 */
using System.Text;
using Cicerone.Platform;
using Cicerone.Testing;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>The transcript above the audio bar: found beside the clip, following the narration, and
/// broken files each giving one log line while the narration plays on.</summary>
public sealed class NarrationTranscriptTests : IDisposable
{
    readonly AudioGuideFixture guide = new(("a", 60));
    string Audio(string name) => Path.Combine(guide.Content.Root, "audio", "en", name);

    public void Dispose() => guide.Dispose();

    void Start()
    {
        guide.Start();
        guide.Audio("a");
        guide.Host.RunUntilStable(20);
    }

    View TranscriptButton => guide.Bar?.SelfAndDescendants().FirstOrDefault(v => v.name == "Transcript button");
    /// <summary>
    /// The button's view exists even when there is no transcript, so being shown means active in
    /// the hierarchy, not merely found.
    /// </summary>
    bool ButtonShown => TranscriptButton is { } b && b.ActiveInHierarchy;
    /// <summary>
    /// Null when no cue is lit, since no view then carries the current name.
    /// </summary>
    string Lit => Views.Find(TranscriptPanel.CurrentName)?.GetComponent<TextLabel>()?.text;
    List<string> TranscriptLines => guide.Run.Log.Lines.Where(l => l.Contains("Transcript \"")).ToList();

    void Open()
    {
        Assert.True(ButtonShown, "the transcript button shows");
        TranscriptButton.GetComponent<Platform.Button>().Click();
        guide.Host.Frame();
        Assert.True(Views.Find("Transcript")?.ActiveInHierarchy);
    }

    [Fact]
    public void The_lit_cue_follows_the_narration_through_seeks_gaps_and_a_pause()
    {
        // Three cues cover 0-5, 5-10 and 20-30 s, which leaves a gap from 10 to 20 s. The second
        // has a voice tag and an escaped ampersand, shown as a "Guide: " prefix and a plain &.
        File.WriteAllText(Audio("a.vtt"), "WEBVTT\n\n00:00.000 --> 00:05.000\nOne\n\n00:05.000 --> 00:10.000\n<v Guide>Two &amp; more</v>\n\n00:20.000 --> 00:30.000\nThree\n");
        Start();
        Open();
        Assert.Equal("One", Lit);
        Assert.Equal(3, guide.Bar.SelfAndDescendants().Count(v => v.name is TranscriptPanel.CueName or TranscriptPanel.CurrentName));

        guide.Source.time = 22;
        guide.Host.Frame();
        Assert.Equal("Three", Lit);

        guide.BarButton.Click(); // pause
        guide.Host.RunSeconds(3);
        Assert.Equal("Three", Lit);
        // The clip does not advance while paused, so the lit cue has to follow the source's time
        // and not the playing state: 6 s falls in the second cue.
        guide.Source.time = 6; // a seek while paused
        guide.Host.Frame();
        Assert.Equal("Guide: Two & more", Lit);

        guide.Source.time = 12; // between cues nothing is lit
        guide.Host.Frame();
        Assert.Null(Lit);
        Assert.Empty(TranscriptLines);
    }

    [Fact]
    public void Without_a_transcript_there_is_no_button()
    {
        Start();
        Assert.NotNull(TranscriptButton);
        Assert.False(ButtonShown);
        Assert.Empty(TranscriptLines);
    }

    [Fact]
    public void A_plain_text_is_shown_by_paragraphs_and_the_bar_of_the_next_page_shows_it_again()
    {
        // A single line break stays inside its paragraph, a blank line splits even when written
        // with CRLF, and the trailing blank lines add no empty paragraph. Plain text has no times,
        // so nothing is ever lit.
        File.WriteAllText(Audio("a.en.txt"), "First paragraph\nstill the first.\r\n\r\nSecond paragraph.\n\n\n");
        Start();
        Open();
        var texts = guide.Bar.SelfAndDescendants().Where(v => v.name == TranscriptPanel.CueName).Select(v => v.GetComponent<TextLabel>().text).ToList();
        Assert.Equal(new[] { "First paragraph\nstill the first.", "Second paragraph." }, texts);
        Assert.Null(Lit);

        guide.Run.Act("gallery", "pictures");
        guide.Host.RunUntilStable(20);
        Assert.True(ButtonShown);
        Assert.True(Views.Find("Transcript")?.ActiveInHierarchy, "the panel stays open on the next page");
    }

    [Fact]
    public void A_screen_reader_finds_the_bar_s_buttons_by_name_and_reads_the_cues()
    {
        File.WriteAllText(Audio("a.vtt"), "WEBVTT\n\n00:00.000 --> 00:05.000\nThe first words.\n");
        Start();
        Open();
        var snapshot = new AccessibilityModel(guide.Host.Graph, new AccessibleWords()).Build();
        var buttons = snapshot.All().Where(i => i.Role == AccessibleRole.PushButton).Select(i => i.Name).ToList();
        Assert.Contains("Transcript", buttons);
        Assert.Contains("Playback speed 1×", buttons);
        Assert.Contains(snapshot.All(), i => i.Text == "The first words." || i.Name == "The first words.");
    }

    /// <summary>
    /// Each row holds the file name, the fault to build and a piece of the expected log line. The
    /// name matters: 5 MB breaks a 4 MB limit as .vtt but a 64 KB limit as .txt.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles() => new[]
    {
        new object[] { "a.vtt", "no signature", "line 1" },
        new object[] { "a.vtt", "bad timestamps", "line 3" },
        new object[] { "a.vtt", "fifo", "not a regular file" },
        new object[] { "a.vtt", "link to /dev/zero", "outside the content folder" },
        new object[] { "a.vtt", "5 MB", "larger than 4 MB" },
        new object[] { "a.vtt", "100k-character cue", "longer than 4096 characters" },
        new object[] { "a.vtt", "NUL bytes", "line 4: the file holds NUL bytes" },
        new object[] { "a.txt", "invalid UTF-8", "not UTF-8" },
        new object[] { "a.txt", "5 MB", "longer than 64 KB" },
        new object[] { "a.txt", "fifo", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_transcript_gives_one_log_line_and_the_narration_plays_on(string name, string fault, string said)
    {
        string file = Audio(name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (fault)
        {
            case "no signature": File.WriteAllText(file, "hello\n\n00:01.000 --> 00:02.000\nx\n"); break;
            case "bad timestamps": File.WriteAllText(file, "WEBVTT\n\n00:01.000 --> 00:0x.000\nbad\n\n00:03.000 --> 00:04.000\ngood\n"); break;
            case "fifo": Hostile.Fifo(file); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // The guarded case must stand before the plain "5 MB" one, which would otherwise take
            // the .vtt row too.
            case "5 MB" when name.EndsWith(".vtt"): File.WriteAllText(file, "WEBVTT\n\n" + new string('x', 5 * 1024 * 1024)); break;
            // The line is 26 bytes long with its line break, hence the division by 26.
            case "5 MB": File.WriteAllText(file, string.Concat(Enumerable.Repeat("A line of the transcript.\n", 5 * 1024 * 1024 / 26))); break;
            case "100k-character cue": File.WriteAllText(file, "WEBVTT\n\n00:00.000 --> 00:02.000\n" + new string('w', 100_000) + "\n\n00:03.000 --> 00:04.000\ngood\n"); break;
            case "NUL bytes": File.WriteAllText(file, "WEBVTT\n\n00:00.000 --> 00:02.000\nbefore\0after <blink>x</blink>\n"); break;
            // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF never occurs in
            // UTF-8.
            case "invalid UTF-8": File.WriteAllBytes(file, Encoding.UTF8.GetBytes("Good start\n").Concat(new byte[] { 0xC3, 0x28, 0xFF, 0x0A }).Concat(Encoding.UTF8.GetBytes("good end\n")).ToArray()); break;
        }
        // Opening a fifo that has no writer can block and /dev/zero never ends, so the start runs
        // under a time limit.
        Hostile.Within(20, () => { Start(); return 0; });

        var lines = TranscriptLines;
        Assert.Single(lines);
        Assert.Contains(name, lines[0]);
        Assert.Contains(said, lines[0]);
        float before = guide.Source.time;
        guide.Host.RunSeconds(1);
        Assert.True(guide.Source.isPlaying && guide.Source.time > before, "the narration plays on");
        // Opening the panel and playing on must not log the fault a second time.
        if (ButtonShown) Open(); // what could be read is shown
        guide.Host.RunSeconds(1);
        Assert.Single(TranscriptLines);
    }
}

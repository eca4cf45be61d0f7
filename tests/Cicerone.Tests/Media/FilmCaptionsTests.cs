/*
 * Drives the film page in a headless guide run whose video back end is replaced by a scripted one.
 * The constructor fills a content folder with two languages and a clip; each test writes the
 * caption files it needs, calls Open, then moves the player's position and renders frames before
 * it reads the caption from the views. Caption files must be on disk before Open, because Open
 * waits until the page has looked for them. The theory over damaged files takes the same path and
 * also reads the run's log.
 */
using Xunit;
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Testing;
using Cicerone.Tests.Fixtures;

namespace Cicerone.Tests.Media;

/// <summary>
/// Captions on the full-screen film page, on a scripted video back end (a 40-second film of ten
/// pictures a second with sound): the caption shown is the one of the player's position through
/// seeks and pauses, in the content's language; the CC button is there only for a film with
/// captions and hides them; broken caption files give one log line each and the film plays.
/// </summary>
public sealed class FilmCaptionsTests : IDisposable
{
    /// <summary>
    /// The gaps matter as much as the cues: nothing is due before 1 s, from 4 to 5 s, from 9 to 20
    /// s and from 25 s on. Tests seek to 2 s for the first cue and 6 s for the second, so moving a
    /// cue here breaks them.
    /// </summary>
    const string Captions = "WEBVTT\n\n00:01.000 --> 00:04.000\nFirst words\n\n00:05.000 --> 00:09.000\nSecond words\n\n00:20.000 --> 00:25.000\nLate words\n";

    readonly ContentFolder content = new();
    readonly ScriptedVideo video = new();
    /// <summary>
    /// Stays null until the first Open, so that a test can write its caption files before the guide
    /// starts.
    /// </summary>
    GuideRun run;

    public FilmCaptionsTests()
    {
        content.Layout("main");
        content.Settings("en", "de").Page("en", "main", "Main").Page("de", "main", "Haupt");
        Directory.CreateDirectory(Dir);
        File.WriteAllBytes(Path.Combine(Dir, "clip.mp4"), new byte[64]);
        // The film's facts come from here, not from the 64 zero bytes on disk: 40 s at 10 pictures
        // a second make the 400 pictures. It must outlast the last cue's end at 25 s.
        video.Info = new VideoInfo("mp4", 40, new VideoStreamInfo("h264", 4, 2, 10, 400), new AudioStreamInfo("aac", 2, 48000));
        video.OnStart = d => d.Give(100);
    }

    public void Dispose()
    {
        run?.Dispose();
        // The theory's outside file lies beside the content folder, so removing that folder would
        // leave it behind. File.Delete does nothing when the file is absent, as it is after the
        // other tests.
        File.Delete(content.Root + ".outside.vtt");
        content.Dispose();
    }

    string Dir => Path.Combine(content.Root, "video");
    string CaptionFile(string name = "clip.en.vtt") => Path.Combine(Dir, name);
    HeadlessHost Host => run.Host;
    /// <summary>
    /// Null while no video page is open, which lets the waiting conditions ask for it from the
    /// first frame on.
    /// </summary>
    VideoPlayer Player => Views.FindComponent<VideoController>()?.Player;
    FilmCaptions Film => Views.FindComponent<FilmCaptions>();
    /// <summary>The caption on screen: its text while its box shows, else null.</summary>
    string Shown => Views.Find("CaptionText") is { ActiveInHierarchy: true } v ? v.GetComponent<TextLabel>().text : null;
    bool Visible(string view) => Views.Find(view) is { ActiveInHierarchy: true };

    /// <summary>
    /// Renders frames until the condition holds, checking it before the first frame. The limit of
    /// 30 s is real time, so a film that hangs ends the test with an exception and not an endless
    /// loop.
    /// </summary>
    void RunUntil(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > 30) throw new TimeoutException("the film page did not get there");
            Host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Opens the clip and waits until it plays. A second call reuses the same run, so state kept
    /// between films survives, and its language argument then has no effect.
    /// </summary>
    void Open(string language = "en")
    {
        run ??= new GuideRun(content, language: language);
        Host.Services.Media.Video = video;
        run.Act("video", "video/clip");
        // Playing alone is not enough: until the search for caption files is over, a missing
        // caption would prove nothing. Film is only asked once Player exists.
        RunUntil(() => Player is { isPlaying: true } && Film.LookedUp);
    }

    [Fact]
    public void The_caption_follows_the_position_through_seeks_backwards_and_forwards_and_pauses()
    {
        File.WriteAllText(CaptionFile(), Captions);
        Open();
        Assert.Null(Shown);
        RunUntil(() => Player.time >= 1.2);
        Assert.Equal("First words", Shown);
        var steps = new (double seek, string caption)[]
        {
            (21.0, "Late words"),     // forwards
            (6.5, "Second words"),    // backwards
            (4.5, null),              // between cues: no box at all
            (1.0, "First words"),     // a cue's own start
            (24.999, "Late words"),
            (25.0, null),             // its end is not part of it
        };
        // The film goes on playing between the steps, and a single frame after each seek has to be
        // enough to change the caption.
        foreach (var (seek, caption) in steps)
        {
            Player.time = seek;
            Host.Frame();
            Assert.Equal(caption, Shown);
        }
        Player.time = 6;
        Host.Frame();
        Views.FindComponent<VideoController>().Pause();
        // Five more seconds of playing would reach 11 s, past the second cue's end at 9 s, so the
        // caption can only remain if the pause holds the position at 6 s.
        Host.RunSeconds(5);
        Assert.Equal("Second words", Shown);
        Assert.Equal(6, Player.time, 3);
        Views.FindComponent<VideoController>().Play();
        RunUntil(() => Player.time >= 9.05);
        Assert.Null(Shown);
    }

    [Theory]
    [InlineData("de", "Erste Worte")]   // the content's language first
    [InlineData("en", "First words")]   // no English file: the one without a language
    public void Captions_come_in_the_contents_language_else_from_the_file_without_one(string language, string caption)
    {
        // The two files differ only in the first cue's words, so the caption at 2 s tells which of
        // them was read.
        File.WriteAllText(CaptionFile("clip.de.vtt"), Captions.Replace("First words", "Erste Worte"));
        File.WriteAllText(CaptionFile("clip.vtt"), Captions);
        Open(language);
        Player.time = 2;
        Host.Frame();
        Assert.Equal(caption, Shown);
    }

    [Fact]
    public void The_CC_button_shows_with_the_controls_only_for_a_film_with_captions_and_hides_them()
    {
        Open();
        Views.FindComponent<VideoController>().ShowControls();
        Host.Frame();
        Assert.True(Visible("Speed"));
        Assert.False(Visible("CC"), "a film without captions has no CC button");
        // Leaving the page makes the next Open search again and find the file written in between.
        run.Back();
        Host.RunFrames(3);

        File.WriteAllText(CaptionFile(), Captions);
        Open();
        Views.FindComponent<VideoController>().ShowControls();
        Player.time = 2;
        Host.Frame();
        Assert.True(Visible("CC"));
        Assert.Equal("First words", Shown);
        var model = new AccessibilityModel(Host.Graph, new AccessibleWords()).Build();
        // Screen readers get the button as "Captions", with the selected state standing for
        // captions being on.
        var cc = model.All().Single(i => i.View?.name == "CC");
        Assert.Equal(("Captions", true), (cc.Name, cc.Has(AccessibleStates.Selected)));

        Assert.True(Host.Tap(Views.Find("CC")));
        Host.Frame();
        Assert.Null(Shown);
        Assert.False(Film.CaptionsOn);
        // The accessibility model is built anew, since the one above was made before the tap.
        Assert.False(new AccessibilityModel(Host.Graph, new AccessibleWords()).Build().All().Single(i => i.View?.name == "CC").Has(AccessibleStates.Selected));
        Assert.True(Host.Tap(Views.Find("CC")));
        Host.Frame();
        Assert.Equal("First words", Shown);
        // The C key switches captions off and on just as the button does.
        Host.PressKey(Key.C);
        Host.Frame();
        Assert.Null(Shown);
        Host.PressKey(Key.C);
        Host.Frame();
        Assert.Equal("First words", Shown);

        // The controls hide after two seconds: the CC and speed buttons with them; captions stay.
        Host.RunSeconds(2.5);
        Assert.False(Visible("CC"));
        Assert.False(Visible("Speed"));
        Player.time = 6;
        Host.Frame();
        Assert.Equal("Second words", Shown);
    }

    [Fact]
    public void Captions_off_and_the_speed_are_kept_for_the_next_film_until_the_visit_is_reset()
    {
        File.WriteAllText(CaptionFile(), Captions);
        Open();
        Film.ToggleCaptions();
        var labels = new List<string>();
        // Starting at 1×, four steps go once round the speeds and end at 1× again.
        for (int i = 0; i < 4; i++) { Film.NextSpeed(); labels.Add(Views.Find("SpeedLabel").GetComponent<TextLabel>().text); }
        Assert.Equal(new[] { "1.25×", "1.5×", "0.75×", "1×" }, labels);
        // A fifth step leaves 1.25×, which differs from the starting speed, so the next film shows
        // whether the choice was kept.
        Film.NextSpeed();
        Assert.Equal(1.25, Player.playbackSpeed);
        Assert.Equal("Playback speed 1.25×", Views.Find("Speed").GetComponent<Accessible>().label);
        run.Back();
        Host.RunFrames(3);

        Open();
        Player.time = 2;
        Host.Frame();
        Assert.Null(Shown);
        Assert.Equal(1.25, Player.playbackSpeed);
        Assert.Equal("1.25×", Views.Find("SpeedLabel").GetComponent<TextLabel>().text);

        // The reset comes while the film page is still open; the film opened afterwards has
        // captions on and normal speed again.
        VisitReset.StartOver(Host.Core, new GuideOptions { ContentDir = content.Root });
        Host.RunFrames(3);
        Open();
        Player.time = 2;
        Host.Frame();
        Assert.Equal("First words", Shown);
        Assert.Equal(1.0, Player.playbackSpeed);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the action that makes the file at the given
    /// path, a piece of the expected log line, and the caption still shown after 2.5 s. Null there
    /// means the whole file is refused; a text means only the faulty cue is dropped, or, for NUL
    /// bytes, the character is replaced by U+FFFD.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> BrokenFiles => new()
    {
        { "no signature", f => File.WriteAllText(f, "Captions\n\n00:01.000 --> 00:04.000\nFirst words\n"), "line 1: not a WebVTT file", null },
        { "bad timestamps", f => File.WriteAllText(f, "WEBVTT\n\n00:01.000 --> 00:4.000\nBad\n\n00:01.000 --> 00:04.000\nFirst words\n"), "line 3: \"00:4.000\" is not a timestamp", "First words" },
        { "FIFO", f => Hostile.Fifo(f), "not a regular file", null },
        { "link to /dev/zero", f => File.CreateSymbolicLink(f, "/dev/zero"), "leads outside the content folder", null },
        { "5 MB", f => File.WriteAllText(f, "WEBVTT\n\n00:01.000 --> 00:04.000\n" + new string('a', 5 << 20)), "larger than", null },
        { "100k characters in a cue", f => File.WriteAllText(f, "WEBVTT\n\n00:00.500 --> 00:01.500\n" + new string('a', 100_000) + "\n\n00:01.000 --> 00:04.000\nFirst words\n"), "line 3: the cue's text is longer than 4096 characters", "First words" },
        { "NUL bytes", f => File.WriteAllText(f, "WEBVTT\n\n00:01.000 --> 00:04.000\nFirst\0words\n"), "line 4: the file holds NUL bytes", "First\uFFFDwords" },
        { "link out of the content folder", f => File.CreateSymbolicLink(f, OutsideCaptions(f)), "leads outside the content folder", null },
        { "UTF-16 without a byte order mark", f => File.WriteAllText(f, Captions, new System.Text.UnicodeEncoding(false, false)), "line 1: not a WebVTT file", null },
    };

    /// <summary>A good caption file beside the content folder of <paramref name="captionFile"/> (video/NAME.vtt in it), not in it.</summary>
    static string OutsideCaptions(string captionFile)
    {
        // For ROOT/video/clip.en.vtt this gives ROOT.outside.vtt, the same path that Dispose
        // deletes. The file's content is good, so only its place can be the reason for refusing
        // it.
        var file = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(captionFile)!, "..")) + ".outside.vtt";
        File.WriteAllText(file, Captions);
        return file;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_caption_file_gives_one_log_line_and_the_film_plays(string kind, Action<string> make, string reason, string stillShown)
    {
        make(CaptionFile());
        Open();
        Player.time = 2;
        // Getting from 2 s past 2.5 s shows that the film really plays on, and the position is
        // still inside the first cue, which lasts until 4 s.
        RunUntil(() => Player.isPlaying && Player.time > 2.5);
        var lines = run.Log.Lines.Where(l => l.Contains("Captions \"video/clip.en.vtt\"")).ToList();
        // Exactly one line may name the file: none would hide the fault, and more would mean it is
        // reported repeatedly.
        var line = Assert.Single(lines);
        Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{kind}: {line}");
        Assert.Equal(stillShown, Shown);
        Views.FindComponent<VideoController>().ShowControls();
        Host.Frame();
        // The button depends on whether a usable cue is left, not on whether a caption file
        // exists.
        Assert.Equal(stillShown != null, Visible("CC"));
    }
}

/*
 * Runs a guide through AudioGuideFixture and checks where a narration starts and how fast it
 * plays. guide.Audio acts as a toggle: called again for the playing clip it stops it, and a stop
 * records the position under NarrationResume.Key. The speed is kept under NarrationSpeed.Key in
 * the same preferences, so tests can plant values before boot, read them after a stop or carry
 * them into a second run. Positions are mostly compared in ranges, because they advance frame by
 * frame.
 */
using System.Numerics;
using System.Text.Json;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>Narrations resume where the visitor stopped them, at the visitor's speed; both are
/// preferences an idle reset forgets.</summary>
public sealed class NarrationResumeTests : IDisposable
{
    readonly AudioGuideFixture guide = new(("a", 60), ("b", 20));

    public void Dispose() => guide.Dispose();

    float Time => guide.Source.time;

    /// <summary>
    /// Plants positions before the guide boots, as if an earlier run had left them. They are JSON
    /// held as a string inside the outer JSON dictionary, so a case can store broken text while the
    /// preferences file itself stays well formed.
    /// </summary>
    void StoredBeforeBoot(string positionsJson) => guide.Start(beforeBoot: () =>
        File.WriteAllText(guide.Run?.PreferencesFile ?? Path.Combine(guide.Content.Root, "prefs.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { [NarrationResume.Key] = positionsJson })));

    [Fact]
    public void A_narration_resumes_where_it_was_stopped_across_a_page_change_and_a_restart()
    {
        guide.Start();
        guide.Audio("a");
        guide.Host.RunSeconds(12);
        guide.Audio("a"); // the same button again: stopped
        Assert.False(guide.BarShown);
        guide.Audio("a");
        Assert.InRange(Time, 11.8f, 12.3f);

        // Started on another page and stopped by going back past it.
        guide.Audio("a");
        // On the list page the clip resumes at about 12 s and runs 5 s more. Going back then ends
        // it at about 17 s without a press of its button, and the position must be kept all the
        // same.
        guide.Run.Act("list", "sights");
        guide.Audio("a");
        guide.Host.RunSeconds(5);
        float stoppedAt = Time;
        guide.Run.Back();
        guide.Host.RunFrames(3);
        Assert.Null(guide.Source?.clip);
        guide.Run.Act("list", "sights");
        guide.Audio("a");
        Assert.InRange(Time, stoppedAt - 0.2f, stoppedAt + 0.2f);

        // Paused, then the guide restarts: the stored position holds.
        guide.BarButton.Click();
        // The text is taken before the first run is disposed and planted before the second boots,
        // so it is what carries the position across.
        string prefs = File.ReadAllText(guide.Run.PreferencesFile);
        guide.Run.Dispose();
        guide.Start(beforeBoot: () => File.WriteAllText(Path.Combine(guide.Content.Root, "prefs.json"), prefs));
        guide.Audio("a");
        Assert.InRange(Time, stoppedAt - 0.2f, stoppedAt + 0.2f);
        Assert.Contains(guide.Run.Log.Lines, l => l.Contains("\"audio/en/a\" resumes at 00:"));
    }

    /// <summary>
    /// A position is used up to 3 s before the end: in the 60 s clip 56.9 leaves 3.1 s and holds,
    /// while 57.5 leaves 2.5 s and gives 0. Text that is no JSON object must also leave a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"audio/en/a\": 30}", 30)]
    [InlineData("{\"audio/en/a\": 56.9}", 56.9)]
    [InlineData("{\"audio/en/a\": 57.5}", 0)]      // within 3 s of the end
    [InlineData("{\"audio/en/a\": 61}", 0)]        // past the clip's length
    [InlineData("{\"audio/en/a\": 1e308}", 0)]
    [InlineData("{\"audio/en/a\": -4}", 0)]
    [InlineData("{\"audio/en/a\": \"NaN\"}", 0)]   // not a number
    [InlineData("{\"audio/en/b\": 12}", 0)]        // another clip's
    [InlineData("[30]", 0)]
    [InlineData("not json", 0)]
    public void A_stored_position_is_used_only_when_it_lies_inside_the_clip(string stored, double startsAt)
    {
        StoredBeforeBoot(stored);
        guide.Audio("a");
        Assert.Equal(startsAt, Time, 1);
        Assert.True(guide.Source.isPlaying);
        if (stored is "not json" or "[30]") Assert.Contains(guide.Run.Log.Lines, l => l.Contains("stored narration positions cannot be read"));
    }

    [Fact]
    public void A_position_stored_near_the_end_of_a_clip_whose_length_comes_later_starts_over_once_it_is_known()
    {
        StoredBeforeBoot("{\"audio/en/a\": 58}");
        // As on the sound device: the length is read in the background, after the narration started.
        guide.Host.Services.Media.Audio = new ClockAudioBackend { ReadInBackground = true };
        guide.Audio("a"); // started at once, before the length is known
        Assert.Contains(guide.Run.Log.Lines, l => l.Contains("\"audio/en/a\" resumes at 00:58"));
        // 58 s is too near the end of 60 s, which shows only when the background read delivers the
        // length. Playback then jumps to the beginning and the stored entry is dropped.
        guide.Host.RunUntilStable(30);
        Assert.True(guide.Source.IsClipLoaded);
        Assert.InRange(Time, 0f, 1f);
        Assert.True(guide.Source.isPlaying);
        Assert.DoesNotContain("audio/en/a", Prefs.GetString(NarrationResume.Key, ""));
    }

    [Fact]
    public void The_clip_stopped_longest_ago_is_forgotten_first()
    {
        guide.Start();
        for (int i = 0; i < NarrationResume.MaxClips; i++) NarrationResume.Stopped($"clip{i}", 10, 60);
        NarrationResume.Stopped("clip5", 10, 60);    // a clip from the middle, stopped again: now the newest
        NarrationResume.Stopped("clip0", 0, 0);      // heard to its end: forgotten, which frees a place
        NarrationResume.Stopped("fresh", 10, 60);
        NarrationResume.Stopped("fresher", 10, 60);  // one too many: the oldest kept goes
        // The loop leaves MaxClips entries and clip5 moves to the newest place. Dropping clip0
        // makes one less, fresh fills the gap and fresher is one too many, so the oldest left,
        // clip1, goes and starts at 0.
        Assert.Equal(0, NarrationResume.StartAt("clip1", 60));
        foreach (var kept in new[] { "clip2", "clip5", "fresh", "fresher" }) Assert.Equal(10, NarrationResume.StartAt(kept, 60));
        var stored = JsonSerializer.Deserialize<Dictionary<string, double>>(Prefs.GetString(NarrationResume.Key));
        Assert.Equal(NarrationResume.MaxClips, stored.Count);
    }

    [Fact]
    public void A_narration_heard_to_its_end_or_stopped_near_it_starts_from_the_beginning()
    {
        guide.Start();
        guide.Audio("b");
        guide.Host.RunSeconds(10);
        guide.Audio("b");
        guide.Audio("b");
        Assert.InRange(Time, 9.8f, 10.3f);
        guide.Host.RunSeconds(11); // to its end
        Assert.False(guide.BarShown);
        guide.Audio("b");
        Assert.Equal(0f, Time, 1);

        // 18 s leaves 2 s of the 20 s clip, inside the 3 s margin, so this stop must not give a
        // position to resume from.
        guide.Source.time = 18;
        guide.Host.Frame();
        guide.Audio("b");
        guide.Audio("b");
        Assert.Equal(0f, Time, 1);
    }

    [Fact]
    public void The_speed_button_steps_through_the_speeds_and_the_bar_counts_in_the_clips_time()
    {
        guide.Start();
        guide.Audio("a");
        var speed = guide.Bar.SelfAndDescendants().First(v => v.name == "Speed");
        string Label() => speed.GetChild(0).GetComponent<TextLabel>().text;
        Assert.Equal("1×", Label());
        var seen = new List<string>();
        // Four clicks go once round the cycle and back to 1. Label and source speed are checked as
        // pairs, and invariant formatting keeps the decimal point under any culture.
        for (int i = 0; i < 4; i++)
        {
            speed.GetComponent<Platform.Button>().Click();
            seen.Add(Label() + "=" + guide.Source.speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(new[] { "1.25×=1.25", "1.5×=1.5", "0.75×=0.75", "1×=1" }, seen);
        Assert.Equal("Playback speed 1×", speed.GetComponent<Accessible>().label);

        speed.GetComponent<Platform.Button>().Click();
        speed.GetComponent<Platform.Button>().Click(); // 1.5
        // 10 s of guide time at speed 1.5 move the clip by 15 s.
        guide.Host.RunSeconds(10);
        Assert.InRange(Time, 14.5f, 15.5f);
        guide.Host.RunSeconds(0.5);
        // The total stays the clip's own 60 s; divided by the speed it would read 00:40.
        Assert.EndsWith("/ 01:00", guide.TimeText);

        // The next narration, and the bar of the next page, start at the chosen speed.
        guide.Audio("a");
        guide.Audio("b");
        Assert.Equal(1.5, guide.Source.speed);
        guide.Run.Act("list", "sights");
        Assert.Equal("1.5×", guide.Bar.SelfAndDescendants().First(v => v.name == "Speed").GetChild(0).GetComponent<TextLabel>().text);
    }

    /// <summary>
    /// The stored text must parse to one of the steps: 0.75x passes with its suffix, while 0.8 is a
    /// number but no step, so it gives 1 and a warning.
    /// </summary>
    [Theory]
    [InlineData("1.25", 1.25, false)]
    [InlineData("0.75x", 0.75, false)]
    [InlineData("1e308", 1.0, true)]
    [InlineData("NaN", 1.0, true)]
    [InlineData("0.8", 1.0, true)]
    [InlineData("", 1.0, true)]
    public void A_stored_speed_is_used_only_when_it_is_one_of_the_steps(string stored, double used, bool warned)
    {
        guide.Start(beforeBoot: () => File.WriteAllText(Path.Combine(guide.Content.Root, "prefs.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { [NarrationSpeed.Key] = stored })));
        guide.Audio("a");
        Assert.Equal(used, guide.Source.speed);
        Assert.Equal(warned, guide.Run.Log.Lines.Any(l => l.Contains("stored narration speed")));
    }

    [Fact]
    public void An_idle_reset_forgets_the_speed_the_positions_and_the_open_transcript()
    {
        guide.Start(idleReset: 30);
        guide.Host.TapAt(new Vector2(5, 5));
        guide.Audio("a");
        guide.Bar.SelfAndDescendants().First(v => v.name == "Speed").GetComponent<Platform.Button>().Click();
        guide.Host.RunSeconds(8);
        File.WriteAllText(Path.Combine(guide.Content.Root, "audio", "en", "a.txt"), "What the narration says.");
        guide.Audio("a");
        guide.Audio("a");
        guide.Host.RunUntilStable(20);
        guide.Bar.SelfAndDescendants().First(v => v.name == "Transcript button").GetComponent<Platform.Button>().Click();
        Assert.True(TranscriptPanel.IsOpen);
        // This stop stores the position, so the reset has a position, a speed and an open
        // transcript to forget.
        guide.Audio("a");
        Assert.True(Prefs.HasKey(NarrationResume.Key));
        Assert.True(Prefs.HasKey(NarrationSpeed.Key));

        guide.Host.RunSeconds(45);
        Assert.Contains(guide.Run.Log.Lines, l => l.Contains("idle reset"));
        Assert.False(Prefs.HasKey(NarrationResume.Key));
        Assert.False(Prefs.HasKey(NarrationSpeed.Key));
        Assert.False(TranscriptPanel.IsOpen, "the next visitor finds the transcript closed");
        guide.Audio("a");
        Assert.Equal(0f, Time, 1);
        Assert.Equal(1.0, guide.Source.speed);
    }
}

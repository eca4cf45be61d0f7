/*
 * Taps the audio button of a small generated guide and checks the playback, bar, icon and
 * navigation state that follow. The fixture's Audio call runs the action and then one host frame,
 * so the bar has had its first frame when the assertions run. What a tap does depends on what it
 * finds: the playing clip stops, another clip replaces it, and a paused clip stops while its bar
 * is shown but resumes where a page change has left it without one.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>The "audio" action: which taps start, stop and restart the narration, and what they leave behind.</summary>
public class AudioActionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own guide and
    /// clips. The lengths give the expected times: 205.7 s shows as 03:25 and 90 s as 01:30.
    /// </summary>
    readonly AudioGuideFixture guide = new(("a", 205.7), ("b", 90));

    public AudioActionTests() => guide.Start();

    public void Dispose() => guide.Dispose();

    [Fact]
    public void First_tap_starts_the_clip_with_a_bar_under_body_and_the_stop_icon()
    {
        guide.Run.Act("list", "sights");
        // Counted after the list page has opened, so that the comparison below measures the audio
        // tap alone.
        int history = Undo.stack.Count;

        guide.Audio("a");

        Assert.True(guide.Source.isPlaying);
        Assert.Equal("audio/en/a", guide.Source.clip.Path);
        Assert.True(guide.BarShown);
        Assert.Equal("body", guide.Bar.Parent?.name);
        Assert.Equal("AudioStop", AudioGuideFixture.IconOf(guide.AudioButton));
        Assert.Equal("Pause", guide.BarButtonPicture);
        Assert.Equal("00:00 / 03:25", guide.TimeText);
        // Not a page change: the page identity and the history stay as they were.
        Assert.Equal(("list", "sights"), (LoadData.action, LoadData.data));
        Assert.Equal(history, Undo.stack.Count);
        Assert.Equal("list", guide.Run.Layout);
        // The view named Sound must survive a page load, which is what lets the narration play on
        // when the page changes.
        var carrier = Views.Find("Sound");
        Assert.NotNull(carrier.GetComponent<DontDestroy>());
        Assert.True(carrier.SurvivesLoad);
        Assert.Contains("Not Destroying", guide.Run.Log.Lines);
    }

    [Fact]
    public void Second_tap_on_the_playing_clip_stops_it_and_removes_the_bar()
    {
        guide.Audio("a");
        guide.Host.RunFrames(30);
        // Held in a variable because guide.Bar is looked up anew on each use, while the check
        // below is about this very bar.
        var bar = guide.Bar;

        guide.Audio("a");

        Assert.False(guide.Source.isPlaying);
        Assert.Equal(0f, guide.Source.time);
        Assert.False(bar.IsAlive);
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
        Assert.Equal(("main", "main"), (LoadData.action, LoadData.data));
    }

    [Fact]
    public void Another_clip_while_one_plays_restarts_the_bar_with_it_from_zero()
    {
        guide.Audio("a");
        // Two seconds of playback make a real restart differ from a clip that merely carries on
        // from the old position.
        guide.Host.RunSeconds(2);
        var firstBar = guide.Bar;

        guide.Audio("b", guide.Slot(0));

        Assert.False(firstBar.IsAlive);
        Assert.True(guide.BarShown);
        Assert.Equal("audio/en/b", guide.Source.clip.Path);
        Assert.True(guide.Source.isPlaying);
        // Not exactly zero, because Audio runs a frame after starting the clip.
        Assert.True(guide.Source.time < 0.1f);
        Assert.Equal("00:00 / 01:30", guide.TimeText);
    }

    /// <summary>
    /// Even a tap for "b" stops the paused "a" and does not start "b": while a paused bar is shown,
    /// the clip asked for makes no difference.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("b")]
    public void Any_audio_tap_while_the_clip_is_paused_under_its_bar_stops_it(string clip)
    {
        guide.Audio("a");
        guide.Host.RunSeconds(1);
        guide.BarButton.Click(); // pause
        guide.Host.Frame();
        Assert.Equal("Play", guide.BarButtonPicture);
        Assert.False(guide.Source.isPlaying);

        guide.Audio(clip);

        Assert.False(guide.Source.isPlaying);
        Assert.Equal(0f, guide.Source.time);
        Assert.False(guide.Bar.IsAlive);
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
    }

    [Fact]
    public void The_bar_follows_a_playing_clip_to_the_next_page()
    {
        guide.Audio("a");
        guide.Host.RunSeconds(1);

        guide.Run.Act("list", "sights");

        Assert.Equal("Sights", guide.Run.Title);
        Assert.True(guide.Source.isPlaying);
        Assert.True(guide.BarShown);
        Assert.Equal("body", guide.Bar.Parent?.name);
        Assert.Equal("Pause", guide.BarButtonPicture);
        Assert.StartsWith("00:01 / 03:25", guide.TimeText);
        // The new page must take over the existing sound carrier and not add a second one.
        Assert.Single(Views.FindAllWithTag("Sound"));
    }

    [Fact]
    public void A_paused_clip_gets_no_bar_on_the_next_page_and_a_tap_there_resumes_where_it_was_paused()
    {
        guide.Audio("a");
        guide.Host.RunSeconds(3);
        guide.BarButton.Click();
        guide.Host.Frame();

        guide.Run.Act("list", "sights");
        Assert.False(guide.BarShown);
        Assert.True(guide.Source.IsPaused);

        // With no bar on this page, the same tap that would stop a paused clip under its bar
        // resumes it, at about 3 s and not from zero.
        guide.Audio("a");
        Assert.True(guide.BarShown);
        Assert.True(guide.Source.isPlaying);
        Assert.InRange(guide.Source.time, 2.9f, 3.1f);
    }

    [Fact]
    public void Back_from_an_info_page_stops_the_clip_and_back_from_the_gallery_keeps_it()
    {
        guide.Run.Act("info", "museum");
        guide.Audio("a");
        guide.Run.Act("gallery", "pictures");
        Assert.True(guide.BarShown);

        guide.Run.Back();
        guide.Host.RunFrames(2);
        Assert.Equal("info", guide.Run.Layout);
        Assert.True(guide.Source?.isPlaying);
        Assert.True(guide.BarShown);

        // The first step back went from the gallery to the info page where the clip began; this
        // one leaves that page, so the source and its carrier both go.
        guide.Run.Back();
        guide.Host.RunFrames(2);
        Assert.Equal("main", guide.Run.Layout);
        Assert.Null(guide.Source);
        Assert.Null(Views.Find("Sound"));
        Assert.False(guide.BarShown);
    }

    [Fact]
    public void A_path_that_names_no_clip_stops_the_playing_one_and_says_so()
    {
        guide.Audio("a");
        guide.Host.RunFrames(10);

        guide.Audio("missing");
        guide.Host.RunFrames(2);

        // Accepts a source that has been removed as well as one that has stopped.
        Assert.False(guide.Source?.isPlaying ?? false);
        Assert.False(guide.BarShown);
        Assert.Contains(guide.Run.Log.Lines, l => l.Contains("No audio clip \"audio/en/missing\""));
    }
}

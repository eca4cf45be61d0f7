/*
 * Checks the audio bar through its views, its AudioControl and the AudioSource it follows. The
 * slider and text trail the playback, since progress is updated at intervals, so most positions
 * are checked as ranges. A clip's end removes the source and the control, hides the bar and gives
 * the audio button its icon back. The first class sets the slider or presses keys and buttons
 * directly; the second works the slider with a simulated pointer, where pressing, holding and
 * releasing are separate steps.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>The audio bar: time text, progress, seeking, pausing and the end of a clip.</summary>
public class AudioBarTests : IDisposable
{
    /// <summary>
    /// The lengths are chosen for their edges: past one hour, under one second, and just over or
    /// halfway past a whole second.
    /// </summary>
    readonly AudioGuideFixture guide = new(("long", 205.7), ("hour", 3930), ("short", 0.4), ("s3", 3.5), ("odd", 2.05));

    public AudioBarTests() => guide.Start();

    public void Dispose() => guide.Dispose();

    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(0.99f, "00:00")]
    [InlineData(59.999f, "00:59")]
    [InlineData(65.9f, "01:05")]
    [InlineData(205.7f, "03:25")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3930f, "1:05:30")]
    public void Times_show_whole_minutes_and_seconds_and_the_hours_from_one_hour_on(float seconds, string shown)
    {
        // Fractions are cut off and not rounded, so 59.999 stays 00:59. From 3600 on the hours
        // come first without a leading zero: 3930 = 3600 + 5 * 60 + 30 gives 1:05:30.
        Assert.Equal(shown, AudioControl.FormatTime(seconds));
    }

    [Theory]
    [InlineData("long", "00:00 / 03:25")]
    [InlineData("hour", "00:00 / 1:05:30")]
    public void A_new_bar_shows_zero_and_the_clip_length(string clip, string text)
    {
        guide.Audio(clip);
        Assert.Equal(text, guide.TimeText);
        // The slider counts in seconds of the clip, so its value can be used as a playback
        // position directly.
        Assert.Equal(guide.Source.clipLength, guide.BarSlider.maxValue);
    }

    [Fact]
    public void Releasing_a_drag_moves_the_playback_to_the_slider()
    {
        guide.Audio("long");
        guide.BarSlider.value = 65.9f; // the handle moved by a drag: the playback waits for the release
        Assert.True(guide.Source.time < 1f);

        // Called directly in place of a pointer release; it takes the slider's value as the new
        // position and refreshes the text at once.
        guide.Control.DirectSeek();

        Assert.Equal(65.9f, guide.Source.time, 3);
        Assert.Equal("01:05 / 03:25", guide.TimeText);
    }

    [Fact]
    public void Progress_moves_the_slider_and_the_text_while_playing_and_stops_while_paused()
    {
        guide.Audio("long");
        guide.Host.RunSeconds(2.5);
        // The slider may lag behind the 2.5 s played, but the text has already passed its second
        // whole second.
        Assert.InRange(guide.BarSlider.value, 2.0f, 2.5f);
        Assert.Equal("00:02 / 03:25", guide.TimeText);

        guide.BarButton.Click();
        float at = guide.Source.time;
        guide.Host.RunSeconds(2);
        Assert.Equal(at, guide.Source.time);
        Assert.Equal("Play", guide.BarButtonPicture);

        guide.BarButton.Click();
        guide.Host.RunSeconds(1);
        Assert.True(guide.Source.isPlaying);
        Assert.Equal("Pause", guide.BarButtonPicture);
        Assert.Equal("00:03 / 03:25", guide.TimeText);
    }

    [Fact]
    public void A_clip_shorter_than_a_second_ends_as_soon_as_it_stops()
    {
        guide.Audio("short");
        // Fetched before the clip ends, so that the missing source can be checked on the view that
        // carried it.
        var carrier = Views.Find("Sound");
        guide.Host.RunSeconds(0.5);

        Assert.False(guide.Bar.ActiveSelf);
        Assert.Null(guide.Bar.GetComponent<AudioControl>());
        Assert.Null(carrier.GetComponent<AudioSource>());
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
    }

    [Fact]
    public void A_clip_ends_even_when_the_last_progress_update_falls_short_of_its_last_second()
    {
        // 2.05 s: the progress updates come every 0.2 s and a frame, so the last one lands before 2.0.
        guide.Audio("odd");
        guide.Host.RunSeconds(2.3);
        Assert.False(guide.BarShown);
        Assert.Null(guide.Source);
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
    }

    [Fact]
    public void Pausing_within_the_last_whole_second_ends_the_bar_and_earlier_does_not()
    {
        guide.Audio("s3");
        // At about 1 s the clip is well before its last whole second, so this pause keeps the bar.
        guide.Host.RunSeconds(1);
        guide.BarButton.Click();
        guide.Host.Frame();
        Assert.True(guide.BarShown);
        guide.BarButton.Click();

        guide.Host.RunSeconds(2.3); // position 3.3 s: within the last whole second of 3.5 s
        Assert.True(guide.BarShown);
        // Cut to whole seconds, 3.3 and the length 3.5 are both 3, so this pause counts as the end
        // of the clip.
        guide.BarButton.Click();
        guide.Host.Frame();

        Assert.False(guide.BarShown);
        Assert.Null(guide.Source);
    }

    [Fact]
    public void When_the_clip_ends_the_audio_button_gets_its_own_icon_back_and_the_view_that_acted_last_keeps_its_own()
    {
        guide.Audio("s3");
        var other = guide.Slot(1);
        // Makes another view the last one to act while the clip plays. If the end of the clip
        // restored the icon of the last caller, this slot would change and the audio button would
        // keep its stop icon.
        LoadData.ChangeScene("none", "", other, 0);
        Assert.Equal("Gallery", AudioGuideFixture.IconOf(other));
        Assert.Equal("AudioStop", AudioGuideFixture.IconOf(guide.AudioButton));

        guide.Host.RunSeconds(4);

        Assert.False(guide.BarShown);
        Assert.Equal("Gallery", AudioGuideFixture.IconOf(other));
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
    }

    [Fact]
    public void Space_pauses_and_resumes_and_the_arrows_move_ten_seconds()
    {
        guide.Audio("long");
        guide.Host.RunSeconds(1);

        guide.Host.PressKey(Key.Space);
        Assert.True(guide.Source.IsPaused);
        Assert.Equal("Play", guide.BarButtonPicture);
        guide.Host.PressKey(Key.Space);
        Assert.True(guide.Source.isPlaying);

        float before = guide.Source.time;
        guide.Host.PressKey(Key.Right);
        Assert.InRange(guide.Source.time, before + 10f, before + 10.1f);
        guide.Host.PressKey(Key.Left);
        guide.Host.PressKey(Key.Left);
        // From about 1 s, Right leads to 11, the first Left back to 1, and the second would lead
        // to -9, so the position must be held at zero or above.
        Assert.InRange(guide.Source.time, 0f, before + 0.2f);
        Assert.StartsWith("00:0", guide.TimeText);
    }

    /// <summary>
    /// Stands in for a control that uses the Right arrow itself and reports it through
    /// Input.ConsumedKeys.
    /// </summary>
    sealed class ArrowUser : Component
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Right)) Input.ConsumedKeys.Add(Key.Right);
        }
    }

    [Fact]
    public void An_arrow_key_that_another_control_used_does_not_seek()
    {
        guide.Audio("long");
        Views.Find("body").AddComponent<ArrowUser>();
        guide.Host.RunSeconds(1);
        float before = guide.Source.time;
        guide.Host.PressKey(Key.Right);
        // The small allowance covers the playback during the key press; a seek would add ten
        // seconds.
        Assert.InRange(guide.Source.time, before, before + 0.1f);
    }

    [Fact]
    public void A_bar_without_an_audio_source_hides_itself()
    {
        // Created straight from the template without the audio action, so there is no source for
        // the bar to follow.
        var bar = Views.Instantiate(LoadData.AudioBarTemplate, Views.Find("body"));
        guide.Host.Frame();
        Assert.False(bar.ActiveSelf);
        Assert.Null(bar.GetComponent<AudioControl>());
    }

    /// <summary>
    /// A clip whose loading the test controls: its length is 0 until loaded is set, then 120 s.
    /// </summary>
    sealed class SlowClip : AudioClip
    {
        public bool loaded;
        public SlowClip() { Path = "audio/en/slow"; }
        public override float length => loaded ? 120f : 0f;
        public override bool IsLoaded => loaded;
    }

    [Fact]
    public void A_clip_still_loading_spins_the_button_then_shows_pause_with_the_full_seek_range()
    {
        guide.Audio("long");
        var clip = new SlowClip();
        // The running source is given the unloaded clip, and a second bar is created to meet it in
        // that state from its first frame.
        guide.Source.clip = clip;
        guide.Source.Play();
        var bar = Views.Instantiate(LoadData.AudioBarTemplate, Views.Find("body"));
        guide.Host.RunFrames(30);
        var button = bar.GetChild(0);
        Assert.Equal("loading", button.GetComponent<Platform.Image>().PictureName);
        // The loading picture is turned a little as frames pass; once the clip is loaded the angle
        // must return to zero, or the pause picture would stand askew.
        Assert.NotEqual(0f, button.localEulerAngles.Z);

        clip.loaded = true;
        guide.Host.RunFrames(2);
        Assert.Equal("Pause", button.GetComponent<Platform.Image>().PictureName);
        Assert.Equal(0f, button.localEulerAngles.Z, 3);
        // The range must be read again after loading, since the length was 0 when the bar was
        // created.
        Assert.Equal(120f, bar.GetChild(1).GetComponent<Slider>().maxValue);
    }
}

/// <summary>The seek slider under the pointer: a tap on the track seeks at once, a drag seeks on release.</summary>
public class AudioSeekPointerTests : IDisposable
{
    /// <summary>
    /// A length of 200 s keeps the sums simple: a quarter of the track is 50 s and three quarters
    /// are 150 s.
    /// </summary>
    readonly AudioGuideFixture guide = new(("long", 200));

    public AudioSeekPointerTests()
    {
        guide.Start();
        guide.Audio("long");
        guide.Host.RunFrames(2);
    }

    public void Dispose() => guide.Dispose();

    /// <summary>
    /// A point at the given fraction of the slider's width, halfway up, worked out from its current
    /// place on the page.
    /// </summary>
    System.Numerics.Vector2 TrackPoint(float fraction)
    {
        var r = guide.Bar.GetChild(1).WorldRect;
        return new System.Numerics.Vector2(r.x + r.width * fraction, r.center.Y);
    }

    [Fact]
    public void A_tap_on_the_track_moves_the_playback_in_the_same_frame()
    {
        guide.Host.PointerDown(TrackPoint(0.25f));
        guide.Host.Frame();
        // Precision 0 compares whole seconds, which leaves room for the pixel position and the
        // frame played.
        Assert.Equal(50f, guide.Source.time, 0);
        Assert.Equal("00:50 / 03:20", guide.TimeText);
        guide.Host.PointerUp();
        guide.Host.RunSeconds(1);
        // A second later the playback has gone on from 50, so the release did not seek again to an
        // older value.
        Assert.InRange(guide.Source.time, 50.5f, 51.5f);
        Assert.InRange(guide.BarSlider.value, 50.5f, 51.5f);
    }

    [Fact]
    public void A_drag_moves_the_handle_freely_and_seeks_on_release()
    {
        var handle = guide.Bar.GetChild(1).GetChild(2);
        var start = handle.WorldRect.center;
        // The pointer stays down after the last step, so the hold and the release can be checked
        // apart.
        guide.Host.Drag(start, TrackPoint(0.75f), steps: 20, release: false);
        for (int i = 0; i < 90; i++)
        {
            // Holding still: no progress update pulls the handle back, in any frame.
            guide.Host.Frame();
            Assert.InRange(guide.BarSlider.value, 145f, 155f);
        }
        // The clip has played on from its start during the whole hold, so the drag alone has not
        // moved it.
        Assert.True(guide.Source.time < 2f);

        guide.Host.PointerUp();
        guide.Host.Frame();
        Assert.InRange(guide.Source.time, 145f, 155f);
        guide.Host.RunSeconds(1);
        // Progress updates take hold of the slider again after the release, and it moves on from
        // the new position.
        Assert.InRange(guide.BarSlider.value, 146f, 156f);
    }
}

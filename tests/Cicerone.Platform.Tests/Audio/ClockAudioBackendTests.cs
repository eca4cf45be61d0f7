/*
 * Tests audio playback that has no sound device: the position of a source advances with the host's
 * frames. The constructor writes a two-second clip, starts a headless host over its folder and
 * attaches a view carrying the source. Tests then load the clip, play it, run a known number of
 * frames and compare the position with frames times step. xUnit makes a new instance for each
 * test, so folder, host and source are not shared.
 */
using Xunit;

namespace Cicerone.Platform.Tests.Audio;

public class ClockAudioBackendTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-clock-").FullName;
    readonly HeadlessHost host;
    readonly AudioSource source;

    public ClockAudioBackendTests()
    {
        // The header claims 2.0 × 8000 = 16,000 bytes but just 16 follow, so the expected length
        // of two seconds has to come from the header.
        AudioFiles.WriteWav(Path.Combine(dir, "clip.wav"), 2.0);
        host = new HeadlessHost(new ResourceStore(dir));
        // One frame is a tenth of a second, the basis of the positions expected below.
        host.Step = 0.1f;
        var carrier = new View("Sound");
        host.Graph.Attach(carrier);
        source = carrier.AddComponent<AudioSource>();
    }

    public void Dispose()
    {
        host.Dispose();
        // MainThread is static, so leftover work is drained before the folder is deleted and
        // cannot spill into the next test.
        MainThread.Drain();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Headless_host_plays_on_the_clock_and_loads_at_once()
    {
        Assert.IsType<ClockAudioBackend>(host.Services.Media.Audio);
        var clip = Resources.LoadAudioClip("clip");
        Assert.True(clip.IsLoaded);
        Assert.Equal(2.0f, clip.length, 3);
    }

    [Fact]
    public void Position_follows_the_frames_and_the_clip_ends_rewound()
    {
        source.clip = Resources.LoadAudioClip("clip");
        source.Play();
        host.RunFrames(5);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 3);

        // 5 + 16 frames make 2.1 seconds, just past the end of the clip. An ended source is
        // neither playing nor paused, and is back at 0.
        host.RunFrames(16);
        Assert.False(source.isPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_rewinds()
    {
        source.clip = Resources.LoadAudioClip("clip");
        source.Play();
        host.RunFrames(3);
        source.Pause();
        // These five frames must not count: 0.3 before the pause plus two frames after it gives
        // 0.5.
        host.RunFrames(5);
        Assert.False(source.isPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.3f, source.time, 3);

        source.UnPause();
        host.RunFrames(2);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 3);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Seeking_is_clamped_to_the_clip()
    {
        source.clip = Resources.LoadAudioClip("clip");
        source.time = 7f;
        Assert.Equal(2f, source.time, 3);
        source.time = -3f;
        Assert.Equal(0f, source.time);
        source.time = 1.25f;
        source.Play();
        // Play starts from the position set beforehand: 1.25 plus one frame is 1.35.
        host.Frame();
        Assert.Equal(1.35f, source.time, 3);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        source.clip = Resources.LoadAudioClip("clip");
        source.Play();
        host.RunFrames(4);
        // Assigning a clip stops and rewinds the source even when it was loaded by the same name.
        source.clip = Resources.LoadAudioClip("clip");
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Clip_loading_in_the_background_plays_at_once_and_clamps_when_loaded()
    {
        // Must be replaced before the clip is loaded, since the host's own back end loads at once.
        host.Services.Media.Audio = new ClockAudioBackend { ReadInBackground = true };
        var clip = Resources.LoadAudioClip("clip");
        source.clip = clip;
        source.Play();
        Assert.True(source.isPlaying);
        // Waits for the reader for about a second at least before giving up, so a stuck load fails
        // the checks below instead of hanging.
        for (int i = 0; i < 200 && MainThread.PendingBackground > 0; i++) Thread.Sleep(5);
        host.Frame(); // the result is handed over at the start of a frame
        Assert.True(clip.IsLoaded);
        Assert.Equal(2.0f, clip.length, 3);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_clip_that_cannot_be_read_never_loads_nor_plays()
    {
        File.WriteAllText(Path.Combine(dir, "broken.ogg"), "not a clip");
        // Capture starts before the load, because the message is logged while loading.
        using var log = Log.Capture();
        var clip = Resources.LoadAudioClip("broken");
        Assert.False(clip.IsLoaded);
        Assert.True(clip.Failed);
        Assert.Contains(log.Lines, l => l.Contains("Could not read audio clip \"broken\""));
        source.clip = clip;
        source.Play();
        host.Frame();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Destroying_the_source_stops_its_voice()
    {
        source.clip = Resources.LoadAudioClip("clip");
        source.Play();
        host.Frame();
        host.Graph.Destroy(source.view);
        host.Frame();
        Assert.False(source.isPlaying);
    }
}

public class AudioBackendDefaultTests
{
    [Fact]
    public void Without_a_back_end_clips_play_on_the_clock()
    {
        // Assigning null selects the clock back end, so reading Audio afterwards does not give
        // null.
        var media = new MediaServices { Audio = null };
        Assert.IsType<ClockAudioBackend>(media.Audio);
    }
}

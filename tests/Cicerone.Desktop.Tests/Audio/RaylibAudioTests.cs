/*
 * Plays the fixture sounds on a real sound device and compares what the back end reports with the
 * clock back end and with raylib's own decoders. The constructor starts the audio and notes
 * whether a device was found; tests that need one skip themselves otherwise. Nothing advances by
 * itself: the pump helpers drain the main thread's queue and call Update until a state is reached
 * or time runs out. Log lines are captured from before the start until after the stop, because
 * several tests check them.
 */
using Cicerone.Desktop.Audio;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop.Tests.Audio;

/// <summary>
/// The sound device back end against the clock: the same lengths for the same files, a voice that
/// plays, seeks and ends, and narrations at another speed (Ogg and WAV through the time-stretch,
/// other files at normal speed with one log line). Skipped on machines without a sound device.
/// </summary>
public sealed class RaylibAudioTests : IDisposable
{
    static readonly string[] files = { "tone.ogg", "tone.flac", "tone.wav", "tone-cbr.mp3", "tone-vbr.mp3", "tone-plain.mp3" };
    /// <summary>
    /// Field initializers run before the constructor's body, so the line that tells the choice of
    /// back end is already captured.
    /// </summary>
    readonly LogCapture log = Log.Capture();
    readonly bool device;
    readonly MediaServices media = new();

    public RaylibAudioTests()
    {
        // Work queued by an earlier test is run off before this one's back end exists.
        MainThread.Drain();
        media.Audio = DesktopAudio.Start();
        device = media.Audio is RaylibAudioBackend;
    }

    /// <summary>
    /// The queue is drained after the stop, so nothing left over runs in the next test, and the log
    /// is released last.
    /// </summary>
    public void Dispose()
    {
        DesktopAudio.Stop(media);
        MainThread.Drain();
        log.Dispose();
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "fixtures", name);

    /// <summary>
    /// Stands in for the program's frame loop. It returns quietly when the time is up, so callers
    /// assert the state afterwards. A condition that is never true makes it a plain wait with
    /// updates.
    /// </summary>
    static void Pump(IAudioBackend backend, Func<bool> until, int maxMs = 3000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && sw.ElapsedMilliseconds < maxMs)
        {
            MainThread.Drain();
            backend.Update(0.01f);
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void The_choice_is_logged_and_without_a_device_the_clock_runs()
    {
        // Without a device the line may carry what raylib said of it.
        Assert.Contains(log.Lines, l => l == "audio: raylib device" || l.StartsWith("audio: no sound device", StringComparison.Ordinal) && l.EndsWith(", using the clock", StringComparison.Ordinal));
        if (!device) Assert.IsType<ClockAudioBackend>(media.Audio);
    }

    [SkippableFact]
    public void Both_back_ends_report_the_same_length_and_the_device_agrees()
    {
        Skip.IfNot(device, "no sound device on this machine");
        var device_ = media.Audio;
        // Reading in the foreground makes the length available as soon as LoadClip returns, so the
        // clock needs no pumping.
        var clock = new ClockAudioBackend { ReadInBackground = false };
        foreach (var name in files)
        {
            var onDevice = device_.LoadClip(name, Fixture(name));
            Pump(device_, () => onDevice.IsLoaded || onDevice.Failed);
            var onClock = clock.LoadClip(name, Fixture(name));
            Assert.True(onDevice.IsLoaded, name);
            // The lengths must be equal to the last bit, without a tolerance, so that timing does
            // not depend on the back end in use.
            Assert.Equal(onClock.length, onDevice.length);

            // raylib's own decoders agree within a frame or two of encoder padding (it has no FLAC decoder).
            if (name.EndsWith(".flac")) continue;
            // The stream is raylib's own and is released in the finally, also when the assertion
            // fails. For scale, an MP3 frame of 1152 samples lasts about 26 ms at 44.1 kHz, so
            // 0.08 s is about three frames.
            var music = Raylib.LoadMusicStream(Fixture(name));
            try { Assert.True(Math.Abs(Raylib.GetMusicTimeLength(music) - onClock.length) < 0.08f, $"{name}: raylib {Raylib.GetMusicTimeLength(music)} s, header {onClock.length} s"); }
            finally { Raylib.UnloadMusicStream(music); }
        }
    }

    [SkippableFact]
    public void A_voice_streams_seeks_pauses_and_ends()
    {
        Skip.IfNot(device, "no sound device on this machine");
        var backend = media.Audio;
        var clip = backend.LoadClip("tone", Fixture("tone.ogg"));
        using var voice = backend.CreateVoice();
        voice.Play(clip, 1.5f);
        Assert.True(voice.IsPlaying); // playing while the stream opens
        // Waiting past 1.6 shows that the voice moves on from its start at 1.5 and does not just
        // report it.
        Pump(backend, () => voice.Position > 1.6f);
        Assert.InRange(voice.Position, 1.5f, 2.5f);

        voice.Pause();
        Assert.False(voice.IsPlaying);
        float held = voice.Position;
        // The condition is never true, so updates run for the full 200 ms, and a paused voice must
        // hold its position through them.
        Pump(backend, () => false, 200);
        Assert.Equal(held, voice.Position, 2);

        voice.Resume();
        Pump(backend, () => !voice.IsPlaying, 5000);
        Assert.False(voice.IsPlaying);
        // A voice that has run out is rewound, so its position is 0 and not the clip's length.
        Assert.Equal(0f, voice.Position);
    }

    [SkippableFact]
    public void A_clip_the_device_cannot_decode_stops_with_a_log_line()
    {
        Skip.IfNot(device, "no sound device on this machine");
        var backend = media.Audio;
        using var voice = backend.CreateVoice();
        // Play itself does not fail: the voice counts as playing until the stream turns out not to
        // open, hence the pump before the checks.
        voice.Play(backend.LoadClip("tone", Fixture("tone.flac")), 0);
        Pump(backend, () => !voice.IsPlaying);
        Assert.False(voice.IsPlaying);
        Assert.Contains(log.Lines, l => l.Contains("Could not open audio clip \"tone\" on the sound device"));
    }

    // ---- speed: Ogg and WAV through the time-stretch, positions in the clip's own time ----------

    static List<float> PumpUntilEnd(IAudioBackend backend, IAudioVoice voice, int maxMs = 8000)
    {
        var positions = new List<float>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < maxMs)
        {
            MainThread.Drain();
            backend.Update(0.01f);
            if (!voice.IsPlaying) break;
            positions.Add(voice.Position);
            Thread.Sleep(10);
        }
        return positions;
    }

    /// <summary>
    /// Positions count in the clip's time, not in the time heard. Were a clip 2 s long and started
    /// at 1.0 with speed 1.5, the last second would be heard in 0.67 s; a position in heard time
    /// would stop near 1.67, below the 1.8 asked for here.
    /// </summary>
    [SkippableTheory]
    [InlineData("tone.ogg", 1.5)]
    [InlineData("tone.ogg", 0.75)]
    [InlineData("tone.wav", 1.25)]
    public void A_clip_at_another_speed_counts_in_its_own_time_and_ends_rewound(string name, double speed)
    {
        Skip.IfNot(device, "no sound device on this machine");
        var backend = media.Audio;
        var clip = backend.LoadClip(name, Fixture(name));
        using var voice = backend.CreateVoice();
        Assert.IsAssignableFrom<IVariableSpeedVoice>(voice);
        ((IVariableSpeedVoice)voice).Speed = speed;
        voice.Play(clip, 1.0f);
        var positions = PumpUntilEnd(backend, voice);
        Assert.False(voice.IsPlaying, "the clip ran to its end");
        Assert.Equal(0f, voice.Position);
        Assert.InRange(positions[0], 1.0f, 1.3f);
        Assert.InRange(positions.Max(), 1.8f, 2.5f);
        // The 1 ms of slack is for rounding.
        for (int i = 1; i < positions.Count; i++) Assert.True(positions[i] >= positions[i - 1] - 0.001f, "the position never goes back");
    }

    [SkippableFact]
    public void A_speed_change_while_playing_keeps_the_position_and_an_mp3_says_it_plays_at_normal_speed()
    {
        Skip.IfNot(device, "no sound device on this machine");
        var backend = media.Audio;
        using var voice = backend.CreateVoice();
        voice.Play(backend.LoadClip("tone", Fixture("tone.ogg")), 0.5f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The change is made once the voice has moved 0.2 s from its start, so it meets a stream
        // that is really running.
        while (voice.Position < 0.7f && sw.ElapsedMilliseconds < 5000) { MainThread.Drain(); backend.Update(0.01f); Thread.Sleep(10); }
        float before = voice.Position;
        ((IVariableSpeedVoice)voice).Speed = 1.5;
        backend.Update(0.01f);
        // The lower bound catches a restart from 0.5 or from zero, the upper one a jump ahead.
        Assert.InRange(voice.Position, before - 0.01f, before + 0.3f);

        voice.Play(backend.LoadClip("mp3", Fixture("tone-cbr.mp3")), 0);
        // The clip is played twice on purpose: the notice must come once per clip, not once per
        // play.
        voice.Play(backend.LoadClip("mp3", Fixture("tone-cbr.mp3")), 0);
        Assert.Single(log.Lines, l => l.Contains("\"mp3\" plays at normal speed"));
    }
}

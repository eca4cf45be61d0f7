/*
 * Checks narration speed through the process-wide Platform.Audio.Backend, not through a set of
 * media services owned by the test. The constructor starts the audio and looks at which back end
 * was installed; Dispose stops it again. Between the two, each test drives the voice by hand,
 * draining the main thread and calling Update, and reads positions in the clip's own time.
 */
using Cicerone.Desktop.Audio;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests.Audio;

/// <summary>Narration speed on the sound device: Ogg and WAV through the time-stretch, positions in
/// the clip's own time; other files at normal speed with one log line. Skipped without a device.</summary>
public sealed class RaylibStretchTests : IDisposable
{
    /// <summary>
    /// Set up before the constructor's body, so it also holds what the start logs.
    /// </summary>
    readonly LogCapture log = Log.Capture();
    readonly bool device;

    public RaylibStretchTests()
    {
        MainThread.Drain();
        DesktopAudio.Start();
        // Platform is spelled out because in this namespace a bare Audio means the namespace
        // itself.
        device = Platform.Audio.Backend is RaylibAudioBackend;
    }

    /// <summary>
    /// The back end is static, so it has to be stopped here or the next test would find it still
    /// installed.
    /// </summary>
    public void Dispose()
    {
        DesktopAudio.Stop();
        MainThread.Drain();
        log.Dispose();
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "fixtures", name);

    static List<float> PumpUntilEnd(IAudioBackend backend, IAudioVoice voice, int maxMs = 8000)
    {
        var positions = new List<float>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < maxMs)
        {
            MainThread.Drain();
            backend.Update(0.01f);
            // Leaving before the reading keeps the rewound 0 out of the list.
            if (!voice.IsPlaying) break;
            positions.Add(voice.Position);
            Thread.Sleep(10);
        }
        return positions;
    }

    [SkippableTheory]
    [InlineData("tone.ogg", 1.5)]
    [InlineData("tone.ogg", 0.75)]
    [InlineData("tone.wav", 1.25)]
    public void A_clip_at_another_speed_counts_in_its_own_time_and_ends_rewound(string name, double speed)
    {
        Skip.IfNot(device, "no sound device on this machine");
        var backend = Platform.Audio.Backend;
        var clip = backend.LoadClip(name, Fixture(name));
        using var voice = backend.CreateVoice();
        Assert.IsAssignableFrom<IVariableSpeedVoice>(voice);
        ((IVariableSpeedVoice)voice).Speed = speed;
        voice.Play(clip, 1.0f);
        var positions = PumpUntilEnd(backend, voice);
        Assert.False(voice.IsPlaying, "the clip ran to its end");
        Assert.Equal(0f, voice.Position);
        // The first reading must lie near the start that was asked for: stretching must not shift
        // where playing begins.
        Assert.InRange(positions[0], 1.0f, 1.3f);
        Assert.InRange(positions.Max(), 1.8f, 2.5f);
        for (int i = 1; i < positions.Count; i++) Assert.True(positions[i] >= positions[i - 1] - 0.001f, "the position never goes back");
    }

    [SkippableFact]
    public void A_speed_change_while_playing_keeps_the_position_and_an_mp3_says_it_plays_at_normal_speed()
    {
        Skip.IfNot(device, "no sound device on this machine");
        var backend = Platform.Audio.Backend;
        using var voice = backend.CreateVoice();
        voice.Play(backend.LoadClip("tone", Fixture("tone.ogg")), 0.5f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Waits until the sound has really moved on; the limit of 5 s keeps a stuck device from
        // hanging the run.
        while (voice.Position < 0.7f && sw.ElapsedMilliseconds < 5000) { MainThread.Drain(); backend.Update(0.01f); Thread.Sleep(10); }
        float before = voice.Position;
        ((IVariableSpeedVoice)voice).Speed = 1.5;
        backend.Update(0.01f);
        // One update after the change, the voice may be slightly ahead but must not have gone back
        // to its start at 0.5.
        Assert.InRange(voice.Position, before - 0.01f, before + 0.3f);

        voice.Play(backend.LoadClip("mp3", Fixture("tone-cbr.mp3")), 0);
        // A second play of the same clip must not add a second log line.
        voice.Play(backend.LoadClip("mp3", Fixture("tone-cbr.mp3")), 0);
        Assert.Single(log.Lines, l => l.Contains("\"mp3\" plays at normal speed"));
    }
}

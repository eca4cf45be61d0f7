using System.Diagnostics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// Plays an Ogg Vorbis or WAV clip through the guide's own decoder and time-stretch
/// (<see cref="StretchedSound"/>) into a raylib audio stream, so a narration plays at 0.75 to 1.5
/// times its speed with its pitch kept. The decoder is opened in the background; the stream is
/// refilled on every update (a few milliseconds of decoding, as raylib's own music streams do).
/// The position is the content second being heard: the frames fed are marked with their content
/// time (<see cref="PlayedClock"/>) and the wall clock since play says how many have sounded.
/// </summary>
internal sealed class RaylibStretchVoice : IAudioVoice, IVariableSpeedVoice
{
    /// <summary>Frames per device buffer (raylib keeps two): about 190 ms at 22 kHz, so a page that takes
    /// a while to build does not starve the device, and a speed change is heard within a few tenths of a second.</summary>
    public const int BufferFrames = 4096;

    FileAudioClip clip;
    StretchedSound sound;
    PlayedClock clock;
    AudioStream stream;
    bool hasStream, playing, paused, disposed, opening, reported;
    int openRequest;
    double pending;
    double speed = 1;
    readonly Stopwatch played = new();
    float[] buffer = Array.Empty<float>();

    public double Speed
    {
        get => speed;
        set
        {
            speed = TimeStretch.ClampSpeed(value);
            if (sound != null) sound.Speed = speed;
        }
    }

    public void Play(AudioClip c, float fromSeconds)
    {
        if (disposed || c is not FileAudioClip fc || fc.Failed) { Stop(); return; }
        playing = true;
        paused = false;
        if (clip == fc && (sound != null || opening))
        {
            Seek(fromSeconds);
            return;
        }
        clip = fc;
        pending = Math.Max(0, float.IsNaN(fromSeconds) ? 0 : fromSeconds);
        Open(fc);
    }

    void Open(FileAudioClip fc)
    {
        Close();
        opening = true;
        reported = false;
        int request = ++openRequest;
        string file = fc.File;
        MainThread.RunInBackground(() => new StretchedSound(PcmDecoders.Open(file)), s => Opened(request, s),
            e => { if (request == openRequest) { opening = false; playing = false; Log.Error($"Could not open audio clip \"{fc.Path}\": {e.Message}"); } });
    }

    void Opened(int request, StretchedSound s)
    {
        if (disposed || request != openRequest) { s.Dispose(); return; }
        opening = false;
        sound = s;
        sound.Speed = speed;
        clock = new PlayedClock(s.SampleRate);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)s.SampleRate, 32, (uint)s.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        hasStream = Raylib.IsAudioStreamValid(stream);
        if (!hasStream) { Log.Error($"Could not open a sound stream for \"{clip?.Path}\""); playing = false; return; }
        buffer = new float[BufferFrames * s.Channels];
        Seek(pending);
    }

    void Seek(double seconds)
    {
        seconds = double.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        if (clip != null && clip.IsLoaded) seconds = Math.Min(seconds, clip.length);
        if (sound == null) { pending = seconds; return; }
        sound.Seek(seconds);
        clock.Reset(sound.Position);
        played.Reset();
        Raylib.StopAudioStream(stream);
        if (playing && !paused) Start();
    }

    void Start()
    {
        Feed();
        Raylib.PlayAudioStream(stream);
        played.Start();
    }

    public void Stop()
    {
        playing = paused = false;
        pending = 0;
        played.Reset();
        if (hasStream) Raylib.StopAudioStream(stream);
        if (sound != null) { sound.Seek(0); clock.Reset(0); }
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        played.Stop();
        if (hasStream) Raylib.PauseAudioStream(stream);
    }

    public void Resume()
    {
        if (!playing || !paused) return;
        paused = false;
        if (!hasStream) return;
        played.Start();
        Raylib.ResumeAudioStream(stream);
    }

    public bool IsPlaying => playing && !paused;

    public float Position
    {
        get
        {
            if (!playing) return 0;
            if (sound == null) return (float)pending;
            long heard = (long)(played.Elapsed.TotalSeconds * sound.SampleRate);
            return (float)clock.ContentAt(heard);
        }
        set => Seek(value);
    }

    /// <summary>Refills the device's free buffers; the end of the sound, once heard, ends the voice (rewound).</summary>
    internal void Update()
    {
        if (!playing || paused || !hasStream) return;
        Feed();
        if (sound.Error != null && !reported)
        {
            reported = true;
            Log.Error($"Audio clip \"{clip?.Path}\" could not be decoded to its end: {sound.Error}");
        }
        if (sound.AtEnd && played.Elapsed.TotalSeconds * sound.SampleRate >= clock.FramesFed)
        {
            playing = false;
            played.Reset();
            Raylib.StopAudioStream(stream);
            sound.Seek(0);
            clock.Reset(0);
        }
    }

    unsafe void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(stream) && !sound.AtEnd)
        {
            double content = sound.Position, at = sound.Speed;
            int n = sound.Read(buffer);
            if (n == 0) return;
            if (n < BufferFrames) buffer.AsSpan(n * sound.Channels).Clear();
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
            clock.Fed(n, content, at);
        }
    }

    void Close()
    {
        if (hasStream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            hasStream = false;
        }
        sound?.Dispose();
        sound = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        playing = false;
        openRequest++;
        Close();
    }
}

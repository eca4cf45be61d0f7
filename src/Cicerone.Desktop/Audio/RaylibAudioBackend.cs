using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// Plays clips through raylib's audio device as streamed music, so a long narration starts at once
/// and is never decoded whole. One voice sounds at a time. Streams are opened in the background
/// (an MP3 is scanned to its end when opened) and handed back to the UI thread; a voice asked to
/// play before its stream is open starts when it arrives, at the position asked for.
/// Clip lengths come from the file headers (<see cref="FileAudioClip"/>), as in the clock back end.
/// raylib's decoders cover Ogg Vorbis, MP3 and WAV; a FLAC clip has its length but does not sound.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    readonly List<RaylibVoice> voices = new();

    public string Name => "raylib device";

    public AudioClip LoadClip(string resourcePath, string file) => FileAudioClip.Load(resourcePath, file, inBackground: true);

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibVoice(this);
        voices.Add(v);
        return new DeviceVoice(v, this);
    }

    readonly List<RaylibStreamVoice> streams = new();
    readonly List<RaylibStretchVoice> stretched = new();
    internal void Add(RaylibStreamVoice s) => streams.Add(s);
    internal void Remove(RaylibStreamVoice s) => streams.Remove(s);
    internal void Add(RaylibStretchVoice s) => stretched.Add(s);
    internal void Remove(RaylibStretchVoice s) => stretched.Remove(s);

    public void Update(float deltaSeconds)
    {
        foreach (var v in voices.ToArray()) v.Update();
        foreach (var s in streams.ToArray()) s.Update();
        foreach (var s in stretched.ToArray()) s.Update();
    }

    internal void Started(RaylibVoice voice)
    {
        foreach (var v in voices.ToArray()) if (v != voice) v.Stop();
    }

    internal void Remove(RaylibVoice voice) => voices.Remove(voice);

    /// <summary>Closes the device; voices must be disposed first.</summary>
    public void Shutdown()
    {
        foreach (var v in voices.ToArray()) v.Dispose();
        foreach (var s in streams.ToArray()) s.Dispose();
        foreach (var s in stretched.ToArray()) s.Dispose();
        Raylib.CloseAudioDevice();
    }
}

internal sealed class RaylibVoice(RaylibAudioBackend owner) : IAudioVoice
{
    enum State { Idle, Playing, Paused }

    State state;
    FileAudioClip clip;
    Music music;
    bool hasMusic, opening, disposed;
    string musicFile;
    int openRequest;
    float pendingPosition;

    public void Play(AudioClip c, float fromSeconds)
    {
        if (disposed) return;
        if (c is not FileAudioClip fc || fc.Failed)
        {
            if (c != null && c is not FileAudioClip) Log.Error($"Cannot play audio clip \"{c.Path}\" on the sound device");
            Stop();
            return;
        }
        clip = fc;
        state = State.Playing;
        owner.Started(this);
        if (hasMusic && musicFile == fc.File)
        {
            Raylib.PlayMusicStream(music);
            Seek(fromSeconds);
            return;
        }
        pendingPosition = Math.Max(0, fromSeconds);
        Open(fc);
    }

    void Open(FileAudioClip fc)
    {
        Unload();
        opening = true;
        int request = ++openRequest;
        string file = fc.File;
        MainThread.RunInBackground(() => Raylib.LoadMusicStream(file), m => Opened(request, file, m),
            e => { if (request == openRequest) { opening = false; state = State.Idle; Log.Error($"Could not open audio clip \"{fc.Path}\": {e.Message}"); } });
    }

    void Opened(int request, string file, Music m)
    {
        if (disposed || request != openRequest)
        {
            // Superseded by another clip while it was opening.
            if (Raylib.IsMusicValid(m)) Raylib.UnloadMusicStream(m);
            return;
        }
        opening = false;
        if (!Raylib.IsMusicValid(m))
        {
            Log.Error($"Could not open audio clip \"{clip?.Path}\" on the sound device (it plays Ogg Vorbis, MP3 and WAV)");
            state = State.Idle;
            return;
        }
        m.Looping = false;
        music = m;
        hasMusic = true;
        musicFile = file;
        if (state == State.Idle) return;
        Raylib.PlayMusicStream(music);
        if (pendingPosition > 0) Raylib.SeekMusicStream(music, pendingPosition);
        if (state == State.Paused) Raylib.PauseMusicStream(music);
    }

    public void Stop()
    {
        state = State.Idle;
        pendingPosition = 0;
        if (hasMusic) Raylib.StopMusicStream(music);
    }

    public void Pause()
    {
        if (state != State.Playing) return;
        state = State.Paused;
        if (hasMusic && !opening) Raylib.PauseMusicStream(music);
    }

    public void Resume()
    {
        if (state != State.Paused) return;
        state = State.Playing;
        owner.Started(this);
        if (hasMusic && !opening) Raylib.ResumeMusicStream(music);
    }

    public bool IsPlaying => state == State.Playing;

    public float Position
    {
        get
        {
            if (state == State.Idle) return 0;
            if (opening || !hasMusic) return pendingPosition;
            float t = Raylib.GetMusicTimePlayed(music);
            return clip != null && clip.IsLoaded ? Math.Clamp(t, 0, clip.length) : Math.Max(0, t);
        }
        set => Seek(value);
    }

    void Seek(float seconds)
    {
        seconds = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        if (clip != null && clip.IsLoaded) seconds = Math.Min(seconds, clip.length);
        if (opening || !hasMusic || state == State.Idle) { pendingPosition = seconds; return; }
        Raylib.SeekMusicStream(music, seconds);
    }

    internal void Update()
    {
        if (!hasMusic || opening || state != State.Playing) return;
        Raylib.UpdateMusicStream(music);
        // The stream stops itself at its end (it does not loop).
        if (!Raylib.IsMusicStreamPlaying(music)) { state = State.Idle; pendingPosition = 0; }
    }

    void Unload()
    {
        if (!hasMusic) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        hasMusic = false;
        musicFile = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        state = State.Idle;
        Unload();
        owner.Remove(this);
    }
}

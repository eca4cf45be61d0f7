namespace Cicerone.Platform;

/// <summary>A loaded audio clip. Its length is known once <see cref="IsLoaded"/> is true.</summary>
public abstract class AudioClip
{
    public string Path { get; protected init; }
    public string Name => Path?.Contains('/') == true ? Path[(Path.LastIndexOf('/') + 1)..] : Path;
    /// <summary>Length in seconds (0 until loaded).</summary>
    public abstract float length { get; }
    public abstract bool IsLoaded { get; }
}

/// <summary>One playing voice of a back end: plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, float fromSeconds);
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds.</summary>
    float Position { get; set; }
}

/// <summary>An audio output: a sound device, or a clock-driven stand-in for machines without one.</summary>
public interface IAudioBackend
{
    string Name { get; }
    AudioClip LoadClip(string resourcePath, string file);
    IAudioVoice CreateVoice();
    /// <summary>Called once per frame on the UI thread (streams refill, clocks advance).</summary>
    void Update(float deltaSeconds);
}

public static class Audio
{
    public static IAudioBackend Backend { get; set; }
}

/// <summary>The audio source component: plays its clip through the active back end.</summary>
public sealed class AudioSource : Component
{
    IAudioVoice voice;
    AudioClip clipValue;
    bool paused;

    public AudioClip clip
    {
        get => clipValue;
        set
        {
            if (clipValue == value) return;
            voice?.Stop();
            paused = false;
            clipValue = value;
        }
    }

    IAudioVoice Voice => voice ??= Audio.Backend?.CreateVoice();

    public bool isPlaying => voice != null && voice.IsPlaying;

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => voice?.Position ?? 0f;
        set { if (Voice != null) Voice.Position = value; }
    }

    public void Play()
    {
        paused = false;
        if (clipValue == null) { voice?.Stop(); return; }
        Voice?.Play(clipValue, voice?.Position ?? 0f);
    }

    public void Stop()
    {
        paused = false;
        voice?.Stop();
    }

    public void Pause()
    {
        if (voice == null || !voice.IsPlaying) return;
        voice.Pause();
        paused = true;
    }

    public void UnPause()
    {
        if (!paused || voice == null) return;
        paused = false;
        voice.Resume();
    }

    public bool IsPaused => paused;

    protected internal override void OnDestroy()
    {
        voice?.Stop();
        voice?.Dispose();
        voice = null;
    }
}

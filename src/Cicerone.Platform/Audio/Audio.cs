namespace Cicerone.Platform;

/// <summary>A loaded audio clip. Its length is known once <see cref="IsLoaded"/> is true.</summary>
public abstract class AudioClip
{
    public string Path { get; protected init; }
    public string Name => Path?[(Path.LastIndexOf('/') + 1)..];
    /// <summary>Length in seconds (0 until loaded).</summary>
    public abstract float length { get; }
    public abstract bool IsLoaded { get; }
    /// <summary>True when the clip cannot be read; it then never loads and never plays.</summary>
    public virtual bool Failed => false;
}

/// <summary>One playing voice of a back end: plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="fromSeconds"/>; a clip still loading starts as soon as it can.</summary>
    void Play(AudioClip clip, float fromSeconds);
    /// <summary>Stops playback and rewinds to 0.</summary>
    void Stop();
    void Pause();
    void Resume();
    /// <summary>True while the clip plays; false once it was paused, stopped or ran to its end.</summary>
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds; 0 after a stop or the natural end of the clip.</summary>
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

/// <summary>
/// The audio source component: plays its clip through the active back end. The application finds
/// "the first active audio source" with <see cref="SceneGraph.FindComponent{T}"/>.
/// </summary>
public sealed class AudioSource : Component
{
    IAudioVoice voice;
    AudioClip clipValue;
    bool paused;

    /// <summary>The clip to play; changing it stops the current one.</summary>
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

    IAudioVoice Voice
    {
        get
        {
            if (voice != null) return voice;
            voice = Services.Media.Audio.CreateVoice();
            if (voice is IVariableSpeedVoice v) v.Speed = speedValue;
            return voice;
        }
    }

    double speedValue = 1;

    /// <summary>Playback speed with the pitch kept (content seconds per second; 1 is normal), on voices
    /// that can (<see cref="IVariableSpeedVoice"/>); positions and lengths stay in the clip's own time.</summary>
    public double speed
    {
        get => speedValue;
        set
        {
            speedValue = TimeStretch.ClampSpeed(value);
            if (voice is IVariableSpeedVoice v) v.Speed = speedValue;
        }
    }

    public bool isPlaying => voice != null && voice.IsPlaying;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool IsPaused => paused;

    /// <summary>True once the clip's length is known.</summary>
    public bool IsClipLoaded => clipValue != null && clipValue.IsLoaded;

    /// <summary>Length of the clip in seconds (0 without a clip or while it loads).</summary>
    public float clipLength => clipValue?.length ?? 0f;

    /// <summary>Playback position in seconds, kept within the clip once its length is known.</summary>
    public float time
    {
        get => voice?.Position ?? 0f;
        set
        {
            if (float.IsNaN(value) || value < 0) value = 0;
            if (IsClipLoaded && value > clipValue.length) value = clipValue.length;
            if (Voice != null) Voice.Position = value;
        }
    }

    /// <summary>Plays the clip from the current position.</summary>
    public void Play()
    {
        paused = false;
        if (clipValue == null) { voice?.Stop(); return; }
        Voice?.Play(clipValue, voice?.Position ?? 0f);
    }

    /// <summary>Plays the clip from <paramref name="seconds"/> (kept within it once its length is known).</summary>
    public void Play(float seconds)
    {
        paused = false;
        if (clipValue == null) { voice?.Stop(); return; }
        if (float.IsNaN(seconds) || seconds < 0) seconds = 0;
        if (IsClipLoaded && seconds > clipValue.length) seconds = clipValue.length;
        Voice?.Play(clipValue, seconds);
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

    protected internal override void OnDestroy()
    {
        voice?.Stop();
        voice?.Dispose();
        voice = null;
    }
}

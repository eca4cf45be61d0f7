namespace Cicerone.Platform;

/// <summary>
/// A back end without a sound device: a voice's position follows the host's frame clock, so the guide
/// behaves the same (positions advance, clips end at their length) in the headless host and on
/// machines without sound.
/// </summary>
public sealed class ClockAudioBackend : IAudioBackend
{
    readonly List<WeakReference<ClockVoice>> voices = new();

    public string Name => "clock";

    /// <summary>Read clip lengths in the background (the window) or at once (the headless host, tools).</summary>
    public bool ReadInBackground { get; init; } = true;

    public AudioClip LoadClip(string resourcePath, string file) => FileAudioClip.Load(resourcePath, file, ReadInBackground);

    public IAudioVoice CreateVoice()
    {
        var v = new ClockVoice(this);
        voices.Add(new WeakReference<ClockVoice>(v));
        return v;
    }

    public void Update(float deltaSeconds)
    {
        // A disposed voice takes itself off the list; this drops the ones collected without a dispose.
        voices.RemoveAll(w => !w.TryGetTarget(out _));
        foreach (var w in voices)
            if (w.TryGetTarget(out var v)) v.Advance(deltaSeconds);
    }

    sealed class ClockVoice(ClockAudioBackend owner) : IAudioVoice, IVariableSpeedVoice
    {
        public double Speed { get; set; } = 1;

        AudioClip clip;
        double position;
        bool playing;

        public void Play(AudioClip c, float fromSeconds)
        {
            clip = c;
            position = Math.Max(0, fromSeconds);
            playing = c != null && !c.Failed;
            Clamp();
        }

        public void Stop() { playing = false; position = 0; }
        public void Pause() => playing = false;
        public void Resume() { if (clip != null && !clip.Failed) playing = true; }

        public bool IsPlaying
        {
            get
            {
                if (playing && clip != null && clip.Failed) playing = false;
                return playing;
            }
        }

        public float Position
        {
            get => (float)position;
            set { position = Math.Max(0, float.IsNaN(value) ? 0 : value); Clamp(); }
        }

        void Clamp()
        {
            if (clip != null && clip.IsLoaded && position > clip.length) position = clip.length;
        }

        internal void Advance(float dt)
        {
            if (!playing || clip == null) return;
            if (clip.Failed) { playing = false; return; }
            // A stretched stream covers more (or less) of its media per second, as does a voice at a speed of its own.
            position += dt * PcmStreamClip.TempoOf(clip) * Speed;
            if (clip.IsLoaded && position >= clip.length)
            {
                // Ran to its end: stopped and rewound, as a device stream does.
                playing = false;
                position = 0;
            }
        }

        public void Dispose()
        {
            playing = false;
            owner.voices.RemoveAll(w => !w.TryGetTarget(out var v) || v == this);
        }
    }
}

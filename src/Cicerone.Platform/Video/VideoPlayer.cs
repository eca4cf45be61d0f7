namespace Cicerone.Platform;

public enum VideoSource { VideoClip, Url }
public enum VideoAudioOutputMode { None, AudioSource }

/// <summary>
/// Plays one video: a clip of the content folder or an http(s) address (streamed: playback starts
/// before the whole file is there). <see cref="Prepare"/> probes the video in the background and
/// starts decoding; the player is prepared once its first picture is there. Pictures follow the
/// clock of the target audio source while it plays the video's sound, otherwise the frame clock;
/// frames that are late are dropped, never shown late. The current picture is <see cref="texture"/>,
/// whose <see cref="Picture.Version"/> changes with every new frame, so any view can draw it
/// (<see cref="targetImage"/> is set to it when given). A video that cannot be played leaves the
/// player unprepared, with the reason in <see cref="Error"/> and logged once. The decoder processes
/// end with the player (its view is destroyed) and with the program.
/// </summary>
public sealed partial class VideoPlayer : Component
{
    // ---- settings (fields, as a layout gives them) -----------------------------------------------

    public VideoSource source = VideoSource.VideoClip;
    public string url;
    public VideoClip clip;
    /// <summary>Starts playing (after preparing) when the player starts.</summary>
    public bool playOnAwake = true;
    public VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.AudioSource;
    public ushort controlledAudioTrackCount = 1;
    /// <summary>An image that shows the picture; optional.</summary>
    public Image targetImage;
    /// <summary>Pictures larger than this on either side are scaled down while decoding.</summary>
    public int maxFrameSide = 1920;

    /// <summary>Raised once the first picture is there.</summary>
    public event Action<VideoPlayer> prepareCompleted;
    /// <summary>Raised when playback reaches the end of the video.</summary>
    public event Action<VideoPlayer> loopPointReached;

    // ---- state -----------------------------------------------------------------------------------

    readonly AudioSource[] targets = new AudioSource[1];
    readonly bool[] trackEnabled = { true };
    VideoInput input;
    IVideoBackend backend;
    IFrameDecoder decoder;
    FramePool pool;
    byte[] shownBuffer;
    VideoSound sound;
    bool preparing, playing, playRequested, seeking, ended, failed;
    double clock;
    int width, height;

    public VideoInfo Info { get; private set; }
    public string Error { get; private set; }
    public Picture texture { get; private set; }
    public bool isPrepared { get; private set; }
    public bool isPlaying => playing;
    public bool isPaused => isPrepared && !playing;
    /// <summary>True once playback ran to the end (until the next play or seek).</summary>
    public bool HasEnded => ended;
    public ulong frameCount => Info?.Video?.Frames ?? 0;
    public float frameRate => (float)(Info?.Video?.FrameRate ?? 0);
    /// <summary>Length in seconds (0 until probed).</summary>
    public double length => Info?.Duration ?? 0;

    /// <summary>Frames shown and frames dropped as late since the player was prepared.</summary>
    public long FramesShown { get; private set; }
    public long FramesDropped { get; private set; }
    /// <summary>Frames shown more than half a frame period after their time.</summary>
    public long FramesLate { get; private set; }
    /// <summary>The picture's time in the video (the time of the frame shown).</summary>
    public double FrameTime { get; private set; }

    // ---- audio routing ---------------------------------------------------------------------------

    public void EnableAudioTrack(ushort track, bool enabled) { if (track == 0) trackEnabled[0] = enabled; }
    public void SetTargetAudioSource(ushort track, AudioSource target) { if (track == 0) targets[0] = target; }
    public AudioSource GetTargetAudioSource(ushort track) => track == 0 ? targets[0] : null;

    AudioSource Target =>
        audioOutputMode == VideoAudioOutputMode.AudioSource && controlledAudioTrackCount > 0 && trackEnabled[0]
        && targets[0] != null && targets[0].IsAlive ? targets[0] : null;

    /// <summary>The target source while it carries this video's sound.</summary>
    AudioSource SoundOut => sound != null && Target is { } t && t.clip == sound ? t : null;

    // ---- lifecycle -------------------------------------------------------------------------------

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts preparing in the background (once); the player is prepared when its first picture is there.</summary>
    public void Prepare()
    {
        if (preparing || isPrepared || failed) return;
        preparing = true;
        input = source == VideoSource.Url ? VideoInput.Address(url)
            : clip != null ? VideoInput.File(clip.File, clip.Path) : null;
        if (input == null)
        {
            Fail(source == VideoSource.Url ? $"\"{url}\" is not an http or https address" : "no video clip is set");
            return;
        }
        if (!input.IsNetwork && EmptyFile(clip.File))
        {
            // Also a FIFO or a device: the decoder would wait on it for ever.
            Fail("the file is empty or not a regular file");
            return;
        }
        if (Services.Media.VideoProblem is string missing)
        {
            Fail(missing);
            return;
        }
        var (what, decoding) = (input, backend = Services.Media.Video);
        probing = new CancellationTokenSource();
        var cancel = probing.Token;
        MainThread.RunInBackground(() => decoding.Probe(what, cancel: cancel), r => { if (!cancel.IsCancellationRequested) Probed(what, r.info, r.error); },
            e => Fail("probing failed: " + e.Message));
    }

    static bool EmptyFile(string file)
    {
        try
        {
            // A link is judged by what it leads to: its own length is that of the name it holds.
            var node = FileNodes.Stat(file, followLinks: true);
            return node.Kind != NodeKind.Regular || node.Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    void Probed(VideoInput probed, VideoInfo info, string error)
    {
        if (!IsAlive || probed != input) return;
        if (error != null) { Fail(error); return; }
        Info = info;
        (width, height) = WantedSize();
        if (Scaled) Log.Info($"Video \"{Name}\": decoding its {info.Video.Width}x{info.Video.Height} pictures at {width}x{height}, the size they are shown at");
        pool = NewPool();
        var black = new byte[width * height * 4];
        for (int i = 3; i < black.Length; i += 4) black[i] = 255;
        texture = new Picture(Name + " video", width, height, black, opaque: true);
        if (targetImage != null)
        {
            // The image shows its colour until there is a picture, then the picture untinted.
            targetImage.picture = texture;
            targetImage.color = Color.White;
        }
        if (info.Audio != null && Target is { } target)
        {
            sound = backend.SoundTrack(input, info.Duration, Name);
            if (sound != null) sound.Speed = speed;
            target.clip = sound;
        }
        StartDecoder(0);
    }

    string Name => input?.Name ?? "video";

    /// <summary>
    /// Pictures per second of the video decoded: its own rate, at most what a screen shows in a
    /// second (<see cref="MaxDecodeRate"/>) at the playback speed, so a fast film is not decoded only
    /// to be dropped.
    /// </summary>
    double DecodeRate => Math.Min(Info.Video.FrameRate, MaxDecodeRate / speed);
    public const double MaxDecodeRate = 60;

    bool Scaled => (width, height) != (Info.Video.Width, Info.Video.Height);

    CancellationTokenSource probing;

    void Fail(string why)
    {
        Waiting(false);
        if (failed) return;
        failed = true;
        preparing = false;
        Error = why;
        var name = input?.Name ?? (source == VideoSource.Url ? url : clip?.Path);
        Log.Warn(string.IsNullOrEmpty(name) ? $"Video cannot be played: {why}" : $"Video \"{name}\" cannot be played: {why}");
    }

    // ---- control ---------------------------------------------------------------------------------

    public void Play()
    {
        if (!isPrepared)
        {
            playRequested = true;
            Prepare();
            return;
        }
        if (ended) { ended = false; Seek(0); }
        playing = true;
        if (!seeking) StartSound();
        Redraw.Request();
    }

    public void Pause()
    {
        playRequested = false;
        if (!playing) return;
        playing = false;
        SoundOut?.Pause();
    }

    /// <summary>Stops playback and ends the decoders; the player can be prepared again.</summary>
    public void Stop()
    {
        if (isPrepared) Tally.End(FramesShown, FramesDropped, FramesLate);
        // A probe still waiting on a slow address ends with the player.
        probing?.Cancel();
        Waiting(false);
        playing = playRequested = seeking = false;
        decoder?.Dispose();
        decoder = null;
        EndReadyDecoder();
        if (SoundOut is { } s) s.Stop();
        sound?.End();
        if (shownBuffer != null) { pool?.Return(shownBuffer); shownBuffer = null; }
        isPrepared = preparing = false;
    }

    /// <summary>The playback position in seconds; setting it seeks (to the exact time, decoded forward from the key frame before it).</summary>
    public double time
    {
        get => clock;
        set
        {
            if (!isPrepared || double.IsNaN(value)) return;
            ended = false;
            Seek(Math.Clamp(value, 0, length));
        }
    }

    void Seek(double at)
    {
        clock = at;
        seeking = true;
        StartDecoder(at);
        if (SoundOut is { } s)
        {
            if (s.isPlaying) s.Pause();
            s.time = (float)at;
            // While playing, the sound decodes alongside the picture (whose decoder started first),
            // so playback goes on soon after the first picture.
            if (playing) sound.DecodeAhead();
        }
        Redraw.Request();
    }

    void StartSound()
    {
        if (SoundOut is not { } s) return;
        if (Math.Abs(s.time - clock) > 0.05) s.time = (float)clock;
        if (s.IsPaused) s.UnPause();
        else if (!s.isPlaying) s.Play();
    }

    // ---- every frame -----------------------------------------------------------------------------

    protected internal override void Update()
    {
        if (decoder == null) return;
        if (!isPrepared)
        {
            if (ReplaceFailedDecoder()) return;
            if (decoder.TryTake(out var first))
            {
                Show(first);
                Waiting(false);
                isPrepared = true;
                StartReadyDecoder();
                preparing = false;
                prepareCompleted?.Invoke(this);
                if (playRequested) { playRequested = false; Play(); }
            }
            else if (decoder.Finished) Fail(decoder.Failure ?? "ffmpeg decoded no picture");
            return;
        }

        if (seeking)
        {
            // The clock waits at the new position until its first picture is there.
            if (ReplaceFailedDecoder()) return;
            if (decoder.TryTake(out var first)) { Show(first); seeking = false; if (playing) StartSound(); StartReadyDecoder(); }
            else if (decoder.Finished) seeking = false;
            else return;
        }
        FollowShownSize();
        if (!playing) return;

        if (ReplaceFailedDecoder()) return;
        var sound = SoundOut;
        if (sound != null && sound.isPlaying) clock = sound.time;
        else clock += Time.unscaledDeltaTime * speed;
        if (ReplaceHungSound(sound != null && sound.isPlaying)) return;
        if (clock > length) clock = length;

        double frameSeconds = 1.0 / DecodeRate;
        VideoFrame due = null;
        while (decoder.TryPeek(out var next) && next.Time <= clock + 1e-6)
        {
            decoder.TryTake(out next);
            if (due != null) { pool.Return(due.Pixels); FramesDropped++; }
            due = next;
        }
        if (due != null)
        {
            // A frame whose successor is due already is late: it is dropped, not shown.
            if (due.Time + frameSeconds < clock - 1e-6 && !decoder.Finished) { pool.Return(due.Pixels); FramesDropped++; }
            else
            {
                if (due.Time + frameSeconds / 2 < clock - 1e-6) FramesLate++;
                Show(due);
            }
        }
        Tally.Played(Time.unscaledDeltaTime, FramesShown, FramesDropped, FramesLate);

        if (decoder.Finished && clock >= Math.Min(length, FrameTime + frameSeconds) - 1e-6)
        {
            playing = false;
            ended = true;
            clock = length;
            SoundOut?.Pause();
            Tally.End(FramesShown, FramesDropped, FramesLate);
            loopPointReached?.Invoke(this);
        }
        Redraw.Request();
    }

    PlaybackTally tally;
    PlaybackTally Tally => tally ??= new PlaybackTally(Name);

    void Show(VideoFrame frame)
    {
        if (frame.Pixels.Length != Picture.BytesFor(width, height, pool.Planar)) { pool.Return(frame.Pixels); return; } // of a size given up
        if (texture.Width != width || texture.Height != height)
        {
            // The first picture decoded at a new size (see FollowShownSize).
            texture = new Picture(Name + " video", width, height, null, opaque: true);
            if (targetImage != null && targetImage.IsAlive) targetImage.picture = texture;
        }
        texture.SetFrame(frame.Pixels, pool.Planar); // decoded without alpha
        if (shownBuffer != null) pool.Return(shownBuffer);
        shownBuffer = frame.Pixels;
        FrameTime = frame.Time;
        FramesShown++;
        Redraw.Request();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        input = null;
    }
}

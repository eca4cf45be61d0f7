using System.Collections.Concurrent;
using Cicerone.Platform;

namespace Cicerone.Testing;

/// <summary>
/// A video back end whose decoders give the frames a test hands them, so the player's own rules
/// (which frame is due, what is dropped, when a decoder is replaced) are seen without processes.
/// </summary>
public sealed class ScriptedVideo : IVideoBackend
{
    public VideoInfo Info { get; set; } = new("mp4", 1.0, new VideoStreamInfo("h264", 4, 2, 10, 10), null);
    public string Problem { get; set; }
    /// <summary>Every decoder the player asked for, in order (waiting ones too).</summary>
    public ConcurrentQueue<ScriptedDecoder> Made { get; } = new();
    /// <summary>Whether decoders can be loaded ahead of a seek.</summary>
    public bool Waiting { get; set; }
    /// <summary>What a new decoder does at once: give frames, end, or nothing.</summary>
    public Action<ScriptedDecoder> OnStart { get; set; } = _ => { };

    public (VideoInfo info, string error) Probe(VideoInput input, int timeoutMs = 20000, CancellationToken cancel = default) =>
        (Info, Info.Problem());

    public IFrameDecoder Decode(VideoInput input, int width, int height, double rate, double start, FramePool pool, bool scale) =>
        Make(start, rate, pool, waiting: false);

    public IFrameDecoder StartWaiting(VideoInput input, int width, int height, double rate, FramePool pool, bool scale) =>
        Waiting ? Make(0, rate, pool, waiting: true) : null;

    /// <summary>The sound tracks made (a video whose <see cref="Info"/> has sound gets one).</summary>
    public List<ScriptedSound> Sounds { get; } = new();

    public VideoSound SoundTrack(VideoInput input, double seconds, string name)
    {
        var sound = new ScriptedSound(seconds);
        Sounds.Add(sound);
        return sound;
    }

    ScriptedDecoder Make(double start, double rate, FramePool pool, bool waiting)
    {
        var d = new ScriptedDecoder(start, rate, pool, waiting);
        Made.Enqueue(d);
        if (!waiting) OnStart(d);
        return d;
    }

    public ScriptedDecoder Last => Made.LastOrDefault(d => !d.IsWaiting);
}

public sealed class ScriptedDecoder(double start, double rate, FramePool pool, bool waiting) : IFrameDecoder
{
    readonly ConcurrentQueue<VideoFrame> queue = new();
    volatile bool ended, begun, disposed;
    volatile string badly;
    int given;

    public double Start { get; private set; } = start;
    /// <summary>Pictures per second of the video it was asked to decode.</summary>
    public double Rate => rate;
    public int FramesRead => given;
    public bool Finished => ended && queue.IsEmpty;
    public bool HasPictureOrEnded => ended || !queue.IsEmpty;
    public string Failure => ended && given == 0 ? "gave nothing" : null;
    public string EndedBadly => ended ? badly : null;
    public bool IsWaiting => waiting && !begun;
    public bool CanBegin => IsWaiting && !ended && !disposed;
    public bool Disposed => disposed;

    /// <summary>Gives the next <paramref name="n"/> frames (frame k is due at start + k / rate).</summary>
    public ScriptedDecoder Give(int n)
    {
        for (int i = 0; i < n; i++, given++) queue.Enqueue(new VideoFrame(Start + given / rate, pool.Rent()));
        return this;
    }

    /// <summary>Ends, cleanly at the end of the video or badly (killed) with the reason.</summary>
    public void End(string why = null) { badly = why; ended = true; }

    public bool Begin(VideoInput input, double at)
    {
        if (!CanBegin) return false;
        Start = at;
        begun = true;
        return true;
    }

    public bool TryPeek(out VideoFrame frame) => queue.TryPeek(out frame);
    public bool TryTake(out VideoFrame frame) => queue.TryDequeue(out frame);
    public void Dispose() => disposed = true;
}

/// <summary>A video's sound that decodes nothing: on the clock back end its voice only keeps time, at the sound's tempo.</summary>
public sealed class ScriptedSound(double seconds) : VideoSound
{
    public override float length => (float)seconds;
    public override bool IsLoaded => true;
    public override int SampleRate => 48000;
    public override int Channels => 2;
    public override void Begin(double from) { }
    public override int Read(Span<short> samples) => 0;
    public override int Buffered => 0;
    public override bool Complete => false;
    public override bool AtEnd => false;
    public override void End() { }
    public override void DecodeAhead() { }
}

namespace Cicerone.Platform;

/// <summary>
/// What decodes videos on this machine; the host installs one (the desktop: the system's FFmpeg
/// programs). Every call may come from any thread; none blocks the UI thread except
/// <see cref="Probe"/>, which the player calls in the background.
/// </summary>
public interface IVideoBackend
{
    /// <summary>Null when videos can be played here; otherwise why not, and what to install.</summary>
    string Problem { get; }
    /// <summary>Reads the streams and the length; the error says why when it is not a playable video.</summary>
    (VideoInfo info, string error) Probe(VideoInput input, int timeoutMs = 20000, CancellationToken cancel = default);
    /// <summary>Starts decoding pictures of <paramref name="width"/> x <paramref name="height"/> at <paramref name="rate"/> a second from <paramref name="start"/> at once.</summary>
    IFrameDecoder Decode(VideoInput input, int width, int height, double rate, double start, FramePool pool, bool scale);
    /// <summary>A decoder loaded ahead that waits for its position (<see cref="IFrameDecoder.Begin"/>); null where that cannot be done.</summary>
    IFrameDecoder StartWaiting(VideoInput input, int width, int height, double rate, FramePool pool, bool scale);
    /// <summary>The video's first sound track as a clip that decodes from where it is asked to.</summary>
    VideoSound SoundTrack(VideoInput input, double seconds, string name);
}

/// <summary>What a host without video decoding says (<see cref="MediaServices.VideoProblem"/>).</summary>
public static class VideoBackend
{
    public const string NoneMessage = "this program has no video decoder";
}

/// <summary>
/// Decodes one video's pictures from a start time into a bounded queue, a few frames ahead of the
/// one shown; frame n is due at start + n / rate.
/// </summary>
public interface IFrameDecoder : IDisposable
{
    /// <summary>The time of the first frame (for a waiting decoder, the one it was given by <see cref="Begin"/>).</summary>
    double Start { get; }
    int FramesRead { get; }
    /// <summary>The decoder has ended and every frame it gave has been taken.</summary>
    bool Finished { get; }
    /// <summary>A frame is there to take, or the decoder has ended (asked from any thread).</summary>
    bool HasPictureOrEnded { get; }
    /// <summary>Why not even one frame came (null while frames come or may still come).</summary>
    string Failure { get; }
    /// <summary>The decoder ended badly (killed, crashed) rather than at the end of the video; null while it runs or after a clean end.</summary>
    string EndedBadly { get; }
    /// <summary>A decoder started ahead that has not been given its position yet.</summary>
    bool IsWaiting { get; }
    /// <summary>A waiting decoder that still runs, so <see cref="Begin"/> can start it.</summary>
    bool CanBegin { get; }
    /// <summary>Gives a waiting decoder its position; false when it cannot (already begun, or it ended).</summary>
    bool Begin(VideoInput input, double at);
    bool TryPeek(out VideoFrame frame);
    bool TryTake(out VideoFrame frame);
}

/// <summary>A video's sound as a clip for an <see cref="AudioSource"/>.</summary>
public abstract class VideoSound : PcmStreamClip
{
    double speed = Captions.PlaybackSpeed.Normal;

    /// <summary>
    /// How fast the film plays (one of <see cref="Captions.PlaybackSpeed.Steps"/>): the sound is
    /// stretched to it with its pitch kept. A decoding reads it when it starts, so a change takes
    /// effect at the next <see cref="PcmStreamClip.Begin"/> (the player seeks to its own position).
    /// </summary>
    public double Speed
    {
        get => Volatile.Read(ref speed);
        set => Volatile.Write(ref speed, Captions.PlaybackSpeed.Nearest(value));
    }

    public override double Tempo => Speed;

    /// <summary>
    /// Starts decoding at the position given by <see cref="PcmStreamClip.Begin"/> now rather than at
    /// the first read (a seek while playing); only where a sound device reads the samples.
    /// </summary>
    public abstract void DecodeAhead();
}

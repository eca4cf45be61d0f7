namespace Cicerone.Platform;

/// <summary>
/// A clip whose sound arrives as a stream of interleaved 16-bit samples (the sound track of a video,
/// decoded while it plays). A sound device pulls samples with <see cref="Read"/>; a back end without
/// a device never reads and only follows the clock, so no decoding is done for it.
/// </summary>
public abstract class PcmStreamClip : AudioClip
{
    public abstract int SampleRate { get; }
    public abstract int Channels { get; }

    /// <summary>Delivers samples from <paramref name="seconds"/> on, dropping what was buffered.</summary>
    public abstract void Begin(double seconds);

    /// <summary>Copies up to <paramref name="samples"/>.Length buffered samples; fewer (or 0) when the decoder is behind.</summary>
    public abstract int Read(Span<short> samples);

    /// <summary>Samples buffered and ready to read; asking starts the decoding when it has not begun.</summary>
    public abstract int Buffered { get; }

    /// <summary>True when no more samples will arrive than those buffered.</summary>
    public abstract bool Complete { get; }

    /// <summary>True once every sample up to the end has been read.</summary>
    public abstract bool AtEnd { get; }

    /// <summary>Ends the decoding (the player stops or goes away).</summary>
    public abstract void End();

    /// <summary>
    /// Seconds of the media that one second of this sound covers (1.5 while a film plays at 1.5x, its
    /// sound stretched to fit). A voice counts its position in seconds of the media. It changes only
    /// together with a <see cref="Begin"/>, so a voice's position never jumps.
    /// </summary>
    public virtual double Tempo => 1.0;

    /// <summary>The tempo of <paramref name="clip"/> when it is a stream, else 1.</summary>
    public static double TempoOf(AudioClip clip) => clip is PcmStreamClip { Tempo: var t } && double.IsFinite(t) && t > 0 ? t : 1.0;
}

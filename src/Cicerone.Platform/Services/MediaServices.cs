namespace Cicerone.Platform;

/// <summary>
/// The sound and film side of a host's services: what plays sound (the headless host's clock, the
/// desktop's sound device or the clock when it has none), what decodes films (the desktop: the
/// system's FFmpeg programs; none: films say so) and what plays the films on tracked pictures.
/// </summary>
public sealed class MediaServices
{
    IAudioBackend audio;

    /// <summary>
    /// The back end that plays sound. Until one is set, or after it was cleared, clips play on the
    /// clock, so audio never fails for want of a back end.
    /// </summary>
    public IAudioBackend Audio
    {
        get => audio ??= new ClockAudioBackend();
        set => audio = value;
    }

    /// <summary>What decodes videos here (null: none, and videos say so).</summary>
    public IVideoBackend Video { get; set; }

    /// <summary>Null when videos can be played; otherwise why not, and what to install.</summary>
    public string VideoProblem => Video == null ? VideoBackend.NoneMessage : Video.Problem;

    /// <summary>
    /// Makes the films of the surfaces on tracked pictures; without it, or when it gives null, a
    /// surface plays through the platform's <see cref="VideoPlayer"/>.
    /// </summary>
    public Func<ISurfaceVideo> SurfaceVideos { get; set; }
}

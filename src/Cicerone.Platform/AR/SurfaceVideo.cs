namespace Cicerone.Platform;

/// <summary>
/// The video a surface shows on a tracked picture: a source (network address or packaged clip),
/// prepare with a prepare-completed notification (on the UI thread), play, pause and position, and
/// the current picture, whose <see cref="Picture.Version"/> changes with every new frame.
/// </summary>
public interface ISurfaceVideo : IDisposable
{
    Picture Frame { get; }
    bool IsPrepared { get; }
    bool IsPlaying { get; }
    double Position { get; set; }
    event Action<ISurfaceVideo> PrepareCompleted;
    /// <summary>A network address (http or https) or a video clip resource path.</summary>
    void SetSource(string url);
    void Prepare();
    void Play();
    void Pause();
}


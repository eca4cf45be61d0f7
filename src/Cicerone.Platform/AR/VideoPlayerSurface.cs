namespace Cicerone.Platform;

/// <summary>
/// A surface's film played by the platform's <see cref="VideoPlayer"/> on the surface's own view,
/// without sound (the page has its own), looped while it plays.
/// </summary>
public sealed class VideoPlayerSurface : ISurfaceVideo
{
    readonly VideoPlayer player;

    public VideoPlayerSurface(View view)
    {
        player = view.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.audioOutputMode = VideoAudioOutputMode.None;
        player.maxFrameSide = 960;
        player.prepareCompleted += _ => PrepareCompleted?.Invoke(this);
        // Back to the start at the end: the film goes on while the poster is in view.
        player.loopPointReached += p => { if (p.IsAlive) p.Play(); };
    }

    public VideoPlayer Player => player;
    public Picture Frame => player.isPrepared ? player.texture : null;
    public bool IsPrepared => player.isPrepared;
    public bool IsPlaying => player.isPlaying || playWanted && !player.isPrepared;
    public double Position { get => player.time; set => player.time = value; }
    public event Action<ISurfaceVideo> PrepareCompleted;
    bool playWanted;

    public void SetSource(string url)
    {
        url = url?.Trim() ?? "";
        if (Network.IsWebAddress(url))
        {
            player.source = VideoSource.Url;
            player.url = url;
        }
        else
        {
            player.source = VideoSource.VideoClip;
            player.clip = VideoClip.Load(url);
            if (player.clip == null) Log.Warn($"No video clip \"{url}\"");
        }
    }

    public void Prepare() => player.Prepare();
    public void Play() { playWanted = true; player.Play(); }
    public void Pause() { playWanted = false; player.Pause(); }
    public void Dispose() => PrepareCompleted = null;
}

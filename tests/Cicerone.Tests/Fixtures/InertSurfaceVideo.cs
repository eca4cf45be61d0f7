using Cicerone.Platform;

namespace Cicerone.Tests.Fixtures;

/// <summary>
/// A film on a tracked picture that never prepares. Guides the tests boot outside flows get these
/// (<see cref="GuideRun"/>): a headless host leaves its views in place when it ends, and decoders
/// left running would keep going for the rest of the run. Flows get the platform's player.
/// </summary>
public sealed class InertSurfaceVideo : ISurfaceVideo
{
    public Picture Frame => null;
    public bool IsPrepared => false;
    public bool IsPlaying { get; private set; }
    public double Position { get; set; }
    public event Action<ISurfaceVideo> PrepareCompleted { add { } remove { } }
    public void SetSource(string url) { }
    public void Prepare() { }
    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
    public void Dispose() { }
}

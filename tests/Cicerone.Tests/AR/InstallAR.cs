using System.Runtime.CompilerServices;
using Cicerone.Platform;

namespace Cicerone.Tests.AR;

/// <summary>
/// Guides booted by these tests outside flows play no films on their AR pages: a headless host
/// leaves its views in place when it ends, and decoders left running would keep going for the
/// rest of the run. Flows (they run in lockstep) get the platform's player.
/// </summary>
static class InstallAR
{
    [ModuleInitializer]
    internal static void Install() =>
        SurfaceVideos.Factory = () => SceneGraph.Current?.Services.AR.Lockstep == true ? null : new Inert();

    /// <summary>A film that never prepares: outside flows no video decoders start for AR pages.</summary>
    sealed class Inert : ISurfaceVideo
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
}

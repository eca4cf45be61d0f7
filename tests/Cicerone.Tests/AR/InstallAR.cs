using System.Runtime.CompilerServices;
using Cicerone.Platform;
using Cicerone.Vision;

namespace Cicerone.Tests.AR;

/// <summary>
/// Flows run by these tests (they run in lockstep) get the real camera kit, as the desktop program
/// does, so the sample flow through the AR page sees the stand-in clip. Other guides booted by the
/// tests get no camera: a headless host leaves its views in place when it ends, and a camera left
/// running would keep tracking for the rest of the run.
/// </summary>
static class InstallAR
{
    [ModuleInitializer]
    internal static void Install()
    {
        var real = new OpenCvARBackend();
        ARKit.Backend = new FlowsOnly(real);
        SurfaceVideos.Factory = () => ARKit.Lockstep ? null : new Inert();
    }

    sealed class FlowsOnly(IARBackend real) : IARBackend
    {
        public IARSession Start(string camera, IReadOnlyList<ARTargetEntry> targets) =>
            ARKit.Lockstep ? real.Start(camera, targets) : new NoCamera();
    }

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

    sealed class NoCamera : IARSession
    {
        public ARFrame TakeLatest() => null;
        public void Recycle(ARFrame frame) { }
        public string Problem => "no camera in this test";
        public string Description => "none";
        public void AdvanceTo(double seconds) { }
        public void Dispose() { }
    }
}

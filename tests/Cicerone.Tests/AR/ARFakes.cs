/*
 * Puts an AR page under a test's control by replacing its camera back end and its videos.
 * ARPageFixture copies the content the page needs into a folder, boots a guide on it and hands
 * over the fakes in the callback it passes to GuideRun. A test then sets a frame with Show, runs
 * host frames so that the page can take it, and looks at the outcome through Target, Surface and
 * Video.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;

namespace Cicerone.Tests.AR;

/// <summary>A surface video whose preparation and playing time the test drives.</summary>
public sealed class FakeVideo : ISurfaceVideo
{
    public string Source;
    public bool Prepared, Playing;
    public double At;
    public Picture Frame { get; } = new("video", 4, 4, new byte[64]);
    public bool IsPrepared => Prepared;
    public bool IsPlaying => Playing;
    public double Position { get => At; set => At = value; }
    public event Action<ISurfaceVideo> PrepareCompleted;
    public void SetSource(string url) => Source = url;
    public void Prepare() { }
    public void Play() => Playing = true;
    public void Pause() => Playing = false;
    public void Dispose() { }
    /// <summary>
    /// Prepared is set before the event is raised, so a handler that asks IsPrepared already gets
    /// true. Prepare does nothing, which keeps the video unprepared until the test calls this.
    /// </summary>
    public void CompletePrepare() { Prepared = true; PrepareCompleted?.Invoke(this); }
    /// <summary>Time passes for the video: only a playing video moves on.</summary>
    public void Advance(double seconds) { if (Playing) At += seconds; }
}

/// <summary>A camera whose next frame the test sets: a grey 640x480 picture and the sightings it carries.</summary>
public sealed class FakeSession : IARSession
{
    public ARFrame Next;
    public string Problem { get; set; }
    public string Description => "test camera";
    /// <summary>
    /// Hands each frame out once: after a Show the first call returns the frame and the next
    /// returns null. A second Show before the call replaces the waiting frame.
    /// </summary>
    public ARFrame TakeLatest() { var f = Next; Next = null; return f; }
    public void Recycle(ARFrame frame) { }
    public void AdvanceTo(double seconds) { }
    public void Dispose() { }

    /// <summary>Shows the named target at a fronto-parallel rectangle of the image.</summary>
    public void Show(string name, float x, float y, float width, float height) => Next = new ARFrame
    {
        Width = 640, Height = 480, Rgba = new byte[640 * 480 * 4], Focal = 554,
        Sightings = new[]
        {
            new ARSighting
            {
                // Corners go round from (x, y): x 100, y 50, width 200, height 100 give (100, 50),
                // (300, 50), (300, 150), (100, 150). The pose stays the same whatever the
                // rectangle.
                Name = name, Found = true,
                Corners = new[] { new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height) },
                Rotation = new double[] { 1, 0, 0, 0, 1, 0, 0, 0, 1 }, Translation = new double[] { 0, 0, 1 },
            },
        },
    };
}

public sealed class FakeBackend : IARBackend
{
    public FakeSession Session { get; } = new();
    public List<ARTargetEntry> Targets { get; } = new();
    /// <summary>
    /// Every start returns the same session and adds to Targets, so a second start would leave the
    /// entries of both in the list.
    /// </summary>
    public IARSession Start(string camera, IReadOnlyList<ARTargetEntry> targets, bool lockstep) { Targets.AddRange(targets); return Session; }
}

/// <summary>The bundled AR page in the headless host with a test camera and test videos; "video" opens a bare layout.</summary>
public sealed class ARPageFixture : IDisposable
{
    public ContentFolder Content { get; } = new();
    public FakeBackend Backend { get; } = new();
    public List<FakeVideo> Videos { get; } = new();
    public GuideRun Run { get; }
    public HeadlessHost Host => Run.Host;


    public ARPageFixture(bool network = true)
    {
        var bundled = GuideOptions.BundledContentDir;
        foreach (var rel in new[] { "data/settings.xml", "data/en/ar.xml", "data/en/main.xml", "img/market_square.jpg", "img/harbour_boats.jpg", "img/museum_facade.jpg" })
        {
            var target = Path.Combine(Content.Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(bundled, rel), target);
        }
        Content.Write("layouts/video.xml", "<layout><view name=\"Canvas\"><Canvas/></view></layout>");
        Run = new GuideRun(Content, language: "en", startPage: "AR:ar", reachable: network, beforeBoot: () =>
        {
            SceneGraph.Current.Services.AR.Backend = Backend;
            // Videos lists the fakes in the order they were asked for. The cast in Video relies on
            // this factory making nothing but FakeVideo.
            SceneGraph.Current.Services.Media.SurfaceVideos = () => { var v = new FakeVideo(); Videos.Add(v); return v; };
        });
        Host.RunFrames(3);
    }

    public ImageTarget Target(string name) => Views.Find(name).GetComponent<ImageTarget>();
    public ARVideoSurface Surface(string name) => Views.Find(name).FindChild("Video").GetComponent<ARVideoSurface>();
    public FakeVideo Video(string name) => (FakeVideo)Surface(name).player;

    public void Dispose()
    {
        Run.Dispose();
        Content.Dispose();
    }
}

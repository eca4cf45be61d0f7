using Cicerone.Testing;

namespace Cicerone.Platform.Tests.Video;

/// <summary>A headless host whose films come from a scripted back end, a stand-in film file, the log captured, and the film's view destroyed at the end.</summary>
public abstract class ScriptedPlayerTestBase : IDisposable
{
    protected readonly HeadlessHost host = new(new ResourceStore());
    protected readonly LogCapture log = Log.Capture();
    protected readonly ScriptedVideo video = new();
    protected readonly string file = Path.Combine(Path.GetTempPath(), $"cicerone-scripted-{Guid.NewGuid():N}.mp4");
    protected View view;

    protected ScriptedPlayerTestBase()
    {
        File.WriteAllBytes(file, new byte[16]);
        host.Services.Media.Video = video;
        host.Step = 0.05f;
    }

    /// <summary>A film view with a player of the stand-in film, not playing on its own.</summary>
    protected VideoPlayer Player()
    {
        view = new View("Film");
        host.Graph.Attach(view);
        var player = view.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.clip = new VideoClip("film", file);
        return player;
    }

    /// <summary>Runs frames until the condition holds (the probe answers on a pool thread).</summary>
    protected void RunUntil(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > 30) throw new TimeoutException("the player did not get there");
            host.Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        if (view != null && view.IsAlive) { host.Graph.Destroy(view); host.Frame(); }
        host.Dispose();
        log.Dispose();
        File.Delete(file);
    }
}

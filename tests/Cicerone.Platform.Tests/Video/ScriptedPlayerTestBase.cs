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

    public void Dispose()
    {
        if (view != null && view.IsAlive) { host.Graph.Destroy(view); host.Frame(); }
        host.Dispose();
        log.Dispose();
        File.Delete(file);
    }
}

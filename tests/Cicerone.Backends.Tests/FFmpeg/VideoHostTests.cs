using System.Diagnostics;
using Cicerone.Platform;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// What the tests of the video player on real decoders start from: a headless host over the test
/// films' folder with the machine's back ends (ffmpeg found on the PATH), and the log captured. A test class of them also carries
/// [Collection("video decoders")]: they count the decoder children, which the process shares.
/// </summary>
public abstract class VideoHostTests : IClassFixture<VideoFiles>, IDisposable
{
    protected readonly VideoFiles files;
    protected readonly HeadlessHost host;
    protected readonly LogCapture log = Log.Capture();

    protected VideoHostTests(VideoFiles files)
    {
        this.files = files;
        host = new HeadlessHost(new ResourceStore(files.Dir), services: SystemBackends.Fill(new HostServices()));
    }

    /// <summary>Runs frames (with a little real time for the decoder) until the condition holds.</summary>
    protected void RunUntil(Func<bool> done, double seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the player did not get there in time; log: " + string.Join(" | ", log.Lines.TakeLast(5)));
            host.Frame();
            Thread.Sleep(2);
        }
    }

    public virtual void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }
}

using Xunit;

namespace Cicerone.Platform.Tests.Hosting;

/// <summary>
/// Settling a scripted run: work the page needs (a background read, a video's first picture) is
/// waited for in real time while the scripted clock stands still, so a slow machine costs time and
/// never frames; work that gives up on the guide's clock (a route request) only gets the frames.
/// </summary>
public sealed class SettleTests : IDisposable
{
    readonly HeadlessHost host = new(new ResourceStore(), 540, 960);
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        foreach (var token in open) token.Dispose();
        host.Dispose();
    }

    /// <summary>Lets <paramref name="done"/> happen on another thread after a while of real time, as a slow machine would.</summary>
    static void Later(int ms, Action done) => new Thread(() => { Thread.Sleep(ms); done(); }) { IsBackground = true }.Start();

    /// <summary>Kinds of open work; each starts it and returns what tells that its result reached the UI thread.</summary>
    public static TheoryData<string> Kinds => new() { "background read", "first picture" };

    Func<bool> Start(string kind)
    {
        if (kind == "background read")
        {
            bool arrived = false;
            var gate = new ManualResetEventSlim();
            Later(400, gate.Set);
            MainThread.RunInBackground(() => { gate.Wait(); return 1; }, _ => arrived = true);
            return () => arrived;
        }
        var player = new View("player").AddComponent<FirstPicture>();
        host.Graph.Attach(player.view);
        player.Begin();
        open.Add(player.Work);
        Later(400, () => Volatile.Write(ref player.Ready, true));
        return () => player.Taken;
    }

    /// <summary>Waits for a picture another thread makes ready and takes it in its update, as a video player does.</summary>
    sealed class FirstPicture : Component
    {
        public bool Ready, Taken;
        public IDisposable Work;

        public void Begin() => Work = MainThread.BeginPreparing(() => IsAlive, () => Volatile.Read(ref Ready));

        protected internal override void Update()
        {
            if (Taken || !Volatile.Read(ref Ready)) return;
            Taken = true;
            Work.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Work_the_page_needs_is_awaited_without_running_the_scripted_clock(string kind)
    {
        var arrived = Start(kind);
        int frames = host.RunUntilStable(maxFrames: 600);
        Assert.True(arrived(), "the settle returned before the work's result reached the page");
        // A handful of frames whatever the machine: the old settle ran one frame a millisecond meanwhile.
        Assert.InRange(frames, 1, 20);
        Assert.InRange(Time.unscaledTime, 0, 20 * host.Step + 1e-6);
    }

    [Fact]
    public void A_route_request_left_pending_gets_the_frames_and_does_not_hold_the_settle()
    {
        // A request to a service that never answers: it gives up on the guide's clock, so the frames must run.
        open.Add(MainThread.BeginWork(null));
        int frames = host.RunUntilStable(maxFrames: 120);
        Assert.Equal(120, frames);
        Assert.Equal(120 * host.Step, Time.unscaledTime, 3);
    }

    [Fact]
    public void Work_no_longer_wanted_does_not_hold_the_settle()
    {
        bool wanted = true;
        open.Add(MainThread.BeginPreparing(() => wanted, () => false));
        wanted = false;
        int frames = host.RunUntilStable(maxFrames: 600);
        Assert.InRange(frames, 1, 20);
    }
}

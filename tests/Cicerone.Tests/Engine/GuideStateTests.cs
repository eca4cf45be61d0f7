using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>What one running guide keeps (its kiosk lock, attract loop, idle-reset listeners and stop entry) lives with its host.</summary>
public sealed class GuideStateTests : IDisposable
{
    readonly ContentFolder content = new();

    public GuideStateTests()
    {
        content.Settings("en").Page("en", "main", "main");
        content.Layout("main", canvasComponents: "<Exit/>", extraCanvasChildren: "<view name=\"Toast\"><TextLabel/></view>");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void Two_hosts_in_one_process_keep_their_own_kiosk_and_tour_state()
    {
        using var kiosk = new GuideRun(content, configure: o => { o.Kiosk = true; o.Attract = "page:main"; o.PinFile = Path.Combine(content.Root, "pin"); });
        var kioskGraph = kiosk.Host.Graph;
        kiosk.Host.PressKey(Key.D1);
        Assert.Equal("1", Tours.Entry.Digits);
        Assert.True(KioskLock.ExitLocked);

        using var plain = new GuideRun(content, idleReset: 30);
        var plainGraph = plain.Host.Graph;
        Assert.Same(plainGraph, SceneGraph.Current);
        // The second guide starts with nothing of the first one's.
        Assert.False(KioskLock.ExitLocked);
        Assert.Equal("", Tours.Entry.Digits);
        Assert.Null(KioskState.Of(plainGraph).Lock);
        Assert.Null(KioskState.Of(plainGraph).Attract);
        plain.Host.PressKey(Key.D2);
        plain.Host.PressKey(Key.D3);
        Assert.Equal("23", Tours.Entry.Digits);

        // The first one kept its own.
        var first = KioskState.Of(kioskGraph);
        Assert.True(first.ExitLocked);
        Assert.NotNull(first.Lock);
        Assert.NotNull(first.Attract);
        Assert.Equal("1", TourState.Of(kioskGraph).Entry.Digits);
        Assert.NotSame(TourState.Of(kioskGraph).Entry, TourState.Of(plainGraph).Entry);

        // An idle reset of the second guide clears its visit only.
        KioskState.Of(plainGraph).RaiseIdleReset();
        Assert.Equal("", TourState.Of(plainGraph).Entry.Digits);
        Assert.Equal("1", TourState.Of(kioskGraph).Entry.Digits);

        SceneGraph.Current = kioskGraph;
        Assert.True(KioskLock.ExitLocked);
        Assert.Equal("1", Tours.Entry.Digits);
        SceneGraph.Current = plainGraph;
    }
}

/*
 * Starts two guides in one process and checks that neither sees the other's state. The static
 * entry points, such as KioskLock, Tours, AudioGuide and ContentWords, answer for
 * SceneGraph.Current, and starting a GuideRun makes its graph the current one. KioskState.Of,
 * TourState.Of and AudioGuide.TitleOn read a given graph whichever is current. Each test therefore
 * keeps the first graph, starts the second guide, and later switches Current back to compare.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.StopsAndTours;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>What one running guide keeps (its kiosk lock, attract loop, idle-reset listeners, stop entry, narration and its transcript panel, content watcher and content words) lives with its host.</summary>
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
        // The graph is kept now because, once the second guide starts, it is the way back to this
        // one's state.
        var kioskGraph = kiosk.Host.Graph;
        kiosk.Host.PressKey(Key.D1);
        Assert.Equal("1", Tours.Entry.Digits);
        Assert.True(KioskLock.ExitLocked);

        using var plain = new GuideRun(content, idleReset: 30, watch: true);
        var plainGraph = plain.Host.Graph;
        // Starting the second guide was enough to make its graph current; the test did not switch
        // it.
        Assert.Same(plainGraph, SceneGraph.Current);
        // The second guide starts with nothing of the first one's.
        Assert.False(KioskLock.ExitLocked);
        Assert.Equal("", Tours.Entry.Digits);
        Assert.Null(KioskState.Of(plainGraph).Lock);
        Assert.Null(KioskState.Of(plainGraph).Attract);
        Assert.NotNull(ContentWatcher.Current);
        plain.Host.PressKey(Key.D2);
        plain.Host.PressKey(Key.D3);
        // The first guide already holds a 1, so a shared entry would read "123" here.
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
        // The first guide was started without watching its content, so it has no watcher even
        // though the second one does.
        Assert.Null(ContentWatcher.Current);
        // The second guide is made current again before the run ends, since it is the first to be
        // disposed: using declarations are released in reverse order.
        SceneGraph.Current = plainGraph;
    }

    [Fact]
    public void Two_hosts_in_one_process_keep_their_own_narration()
    {
        using var stops = StopGuide.Content();
        using var first = new GuideRun(stops, startPage: "info:twelve");
        var firstGraph = first.Host.Graph;
        // No title is passed, yet the narration is expected to be called "Stop Twelve", the title
        // of the page it was started on.
        AudioGuide.Toggle("audio/clip", null);
        // The title is read after two frames have run, which gives the narration time to start.
        first.Host.RunFrames(2);
        Assert.Equal("Stop Twelve", AudioGuide.Title);
        Views.FindComponent<TranscriptPanel>().Toggle();
        Assert.True(TranscriptPanel.IsOpen);

        using var second = new GuideRun(stops, startPage: "info:seven");
        Assert.Equal("", AudioGuide.Title);
        Assert.False(TranscriptPanel.IsOpen);
        // Nothing plays here, so any page change would stop a narration; the first guide's is not this one's.
        Assert.True(AudioGuide.StopsOn("seven", 5));
        AudioGuide.Toggle("audio/other", null);
        second.Host.RunFrames(2);
        Assert.Equal("Stop Seven", AudioGuide.Title);
        // Read while the second guide is current, so it shows that starting another narration did
        // not replace the first one's title.
        Assert.Equal("Stop Twelve", AudioGuide.TitleOn(firstGraph));

        SceneGraph.Current = firstGraph;
        Assert.Equal("Stop Twelve", AudioGuide.Title);
        // The same question gave true for the second guide before it played anything. The first
        // guide has a narration running, and for it this page change does not stop the sound.
        Assert.False(AudioGuide.StopsOn("seven", 5));
        Assert.True(TranscriptPanel.IsOpen);
        SceneGraph.Current = second.Host.Graph;
    }

    [Fact]
    public void Two_hosts_in_one_process_read_their_own_content_words()
    {
        using var other = new ContentFolder();
        other.Settings("en").Page("en", "main", "main");
        other.Layout("main");
        // The text goes into the XML unescaped, so it must not contain markup characters.
        static string Words(string text) => $"<words><language><code>en</code><word><key>word/greeting</key><text>{text}</text></word></language></words>";
        content.Write("data/words.xml", Words("Hello from the first"));
        other.Write("data/words.xml", Words("Hello from the second"));

        using var first = new GuideRun(content);
        var firstGraph = first.Host.Graph;
        // Both folders define the same key in the same language, so the folder is all that can
        // tell the answers apart. The lookup is repeated after the second guide has read its
        // words, to catch a shared cache.
        Assert.Equal("Hello from the first", ContentWords.Lookup("word/greeting", "en"));
        using var second = new GuideRun(other);
        Assert.Equal("Hello from the second", ContentWords.Lookup("word/greeting", "en"));
        SceneGraph.Current = firstGraph;
        Assert.Equal("Hello from the first", ContentWords.Lookup("word/greeting", "en"));
        SceneGraph.Current = second.Host.Graph;
    }
}

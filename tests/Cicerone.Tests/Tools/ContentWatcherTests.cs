/*
 * Changes a small guide's files on disk while the guide runs, and checks what the running guide
 * makes of each change. Guide() writes the folder, a GuideRun opens it with or without watching,
 * and WaitForLine steps frames until the log reports a reload or a refusal. Page, history and
 * banner are asserted only after that line, since a change is not picked up at the moment of
 * writing.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

public class ContentWatcherTests
{
    /// <summary>
    /// The second header button of the start page opens "places", so a tap on H1 leaves a page in
    /// the history to go back to.
    /// </summary>
    static ContentFolder Guide()
    {
        var c = new ContentFolder().Settings().Layout("main").Layout("list");
        c.Pictures("ui/Back", "ui/Menu");
        c.Page("en", "main", "Start", header: ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Menu", "list", "places")));
        c.Page("en", "places", "Places", footer: ContentFolder.Buttons(("ui/Menu", "url", "https://example.org")));
        return c;
    }

    /// <summary>Runs frames until the log shows the line, for at most a few seconds of real time.</summary>
    static bool WaitForLine(GuideRun run, string line) => WaitForLine(run, l => l == line);

    /// <summary>
    /// Matches any line logged so far, not just new ones, so wait for a text that an earlier step
    /// cannot have logged. The three extra frames let the rebuilt page settle before the caller
    /// asserts. A timeout returns false rather than throwing, so the caller can put the log in its
    /// failure message.
    /// </summary>
    static bool WaitForLine(GuideRun run, Func<string, bool> wanted)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            run.Host.RunFrames(1);
            if (run.Log.Any(wanted)) { run.Host.RunFrames(3); return true; }
            Thread.Sleep(10);
        }
        return false;
    }

    [Fact]
    public void AnEditedDocumentRebuildsThePageShownKeepingTheHistory()
    {
        using var content = Guide();
        using var run = new GuideRun(content, watch: true);
        run.Host.Tap(run.Find("H1"));
        run.Host.RunFrames(3);
        Assert.Equal("Places", run.Title);
        // A non-page action leaves its own word in the loader's state; the rebuild still shows this page.
        LoadData.ChangeScene("url", "https://example.org", null, 0);
        // Counted after the url action, so the comparison below measures the reload alone.
        int history = Undo.stack.Count;

        content.Page("en", "places", "Places and more");
        Assert.True(WaitForLine(run, "reloaded after change to data/en/places.xml"), string.Join("\n", run.Log.Lines));
        Assert.Equal("Places and more", run.Title);
        Assert.Equal("list", run.Layout);
        Assert.Equal(("list", "places"), (LoadData.action, LoadData.data));
        Assert.Equal(history, Undo.stack.Count);

        // An equal count could still hide a broken entry, so going back must really show the start
        // page.
        run.Back();
        run.Host.RunFrames(3);
        Assert.Equal("Start", run.Title);
    }

    public static TheoryData<string, string, string, string> BrokenEdits => new()
    {
        { "page document", "data/en/places.xml", "<scene>\n  <type>list</type>\n  <header><title>Places</titel></header>\n</scene>\n", "data/en/places.xml, line 3:" },
        { "settings", "data/settings.xml", "<settings><defaultLanguage>en</defaultLanguage>", "data/settings.xml" },
        { "screen layout", "layouts/list.xml", "<layout>\n  <view name=\"Canvas\">\n    <NoSuchComponent/>\n  </view>\n</layout>\n", "layouts/list.xml" },
    };

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void ABrokenEditKeepsTheLastGoodPageWithABannerUntilItIsFixed(string what, string file, string broken, string named)
    {
        using var content = Guide();
        using var run = new GuideRun(content, watch: true);
        run.Host.Tap(run.Find("H1"));
        run.Host.RunFrames(3);
        Assert.Equal("Places", run.Title);
        // Read before the file is broken, because the repair below is made from it. Where the text
        // lacks "Places", the replacement changes nothing and the good file is simply written
        // back.
        var good = File.ReadAllText(Path.Combine(content.Root, file));

        content.Write(file, broken);
        Assert.True(WaitForLine(run, l => l.Contains("not reloaded after change to " + file)), $"{what}: " + string.Join("\n", run.Log.Lines));
        Assert.Equal("Places", run.Title);
        Assert.Contains(named, ContentWatcher.Current.Problem);
        var banner = run.Find("WatchBanner");
        Assert.NotNull(banner);
        Assert.Contains(named, string.Join(" ", banner.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()?.text)));

        content.Write(file, good.Replace("Places", "Places again"));
        Assert.True(WaitForLine(run, l => l.StartsWith("reloaded after change to " + file)), $"{what}: " + string.Join("\n", run.Log.Lines));
        Assert.Null(ContentWatcher.Current.Problem);
        run.Host.RunFrames(30);
        Assert.Null(run.Find("WatchBanner"));
    }

    [Fact]
    public void EditorScratchFilesAreIgnoredAndWithoutWatchNothingIsWatched()
    {
        using var content = Guide();
        using (var run = new GuideRun(content, watch: true))
        {
            content.Write("data/en/.#main.xml", "x").Write("data/en/main.xml~", "x");
            // The absence of a reload cannot be waited for, so this gives the watcher real time to
            // react before frames run and the log is checked.
            Thread.Sleep(600);
            run.Host.RunFrames(5);
            Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("reloaded after change"));
        }
        using (var run = new GuideRun(content))
        {
            Assert.Null(ContentWatcher.Current);
        }
    }
}

/*
 * Exercises live reloading of a guide whose files change on disk while it runs. Each test builds a
 * small two-page content folder, opens it through GuideRun and steps the host by hand, so nothing
 * on screen moves unless frames are run. Reloads are recognised by their line in the run's log.
 * The outcome is then read from the page shown and from the static LoadData and Undo.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

public class ContentWatcherTests
{
    static ContentFolder Guide()
    {
        var c = new ContentFolder().Settings().Layout("main").Layout("list");
        c.Pictures("ui/Back", "ui/Menu");
        c.Page("en", "main", "Start", header: ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Menu", "list", "places")));
        c.Page("en", "places", "Places", footer: ContentFolder.Buttons(("ui/Menu", "url", "https://example.org")));
        return c;
    }

    /// <summary>Runs frames until the log shows the line, for at most a few seconds of real time.</summary>
    static bool WaitForLine(GuideRun run, string line)
    {
        // The limit is ten seconds; after a match three more frames run, so callers assert on a
        // page that has had time to settle.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            run.Host.RunFrames(1);
            if (run.Log.Contains(line)) { run.Host.RunFrames(3); return true; }
            Thread.Sleep(10);
        }
        return false;
    }

    [Fact]
    public void AnEditedDocumentRebuildsThePageShownKeepingTheHistory()
    {
        using var content = Guide();
        using var run = new GuideRun(content, watch: true);
        // H1 is the second header button, counted from zero, which opens the list page "places".
        run.Host.Tap(run.Find("H1"));
        run.Host.RunFrames(3);
        Assert.Equal("Places", run.Title);
        // A non-page action leaves its own word in the loader's state; the rebuild still shows this page.
        LoadData.ChangeScene("url", "https://example.org", null, 0);
        // Taken after the "url" action, so the later comparison measures the reload alone.
        int history = Undo.stack.Count;

        content.Page("en", "places", "Places and more");
        Assert.True(WaitForLine(run, "reloaded after change to data/en/places.xml"), string.Join("\n", run.Log.Lines));
        Assert.Equal("Places and more", run.Title);
        Assert.Equal("list", run.Layout);
        // The action was "url" before the edit, so this shows that the reload puts the shown
        // page's own type and document back.
        Assert.Equal(("list", "places"), (LoadData.action, LoadData.data));
        Assert.Equal(history, Undo.stack.Count);

        run.Back();
        run.Host.RunFrames(3);
        Assert.Equal("Start", run.Title);
    }

    [Fact]
    public void EditorScratchFilesAreIgnoredAndWithoutWatchNothingIsWatched()
    {
        using var content = Guide();
        using (var run = new GuideRun(content, watch: true))
        {
            content.Write("data/en/.#main.xml", "x").Write("data/en/main.xml~", "x");
            // Real time has to pass here, or the missing log line would prove nothing.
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

/*
 * Edits files in a temporary content folder while a headless host runs, and checks when
 * ContentWatcher rebuilds the current layout. Changes take effect only as frames run, so the tests
 * pump the host through RunUntil and then look at the box's colour or at the rebuild count. Delay
 * is shortened or set explicitly to keep the waiting short.
 */
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

public sealed class ContentWatcherTests
{
    static string Layout(string colour) =>
        ContentFolder.Canvas($"<view name=\"box\" stretch=\"0 0 0 0\"><Image color=\"{colour}\"/></view>");

    /// <summary>
    /// Looks the box up again on each call, because a rebuild may replace the view and a reference
    /// kept from before would be stale.
    /// </summary>
    static Platform.Color BoxColour(HeadlessHost host) => host.Graph.Find("box").GetComponent<Platform.Image>().color;

    /// <summary>Runs frames until the condition holds or two seconds pass.</summary>
    static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < until)
        {
            host.Frame();
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    [Fact]
    public void Edited_layout_is_rebuilt_once_for_a_burst_of_saves()
    {
        using var content = new ContentFolder().Layout("t", Layout("#ff0000"));
        using var host = new HeadlessHost(new ResourceStore(content.Path));
        Assert.True(host.LoadLayout("t"));
        host.RunFrames(2);
        // The three writes below follow each other well within 200 ms, so they should count as one
        // burst.
        using var watcher = new ContentWatcher(new[] { content.Path }, host.Graph) { Delay = TimeSpan.FromMilliseconds(200) };

        content.Layout("t", Layout("#00ff00"));
        content.Write("layouts/t.xml~", "editor backup");
        content.Layout("t", Layout("#0000ff"));

        // Blue occurs only in the last save; red and green both have a blue channel of 0. Reaching
        // 0.9 therefore proves that the final content was loaded.
        Assert.True(RunUntil(host, () => BoxColour(host).b > 0.9f), "the layout was not rebuilt");
        // Further frames give a second, unwanted rebuild the chance to show up before the count is
        // checked.
        host.RunFrames(20);
        Assert.Equal(1, watcher.Rebuilds);
        Assert.Equal("t", host.Graph.CurrentLayoutName);
    }

    [Fact]
    public void Scratch_files_of_editors_do_not_rebuild()
    {
        using var content = new ContentFolder().Layout("t", Layout("#ff0000")).Write("data/page.xml", "<scene/>");
        using var host = new HeadlessHost(new ResourceStore(content.Path));
        host.LoadLayout("t");
        using var watcher = new ContentWatcher(new[] { content.Path }, host.Graph) { Delay = TimeSpan.FromMilliseconds(50) };
        content.Write("layouts/.t.xml.swp", "x").Write("layouts/t.xml~", "x").Write("data/.#page.xml", "x");
        // The condition is expected never to hold, so this takes the full two seconds, forty times
        // the watcher's delay.
        Assert.False(RunUntil(host, () => watcher.Rebuilds > 0));
    }

    [Fact]
    public void Missing_folder_is_skipped()
    {
        using var content = new ContentFolder();
        using var host = new HeadlessHost(new ResourceStore(content.Path));
        // Capturing starts before the watcher is created, since its message must already be there
        // when the next statement checks for it.
        using var log = Log.Capture();
        using var watcher = new ContentWatcher(new[] { Path.Combine(content.Path, "nope"), content.Path }, host.Graph);
        Assert.Contains(log.Lines, l => l.Contains(content.Path) && l.StartsWith("Watching"));
    }
}

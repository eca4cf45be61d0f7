/*
 * Saves half of a page document, a layout or a template while the guide is watching, then the
 * whole file again, and checks the screen after both. The test writes to a copy of the sample
 * guide, and WaitFor runs frames until the log shows that the guide has noticed the change. The
 * log is cleared between the two saves, so the second wait can match only a new line.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Robustness;

/// <summary>
/// While the guide watches its content folder, an editor may save a page document, a layout or a
/// picture half-written: the guide says what is wrong, keeps the last good page on screen and shows
/// the page again once the file is whole.
/// </summary>
public class BrokenEditTests : IDisposable
{
    /// <summary>
    /// An instance field, and xUnit creates a new instance for each case, so a file damaged by one
    /// case is whole in the next.
    /// </summary>
    readonly SampleGuideCopy guide = new();
    public void Dispose() => guide.Dispose();

    string PathOf(string relative) => Path.Combine(guide.Content.Root, relative);

    static bool WaitFor(GuideRun run, Func<string, bool> line)
    {
        // The limit is ten seconds of real time, not a frame count, because the change arrives
        // through the file system.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            run.Host.RunFrames(1);
            // Three more frames after the line give the page time to apply what was logged.
            if (run.Log.Any(line)) { run.Host.RunFrames(3); return true; }
            Thread.Sleep(10);
        }
        return false;
    }

    [Theory]
    [InlineData("data/en/sights.xml", "not reloaded after change to data/en/sights.xml: data/en/sights.xml:")]
    [InlineData("layouts/list.xml", "Screen layout \"list\" is broken")]
    [InlineData("Prefabs/listItem.xml", "View template \"Prefabs/listItem\" is broken")]
    public void A_half_written_file_is_reported_and_the_page_comes_back_when_it_is_whole(string file, string message)
    {
        // A layout or template may exist only in the bundle; its text is then taken from there and
        // the damaged version is written into the content folder.
        var source = File.Exists(PathOf(file)) ? PathOf(file) : Path.Combine(GuideOptions.BundledContentDir, file);
        var whole = File.ReadAllText(source);
        using var run = new GuideRun(guide.Content, startPage: "list:sights", watch: true);
        run.Host.RunUntilStable(120);
        Assert.Equal("Sights", run.Title);
        // The count of clickable entries is compared after the repair, to catch a page that
        // returns with its title but without its list.
        var entries = new GuideWalker(run).Clickables().Count;

        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
        File.WriteAllText(PathOf(file), whole[..(whole.Length / 2)]);
        Assert.True(WaitFor(run, l => l.Contains(message)), string.Join("\n", run.Log.Lines));
        // Gives a late reload the chance to spoil the page before it is checked.
        run.Host.RunFrames(30);
        Assert.Equal("list", Layouts.CurrentName);
        Assert.Equal("Sights", run.Title);
        Assert.NotNull(run.Find("WatchBanner"));

        run.Log.Clear();
        File.WriteAllText(PathOf(file), whole);
        Assert.True(WaitFor(run, l => l.StartsWith("reloaded after change to")), string.Join("\n", run.Log.Lines));
        Assert.Equal("Sights", run.Title);
        Assert.Equal(entries, new GuideWalker(run).Clickables().Count);

        // Going back still has to reach the main page after two reloads.
        run.Back();
        run.Host.RunFrames(3);
        Assert.Equal("main", Layouts.CurrentName);
    }
}

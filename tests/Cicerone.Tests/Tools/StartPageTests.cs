/*
 * Opens a two-page guide with different start page settings, written as type:document, and checks
 * which layout and title come up.
 */
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Tools;

public class StartPageTests
{
    [Theory]
    [InlineData("list:sights", "list", "Sights")]
    [InlineData("nosuch:sights", "main", "Start")]   // no layout for that type
    [InlineData("back:x", "main", "Start")]          // not a page type
    [InlineData("list:", "main", "Start")]           // no document
    public void TheGuideOpensOnTheStartPageOrFallsBackToMain(string startPage, string layout, string title)
    {
        using var content = new ContentFolder().Settings().Layout("main").Layout("list");
        content.Page("en", "main", "Start").Page("en", "sights", "Sights");
        using var run = new GuideRun(content, startPage: startPage);
        Assert.Equal((layout, title), (run.Layout, run.Title));
        // A fallback must also be logged, so that a mistyped setting doesn't pass unnoticed.
        if (layout == "main") Assert.Contains(run.Log.Lines, l => l.Contains("starting on \"main\""));
    }
}

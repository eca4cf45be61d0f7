/*
 * Checks the list page at two levels: the caption text conversion on its own, and whole pages
 * opened through PageFixture in the headless host. The page tests read the built views by name and
 * by child position, where child 0 of an entry is its caption and child 1 its picture. Navigation
 * is checked through the static state of LoadData, Layouts and Undo after a click has settled.
 */
using Cicerone.Platform;
using Xunit;
using static Cicerone.Tests.Pages.PageFixture;

namespace Cicerone.Tests.Pages;

public class ListPageTests
{
    [Theory]
    [InlineData("Old~town", "Old\ntown")]
    [InlineData("Old~~town", "Old\n\ntown")]
    [InlineData("Plain", "Plain")]
    [InlineData("Ends~", "Ends\n")]
    [InlineData("~", "\n")]
    [InlineData(null, "")]
    public void EveryTildeStartsANewLine(string text, string expected) =>
        Assert.Equal(expected, ListScene.Caption(text));

    [Fact]
    public void BuildsEntriesWithCaptionsAndPicturesUnderTheTopPicture()
    {
        using var f = new PageFixture("list:list");
        var top = f.Find("topImage");
        Assert.NotNull(top);
        Assert.Equal("p1", PictureOf(top));
        var entries = f.Find("Entries").Children;
        Assert.Equal(5, entries.Count);
        Assert.Equal(new[] { "Old\ntown", "Old\n\ntown", "Plain", "Ends\n", "Fifth" }, entries.Select(e => TextOf(e.GetChild(0))));
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5" }, entries.Select(e => PictureOf(e.GetChild(1))));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void EmptyTopPictureIsHidden()
    {
        using var f = new PageFixture("list:list-noimage");
        Assert.Null(f.Find("topImage"));
        Assert.Single(f.Find("Entries").Children);
    }

    [Fact]
    public void EntryGrowsWithALongCaptionWithoutOverlappingTheNext()
    {
        using var f = new PageFixture("list:list-long");
        var entries = f.Find("Entries").Children;
        var tall = entries[0].WorldRect;
        var next = entries[1].WorldRect;
        var caption = entries[0].GetChild(0);
        Assert.True(tall.height > next.height, $"{tall.height} vs {next.height}");
        // A rect's y is its lower edge here, so the second entry's top (yMax) must not rise above
        // the first entry's bottom. Half a unit allows for rounding.
        Assert.True(next.yMax <= tall.y + 0.5f, "the entries overlap");
        var label = caption.GetComponent<TextLabel>();
        Assert.True(label.PreferredHeightFor(caption.RectSize.X) <= caption.RectSize.Y + 0.5f, "the caption does not fit its entry");
    }

    [Fact]
    public void TappingAnEntryOpensItsPageWithoutACaller()
    {
        using var f = new PageFixture("list:list");
        // Planting a caller first gives the null check below its meaning: the tap has to clear the
        // value, not merely leave it unset.
        LoadData.lastCaller = new View("stale");
        f.Click(f.Find("Entries").GetChild(4));
        Assert.Null(LoadData.lastCaller);
        Assert.Equal("gallery", Layouts.CurrentName);
        Assert.Equal(("list", "list"), (Undo.Peek().action, Undo.Peek().data));
    }
}

public class ListScrollTests
{
    [Fact]
    public void BackFromAnEntryReturnsToTheScrolledPosition()
    {
        using var f = new PageFixture("list:list", width: 540, height: 960);
        var slider = f.Find("slider");
        f.Host.Scroll(-3, f.Find("Entries").WorldRect.center);
        f.Host.RunSeconds(1);
        float scrolled = slider.anchoredPosition.Y;
        // Without this guard the final comparison would also pass for a list that never moved,
        // with both positions at 0.
        Assert.True(scrolled > 40, $"the list did not scroll ({scrolled})");
        f.Click(f.Find("Entries").GetChild(0));
        Assert.Equal("info", Layouts.CurrentName);
        f.Host.PressKey(Key.Escape);
        f.Settle();
        Assert.Equal("list", Layouts.CurrentName);
        // The slider is looked up again because the page has been left and reopened since the
        // first lookup. The positions must agree to one decimal place.
        Assert.Equal(scrolled, f.Find("slider").anchoredPosition.Y, 1);
    }
}

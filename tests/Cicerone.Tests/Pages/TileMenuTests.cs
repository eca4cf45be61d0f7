/*
 * Checks the tile menu built into the view named slider: groups in document order, each tile with
 * its caption as child 0 and its picture as child 1. It also covers the exit hint, which the Exit
 * component holds and shows on a back press, and what a tapped tile leaves in LoadData and Undo.
 * The imprint page is opened on the same document to show that it builds the same groups without
 * an Exit component.
 */
using Cicerone.Platform;
using Xunit;
using static Cicerone.Tests.Pages.PageFixture;

namespace Cicerone.Tests.Pages;

public class TileMenuTests
{
    [Fact]
    public void BuildsGroupsOfTilesInDocumentOrder()
    {
        using var f = new PageFixture("main:main");
        var content = f.Find("slider");
        // Filtered by name, so other children of the slider do not affect the counts.
        var groups = content.Children.Where(c => c.name == "TileGroup").ToList();
        Assert.Equal(2, groups.Count);
        Assert.Equal(new[] { 3, 2 }, groups.Select(g => g.ChildCount));
        var tiles = groups.SelectMany(g => g.Children).ToList();
        Assert.Equal(new[] { "Tile 1", "Tile 2", "Tile 3", "Tile 4", "Tile 5" }, tiles.Select(t => TextOf(t.GetChild(0))));
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5" }, tiles.Select(t => PictureOf(t.GetChild(1))));
        Assert.All(tiles, t => Assert.Equal(System.Numerics.Vector3.One, t.localScale));
        Assert.Empty(f.Errors);
    }

    /// <summary>A long caption makes every caption of the page smaller, not only its own, and breaks between words.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void All_tile_captions_of_a_page_share_one_size(int width, int height)
    {
        // The edit runs after the fixture files are copied and before the guide starts, so it
        // changes this test's copy and is in place for the first build.
        using var f = new PageFixture("main:main", width, height, contentEdit: c =>
        {
            var path = Path.Combine(c.Root, "data", "en", "main.xml");
            File.WriteAllText(path, File.ReadAllText(path).Replace("<text>Tile 2</text>", "<text>Katedrala Svetog Lukijana i kripta</text>")
                .Replace("<text>Tile 5</text>", "<text>Vinogradi i priroda</text>"));
        });
        var captions = f.Find("slider").Children.SelectMany(g => g.Children).Select(t => t.GetChild(0).GetComponent<TextLabel>()).ToList();
        Assert.Equal(5, captions.Count);
        // One distinct size over all five captions, though they belong to two groups, shows that
        // the size is shared across the page and not per group.
        Assert.Single(captions.Select(c => c.fontSize).Distinct());
        // Also catches an edit that replaced nothing, because the short captions alone would not
        // force a smaller size.
        Assert.True(captions[0].fontSize < 32, "the long caption did not make the others smaller");
        foreach (var c in captions)
            Assert.True(c.PreferredHeightFor(c.view.rect.width) <= c.view.rect.height + 0.5f, $"\"{c.text}\" does not fit its tile");
    }

    [Fact]
    public void ExitHintGetsTheDocumentTextAndIsHiddenAfterTheBuild()
    {
        using var f = new PageFixture("main:main");
        // The hidden hint is not found by name, yet the Exit component still refers to it, so the
        // test reaches it through exit.toast.
        Assert.Null(f.Find("Toast"));
        var exit = Views.FindComponent<Exit>();
        Assert.NotNull(exit.toast);
        Assert.False(exit.toast.ActiveSelf);
        Assert.Equal("Press back again to leave", TextOf(exit.toast.GetChild(0)));

        // The exit component took the hint before the builder hid it: the first back press shows it.
        f.Host.PressKey(Key.Escape);
        Assert.True(exit.toast.ActiveSelf);
    }

    [Fact]
    public void EmptyDocumentBuildsNoGroupsAndKeepsTheAuthoredHint()
    {
        using var f = new PageFixture("main:main-empty");
        // Only the groups must be absent; the slider itself still has to exist for this line to
        // run.
        Assert.DoesNotContain(f.Find("slider").Children, c => c.name == "TileGroup");
        var toast = Views.FindComponent<Exit>().toast;
        Assert.False(toast.ActiveSelf);
        // No exact text is expected, because it comes from the layout when the document supplies
        // none.
        Assert.False(string.IsNullOrEmpty(TextOf(toast.GetChild(0))));
    }

    [Fact]
    public void TappingATileOpensItsPageWithTheTileAsCaller()
    {
        using var f = new PageFixture("main:main");
        var tile = f.Find("slider").Children.First(c => c.name == "TileGroup").GetChild(0);
        // Clicked directly so that the caller is compared before the page changes.
        tile.GetComponent<Cicerone.Platform.Button>().Click();
        Assert.Same(tile, LoadData.lastCaller);
        f.Settle();
        Assert.Equal("list", Layouts.CurrentName);
        Assert.Equal("list", LoadData.data);
        // The page being left is on top of the undo stack, ready for a back press.
        Assert.Equal("main", Undo.Peek().action);
    }

    [Fact]
    public void ImprintPageUsesTheSameBuilderWithoutTheExitComponent()
    {
        using var f = new PageFixture("impressum:main");
        Assert.Equal(2, f.Find("slider").Children.Count(c => c.name == "TileGroup"));
        Assert.Null(Views.FindComponent<Exit>());
        Assert.Null(f.Find("Toast"));
    }
}

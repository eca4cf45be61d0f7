using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Accessibility;

/// <summary>What a screen reader gets from the sample guide's pages, and what its "click" does.</summary>
public class AccessibleGuidePageTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public AccessibleGuidePageTests(SampleGuideCopy guide) => this.guide = guide;

    (GuideRun run, AccessibilityModel model) Open(string page, string language = "en")
    {
        var run = new GuideRun(guide.Content, language: language, startPage: page);
        run.Host.RunUntilStable(120);
        return (run, new AccessibilityModel(run.Host.Graph, new AccessibleWords()));
    }

    static List<string> Names(AccessibilitySnapshot s, AccessibleRole role) => s.All().Where(i => i.Role == role).Select(i => i.Name).ToList();

    [Fact]
    public void StartPageReadsTitleBarsAndTilesRowByRow()
    {
        var (run, model) = Open("main:main");
        using var _ = run;
        var s = model.Build();
        Assert.Equal("Varenta", s.Title);
        var buttons = Names(s, AccessibleRole.PushButton);
        // The header's icon buttons by their words, the tiles by their titles, row by row, then the footer.
        Assert.Equal(new[] { "About", "Language", "Sights", "Old Town Walk", "History", "Orlovac Fortress" }, buttons.Take(6));
        Assert.Equal(new[] { "Sights", "Gallery", "Map", "Stop no." }, buttons.TakeLast(4));
        var heading = s.All().Single(i => i.Role == AccessibleRole.Heading);
        Assert.Equal(1, s.Items.ToList().IndexOf(heading));
        // Tiles scrolled below the window are there, but not showing; all of them take focus and a click.
        var tiles = s.All().Where(i => i.View?.name == "Tile").ToList();
        Assert.Contains(tiles, t => !t.Has(AccessibleStates.Showing));
        Assert.All(tiles, t => Assert.True(t.HasClick && t.Has(AccessibleStates.Focusable | AccessibleStates.Enabled | AccessibleStates.Visible), t.Name));
        Assert.Equal(s.All().Where(i => i.HasClick), s.FocusOrder());
    }

    [Fact]
    public void InfoPageHasTheSliderPositionParagraphsAndCaptionedPictures()
    {
        var (run, model) = Open("infoFinal:oldtown");
        using var _ = run;
        var s = model.Build();
        Assert.Equal("Old Town Walk", s.Title);
        var slider = s.All().Single(i => i.Role == AccessibleRole.Slider);
        Assert.Equal("picture 1 of 6", slider.Name);
        Assert.Equal(6, slider.Children.Count);
        Assert.Single(slider.Children, c => c.Has(AccessibleStates.Showing));
        var paragraph = s.All().First(i => i.Role == AccessibleRole.Paragraph);
        Assert.StartsWith("Ninety minutes through Varenta", paragraph.Text);
        Assert.DoesNotContain("<", paragraph.Text);
        // A paragraph's picture is named by its caption; everything scrolled below reads before the footer.
        Assert.Contains(s.All(), i => i.View?.name == "Picture" && i.Name == "The Old Bridge, first stop of the walk.");
        Assert.Equal("Audio guide", s.Items[^1].Name);

        // The slider says where it is after a swipe.
        var pager = run.Find("Image Slider").GetComponent<SnapPager>();
        pager.GoTo(1, animate: false);
        run.Host.RunFrames(2);
        Assert.Equal("picture 2 of 6", model.Build().All().Single(i => i.Role == AccessibleRole.Slider).Name);
    }

    [Fact]
    public void GalleryPictureIsNamedByItsDescription()
    {
        var (run, model) = Open("gallery:oldtownGallery");
        using var _ = run;
        var s = model.Build();
        var picture = s.All().Single(i => i.Role == AccessibleRole.Image);
        Assert.Equal(PageFixture.TextOf(run.Find("Title")), picture.Name);
        Assert.NotEqual("", picture.Name);
        Assert.Equal(new[] { "Back", "Home", "Previous", "Next", "Zoom out", "Zoom in" }, Names(s, AccessibleRole.PushButton));
    }

    [Fact]
    public void MapMarkersAreItemsOfTheMapAndTheirClickIsATap()
    {
        var (run, model) = Open("map:map");
        using var _ = run;
        var s = model.Build();
        Assert.Equal("Town Map", s.Title);
        // The map, on a canvas of its own, reads between the header and the zoom buttons.
        var top = s.Items.Select(i => i.Role == AccessibleRole.Map ? "map" : i.Name).ToList();
        Assert.True(top.IndexOf("Home") < top.IndexOf("map") && top.IndexOf("map") < top.IndexOf("Zoom in"), string.Join(", ", top));
        var markers = s.All().Where(i => i.Role == AccessibleRole.MapMarker).ToList();
        Assert.Contains(markers, m => m.Name == "Cathedral of St. Lucian");
        Assert.All(markers, m => Assert.True(m.HasClick && m.Has(AccessibleStates.Focusable)));

        // "click" on a pin shown alone and on one off the map both do what its tap does.
        foreach (var marker in new[] { markers.First(m => m.Has(AccessibleStates.Showing)), markers.First(m => !m.Has(AccessibleStates.Showing)) })
        {
            int clicked = 0;
            marker.Marker.onClick.AddListener(_ => clicked++);
            Assert.True(model.Click(marker.Id), marker.Name);
            Assert.Equal(1, clicked);
        }
    }

    [Fact]
    public void RightToLeftPageReadsFromTheRight()
    {
        var (run, model) = Open("list:sights", "ar");
        using var _ = run;
        var s = model.Build();
        Assert.True(s.RightToLeft);
        Assert.Equal("ar", s.Language);
        var first = s.Items[0];
        Assert.Equal("رجوع", first.Name);
        Assert.True(first.Bounds.x > s.Items[2].Bounds.x, "the back button stands at the right and is read first");
        var list = s.All().Single(i => i.Role == AccessibleRole.List);
        Assert.True(list.Children.Count >= 3);
        Assert.All(list.Children, e => Assert.Equal(AccessibleRole.ListItem, e.Role));
        // An entry's first line names it, the rest describes it; the chevron is decoration.
        Assert.All(list.Children, e => Assert.DoesNotContain("›", e.Name + e.Description));
        Assert.All(list.Children, e => Assert.NotEqual("", e.Description));
    }

    [Fact]
    public void ClickOnATileOpensItsPageAsATapWould()
    {
        var (run, model) = Open("main:main");
        using var _ = run;
        var tile = model.Build().All().First(i => i.Name == "Old Town Walk");
        Assert.True(model.Click(tile.Id));
        run.Host.RunUntilStable(120);
        Assert.Equal("infoFinal", run.Layout);
        var s = model.Build();
        Assert.Equal("Old Town Walk", s.Title);
        // Items of the page left behind answer no more; a heading has no click.
        Assert.False(model.Click(tile.Id));
        Assert.False(model.Click(s.All().First(i => i.Role == AccessibleRole.Heading).Id));
        Assert.False(model.Click(long.MaxValue));

        Assert.True(model.Click(s.All().First(i => i.Name == "Back").Id));
        run.Host.RunUntilStable(120);
        Assert.Equal("main", run.Layout);
    }

    [Fact]
    public void FocusedViewIsMarkedAndIdsStayAcrossSnapshots()
    {
        var (run, model) = Open("main:main");
        using var _ = run;
        var first = model.Build();
        var tile = first.All().First(i => i.Name == "History");
        var again = model.Build(focusedView: tile.View);
        Assert.Equal(tile.Id, again.Focused?.Id);
        Assert.Null(first.Focused);
        Assert.Equal(first.All().Select(i => i.Id), again.All().Select(i => i.Id));
    }
}

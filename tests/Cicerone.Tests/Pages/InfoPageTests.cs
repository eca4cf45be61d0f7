/*
 * Runs the info page headless and checks what its slider, dots and pager show after paging, after
 * a trip through the gallery and after a fresh visit. PageFixture takes a "layout:document" pair,
 * and SnapSlider and Click drive the page from there. The second class needs no page: it builds a
 * small view tree by hand and checks the height that ContentHolderResizer gives a view from its
 * children's heights, once over running frames and once by calling Resize directly.
 */
using Cicerone.Platform;
using Xunit;
using static Cicerone.Tests.Pages.PageFixture;

namespace Cicerone.Tests.Pages;

public class InfoPageTests
{
    /// <summary>
    /// The pages hang two levels below the slider view, so a change to that nesting breaks every
    /// test that goes through here.
    /// </summary>
    static View SliderContent(PageFixture f) => f.Find("Image Slider").GetChild(0).GetChild(0);

    [Fact]
    public void BuildsTitleTextSliderPagesAndDots()
    {
        using var f = new PageFixture("info:info");
        Assert.Equal("The fortress", f.Text("ContentTitle"));
        Assert.Equal("<b>Old</b> town", f.Text("ContentText"));
        var pages = SliderContent(f).Children;
        Assert.Equal(5, pages.Count);
        Assert.All(pages, p => Assert.Contains("Slider Element", p.name));
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5" }, pages.Select(PictureOf));
        Assert.Equal(5, f.Find("Dots").ChildCount);
        Assert.Equal(5, f.Pager.PageCount);
        Assert.Equal(0, f.LitDot());
        Assert.NotNull(f.Find("Sound"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void PageWithoutImagesHasAnEmptySliderAndNoDots()
    {
        using var f = new PageFixture("info:info-noimages");
        Assert.Equal(0, SliderContent(f).ChildCount);
        Assert.Equal(0, f.Find("Dots").ChildCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The raw index keeps counting past the ends while the dot wraps over three pages: raw 3
    /// lights dot 0, and raw -1 lights dot 2, so a plain remainder, which is negative there, would
    /// not do.
    /// </summary>
    [Fact]
    public void DotFollowsTheWrappingPagerBothWays()
    {
        using var f = new PageFixture("info:info-three");
        f.SnapSlider(+1);
        Assert.Equal(1, f.LitDot());
        f.SnapSlider(+1);
        f.SnapSlider(+1);
        Assert.Equal(3, f.Pager.RawIndex);
        Assert.Equal(0, f.LitDot());
        f.SnapSlider(-1);
        Assert.Equal(2, f.LitDot());
        f.SnapSlider(-1);
        f.SnapSlider(-1);
        f.SnapSlider(-1);
        Assert.Equal(-1, f.Pager.RawIndex);
        Assert.Equal(2, f.LitDot());
    }

    [Fact]
    public void GalleryRoundTripBringsTheSliderToTheLastPicture()
    {
        using var f = new PageFixture("info:info");
        f.SnapSlider(+1);
        f.Click(SliderContent(f).GetChild(1));
        Assert.Equal("gallery", Layouts.CurrentName);
        Assert.Equal("2/10", f.Text("CountText"));

        // The gallery holds ten pictures but the slider only five, so three steps from index 1 end
        // on index 4, the last one the slider can return to.
        for (int i = 0; i < 3; i++) f.Click(f.FooterSlot(1));
        Assert.Equal("5/10", f.Text("CountText"));

        f.Host.PressKey(Key.Escape);
        f.Settle();
        Assert.Equal("info", Layouts.CurrentName);
        Assert.Equal(4, f.Pager.CurrentIndex);
        Assert.Equal(4, f.LitDot());
        // The flag has to be cleared on return, or the next ordinary visit would also start at the
        // gallery's position.
        Assert.False(LoadData.backFromGallery);

        // Any other visit starts on the first picture again.
        f.Run.Act("info", "info");
        f.Settle();
        Assert.Equal(0, f.Pager.CurrentIndex);
        Assert.Equal(0, f.LitDot());
    }
}

public class ContentHolderResizerTests
{
    /// <summary>
    /// Twelve frames are run so that a count of exactly ten proves the resizing stops by itself.
    /// The scroll position starts at 0.3, so ending on 1 shows that it was moved to the top.
    /// </summary>
    [Fact]
    public void FitsToTheChildrenForTenFramesAndScrollsToTheTop()
    {
        using var host = new HeadlessHost(new ResourceStore());
        var canvas = new View("Canvas") { IsRect = true };
        canvas.AddComponent<Canvas>();
        var scroll = new View("Scroll") { IsRect = true };
        scroll.SetParent(canvas, false);
        var scrollView = scroll.AddComponent<ScrollView>();
        var holder = new View("holder") { IsRect = true, anchorMin = new(0, 1), anchorMax = new(1, 1), pivot = new(0.5f, 1), sizeDelta = new(0, 50) };
        holder.SetParent(scroll, false);
        scrollView.content = holder;
        scrollView.viewport = scroll;
        foreach (var h in new[] { 300, 250, 130 })
        {
            var child = new View("c" + h) { IsRect = true, sizeDelta = new(400, h) };
            child.SetParent(holder, false);
        }
        var resizer = holder.AddComponent<ContentHolderResizer>();
        host.Graph.Attach(canvas);
        scrollView.normalizedPosition = new System.Numerics.Vector2(0, 0.3f);
        using var log = Log.Capture();

        host.RunFrames(12);

        Assert.Equal(500f, holder.RectSize.Y);
        Assert.Equal(10, resizer.done);
        Assert.Equal(1f, scrollView.normalizedPosition.Y);
        Assert.Equal(10, log.Lines.Count(l => l.StartsWith("Novi: ")));
        Assert.Contains("Suma: 680", log.Lines);
        Assert.Contains("c300 > 400x300", log.Lines);
    }

    /// <summary>
    /// Both rows start from child heights of 300 + 250 + 130 = 680. Padding counts twice, and a
    /// menupad equal to the sum brings the height down to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 2, 356)]   // (680 + 32) / 2
    [InlineData(680, 0, 1, 0)]
    public void UsesTheLayoutsSettings(int menupad, int padding, int divider, float expected)
    {
        var holder = new View("holder") { IsRect = true };
        foreach (var h in new[] { 300, 250, 130 })
            new View("c") { IsRect = true, sizeDelta = new(10, h) }.SetParent(holder, false);
        var resizer = new ContentHolderResizer { menupad = menupad, padding = padding, divider = divider };
        holder.AddComponent(resizer);
        resizer.Resize();
        Assert.Equal(expected, holder.RectSize.Y);
    }
}

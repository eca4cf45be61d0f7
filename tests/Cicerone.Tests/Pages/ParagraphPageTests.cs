/*
 * Checks the pages made of paragraphs: the plain page, which shows text as written with inert
 * pictures, and the final pages, which convert markup, link pictures to the gallery and add an
 * image slider with dots. The same fixture paragraphs are used throughout, so AssertHiddenParts
 * can check them for both kinds of page. The later tests follow the shared picture position,
 * LoadData.imageIndex, from a paragraph or slider into the gallery and back.
 */
using Cicerone.Platform;
using Xunit;
using static Cicerone.Tests.Pages.PageFixture;

namespace Cicerone.Tests.Pages;

public class ParagraphPageTests
{
    static IReadOnlyList<View> Paragraphs(PageFixture f, string container) => f.Find(container).Children;

    // Fixture paragraphs: 0 text only; 1 picture with caption and gallery index 4; 2 text and a
    // picture without caption or index; 3 text with an image record whose icon is empty.
    static void AssertHiddenParts(IReadOnlyList<View> p)
    {
        Assert.Equal(4, p.Count);
        // Reads each part's own active flag in child order: text, picture, caption. Paragraph 1,
        // for example, must give false, true, true.
        bool[] Shown(View v) => Enumerable.Range(0, 3).Select(i => v.GetChild(i).ActiveSelf).ToArray();
        Assert.Equal(new[] { true, false, false }, Shown(p[0]));
        Assert.Equal(new[] { false, true, true }, Shown(p[1]));
        Assert.Equal(new[] { true, true, false }, Shown(p[2]));
        Assert.Equal(new[] { true, false, false }, Shown(p[3]));
        Assert.Equal("p2", PictureOf(p[1].GetChild(1)));
        Assert.Equal("A caption", TextOf(p[1].GetChild(2)));
    }

    [Fact]
    public void PlainPageShowsTextAsWrittenAndPicturesThatDoNothing()
    {
        using var f = new PageFixture("infoAlt:alt");
        var p = Paragraphs(f, "slider");
        AssertHiddenParts(p);
        var label = p[0].GetChild(0).GetComponent<TextLabel>();
        Assert.Equal("[b]Bold[/b] words", label.text);
        // With rich text off the label would not interpret tags, which fits the unconverted [b]
        // above.
        Assert.False(label.richText);
        Assert.Null(p[1].GetChild(1).GetComponent<Cicerone.Platform.Button>());
        Assert.Null(f.Find("Sound"));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("infoFinal:final", "paragraph")]
    [InlineData("infoFinaldarvelo:darvelo", "paragraph darvelo")]
    public void FinalPagesConvertMarkupAndBuildTheSlider(string page, string template)
    {
        using var f = new PageFixture(page);
        var p = Paragraphs(f, "Paragraphs");
        AssertHiddenParts(p);
        Assert.All(p, v => Assert.Equal(template, v.name));
        var label = p[0].GetChild(0).GetComponent<TextLabel>();
        Assert.Equal("<b>Bold</b> words", label.text);
        Assert.True(label.richText);
        Assert.NotNull(p[1].GetChild(1).GetComponent<Cicerone.Platform.Button>());
        // The test is on the end of the page string: "infoFinal:final" matches and expects 5
        // images, "infoFinaldarvelo:darvelo" does not and expects 3.
        int images = page.EndsWith("final") ? 5 : 3;
        // The slider's pages sit two levels down, and each one needs its own dot.
        Assert.Equal(images, f.Find("Image Slider").GetChild(0).GetChild(0).ChildCount);
        Assert.Equal(images, f.Find("Dots").ChildCount);
        Assert.Equal(0, f.LitDot());
        Assert.NotNull(f.Find("Sound"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void FinalPageWithoutImagesHidesTheSlider()
    {
        using var f = new PageFixture("infoFinal:final-noimages");
        Assert.Null(f.Find("Image Slider"));
        Assert.Null(f.Find("Dots"));
        Assert.Equal(4, Paragraphs(f, "Paragraphs").Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ParagraphPictureOpensTheGalleryAtItsIndex()
    {
        using var f = new PageFixture("infoFinal:final");
        f.Click(Paragraphs(f, "Paragraphs")[1].GetChild(1));
        Assert.Equal("gallery", Layouts.CurrentName);
        // The index counts from zero and the label from one, so index 4 reads 5/10.
        Assert.Equal("5/10", f.Text("CountText"));
        // Slot 1 moves the gallery on to index 5. The slider has five pages, and 5 mod 5 is 0, the
        // page expected after going back.
        f.Click(f.FooterSlot(1));
        f.Host.PressKey(Key.Escape);
        f.Settle();
        // Back on the final page the slider stands on the gallery's picture.
        Assert.Equal("infoFinal", Layouts.CurrentName);
        Assert.Equal(0, f.Pager.CurrentIndex); // 6th of 10 wraps onto a five-page slider's first
        Assert.Equal(0, f.LitDot());
    }

    [Fact]
    public void ParagraphPictureWithoutIndexKeepsTheLastPosition()
    {
        // The position is planted before the guide starts. The clicked picture has no index of its
        // own, so 7 must survive the click and show as 8/10.
        using var f = new PageFixture("infoFinal:final", beforeBoot: () => LoadData.imageIndex = 7);
        f.Click(Paragraphs(f, "Paragraphs")[2].GetChild(1));
        Assert.Equal("8/10", f.Text("CountText"));
    }

    [Fact]
    public void SliderPictureOnAFinalPageReportsItsElementAsCaller()
    {
        using var f = new PageFixture("infoFinal:final");
        // Two snaps forward from page 0 bring page 2 into view, which is the child clicked below
        // and the gallery's 3/10.
        f.SnapSlider(+1);
        f.SnapSlider(+1);
        var element = f.Find("Image Slider").GetChild(0).GetChild(0).GetChild(2);
        // Clicked directly, not through f.Click, so that the caller is checked before the page
        // change is allowed to settle.
        element.GetComponent<Cicerone.Platform.Button>().Click();
        Assert.Same(element, LoadData.lastCaller);
        f.Settle();
        Assert.Equal("3/10", f.Text("CountText"));
    }
}

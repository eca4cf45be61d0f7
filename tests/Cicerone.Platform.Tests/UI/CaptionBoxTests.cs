/*
 * Puts a caption box with a translucent image and a child label into a UI fixture, and checks when
 * it shows, where it stands and how large it grows. Box() builds that tree and runs the first
 * frames. A test then sets the text or a display setting and calls f.Frames() again before it
 * reads the layout. Expected sizes are worked out from the root's rectangle and the box's own
 * fractions and paddings, so they follow those settings instead of fixed pixel counts.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

/// <summary>
/// The caption box over a film: hidden without text, as wide as its balanced lines and never wider
/// or higher than its share of the screen, above the controls while they show, and grown with the
/// visitor's text size, in Latin, Arabic and Chinese text.
/// </summary>
public class CaptionBoxTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it; the tests do so with a using
    /// declaration straight after taking the pair apart.
    /// </summary>
    static (UiFixture f, CaptionBox box) Box()
    {
        var f = new UiFixture();
        var v = new View("Captions") { IsRect = true };
        v.SetParent(f.Root, false);
        v.AddComponent<Image>().color = new Color(0, 0, 0, 0.72f);
        var box = v.AddComponent<CaptionBox>();
        var t = new View("CaptionText") { IsRect = true };
        t.SetParent(v, false);
        box.label = t.AddComponent<TextLabel>();
        box.label.fontSize = 46;
        box.label.alignment = TextAlign.MiddleCenter;
        f.Frames();
        return (f, box);
    }

    [Fact]
    public void Without_text_the_box_is_hidden_and_with_text_it_shows_above_the_foot_or_the_controls_opaque_with_high_contrast()
    {
        var (f, box) = Box();
        using var _ = f;
        Assert.False(box.view.ActiveSelf);
        box.text = "The sun sets over the sea.";
        f.Frames();
        Assert.True(box.view.ActiveSelf);
        Assert.Equal("The sun sets over the sea.", box.label.text);
        Assert.Equal(new Vector2(0, box.bottom), box.view.anchoredPosition);
        box.controlsShown = true;
        f.Frames();
        Assert.Equal(new Vector2(0, box.bottomOverControls), box.view.anchoredPosition);
        // The alpha is read here, not assumed, so the last colour check proves that leaving high
        // contrast brings back the earlier value.
        float alpha = box.view.GetComponent<Image>().color.a;
        f.Graph.Display.HighContrast = true;
        f.Frames();
        Assert.Equal(1f, box.view.GetComponent<Image>().color.a);
        f.Graph.Display.HighContrast = false;
        f.Frames();
        Assert.Equal(alpha, box.view.GetComponent<Image>().color.a);
        // No frame runs before the next check, so clearing the text has to hide the box at once.
        box.text = "";
        Assert.False(box.view.ActiveSelf);
    }

    [Theory]
    [InlineData("en", "The main street of the old town, between tall painted houses, leads past the market hall and the old pharmacy to the clock tower.")]
    [InlineData("ar", "يمتد الشارع الرئيسي للبلدة القديمة بين بيوت عالية ملونة مرورا بقاعة السوق والصيدلية القديمة حتى برج الساعة.")]
    [InlineData("zh", "老城的主街穿过高大的彩色房屋，经过市场大厅和古老的药房，一直通向钟楼，游客们在这里停下来欣赏风景。")]
    public void A_long_caption_wraps_into_balanced_lines_within_the_screen_and_grows_with_the_text_size(string language, string text)
    {
        var (f, box) = Box();
        using var _ = f;
        f.Graph.Language = language;
        f.Graph.RightToLeft = language == "ar";
        box.text = text;
        f.Frames();
        // The widest room for text is the box's share of the screen less the padding on both
        // sides: a 1000 px screen, a share of 0.8 and a padding of 20 would leave 760.
        float screen = f.Root.rect.width, room = screen * box.maxWidth - 2 * box.paddingX;
        var size = box.view.sizeDelta;
        Assert.True(size.X <= screen * box.maxWidth + 1e-3, $"{size.X} wide on a {screen} screen");
        int lines = box.label.LineCountFor(size.X - 2 * box.paddingX);
        Assert.True(lines >= 2, $"{lines} line(s)");
        // As many lines as at the widest, but no wider than needed: a little narrower needs another line.
        Assert.Equal(box.label.LineCountFor(room), lines);
        // Taking 12 px off must cost another line, which puts the chosen width within 12 px of the
        // narrowest one that keeps this line count.
        Assert.True(box.label.LineCountFor(size.X - 2 * box.paddingX - 12) > lines, "the lines are balanced");
        Assert.Equal(box.label.PreferredHeightFor(size.X - 2 * box.paddingX) + 2 * box.paddingY, size.Y, 0.5f);

        f.Graph.Display.TextScale = 2;
        f.Frames();
        Assert.True(box.view.sizeDelta.Y > 1.5f * size.Y, "twice the text size, about twice as high");
        Assert.True(box.view.sizeDelta.X <= screen * box.maxWidth + 1e-3);
    }

    [Fact]
    public void A_caption_longer_than_the_screen_is_held_to_its_share_of_the_height()
    {
        var (f, box) = Box();
        using var _ = f;
        // The 4000 words make 19,999 characters, enough to run into the height limit, so the
        // height is compared for equality with the limit and not just for staying below it.
        box.text = string.Join(" ", Enumerable.Repeat("word", 4000));
        f.Frames();
        Assert.Equal(f.Root.rect.height * box.maxHeight, box.view.sizeDelta.Y, 0.5f);
    }
}

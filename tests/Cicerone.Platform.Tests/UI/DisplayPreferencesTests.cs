/*
 * Changes the visitor's display preferences on a fixture's graph and checks what labels, the pager
 * and spinners make of them. The text tests measure a label, change the scale and measure again
 * without running a frame, so the measurements themselves must take in the new scale. The motion
 * test runs both settings through the same statements and expects opposite results.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

/// <summary>The visitor's text size reaches every label's sizes; reduced motion stops slides and spins.</summary>
public class DisplayPreferencesTests
{
    static TextLabel Label(UiFixture f, string text, bool rich = false)
    {
        var v = f.Add(null, "label", 0, 0, 500, 100);
        var label = v.AddComponent<TextLabel>();
        label.text = text;
        label.richText = rich;
        label.fontSize = 40;
        return label;
    }

    [Theory]
    [InlineData("Orlovac Fortress above the river", false)]
    [InlineData("<size=60>Orlovac</size> Fortress above the river", true)]
    public void Text_grows_with_the_chosen_size_and_wraps_at_the_same_width(string text, bool rich)
    {
        using var f = new UiFixture();
        var label = Label(f, text, rich);
        float width = label.PreferredWidth, height = label.PreferredHeightFor(500);
        f.Graph.Display.TextScale = 2;
        Assert.Equal(2 * width, label.PreferredWidth, 0.05f * width);
        // At a fixed width, text twice as large needs at least as many lines, each about twice as
        // high, so double the height is the lower bound; 5% is allowed for rounding.
        Assert.True(label.PreferredHeightFor(500) >= 2 * height * 0.95f, "the text wraps to at least as many lines");
        Assert.True(label.LineCountFor(500) > 1);
    }

    [Fact]
    public void Text_that_belongs_to_a_picture_keeps_its_size()
    {
        using var f = new UiFixture();
        var label = Label(f, "12");
        // With this off, the label must measure exactly as before at scale 2, hence no tolerance
        // below.
        label.scaleWithDisplay = false;
        float width = label.PreferredWidth;
        f.Graph.Display.TextScale = 2;
        Assert.Equal(width, label.PreferredWidth);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_size_stays_between_100_and_200_percent(float asked, float kept)
    {
        // NaN needs its own handling, because comparisons with it are false and an ordinary clamp
        // would let it through.
        var d = new DisplayPreferences { TextScale = asked };
        Assert.Equal(kept, d.TextScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_turns_the_pager_at_once_and_holds_spinners_still(bool reduced)
    {
        using var f = new UiFixture();
        f.Graph.Display.ReduceMotion = reduced;
        var pagerView = f.Add(null, "pager", 0, 0, 1080, 600);
        var content = f.Add(pagerView, "content", 0, 0, 1080, 600);
        for (int i = 0; i < 3; i++) f.Panel(content, $"page {i}", 0, 0, 1080, 600);
        var pager = pagerView.AddComponent<SnapPager>();
        pager.content = content;
        var spinner = f.Add(null, "spinner", 0, 800, 100, 100);
        f.Frames(2);
        int snaps = 0;
        pager.onSnapFinished.AddListener(() => snaps++);
        // No f.Frames() follows, so the checks see the state right after the two calls. With
        // reduced motion the pager is already on page 1, has reported one snap and the spinner is
        // unturned; otherwise no snap is reported yet and the spinner has already left its
        // identity rotation.
        pager.Next();
        Motion.Spin(spinner, 30);
        Assert.Equal(reduced, !pager.IsAnimating && pager.Position == 1);
        Assert.Equal(reduced ? 1 : 0, snaps);
        Assert.Equal(reduced, spinner.localRotation == Quaternion.Identity);
    }
}

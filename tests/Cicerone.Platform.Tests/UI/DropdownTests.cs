/*
 * Plays a user's taps and scrolls on a dropdown and checks its value, its caption and the
 * notifications it sends. Make builds the scene and returns the fixture with the dropdown, the
 * caption label and a list that collects every notified value. Each test takes over the fixture
 * with a using variable, because the parts of a deconstructed tuple cannot be declared that way
 * themselves.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

public class DropdownTests
{
    static (UiFixture f, Dropdown dropdown, TextLabel caption, List<int> changes) Make(int optionCount = 4)
    {
        var f = new UiFixture();
        var v = f.Panel(null, "DropdownUpper", 100, 1400, 800, 110);
        var label = f.Add(v, "Label", 20, 0, 600, 110).AddComponent<TextLabel>();
        var d = v.AddComponent<Dropdown>();
        d.captionText = label;
        d.AddOptions(Enumerable.Range(0, optionCount).Select(i => $"Option {i}"));
        var changes = new List<int>();
        // Listening starts after the options are added, so the list holds only what a test causes
        // itself.
        d.onValueChanged.AddListener(changes.Add);
        // The views need a layout before the host can tap them.
        f.Frames();
        return (f, d, label, changes);
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_shows_it_and_closes_the_list()
    {
        var (f, d, caption, changes) = Make();
        using var _f = f;
        Assert.Equal("Option 0", caption.text);

        f.Host.Tap(d.view);
        Assert.True(d.IsOpen);
        Assert.Equal(DropdownList.SortingOrder, d.ListRoot.GetComponent<Canvas>().sortingOrder);
        Assert.Equal(4, d.OptionViews.Count);
        // Below means a smaller y, so the option's top may not rise above the dropdown's bottom
        // edge; one unit is left for rounding.
        Assert.True(d.OptionViews[2].WorldRect.yMax <= d.view.WorldRect.y + 1, "the list opens below the dropdown");

        f.Host.Tap(d.OptionViews[2]);

        Assert.Equal(2, d.value);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("Option 2", caption.text);
        Assert.False(d.IsOpen);
        // IsOpen is false right after the tap, while the removal of the list's views is checked
        // only after frames have run.
        f.Frames();
        Assert.Null(f.Graph.Find("Dropdown List"));
    }

    [Fact]
    public void A_tap_outside_the_list_closes_it_without_a_change()
    {
        var (f, d, caption, changes) = Make();
        using var _f = f;
        f.Host.Tap(d.view);

        // The dropdown ends at x = 900, so this point misses it as well as its list.
        f.Host.TapAt(new Vector2(1000, 100));

        Assert.False(d.IsOpen);
        Assert.Empty(changes);
        Assert.Equal(0, d.value);
    }

    [Fact]
    public void Choosing_the_shown_option_again_does_not_notify()
    {
        var (f, d, caption, changes) = Make();
        using var _f = f;
        f.Host.Tap(d.view);

        f.Host.Tap(d.OptionViews[0]);

        Assert.Empty(changes);
        Assert.False(d.IsOpen);
    }

    [Fact]
    public void A_long_option_list_is_capped_in_height_and_scrolls_to_its_last_option()
    {
        var (f, d, caption, changes) = Make(optionCount: 30);
        using var _f = f;
        f.Host.Tap(d.view);
        var panel = d.ListRoot.FindChild("Panel");
        Assert.Equal(d.listMaxHeight, panel.RectSize.Y, 1);

        var viewport = d.ListRoot.FindChild("Panel/Viewport");
        // Ten steps of -3 move well towards the end. The tap below then works only if the last
        // option was really scrolled into the viewport.
        for (int i = 0; i < 10; i++) f.Host.ScrollView(viewport, -3);
        f.Frames();
        f.Host.Tap(d.OptionViews[29]);

        Assert.Equal(29, d.value);
    }

    [Fact]
    public void Values_set_in_code_are_clamped_into_the_options()
    {
        var (f, d, caption, changes) = Make();
        using var _f = f;

        d.value = 9;
        // With four options, 9 becomes 3 and notifies, then -3 becomes 0 silently. The caption
        // still follows the second change.
        d.SetValueWithoutNotify(-3);

        Assert.Equal(new[] { 3 }, changes);
        Assert.Equal(0, d.value);
        Assert.Equal("Option 0", caption.text);
    }
}

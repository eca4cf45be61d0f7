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

    /// <summary>
    /// Where the list opens, for a dropdown 100 high in a 1000 x 1000 screen whose page area (between
    /// the bars) runs from 150 to 850: under it when it fits, over it when only that fits, under it
    /// scrolling when three rows fit, else as a sheet from the bottom edge that never reaches over
    /// the area's top (the header).
    /// </summary>
    [Theory]
    [InlineData(700, 300, DropdownListMode.Below, 394, 300)]     // room below for all of it
    [InlineData(200, 300, DropdownListMode.Above, 306, 300)]     // no room below, all of it above
    [InlineData(400, 600, DropdownListMode.Below, 156, 238)]     // three rows below, scrolling
    [InlineData(300, 600, DropdownListMode.Sheet, 0, 600)]       // neither: a sheet of the whole list
    [InlineData(300, 1200, DropdownListMode.Sheet, 0, 850)]      // a sheet never reaches over the header
    public void The_list_opens_where_it_fits(float dropdownBottom, float wanted, DropdownListMode mode, float y, float height)
    {
        var dropdown = new Rect(100, dropdownBottom, 400, 100);
        var area = new Rect(0, 150, 1000, 700);
        var screen = new Rect(0, 0, 1000, 1000);
        var (m, r) = DropdownPlacement.Place(dropdown, area, screen, wanted, rowHeight: 60, minRows: 3, sheetMaxWidth: 600);
        Assert.Equal(mode, m);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(height, r.height, 1);
        Assert.True(r.yMax <= area.yMax + 0.01f, "the list reaches over the area's top");
        if (m == DropdownListMode.Sheet) { Assert.Equal(600, r.width, 1); Assert.Equal(500, r.center.X, 1); }
        else { Assert.Equal(dropdown.x, r.x); Assert.Equal(dropdown.width, r.width); }
        if (m == DropdownListMode.Below) Assert.True(r.y >= area.y, "the list runs under the footer");
    }

    /// <summary>A dropdown low in its page area with no room below opens a titled sheet under the header; choosing in it works as in the list.</summary>
    [Fact]
    public void A_dropdown_without_room_opens_a_sheet_below_the_header_and_its_options_choose()
    {
        using var f = new UiFixture();
        var area = f.Add(null, "body", 0, 160, 1080, 1600);
        var v = f.Panel(null, "DropdownLower", 100, 300, 800, 110);
        var d = v.AddComponent<Dropdown>();
        d.listArea = area;
        d.sheetTitle = "To";
        d.listMaxHeight = 5000; // the whole list fits neither under nor over it
        d.AddOptions(Enumerable.Range(0, 20).Select(i => $"Option {i}"));
        var changes = new List<int>();
        d.onValueChanged.AddListener(changes.Add);
        f.Frames();

        f.Host.Tap(d.view);

        Assert.Equal(DropdownListMode.Sheet, d.ListMode);
        var sheet = d.ListRoot.FindChild("Sheet").WorldRect;
        Assert.True(sheet.yMax <= area.WorldRect.yMax + 0.5f, "the sheet covers the header");
        Assert.True(sheet.y <= 0.5f, "the sheet does not stand on the screen's bottom edge");
        Assert.Equal("To", d.ListRoot.FindChild("Sheet/Title").GetComponent<TextLabel>().text);
        f.Host.Tap(d.OptionViews[3]);
        Assert.Equal(new[] { 3 }, changes);
        Assert.False(d.IsOpen);
    }

    /// <summary>From the keyboard: Enter opens the list with the focus on the chosen row, Escape closes it and gives the focus back.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyboard_opens_the_list_on_the_chosen_row_and_comes_back_to_the_dropdown(bool choose)
    {
        var (f, d, caption, changes) = Make();
        using var _f = f;
        d.value = 2;
        f.Frames();
        var focus = f.Host.Core.Focus;
        focus.MoveTo(focus.Items().Single(i => i.View == d.view));
        f.Host.PressKey(Key.Enter);
        f.Frames();
        Assert.True(d.IsOpen);
        Assert.Equal(d.OptionViews[2], focus.Current.View);

        if (choose) { f.Host.PressKey(Key.Down); f.Host.PressKey(Key.Enter); }
        else f.Host.PressKey(Key.Escape);
        f.Frames();
        Assert.False(d.IsOpen);
        Assert.Equal(choose ? 3 : 2, d.value);
        Assert.Equal(d.view, focus.Current.View);
    }
}

/*
 * Follows the keyboard focus through the opening and closing of pop-ups in the sample guide. Two
 * tests first put the focus on an item, open a pop-up, expect the focus inside it, close it and
 * expect the same item again. The third opens the panel with no item in focus and expects that to
 * stay so. Frames are run after each opening and closing, before the focus is checked.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Access;

/// <summary>The keyboard focus and the sample guide's pop-ups: into one as it opens, back to its opener as it closes.</summary>
public class PopupFocusTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public PopupFocusTests(SampleGuideCopy guide) => this.guide = guide;

    GuideRun Open(string page) => guide.Open(page);

    /// <summary>
    /// No focus at all counts as outside. The pop-up's own view counts as inside, as do its
    /// descendants.
    /// </summary>
    static bool Inside(FocusItem item, View popup) => !item.IsNone && UiMath.IsSelfOrDescendant(item.View, popup);

    [Fact]
    public void A_marker_pop_up_takes_the_focus_and_Escape_gives_it_back_to_the_marker()
    {
        using var run = Open("map:map");
        var focus = run.Host.Core.Focus;
        var marker = focus.Items().First(i => i.Target is MapMarker);
        // The marker is focused first, since it is both what Enter opens and where the focus must
        // return.
        focus.MoveTo(marker);
        run.Host.PressKey(Key.Enter);
        run.Host.RunFrames(4);
        var popup = run.Find("MapWindow");
        Assert.NotNull(popup);
        Assert.True(Inside(focus.Current, popup), $"the focus is on {focus.Current}");

        run.Host.PressKey(Key.Escape);
        run.Host.RunFrames(3);
        Assert.Null(run.Find("MapWindow"));
        Assert.Equal("map", run.Layout);
        // The layout is still the map here, so Escape closed the pop-up without also leaving the
        // page.
        Assert.True(focus.Current.Equals(marker), $"the focus is on {focus.Current}, not the marker {marker}");
    }

    [Fact]
    public void The_display_panel_takes_the_focus_and_closing_it_gives_it_back()
    {
        using var run = Open("main:main");
        var focus = run.Host.Core.Focus;
        run.Host.PressKey(Key.Tab);
        // The opener is whatever item Tab reached. The panel is opened by the action below and not
        // from this item, so the focus returns to where it was before.
        var opener = focus.Current;
        Assert.False(opener.IsNone);
        run.Act("display");
        run.Host.RunFrames(4);
        var panel = run.Host.Graph.FindComponent<DisplayPanel>()?.view;
        Assert.NotNull(panel);
        Assert.True(Inside(focus.Current, panel), $"the focus is on {focus.Current}");

        // Tab stays among the panel's choices while it covers the page.
        for (int i = 0; i < 12; i++) { run.Host.PressKey(Key.Tab); Assert.True(Inside(focus.Current, panel), $"Tab {i + 1} left the panel for {focus.Current}"); }

        run.Host.Graph.FindComponent<DisplayPanel>().Close();
        run.Host.RunFrames(3);
        Assert.Null(run.Host.Graph.FindComponent<DisplayPanel>());
        Assert.True(focus.Current.Equals(opener), $"the focus is on {focus.Current}, not {opener}");
    }

    [Fact]
    public void A_pop_up_opened_by_touch_leaves_the_focus_off()
    {
        using var run = Open("main:main");
        var focus = run.Host.Core.Focus;
        // The starting point of this test: no key has been pressed, so there is no focus for the
        // panel to take over.
        Assert.True(focus.Current.IsNone);
        run.Act("display");
        run.Host.RunFrames(4);
        Assert.NotNull(run.Host.Graph.FindComponent<DisplayPanel>());
        Assert.True(focus.Current.IsNone, $"the focus is on {focus.Current}");
    }
}

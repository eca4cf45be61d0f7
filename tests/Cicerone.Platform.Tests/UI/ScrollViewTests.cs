/*
 * Drives scroll views through simulated drags, taps and wheel turns on the fixture's host, then
 * reads the content's anchored position, the normalised position or the draw list. Make builds the
 * usual vertical case, where 20 rows of 200 in a 1000-high viewport leave 3000 units to scroll. It
 * hands the fixture to the caller, so each test that uses it must dispose it. Further tests cover
 * a horizontal view, a pager nested in a list, which must share drags by direction, and the
 * position indicator.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 600x1000 viewport at (100, 100) holding a content column of <paramref name="rows"/> rows of 200.</summary>
    static (UiFixture f, ScrollView scroll, View content, List<Button> buttons) Make(int rows = 20, MovementType movement = MovementType.Elastic)
    {
        var f = new UiFixture();
        var viewport = f.Panel(null, "viewport", 100, 100, 600, 1000);
        var content = f.Add(viewport, "content", 0, 0, 600, 0);
        // The content hangs from the viewport's top edge and stretches across its width. With the
        // pivot at the top, anchoredPosition.Y is 0 at the start and equals the distance scrolled,
        // which the tests rely on, and the fitter lets the content grow downward.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero; content.sizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var buttons = new List<Button>();
        for (int i = 0; i < rows; i++)
        {
            var (row, b) = f.AddButton(content, $"row {i}", 0, 0, 600, 200);
            row.AddComponent<LayoutElement>().preferredHeight = 200;
            buttons.Add(b);
        }
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.movementType = movement;
        // The content's height comes from layout, so frames must run before a caller can scroll or
        // measure anything.
        f.Frames(2);
        return (f, scroll, content, buttons);
    }

    [Fact]
    public void The_content_starts_at_the_top_and_the_normalised_position_follows_it()
    {
        var (f, scroll, content, _) = Make();
        using var _f = f;
        // The normalised position is 1 at the top and 0 at the bottom, so Y = (1 - position) *
        // (4000 - 1000), and 0.5 gives 1500.
        Assert.Equal(4000, content.RectSize.Y);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 4);

        scroll.verticalNormalizedPosition = 0; // the bottom: 3000 hidden units scrolled
        Assert.Equal(3000, content.anchoredPosition.Y, 2);
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(1500, content.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 4);

        scroll.verticalNormalizedPosition = 7; // out of range: clamped
        Assert.Equal(0, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_reports_the_top_and_stays_there()
    {
        var (f, scroll, content, _) = Make(rows: 2);
        using var _f = f;

        // Two rows take 400 of the 1000 units, so there is no distance to scroll, and neither the
        // setter nor the wheel may move the content.
        scroll.verticalNormalizedPosition = 0;
        f.Host.ScrollView(scroll.view, -3);

        Assert.Equal(1, scroll.verticalNormalizedPosition);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_drawing_and_from_the_pointer()
    {
        var (f, scroll, content, buttons) = Make();
        using var _f = f;
        int clicks = 0;
        buttons[6].onClick.AddListener(() => clicks++); // row 6 lies below the viewport's bottom edge
        f.Frames();

        // Rows 0 to 4 fill the viewport exactly, while row 6 starts 1200 below its top. Commands
        // without a source view are dropped before the names are compared.
        var drawn = f.Host.LastDrawList.Commands.ToArray().Select(c => c.source?.name).Where(n => n != null).ToHashSet();
        Assert.Contains("row 0", drawn);
        Assert.Contains("row 4", drawn);
        Assert.DoesNotContain("row 6", drawn);
        Assert.Contains(f.Host.LastDrawList.Commands.ToArray(), c => c.kind == DrawKind.PushClip && c.clip.Equals(new Rect(100, 100, 600, 1000)));

        f.Host.TapAt(new Vector2(400, 50)); // where row 6 would be, outside the clip
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_cancels_the_row_click()
    {
        var (f, scroll, content, buttons) = Make(movement: MovementType.Clamped);
        using var _f = f;
        scroll.inertia = false;
        int clicks = 0;
        buttons[2].onClick.AddListener(() => clicks++);

        // Without inertia nothing moves after the release, and 400 lies well inside the range of 0
        // to 3000, so the content must match the pointer's whole path.
        f.Host.Drag(new Vector2(400, 500), new Vector2(400, 900)); // drag up by 400

        Assert.Equal(400, content.anchoredPosition.Y, 1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Inertia_carries_a_flick_on_and_it_slows_to_a_stop_inside_the_bounds()
    {
        var (f, scroll, content, _) = Make();
        using var _f = f;

        f.Host.Drag(new Vector2(400, 300), new Vector2(400, 700), steps: 5);
        float atRelease = content.anchoredPosition.Y;
        f.Host.RunSeconds(0.2);
        float later = content.anchoredPosition.Y;
        f.Host.RunSeconds(6);

        Assert.True(later > atRelease + 50, $"kept moving after release: {atRelease} -> {later}");
        // The comparison is exact, so a velocity that merely got very small would fail.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0, 3000);
    }

    [Fact]
    public void An_elastic_edge_stretches_under_the_finger_and_springs_back()
    {
        var (f, scroll, content, _) = Make();
        using var _f = f;

        // The pointer stays down so that the stretch can be read before the spring acts. The
        // finger travels 600 down while the content is already at its top, which makes Y negative.
        f.Host.Drag(new Vector2(400, 800), new Vector2(400, 200), steps: 10, release: false); // pull down past the top
        float stretched = content.anchoredPosition.Y;
        f.Host.Release();
        f.Host.RunSeconds(2);

        Assert.InRange(stretched, -590, -50); // it followed, but less than the finger
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_the_ends()
    {
        var (f, scroll, content, _) = Make();
        using var _f = f;
        scroll.scrollSensitivity = 100;
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);

        // Wheel units are multiplied by the sensitivity with the sign turned round: -2 moves the
        // content by +200. The following 5 would lead to 200 - 500 = -300, but the wheel stops at
        // 0 even though the movement is elastic.
        f.Host.ScrollView(scroll.view, -2); // wheel down: towards the end
        Assert.Equal(200, content.anchoredPosition.Y, 1);
        f.Host.ScrollView(scroll.view, 5);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.NotEmpty(reported);
    }

    [Fact]
    public void A_horizontal_scroll_view_maps_the_left_edge_to_zero()
    {
        using var f = new UiFixture();
        var viewport = f.Panel(null, "viewport", 0, 0, 500, 300);
        var content = f.Add(viewport, "content", 0, 0, 2000, 300);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content; scroll.horizontal = true; scroll.vertical = false;
        f.Frames();

        Assert.Equal(0, scroll.horizontalNormalizedPosition, 4);
        scroll.horizontalNormalizedPosition = 1;
        // The hidden width is 2000 - 500 = 1500, and content moves left to show its right end,
        // hence the negative X. Dragging 200 to the right then leaves at least -1300.
        Assert.Equal(-1500, content.anchoredPosition.X, 2);
        f.Host.Drag(new Vector2(250, 150), new Vector2(450, 150));
        f.Host.RunSeconds(3);
        Assert.InRange(content.anchoredPosition.X, -1300, 0); // the drag moved it right, inertia carried it on
    }
}

public class NestedScrollingTests
{
    [Fact]
    public void A_pager_in_a_vertical_scroll_view_takes_horizontal_swipes_and_leaves_vertical_drags_to_the_list()
    {
        using var f = new UiFixture();
        var viewport = f.Panel(null, "viewport", 0, 0, 1080, 1920);
        var content = f.Add(viewport, "content", 0, 0, 1080, 4000);
        content.anchoredPosition = new Vector2(0, 1920 - 4000); // top-aligned, centre pivot: the view starts at the top
        // With the content shifted by -2080, the pager spans 920 to 1520 in world y, so it is on
        // screen and the drags can hit it.
        var sliderView = f.Panel(content, "Image Slider", 40, 3000, 1000, 600);
        var pages = f.Add(sliderView, "Content", 0, 0, 0, 0);
        for (int i = 0; i < 3; i++) f.AddButton(pages, $"page {i}", 0, 0, 1, 1);
        var pager = sliderView.AddComponent<SnapPager>();
        pager.content = pages;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.inertia = false;
        f.Frames(2);
        // Taken only after the frames, because the scroll view changes the content's anchoring and
        // with it the meaning of anchoredPosition.
        var start = content.anchoredPosition;
        Assert.Equal(1f, content.pivot.Y); // the scroll view anchored its content at the top
        var pagerCentre = sliderView.WorldRect.center;

        // Mostly horizontal, so the pager takes the whole gesture: the list must not move at all,
        // not even by the 30 units of vertical drift.
        f.Host.Drag(pagerCentre, pagerCentre + new Vector2(-400, 30));
        f.Host.RunSeconds(1);
        Assert.Equal(1, pager.RawIndex);
        Assert.Equal(start, content.anchoredPosition);

        // Mostly vertical, so the list moves by the full 500 and the pager stays on its page
        // despite the 40 units sideways.
        f.Host.Drag(pagerCentre, pagerCentre + new Vector2(40, 500));
        f.Host.RunSeconds(1);
        Assert.Equal(1, pager.RawIndex);
        Assert.Equal(start.Y + 500, content.anchoredPosition.Y, 1);
    }
}

public class ScrollIndicatorTests
{
    [Fact]
    public void The_position_indicator_shows_over_the_rows_while_scrolling_and_fades_at_rest()
    {
        using var f = new UiFixture();
        var viewport = f.Add(null, "viewport", 0, 0, 600, 1000);
        var content = f.Add(viewport, "content", 0, 0, 600, 3000);
        content.anchoredPosition = new Vector2(0, -2000);
        var row = f.Panel(content, "row", 0, 2000, 600, 1000);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content;
        f.Frames(2);
        DrawCommand[] Commands() => f.Host.LastDrawList.Commands.ToArray();
        // At rest the viewport itself emits no rounded rectangle, which is what lets the later
        // search identify the indicator by source and kind.
        Assert.DoesNotContain(Commands(), c => c.source == viewport && c.kind == DrawKind.RoundedRect);

        f.Host.ScrollView(viewport, -1);
        var commands = Commands();
        // Later commands are painted over earlier ones, so a higher index means on top. A missing
        // indicator gives -1 and fails the next check.
        int bar = Array.FindIndex(commands, c => c.source == viewport && c.kind == DrawKind.RoundedRect);
        Assert.True(bar > Array.FindIndex(commands, c => c.source == row), "drawn over the content");
        // The expected length is 1000 * 1000 / 3000, about 333.
        Assert.InRange(commands[bar].tr.Y - commands[bar].bl.Y, 330, 336); // a third of the height: a third of the content shows

        f.Host.RunSeconds(1);
        Assert.DoesNotContain(Commands(), c => c.source == viewport && c.kind == DrawKind.RoundedRect);
    }
}

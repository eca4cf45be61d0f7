/*
 * Drives a paging view in a headless host and checks where its pages lie, which index it reports
 * and when it says that a snap has finished. Tests get a pager from Make, turn it by pointer input
 * or by Next, Previous and GoTo, let frames or seconds pass, and then read the result. RawIndex
 * keeps counting turns while the pager wraps, and CurrentIndex is that count folded into the range
 * of pages. A page in view has its centre at x = 540: the pager's left edge at 40 plus half its
 * width of 1000.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

public class SnapPagerTests
{
    /// <summary>A 1000x500 pager at (40, 400) with <paramref name="count"/> image pages, started after one frame.</summary>
    static (UiFixture f, SnapPager pager, List<View> pages, Func<int> snaps) Make(int count = 3, bool wrap = true, int startingIndex = 0)
    {
        var f = new UiFixture();
        var v = f.Add(null, "Image Slider", 40, 400, 1000, 500);
        var content = f.Add(v, "Content", 0, 0, 0, 0);
        var pages = new List<View>();
        for (int i = 0; i < count; i++) pages.Add(f.AddButton(content, $"page {i}", 0, 0, 10, 10).view);
        var pager = v.AddComponent<SnapPager>();
        pager.content = content;
        pager.wrapAround = wrap;
        pager.startingIndex = startingIndex;
        int snapCount = 0;
        // Listens before the first frame runs, so a snap reported during start-up would be counted
        // too.
        pager.onSnapFinished.AddListener(() => snapCount++);
        f.Frames(1);
        // The count goes out as a function because a plain int in the tuple would be copied here,
        // before the test has turned a page.
        return (f, pager, pages, () => snapCount);
    }

    static float CentreX(View v) => v.WorldRect.center.X;

    [Fact]
    public void Pages_are_as_wide_as_the_pager_and_only_active_children_count()
    {
        var (f, pager, pages, _) = Make(count: 4);
        // A variable made by deconstruction cannot be declared with using, so this second name is
        // what disposes the host when the test ends.
        using var _f = f;
        pages[3].SetActive(false);
        f.Frames();

        Assert.Equal(3, pager.PageCount);
        Assert.All(pages.Take(3), p => Assert.Equal(new Vector2(1000, 500), p.RectSize));
        Assert.Equal(540, CentreX(pages[0]), 2);
        Assert.Equal(1540, CentreX(pages[1]), 2);
    }

    [Fact]
    public void The_starting_index_is_shown_at_start_without_animation()
    {
        var (f, pager, pages, snaps) = Make(count: 5, startingIndex: 3);
        using var _f = f;

        Assert.Equal(3, pager.RawIndex);
        Assert.Equal(3, pager.CurrentIndex);
        Assert.False(pager.IsAnimating);
        Assert.Equal(540, CentreX(pages[3]), 2);
        Assert.Equal(0, snaps());
    }

    /// <summary>
    /// Folding must not go negative: from page 2 of 3 a turn forward gives raw 3 and page 3 - 3 =
    /// 0, and from page 0 a turn back gives raw -1 and page -1 + 3 = 2.
    /// </summary>
    [Theory]
    // from page, swipe direction (-1 = finger to the left = next page), raw index after, current index after
    [InlineData(2, -1, 3, 0)]
    [InlineData(0, 1, -1, 2)]
    [InlineData(1, -1, 2, 2)]
    [InlineData(1, 1, 0, 0)]
    public void A_swipe_moves_one_page_and_wraps_at_both_ends(int start, int direction, int raw, int current)
    {
        var (f, pager, pages, snaps) = Make(count: 3, startingIndex: start);
        using var _f = f;

        f.Host.Swipe(pager.view, direction * 400);
        f.Host.RunSeconds(1);

        Assert.Equal(raw, pager.RawIndex);
        Assert.Equal(current, pager.CurrentIndex);
        Assert.Equal(1, snaps());
        Assert.Equal(540, CentreX(pages[current]), 2); // the page sits in the pager
    }

    [Fact]
    public void Raw_index_keeps_counting_past_the_page_count_when_wrapping()
    {
        var (f, pager, pages, snaps) = Make(count: 3);
        using var _f = f;

        for (int i = 0; i < 4; i++) { pager.Next(); f.Host.RunSeconds(1); }
        Assert.Equal((4, 1), (pager.RawIndex, pager.CurrentIndex));
        for (int i = 0; i < 6; i++) { pager.Previous(); f.Host.RunSeconds(1); }
        // Six turns back from 4 reach -2, which folds to -2 + 3 = 1, where the % operator alone
        // would leave -2.
        Assert.Equal((-2, 1), (pager.RawIndex, pager.CurrentIndex));
        Assert.Equal(10, snaps());
    }

    [Fact]
    public void Without_wrap_around_the_index_stops_at_the_ends()
    {
        var (f, pager, pages, snaps) = Make(count: 3, wrap: false, startingIndex: 2);
        using var _f = f;

        f.Host.Swipe(pager.view, -400);
        f.Host.RunSeconds(1);
        Assert.Equal(2, pager.RawIndex);
        pager.GoTo(-5, animate: false);
        Assert.Equal(0, pager.RawIndex);
    }

    [Fact]
    public void Wrapping_places_the_first_page_right_of_the_last_while_dragging()
    {
        var (f, pager, pages, _) = Make(count: 3, startingIndex: 2);
        using var _f = f;

        // The pointer stays down after 300 of the page's 1000 units, so page 0 has to move to the
        // right of page 2 during the drag and not only when the snap ends.
        f.Host.Drag(new Vector2(800, 650), new Vector2(500, 650), steps: 10, release: false);

        Assert.True(CentreX(pages[0]) > CentreX(pages[2]));
        Assert.Equal(1000, CentreX(pages[0]) - CentreX(pages[2]), 1);
        f.Host.Release();
    }

    [Fact]
    public void A_short_slow_drag_springs_back_and_still_reports_the_finished_snap()
    {
        var (f, pager, pages, snaps) = Make(count: 3, startingIndex: 1);
        using var _f = f;

        // 80 units are 8% of a page, and 40 steps make that 2 units a step: too short and too slow
        // to turn it.
        f.Host.Drag(new Vector2(540, 650), new Vector2(460, 650), steps: 40);
        Assert.True(pager.IsAnimating);
        f.Host.RunSeconds(1);

        Assert.Equal(1, pager.RawIndex);
        Assert.Equal(1, snaps());
        Assert.Equal(540, CentreX(pages[1]), 2);
    }

    [Fact]
    public void A_quick_flick_turns_the_page_even_when_short()
    {
        var (f, pager, pages, _) = Make(count: 3);
        using var _f = f;

        f.Host.Drag(new Vector2(600, 650), new Vector2(480, 650), steps: 2); // 12% of a page in two frames

        f.Host.RunSeconds(1);
        Assert.Equal(1, pager.RawIndex);
    }

    [Fact]
    public void The_snap_eases_out_towards_its_page()
    {
        var (f, pager, pages, snaps) = Make(count: 3);
        using var _f = f;

        pager.Next();
        f.Frames(3);
        float early = pager.Position;
        f.Frames(3);
        float later = pager.Position;

        Assert.InRange(early, 0.05f, 0.95f);
        // Position starts at 0, so early is the way covered in the first three frames and the
        // difference is that of the next three.
        Assert.True(later - early < early, "slower after the start of the ease");
        Assert.Equal(0, snaps());
        f.Host.RunSeconds(1);
        Assert.Equal(1, pager.Position);
        Assert.Equal(1, snaps());
    }

    [Fact]
    public void A_tap_on_a_page_still_clicks_it()
    {
        var (f, pager, pages, _) = Make(count: 3);
        using var _f = f;
        int clicks = 0;
        pages[0].GetComponent<Button>().onClick.AddListener(() => clicks++);

        f.Host.Tap(pager.view);

        Assert.Equal(1, clicks);
    }
}

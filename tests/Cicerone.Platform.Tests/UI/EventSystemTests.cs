/*
 * Drives pointer input through a fixture's host and checks which view receives it: clicks,
 * captured presses, drags, wheel turns, hover and tints. Each test builds its own small tree, acts
 * through f.Host, then reads click counters, button state or the ordered event names kept by an
 * EventRecorder. A raw PointerDown or PointerMove is followed by f.Frames() so that it is
 * processed, while results are read straight after Tap, MoveTo and Release. Positions are pixels
 * with y growing upwards, and a child's position is relative to its parent.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void A_tap_clicks_the_front_most_view_only()
    {
        using var f = new UiFixture();
        var (back, backButton) = f.AddButton(null, "back", 100, 100, 400, 400);
        var (front, frontButton) = f.AddButton(null, "front", 200, 200, 100, 100);
        int backClicks = 0, frontClicks = 0;
        backButton.onClick.AddListener(() => backClicks++);
        frontButton.onClick.AddListener(() => frontClicks++);

        // The centre of the front button, (250, 250), also lies inside the back one, so a click
        // passed on to both would show in the first count.
        f.Host.Tap(front);
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // This point is inside the back button, which spans 100 to 500, but outside the front one,
        // which spans 200 to 300.
        f.Host.TapAt(new Vector2(450, 450));
        Assert.Equal((1, 1), (backClicks, frontClicks));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var f = new UiFixture();
        var (row, button) = f.AddButton(null, "row", 0, 0, 400, 200);
        var icon = f.Panel(row, "icon", 10, 10, 50, 50); // an image with no handler of its own
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Host.Tap(icon);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each value is one way to take the front button out of the pointer's reach. The switch in the
    /// test sets it up, and the same tap must then land on the button behind.
    /// </summary>
    public enum PassThrough { Hidden, PointerIgnore, CanvasGroupNotBlocking, RaycastTargetOff, ClippedAway }

    [Theory]
    [InlineData(PassThrough.Hidden)]
    [InlineData(PassThrough.PointerIgnore)]
    [InlineData(PassThrough.CanvasGroupNotBlocking)]
    [InlineData(PassThrough.RaycastTargetOff)]
    [InlineData(PassThrough.ClippedAway)]
    public void The_pointer_passes_through_views_that_do_not_take_it(PassThrough kind)
    {
        using var f = new UiFixture();
        var (back, backButton) = f.AddButton(null, "back", 0, 0, 600, 600);
        // The holder carries the canvas group and the clipping mask, so those two cases reach the
        // button through its parent, while the other three change the button itself.
        var holder = f.Add(null, "holder", 0, 0, 600, 600);
        var (front, frontButton) = f.AddButton(holder, "front", 100, 100, 200, 200);
        int backClicks = 0, frontClicks = 0;
        backButton.onClick.AddListener(() => backClicks++);
        frontButton.onClick.AddListener(() => frontClicks++);
        switch (kind)
        {
            case PassThrough.Hidden: front.SetActive(false); break;
            case PassThrough.PointerIgnore: front.AddComponent<PointerIgnore>(); break;
            case PassThrough.CanvasGroupNotBlocking: holder.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case PassThrough.RaycastTargetOff: front.GetComponent<Image>().raycastTarget = false; break;
            case PassThrough.ClippedAway:
                holder.sizeDelta = new Vector2(50, 50); // the button lies outside its clipping parent
                holder.AddComponent<RectMask>();
                break;
        }

        // This is the centre of the front button and also inside the back one, so only the tested
        // setting decides which of them gets the click.
        f.Host.TapAt(new Vector2(200, 200));

        Assert.Equal((1, 0), (backClicks, frontClicks));
    }

    [Fact]
    public void A_press_captures_the_pointer_and_a_release_elsewhere_gives_no_click()
    {
        using var f = new UiFixture();
        var (small, button) = f.AddButton(null, "small", 100, 100, 8, 8);
        var rec = small.AddComponent<EventRecorder>();
        // The recorder only listens to the press here; if it took drags, the long drag further
        // down would belong to it.
        rec.takesDrags = false;
        var other = f.Panel(null, "other", 300, 300, 100, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frames();

        // released 6 px away: still under the drag threshold, but outside the 8 px button
        f.Host.PointerDown(new Vector2(104, 104)); f.Frames();
        // The button spans 100 to 108, so 110 is outside it although the pointer has moved just 6
        // px.
        f.Host.MoveTo(new Vector2(110, 104));
        f.Host.Release();
        Assert.Equal(0, clicks);
        // The release reaches the view that took the press, even though the pointer is no longer
        // over it. Hover events are left out because they are not at issue.
        Assert.Equal(new[] { "down", "up" }, rec.Without("enter", "exit"));
        Assert.False(button.IsPressed);

        // pressed, dragged far away over another view and released there: the press view gets the release
        rec.Events.Clear();
        f.Host.Drag(new Vector2(104, 104), Centre(other));
        Assert.Equal(0, clicks);
        Assert.Contains("up", rec.Events);
        Assert.False(button.IsPressed);
    }

    static Vector2 Centre(View v) => UiFixture.Centre(v);

    [Theory]
    [InlineData(5, 1)]   // jitter under the threshold still clicks
    [InlineData(9, 1)]
    [InlineData(12, 0)]  // past the threshold the click is cancelled
    [InlineData(80, 0)]
    public void Moving_past_the_drag_threshold_cancels_the_click(float distance, int expectedClicks)
    {
        using var f = new UiFixture();
        var (v, button) = f.AddButton(null, "b", 100, 100, 400, 400);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frames();

        // The button spans 100 to 500, so even the 80 px case ends inside it at 380. Leaving the
        // button therefore cannot explain a lost click; only the distance can. The cases place the
        // threshold above 9 px and at most 12.
        f.Host.Drag(new Vector2(300, 300), new Vector2(300 + distance, 300), steps: 3);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_drag_starts_on_the_drag_handler_and_releases_the_pressed_button_at_once()
    {
        using var f = new UiFixture();
        var list = f.Panel(null, "list", 0, 0, 800, 800);
        var rec = list.AddComponent<EventRecorder>();
        var (item, button) = f.AddButton(list, "item", 100, 100, 300, 300);
        f.Frames();

        f.Host.PointerDown(new Vector2(200, 200)); f.Frames();
        Assert.True(button.IsPressed);
        // One move of 60 px passes the threshold, so this single step gives the list both its
        // "begin" and its first "drag".
        f.Host.MoveTo(new Vector2(200, 260));
        Assert.False(button.IsPressed); // the press ended when the drag began
        // There is no "down" in the list's record, because the button on the item took the press
        // before it could bubble up.
        Assert.Equal(new[] { "begin", "drag" }, rec.Without("enter"));
        f.Host.MoveTo(new Vector2(200, 300));
        f.Host.Release();
        // Two moves were made but one "drag" is expected: a run of drags counts once in the
        // record.
        Assert.Equal(new[] { "begin", "drag", "end" }, rec.Without("enter", "exit"));
    }

    [Theory]
    [InlineData(200f, 20f, "pager")]   // mostly horizontal: the pager claims it
    [InlineData(20f, 200f, "scroll")]  // mostly vertical: the pager passes it up to the scroll view
    [InlineData(-150f, -40f, "pager")]
    [InlineData(30f, -150f, "scroll")]
    public void Drags_go_to_the_nearest_handler_that_claims_their_axis(float dx, float dy, string expected)
    {
        using var f = new UiFixture();
        var scroll = f.Panel(null, "scroll", 0, 0, 1000, 1500);
        var scrollRec = scroll.AddComponent<EventRecorder>();
        scrollRec.axis = DragAxis.Vertical;
        var pager = f.Panel(scroll, "pager", 100, 500, 800, 500);
        var pagerRec = pager.AddComponent<EventRecorder>();
        pagerRec.axis = DragAxis.Horizontal;
        // The page button fills the pager, so the drag starts on a view that claims neither axis
        // and has to climb: first to the pager, then to the scroll view.
        var page = f.AddButton(pager, "page", 0, 0, 800, 500);
        f.Frames();

        f.Host.Drag(new Vector2(500, 750), new Vector2(500 + dx, 750 + dy));

        // Both recorders are checked, since the handler that does not claim the axis must not hear
        // even a "begin".
        var took = expected == "pager" ? pagerRec : scrollRec;
        var other = expected == "pager" ? scrollRec : pagerRec;
        Assert.Equal(new[] { "begin", "drag", "end" }, took.Without("enter", "exit"));
        Assert.Empty(other.Without("enter", "exit"));
    }

    [Fact]
    public void A_drag_ends_silently_when_its_view_leaves_the_tree()
    {
        using var f = new UiFixture();
        var target = f.Panel(null, "target", 0, 0, 500, 500);
        var rec = target.AddComponent<EventRecorder>();
        var (next, nextButton) = f.AddButton(null, "next", 600, 600, 200, 200);
        int clicks = 0;
        nextButton.onClick.AddListener(() => clicks++);
        f.Frames();

        f.Host.PointerDown(new Vector2(100, 100)); f.Frames();
        // The move of 100 px starts the drag, so the view is destroyed while it holds the pointer.
        f.Host.MoveTo(new Vector2(200, 100));
        f.Graph.Destroy(target);
        f.Host.MoveTo(new Vector2(300, 100));
        f.Host.Release();

        // The record stops at "drag": the later move and the release add neither an "end" nor an
        // "up" to a view that has left the tree.
        Assert.Equal(new[] { "down", "begin", "drag" }, rec.Without("enter", "exit"));
        f.Host.Tap(next); // the next press works normally
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        using var f = new UiFixture();
        var outer = f.Panel(null, "outer", 0, 0, 1000, 1000);
        var rec = outer.AddComponent<EventRecorder>();
        var inner = f.Panel(outer, "inner", 100, 100, 200, 200);
        var elsewhere = f.Panel(null, "elsewhere", 0, 1200, 200, 200);
        f.Frames();

        // The inner panel has no scroll handler, so its turn of 2 bubbles to the outer recorder.
        // The other panel starts at 1200, above the outer one's top edge at 1000, and its turn
        // must reach nobody.
        f.Host.ScrollView(inner, 2);
        f.Host.ScrollView(elsewhere, 1);

        Assert.Equal(new[] { "scroll 2" }, rec.Without("enter", "exit"));
    }

    [Fact]
    public void Hover_enters_and_exits_with_the_mouse()
    {
        using var f = new UiFixture();
        var a = f.Panel(null, "a", 0, 0, 200, 200);
        var rec = a.AddComponent<EventRecorder>();
        f.Frames();

        f.Host.MoveTo(new Vector2(100, 100));
        f.Host.MoveTo(new Vector2(150, 100));
        f.Host.MoveTo(new Vector2(500, 500));

        // The second move stays inside the panel and must not enter it again. The full record is
        // compared here, without the filter other tests use for hover events.
        Assert.Equal(new[] { "enter", "exit" }, rec.Events);
    }

    /// <summary>A kiosk's touch screen leaves the pointer where the finger was lifted: nothing may look stuck there.</summary>
    [Fact]
    public void Hover_follows_a_moving_pointer_and_ends_with_a_release_or_outside_the_window()
    {
        using var f = new UiFixture();
        var (v, button) = f.AddButton(null, "b", 0, 0, 200, 200);
        f.Host.PointerMove(new Vector2(100, 100));
        f.Frames();
        Assert.False(button.IsHovered); // a pointer resting where a page appears hovers nothing

        f.Host.MoveTo(new Vector2(110, 100));
        Assert.True(button.IsHovered);
        f.Host.TapAt(new Vector2(110, 100));
        Assert.False(button.IsHovered); // lifted: no highlight left behind
        // The pointer still lies inside the button, so a further frame must not bring the hover
        // back without a new movement.
        f.Frames();
        Assert.False(button.IsHovered);

        f.Host.MoveTo(new Vector2(120, 100));
        Assert.True(button.IsHovered);
        // The pointer's last position is inside the button; being reported outside the window has
        // to end the hover without any move.
        f.Host.PointerOutside(true);
        f.Frames();
        Assert.False(button.IsHovered);
        Assert.Equal(Color.White, button.CurrentTint);
    }

    [Fact]
    public void Button_looks_tint_the_drawn_colour_and_leave_the_graphic_colour_alone()
    {
        using var f = new UiFixture();
        var (v, button) = f.AddButton(null, "b", 0, 0, 200, 200);
        var image = v.GetComponent<Image>();
        image.color = new Color(0.5f, 1f, 1f, 1f);
        button.pressedTint = new Color(0.5f, 0.5f, 0.5f, 1f);
        f.Frames();

        f.Host.PointerDown(new Vector2(100, 100)); f.Frames();
        // Single also requires that the view draws exactly one command; none or several would fail
        // the test here.
        var drawn = f.Host.LastDrawList.Commands.ToArray().Single(c => c.source == v).color;
        // The drawn colour is the product of graphic and tint by channel: red 0.5 x 0.5 = 0.25,
        // green and blue 1 x 0.5 = 0.5, alpha 1 x 1 = 1.
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f, 1f), drawn);
        Assert.Equal(new Color(0.5f, 1f, 1f, 1f), image.color);

        f.Host.Release();
        // The pointer leaves the button so that no hover tint can mix into the colour compared
        // next.
        f.Host.MoveTo(new Vector2(900, 900));
        drawn = f.Host.LastDrawList.Commands.ToArray().Single(c => c.source == v).color;
        Assert.Equal(image.color, drawn);
    }

    [Fact]
    public void A_second_touch_turns_the_press_into_a_gesture_without_a_click()
    {
        using var f = new UiFixture();
        var (v, button) = f.AddButton(null, "b", 0, 0, 600, 600);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frames();

        // With Alt held, the mouse press stands for a two-finger touch. The key is let go only
        // after the release, so the whole press counts as that gesture.
        f.Host.SetAlt(true);
        f.Host.PointerDown(new Vector2(300, 300)); f.Frames();
        // A shift of 3 px is below the drag threshold and stays inside the button, so the missing
        // click can only come from the second touch.
        f.Host.MoveTo(new Vector2(303, 300));
        f.Host.Release();
        f.Host.SetAlt(false);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_in_a_disabled_canvas_group_does_not_click()
    {
        using var f = new UiFixture();
        var group = f.Add(null, "group", 0, 0, 500, 500);
        // The setting is on the parent, so the button must take it over from its group.
        group.AddComponent<CanvasGroup>().interactable = false;
        var (v, button) = f.AddButton(group, "b", 0, 0, 200, 200);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Host.Tap(v);

        Assert.Equal(0, clicks);
    }
}

/// <summary>
/// Checks which pointer events an EventTrigger takes: it hears what it has listeners for and leaves
/// drags to its ancestors when it has none for them.
/// </summary>
public class EventTriggerTests
{
    [Fact]
    public void Trigger_entries_hear_presses_releases_and_drags_of_their_view()
    {
        using var f = new UiFixture();
        var picture = f.Panel(null, "TheImage", 100, 100, 600, 600);
        var trigger = picture.AddComponent<EventTrigger>();
        var heard = new List<string>();
        trigger.pointerDown.AddListener(_ => heard.Add("down"));
        trigger.pointerUp.AddListener(_ => heard.Add("up"));
        trigger.beginDrag.AddListener(_ => heard.Add("begin"));
        // Repeated drags are recorded once. Reading the last entry needs a list that is not empty,
        // which holds because "begin" is added before the first drag.
        trigger.drag.AddListener(e => { if (heard[^1] != "drag") heard.Add("drag"); });
        trigger.endDrag.AddListener(_ => heard.Add("end"));
        f.Frames();

        f.Host.Tap(picture);
        Assert.Equal(new[] { "down", "up" }, heard);

        heard.Clear();
        f.Host.DragView(picture, new Vector2(100, -60));
        // The order matters: the drag ends before the release is reported.
        Assert.Equal(new[] { "down", "begin", "drag", "end", "up" }, heard);
    }

    [Fact]
    public void A_trigger_without_drag_entries_leaves_drags_to_its_parents()
    {
        using var f = new UiFixture();
        var list = f.Panel(null, "list", 0, 0, 800, 800);
        var rec = list.AddComponent<EventRecorder>();
        var item = f.Panel(list, "item", 100, 100, 300, 300);
        int downs = 0;
        // Only a press listener is added, so the trigger takes the press but has no claim on the
        // drag that follows.
        item.AddComponent<EventTrigger>().pointerDown.AddListener(_ => downs++);
        f.Frames();

        f.Host.DragView(item, new Vector2(0, 200));

        Assert.Equal(1, downs);
        // The drag went past the trigger to the list, while "down" is missing because the item had
        // already taken the press.
        Assert.Equal(new[] { "begin", "drag", "end" }, rec.Without("enter", "exit"));
    }
}

/// <summary>A list that jumps by 300 pixels a notch, at once, as a plain scroll does.</summary>
public sealed class JumpScroller : Component, IScrollHandler
{
    /// <summary>
    /// Must be set before the first wheel turn, as OnScroll moves it directly.
    /// </summary>
    public View content;
    /// <summary>
    /// The sign makes a turn of -1 move the content up by 300, which brings lower entries into
    /// view.
    /// </summary>
    public void OnScroll(PointerEventData e, float wheel) => content.anchoredPosition += new Vector2(0, -300 * wheel);
}

/// <summary>
/// Checks that hover is worked out again when the content moves and the pointer does not, and that
/// a redraw is requested both for the move and for the changed tint.
/// </summary>
public class HoverAfterScrollTests
{
    /// <summary>The wheel moves a list under a resting pointer: the tint goes with the pointer, not with the tile.</summary>
    [Fact]
    public void After_a_scroll_the_hover_leaves_the_tile_that_moved_away_and_the_frame_that_shows_it_is_asked_for()
    {
        using var f = new UiFixture();
        var list = f.Panel(null, "list", 0, 0, 400, 1000);
        var content = f.Add(list, "content", 0, 0, 400, 1000);
        list.AddComponent<JumpScroller>().content = content;
        var (_, upper) = f.AddButton(content, "upper", 0, 600, 400, 300);
        var (_, lower) = f.AddButton(content, "lower", 0, 300, 400, 300);
        f.Frames();
        f.Host.MoveTo(new Vector2(200, 750));
        f.Host.MoveTo(new Vector2(200, 740));
        Assert.True(upper.IsHovered);

        // Taking the requests also clears them, so those left by the mouse moves cannot satisfy
        // the check after the scroll.
        Redraw.TakeRequests();
        f.Host.Scroll(-1, new Vector2(200, 740));   // down the list: the lower tile now lies under the pointer
        Assert.True(Redraw.TakeRequests(), "a sleeping window would keep showing the moved tile tinted");
        // The content has moved up by 300: the upper tile now spans 900 to 1200 and the lower one
        // 600 to 900, so the pointer at 740 is over the lower tile. The hover follows in these
        // frames.
        f.Frames();
        Assert.False(upper.IsHovered);
        Assert.True(lower.IsHovered);
        // The earlier request was already taken, so this one must come from the frames that
        // changed the hover.
        Assert.True(Redraw.TakeRequests(), "the new tint would not be drawn");
    }
}

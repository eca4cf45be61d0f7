/*
 * Checks that a slider keeps its value in range, reports changes through onValueChanged, and
 * answers presses and drags along its track. Make returns a slider with a list that collects each
 * reported value, and the caller must dispose the fixture. Pointer tests turn a position into a
 * value with (x - 126) / 800 of the maximum.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI;

public class SliderTests
{
    static (UiFixture f, View view, Slider slider, List<float> changes) Make(float max = 100)
    {
        var f = new UiFixture();
        var v = f.Add(null, "slider", 100, 100, 852, 52); // built-in look: the track spans x 126..926
        var s = v.AddComponent<Slider>();
        s.maxValue = max;
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);
        f.Frames();
        return (f, v, s, changes);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(150f, 100f)] // above the range: clamped to the maximum
    [InlineData(-5f, 0f)]    // below: clamped to 0
    [InlineData(float.NaN, 0f)]
    public void Setting_the_value_in_code_clamps_and_notifies(float set, float expected)
    {
        var (f, _, s, changes) = Make();
        using var _f = f;
        // Starting from 10 makes each case a real change. From 0, the cases that end at 0 would
        // not notify at all. The list is cleared so that only the tested assignment counts.
        s.value = 10;
        changes.Clear();

        s.value = set;

        Assert.Equal(expected, s.value);
        Assert.Equal(new[] { expected }, changes);
    }

    [Fact]
    public void Every_change_notifies_and_an_unchanged_value_does_not()
    {
        var (f, _, s, changes) = Make();
        using var _f = f;

        s.value = 1; s.value = 2; s.value = 2; s.value = 3;
        s.SetValueWithoutNotify(50);

        Assert.Equal(new[] { 1f, 2f, 3f }, changes);
        Assert.Equal(50, s.value);
    }

    [Fact]
    public void Lowering_the_maximum_below_the_value_clamps_it_with_a_notification()
    {
        var (f, _, s, changes) = Make();
        using var _f = f;
        s.value = 80;

        s.maxValue = 40;
        f.Frames();

        Assert.Equal(40, s.value);
        Assert.Equal(40, changes[^1]);
    }

    [Fact]
    public void A_press_on_the_track_moves_the_value_there_in_the_frame_of_the_press()
    {
        var (f, v, s, changes) = Make();
        using var _f = f;
        bool pressedThisFrame = false;
        // Read inside the listener, so it tells whether the button counted as just pressed at the
        // very moment the value changed.
        s.onValueChanged.AddListener(_ => pressedThisFrame = Input.GetMouseButtonDown(0));

        f.Host.PointerDown(new Vector2(126 + 800 * 0.75f, 126)); // three quarters along the track
        f.Frames();

        Assert.Equal(75, s.value, 3);
        Assert.True(pressedThisFrame);
        f.Host.Release();
        Assert.Equal(75, s.value, 3);
    }

    [Fact]
    public void Dragging_moves_the_value_and_the_end_of_the_drag_reaches_an_event_trigger_on_the_slider()
    {
        var (f, v, s, changes) = Make();
        using var _f = f;
        var trigger = v.AddComponent<EventTrigger>();
        int ends = 0;
        float valueAtEnd = -1;
        // The value is captured inside the handler, which shows that the final 600 / 800 of the
        // track is already applied when the end of the drag is reported.
        trigger.endDrag.AddListener(_ => { ends++; valueAtEnd = s.value; });
        f.Frames();

        f.Host.Drag(new Vector2(126 + 200, 126), new Vector2(126 + 600, 126 + 30));

        Assert.Equal(1, ends);
        Assert.Equal(75, valueAtEnd, 3);
        Assert.True(changes.Count > 3); // it moved through the drag, not only at its end
    }

    [Fact]
    public void A_vertical_drag_on_a_slider_goes_to_the_scroll_view_around_it()
    {
        using var f = new UiFixture();
        var scroll = f.Panel(null, "scroll", 0, 0, 1080, 1500);
        var rec = scroll.AddComponent<EventRecorder>();
        rec.axis = DragAxis.Vertical;
        var v = f.Add(scroll, "slider", 100, 600, 852, 52);
        var s = v.AddComponent<Slider>();
        s.maxValue = 100;
        f.Frames();

        // The press at x 526 lies 400 along the track and sets 50. Had the slider also followed
        // the drag, the 30 units sideways would have made it 53.75.
        f.Host.Drag(new Vector2(526, 626), new Vector2(526 + 30, 626 + 300));

        Assert.Equal(50, s.value, 3); // the press moved it; the vertical drag did not
        Assert.Equal(new[] { "begin", "drag", "end" }, rec.Without("enter", "exit"));
    }

    [Fact]
    public void Fill_and_handle_views_follow_the_value()
    {
        using var f = new UiFixture();
        var v = f.Add(null, "slider", 0, 0, 1000, 50);
        var fill = f.Panel(v, "fill", 0, 0, 0, 50);
        var handleArea = f.Add(v, "area", 0, 0, 1000, 50);
        var handle = f.Panel(handleArea, "handle", 0, 0, 40, 50);
        var s = v.AddComponent<Slider>();
        s.fillRect = fill; s.handleRect = handle;
        s.maxValue = 10;

        // No frame is run afterwards, so the setter itself must move the anchors. 2.5 of 10 gives
        // 0.25: the fill's right anchor goes there, and both of the handle's x anchors do.
        s.value = 2.5f;

        Assert.Equal(new Vector2(0.25f, 0), fill.anchorMax);
        Assert.Equal(0.25f, handle.anchorMin.X);
        Assert.Equal(0.25f, handle.anchorMax.X);
    }

    [Fact]
    public void Whole_numbers_round_the_value()
    {
        var (f, _, s, changes) = Make(10);
        using var _f = f;
        s.wholeNumbers = true;

        // Rounds to the nearest whole number, since cutting off the fraction would give 3.
        s.value = 3.6f;

        Assert.Equal(4, s.value);
    }
}

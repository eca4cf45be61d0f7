/*
 * Drives the keyboard focus by pressing keys on a headless host and checking which item holds the
 * focus, what gets clicked and what is drawn. Each test builds its own screen with a UiFixture,
 * runs a few frames so the views are laid out, then presses keys or runs time and reads the host's
 * KeyboardFocus. Positions are bottom-left corners with y growing upwards, so a larger y is nearer
 * the top and is read earlier. Two small components, Taker and Pins, stand in for views that
 * handle keys themselves or offer several focus stops.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.UI.Focus;

/// <summary>Tab, the arrows, Enter and Space over the actionable items of a screen, and the ring that shows the focus.</summary>
public class KeyboardFocusTests
{
    static KeyboardFocus FocusOf(UiFixture f) => f.Host.Core.Focus;
    /// <summary>
    /// Null while nothing is focused, since the current item then has no view.
    /// </summary>
    static string Focused(UiFixture f) => FocusOf(f).Current.View?.name;

    /// <summary>A header row (back, home), a 2x2 grid of tiles and a footer button, placed out of reading order in the tree.</summary>
    static UiFixture Grid()
    {
        // Added in scrambled order, so a walk that merely followed the tree would give the wrong
        // sequence.
        var f = new UiFixture();
        f.AddButton(null, "footer", 400, 50, 280, 120);
        f.AddButton(null, "tile 4", 560, 900, 400, 300);
        f.AddButton(null, "tile 1", 100, 1300, 400, 300);
        f.AddButton(null, "tile 3", 100, 900, 400, 300);
        // It spans y 1320 to 1580 against tile 1's 1300 to 1600: the bottoms differ but both
        // centres are at 1450.
        f.AddButton(null, "tile 2", 560, 1320, 400, 260); // a shorter tile still reads in the first row
        f.AddButton(null, "home", 900, 1750, 150, 150);
        f.AddButton(null, "back", 30, 1750, 150, 150);
        f.Frames(2);
        return f;
    }

    static List<string> TabThrough(UiFixture f, int count, params Key[] held)
    {
        var seen = new List<string>();
        // The focus is read after every press, so the list holds one name per Tab, repeats
        // included.
        for (int i = 0; i < count; i++) { f.Host.PressKey(Key.Tab, held); seen.Add(Focused(f)); }
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_walks_the_items_in_reading_order_and_round(bool rtl)
    {
        using var f = Grid();
        f.Graph.RightToLeft = rtl;
        // The direction changes after Grid has already run its frames, so more are needed before
        // the mirrored positions are used. Eight presses over seven items then make the last one
        // wrap round to "back".
        f.Frames(2);
        // A right-to-left page is mirrored, back on the right: it is still read first, from the right.
        Assert.Equal("back,home,tile 1,tile 2,tile 3,tile 4,footer,back", string.Join(",", TabThrough(f, 8)));
        float backX = f.Graph.Find("back").WorldRect.center.X, homeX = f.Graph.Find("home").WorldRect.center.X;
        // Proves the page really was mirrored, as the order alone is the same both ways: the
        // centres of back and home are at 105 and 975 left to right, and swap when mirrored.
        Assert.Equal(rtl, backX > homeX);
    }

    [Fact]
    public void Shift_Tab_walks_backwards_from_the_end()
    {
        using var f = Grid();
        // With nothing focused yet, the first backward step lands on the last item.
        Assert.Equal("footer,tile 4,tile 3", string.Join(",", TabThrough(f, 3, Key.LeftShift)));
    }

    /// <summary>
    /// Targets need not be straight in line: the footer (x 400 to 680) only partly overlaps tile 3
    /// (x 100 to 500). Going up from tile 1, centred at 300, back at 105 is nearer than home at
    /// 975.
    /// </summary>
    [Theory]
    [InlineData("tile 1", Key.Right, "tile 2")]
    [InlineData("tile 1", Key.Down, "tile 3")]
    [InlineData("tile 4", Key.Up, "tile 2")]
    [InlineData("tile 4", Key.Left, "tile 3")]
    [InlineData("tile 3", Key.Down, "footer")]
    [InlineData("tile 1", Key.Up, "back")]
    public void Arrows_go_to_the_nearest_item_that_way(string from, Key arrow, string to)
    {
        using var f = Grid();
        FocusOf(f).MoveTo(FocusOf(f).Items().Single(i => i.View.name == from));
        f.Host.PressKey(arrow);
        Assert.Equal(to, Focused(f));
    }

    [Fact]
    public void An_arrow_with_nothing_that_way_keeps_the_focus_and_leaves_the_key_to_others()
    {
        using var f = Grid();
        var focus = FocusOf(f);
        focus.MoveTo(focus.Items().Single(i => i.View.name == "home"));
        // Starts true so that the test fails if the hook below never sees the key go down.
        bool consumed = true;
        f.Graph.BeforeUpdate += () => { if (Input.GetKeyDown(Key.Right)) consumed = Input.ConsumedKeys.Contains(Key.Right); };
        f.Host.PressKey(Key.Right);
        Assert.Equal("home", Focused(f));
        Assert.False(consumed);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_tap_the_focused_item_through_the_event_routing(Key key)
    {
        using var f = new UiFixture();
        var (view, button) = f.AddButton(null, "play", 100, 100, 300, 200);
        // Sits on the button's own view, so it shows that the key arrives as real pointer events
        // and not as a bare call to onClick.
        var recorder = view.AddComponent<EventRecorder>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Frames(2);
        f.Host.PressKey(key);
        Assert.Equal(0, clicks); // nothing focused yet: the key is left alone
        f.Host.PressKey(Key.Tab);
        f.Host.PressKey(key);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Without("enter", "exit"));
    }

    /// <summary>
    /// The ways an item can be out of a tap's reach; the switch in the test below sets up each one
    /// on the middle button.
    /// </summary>
    public enum Unreachable { Hidden, Covered, NotInteractable, GroupNotInteractable, ClippedAway, NoRaycast }

    [Theory]
    [InlineData(Unreachable.Hidden)]
    [InlineData(Unreachable.Covered)]
    [InlineData(Unreachable.NotInteractable)]
    [InlineData(Unreachable.GroupNotInteractable)]
    [InlineData(Unreachable.ClippedAway)]
    [InlineData(Unreachable.NoRaycast)]
    public void Items_a_tap_could_not_reach_are_skipped(Unreachable kind)
    {
        using var f = new UiFixture();
        f.AddButton(null, "first", 100, 1500, 300, 200);
        var holder = f.Add(null, "holder", 0, 0, 1080, 1400);
        var (view, button) = f.AddButton(holder, "skipped", 100, 600, 300, 200);
        f.AddButton(null, "last", 100, 100, 300, 200);
        switch (kind)
        {
            case Unreachable.Hidden: view.SetActive(false); break;
            // Added last, so it lies on top. It spans y 300 to 1300, covering the skipped button
            // (600 to 800) but neither "last" (up to 300) nor "first" (from 1500).
            case Unreachable.Covered: f.Panel(null, "pop-up", 0, 300, 1080, 1000); break;
            case Unreachable.NotInteractable: button.interactable = false; break;
            case Unreachable.GroupNotInteractable: holder.AddComponent<CanvasGroup>().interactable = false; break;
            // Moves the button above the holder's top edge at 1400, where the mask cuts it off
            // entirely. It now has the same rect as "first", which must still be listed, so a
            // clipped view must not count as covering another.
            case Unreachable.ClippedAway: view.anchoredPosition = new Vector2(100, 1500); holder.AddComponent<RectMask>(); break;
            case Unreachable.NoRaycast: view.GetComponent<Image>().raycastTarget = false; break;
        }
        f.Frames(2);
        Assert.Equal("first,last", string.Join(",", FocusOf(f).Items().Select(i => i.View.name)));
    }

    [Fact]
    public void A_list_is_read_whole_before_the_footer_and_scrolls_to_the_focused_row()
    {
        using var f = new UiFixture();
        var scrollView = f.Panel(null, "list", 0, 300, 1080, 1200);
        // The content is 3000 high in a 1200 high port, so an offset of -1800 lines up their tops
        // and the list starts at row 0.
        var content = f.Add(scrollView, "content", 0, -1800, 1080, 3000);
        var scroll = scrollView.AddComponent<ScrollView>();
        scroll.content = content;
        // Row 0 gets the highest position (2700) and row 9 the lowest (0), so they read downwards.
        for (int i = 0; i < 10; i++) f.AddButton(content, $"row {i}", 0, 3000 - (i + 1) * 300, 1080, 280);
        f.AddButton(null, "footer", 0, 0, 1080, 250);
        f.Frames(3);
        var names = FocusOf(f).Items().Select(i => i.View.name).ToList();
        // Rows from 5 on start out lower on screen than the footer (row 5 is at y -300), so
        // sorting by height alone would put the footer among them.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"row {i}").Append("footer"), names);

        // The first Tab focuses row 0, so nine presses reach row 8, which lay outside the port at
        // the start.
        for (int i = 0; i < 9; i++) f.Host.PressKey(Key.Tab);
        Assert.Equal("row 8", Focused(f));
        var row = FocusOf(f).Current.View.WorldRect;
        var port = scrollView.WorldRect;
        Assert.True(row.y >= port.y - 0.5f && row.yMax <= port.yMax + 0.5f, $"row 8 at {row} is outside the list {port}");
    }

    /// <summary>
    /// Records each key it is offered, taken or not, and claims just the one set in takes.
    /// </summary>
    sealed class Taker : Component, IKeyHandler
    {
        public Key takes;
        public readonly List<Key> Seen = new();
        public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
        {
            Seen.Add(key);
            return key == takes;
        }
    }

    [Fact]
    public void Key_handlers_see_keys_before_the_focus_and_a_taken_key_goes_no_further()
    {
        using var f = new UiFixture();
        var (view, button) = f.AddButton(null, "stop", 100, 100, 300, 200);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Never focused, yet it is offered keys too, after the focused view's own handler has
        // declined them.
        var other = f.Add(null, "keypad", 600, 100, 10, 10).AddComponent<Taker>();
        var own = view.AddComponent<Taker>();
        own.takes = Key.Left;
        other.takes = Key.Enter; // a keypad holding digits takes Enter for the number
        f.Frames(2);
        f.Host.PressKey(Key.Tab);
        f.Host.PressKey(Key.Enter);
        Assert.Equal(0, clicks);
        f.Host.PressKey(Key.Left);
        // Enter shows up here although the keypad took it, because the focused view is asked
        // first. Tab is filtered out, so these checks say nothing about it.
        Assert.Equal(new[] { Key.Enter, Key.Left }, own.Seen.Where(k => k != Key.Tab));
        Assert.Equal(new[] { Key.Enter }, other.Seen.Where(k => k != Key.Tab)); // the focused view's own handler took Left first
        other.takes = Key.None;
        // With the keypad no longer claiming Enter, the key gets through to the focus and taps the
        // button.
        f.Host.PressKey(Key.Enter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Finds the ring in the last drawn frame as the picture-less quads that the item issued in the
    /// ring's or halo's colour, and returns their number and the box around all their corners. With
    /// a count of 0 the bounds are just the default rect.
    /// </summary>
    static (int count, Rect bounds) Ring(UiFixture f, View item)
    {
        var ring = FocusOf(f).Ring;
        var quads = f.Host.LastDrawList.Commands.ToArray()
            .Where(c => c.source == item && c.kind == DrawKind.Quad && (c.color == ring.color || c.color == ring.halo) && c.picture == null).ToList();
        if (quads.Count == 0) return (0, default);
        var pts = quads.SelectMany(q => new[] { q.bl, q.tl, q.tr, q.br }).ToList();
        return (quads.Count, Rect.FromMinMax(new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y))));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void The_ring_surrounds_the_focused_item_at_the_interface_scale_and_goes_with_a_tap(int width, int height)
    {
        using var f = new UiFixture(width, height);
        var (view, _) = f.AddButton(null, "tile", 200, 800, 400, 300);
        // Ring tells quads apart by colour, so the tile's own fill must differ from the ring and
        // halo colours or it would be counted.
        view.GetComponent<Image>().color = new Color(0.5f, 0.5f, 0.5f);
        var other = f.Panel(null, "elsewhere", 700, 100, 200, 200);
        f.Frames(2);
        Assert.Equal(0, Ring(f, view).count);
        f.Host.PressKey(Key.Tab);
        var (count, bounds) = Ring(f, view);
        Assert.True(count > 0);
        var r = view.WorldRect;
        float scale = width / 1080f;
        var style = FocusOf(f).Ring;
        // From the item's edge outwards come the gap, a halo, the ring and a second halo. These
        // are canvas units, so at 540 wide they are halved to match WorldRect's screen pixels.
        float reach = (style.gap + 2 * style.haloWidth + style.width) * scale;
        Assert.Equal(r.x - reach, bounds.x, 1);
        Assert.Equal(r.yMax + reach, bounds.yMax, 1);
        f.Host.Tap(other);
        Assert.Equal(0, Ring(f, view).count);
        Assert.True(FocusOf(f).Current.IsNone);
    }

    [Fact]
    public void Changes_are_announced_once_and_a_hidden_item_loses_the_focus()
    {
        using var f = Grid();
        var seen = new List<string>();
        // An item without a view means the focus was lost, recorded as "none".
        FocusOf(f).Changed += item => seen.Add(item.View?.name ?? "none");
        f.Host.PressKey(Key.Tab);
        f.Host.PressKey(Key.Tab);
        // Frames in which nothing changes must not announce "home" again.
        f.Frames(3);
        f.Graph.Find("home").SetActive(false);
        f.Frames(1);
        Assert.Equal(new[] { "back", "home", "none" }, seen);
    }

    [Fact]
    public void Switch_scanning_steps_on_by_itself_and_one_key_chooses()
    {
        using var f = new UiFixture();
        // Starts at -1 because 0 is a real choice, the one expected below.
        int chosen = -1;
        for (int i = 0; i < 3; i++)
        {
            // A copy for each turn of the loop; the listeners would otherwise share i and all
            // report 3.
            int n = i;
            f.AddButton(null, $"item {i}", 100, 1500 - i * 400, 300, 200).button.onClick.AddListener(() => chosen = n);
        }
        FocusOf(f).ScanSeconds = 1.5;
        f.Frames(2);
        Assert.Equal("item 0", Focused(f));
        // Just over one interval of 1.5 s, so each wait gives a single step, and the third one
        // wraps from the last item to the first.
        f.Host.RunSeconds(1.6);
        Assert.Equal("item 1", Focused(f));
        f.Host.RunSeconds(1.6);
        Assert.Equal("item 2", Focused(f));
        f.Host.RunSeconds(1.6);
        Assert.Equal("item 0", Focused(f));
        f.Host.PressKey(Key.Space);
        Assert.Equal(0, chosen);
        f.Host.RunSeconds(1.2); // choosing starts the interval again
        Assert.Equal("item 0", Focused(f));
    }

    /// <summary>
    /// One view that offers two focus stops, and records where it is tapped in whole pixels.
    /// </summary>
    sealed class Pins : Component, IFocusParts, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Taps = new();
        public void CollectFocusParts(List<FocusItem> into)
        {
            var r = view.WorldRect;
            // Harbour is added first but has the higher third argument and sits lower, so the
            // test's fortress-first order cannot come from the order of adding.
            into.Add(new FocusItem(view, new Rect(r.x + 500, r.y + 100, 60, 80), 1, "harbour"));
            into.Add(new FocusItem(view, new Rect(r.x + 100, r.y + 500, 60, 80), 0, "fortress"));
        }
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerUp(PointerEventData e) => Taps.Add($"{e.position.X:0},{e.position.Y:0}");
    }

    [Fact]
    public void Parts_of_a_view_are_stops_of_their_own_and_are_tapped_at_their_middle()
    {
        using var f = new UiFixture();
        var map = f.Panel(null, "map", 0, 200, 1080, 1400);
        var pins = map.AddComponent<Pins>();
        f.Frames(2);
        Assert.Equal(new[] { "fortress", "harbour" }, FocusOf(f).Items().Select(i => i.Name));
        f.Host.PressKey(Key.Tab);
        f.Host.PressKey(Key.Tab);
        f.Host.PressKey(Key.Enter);
        // The second Tab reaches harbour. The map starts at (0, 200), so the middle is x 500 + 30
        // = 530 and y 200 + 100 + 40 = 340.
        Assert.Equal(new[] { "530,340" }, pins.Taps);
    }
}

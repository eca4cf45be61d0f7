/*
 * Builds small pages in a headless host, turns them into accessibility snapshots and checks what
 * the AT-SPI side makes of them. Page() gives each page test a host, a model and a content folder,
 * which the test disposes. An AtspiTree wraps one snapshot, and AtspiEvents.Between compares two
 * of them, so the signal test keeps the previous tree and moves it forward after each change. The
 * text theories need no page and work on code points. The last two tests start a bridge at a
 * socket path that does not exist, so they run without a bus.
 */
using Cicerone.Backends.Accessibility;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The bridge's pure parts: trees of snapshots, the signals between two trees, text ranges, and the start without a bus.</summary>
public sealed class AtspiTreeTests
{
    /// <summary>
    /// Four views written in the order A, B, T, S, while the tests expect Title, One, Two and the
    /// slider: the tree follows position, higher up first and then left to right. T lies at y 860,
    /// A and B share y 600 at x -200 and 200, and S lies at 300. Moving a view here changes the
    /// expected child indexes below.
    /// </summary>
    const string Views =
        "<view name=\"A\" pos=\"-200 600\" size=\"300 120\"><Image/><Button/><view name=\"L\" stretch=\"\"><TextLabel text=\"One\"/></view></view>" +
        "<view name=\"B\" pos=\"200 600\" size=\"300 120\"><Image/><Button/><view name=\"L\" stretch=\"\"><TextLabel text=\"Two\"/></view></view>" +
        "<view name=\"T\" pos=\"0 860\" size=\"800 100\"><TextLabel text=\"Title\"/><Accessible role=\"Heading\"/></view>" +
        "<view name=\"S\" pos=\"0 300\" size=\"800 60\"><Slider/></view>";

    /// <summary>
    /// Builds the page and hands over ownership: the caller disposes both the host and the content
    /// folder. The model is made without a focused view.
    /// </summary>
    static (HeadlessHost host, AccessibilityModel model, ContentFolder content) Page()
    {
        var content = new ContentFolder().Layout("p", ContentFolder.Canvas(Views));
        // These are static and shared by the process, so what an earlier test left behind has to
        // go before the host is made.
        Time.Reset(); Input.Reset(); Device.Reset(); MainThread.Drain();
        var host = new HeadlessHost(new ResourceStore(content.Path), 1080, 1920);
        Assert.True(host.LoadLayout("p"));
        host.RunFrames(2);
        return (host, new AccessibilityModel(host.Graph, null), content);
    }

    /// <summary>
    /// Writes a signal as member, detail, number and name, parted by single spaces. An empty detail
    /// therefore leaves two spaces, as in "Activate  0 frame". A signal that carries its subject is
    /// named from it, because a removed node can no longer be found by path in the new tree.
    /// </summary>
    static List<string> Describe(IEnumerable<AtspiEvents.Signal> signals, AtspiTree tree)
        => signals.Select(s => $"{s.Member} {s.Detail} {s.Detail1} {s.Subject?.Item?.Name ?? Who(tree, s.Path)}".TrimEnd()).ToList();

    /// <summary>
    /// The frame is told by its path, since its name would be the page's title and look the same as
    /// the heading.
    /// </summary>
    static string Who(AtspiTree tree, string path) => path == AtspiTree.FramePath ? "frame" : tree.Find(path)?.Item?.Name;

    [Fact]
    public void Signals_follow_what_changed_between_two_trees()
    {
        var (host, model, content) = Page();
        using var _ = content;
        using var __ = host;
        var first = new AtspiTree(model.Build(), "Cicerone");
        Assert.Equal("Title", first.Frame.Item?.Name ?? first.Snapshot.Title);
        Assert.Equal(new[] { "Title", "One", "Two", "0 of 100" }, first.Frame.Children.Select(c => c.Item.Name));
        // With no earlier tree the whole page is announced: the frame is activated first, then its
        // children are added in reading order.
        Assert.Equal(new[] { "Activate  0 frame", "AddAccessible  0 Title", "AddAccessible  0 One", "AddAccessible  0 Two", "AddAccessible  0 0 of 100" }, Describe(AtspiEvents.Between(null, first), first));

        // The steps build on each other, so their order matters: the button renamed in the first
        // is still "Uno" when the fourth disables it. B is removed at index 2 because Title and
        // Uno stand before it. The title step expects two signals, as the same text names both the
        // frame and the heading.
        var steps = new (string what, Action change, string[] expected)[]
        {
            ("a renamed button", () => host.Graph.Find("A").GetComponentInChildren<TextLabel>().text = "Uno", new[] { "PropertyChange accessible-name 0 Uno" }),
            ("a new title", () => host.Graph.Find("T").GetComponent<TextLabel>().text = "Other", new[] { "PropertyChange accessible-name 0 frame", "PropertyChange accessible-name 0 Other" }),
            ("a button gone", () => host.Graph.Destroy(host.Graph.Find("B")), new[] { "ChildrenChanged remove 2 Two", "RemoveAccessible  0 Two" }),
            ("a disabled button", () => host.Graph.Find("A").GetComponent<Platform.Button>().interactable = false, new[] { "StateChanged enabled 0 Uno" }),
            ("a moved slider", () => host.Graph.Find("S").GetComponent<Slider>().value = 0.5f, new[] { "PropertyChange accessible-name 0 50 of 100", "PropertyChange accessible-value 0 50 of 100" }),
        };
        var before = first;
        foreach (var (what, change, expected) in steps)
        {
            change();
            host.RunFrames(2);
            var after = new AtspiTree(model.Build(), "Cicerone");
            Assert.True(expected.SequenceEqual(Describe(AtspiEvents.Between(before, after), after)),
                $"{what}: {string.Join(" | ", Describe(AtspiEvents.Between(before, after), after))}");
            // The next step is compared with this tree, so its signals hold that step's change
            // alone.
            before = after;
        }

        var focusedView = host.Graph.Find("A");
        // The focused view is handed to Build, so the page itself stays as it was and the focus is
        // the sole difference. Gaining it gives a state change and a Focus signal, losing it just
        // the state change.
        var focused = new AtspiTree(model.Build(focusedView), "Cicerone");
        Assert.Equal(new[] { "StateChanged focused 1 Uno", "Focus  0 Uno" }, Describe(AtspiEvents.Between(before, focused), focused));
        var unfocused = new AtspiTree(model.Build(), "Cicerone");
        Assert.Equal(new[] { "StateChanged focused 0 Uno" }, Describe(AtspiEvents.Between(focused, unfocused), unfocused));

        // Children leaving together are told last first, so every index is right when it is read.
        host.Graph.Destroy(host.Graph.Find("A"));
        host.Graph.Destroy(host.Graph.Find("T"));
        host.RunFrames(2);
        var empty = new AtspiTree(model.Build(), "Cicerone");
        // The old children were Other at 0, Uno at 1 and the slider at 2. Taking out 1 first
        // leaves 0 valid; the other way round Uno would already have moved to 0. The filter drops
        // the signals of other kinds that come with a removal.
        Assert.Equal(new[] { "ChildrenChanged remove 1 Uno", "ChildrenChanged remove 0 Other" },
            Describe(AtspiEvents.Between(unfocused, empty), empty).Where(d => d.StartsWith("ChildrenChanged")));
    }

    [Fact]
    public void Paths_parents_and_states_of_a_tree()
    {
        var (host, model, content) = Page();
        using var _ = content;
        using var __ = host;
        var tree = new AtspiTree(model.Build(), "Cicerone");
        Assert.Same(tree.Root, tree.Find(AtspiTree.RootPath));
        Assert.Same(tree.Root, tree.Frame.Parent);
        // A path that names no node, and a null path, give null and do not throw.
        Assert.Null(tree.Find("/org/a11y/atspi/accessible/i0"));
        Assert.Null(tree.Find(null));
        foreach (var (node, i) in tree.Frame.Children.Select((n, i) => (n, i)))
        {
            Assert.Same(node, tree.Find(node.Path));
            Assert.Equal(i, node.IndexInParent);
            Assert.Same(tree.Frame, node.Parent);
        }
        var button = tree.Frame.Children.Single(n => n.Item.Name == "One");
        var bits = AtspiRoles.StatesOf(button);
        // States come as two 32-bit words: number 5 is bit 5 of the first, number 33 is bit 1 of
        // the second. The shift brings the wanted bit to the lowest place and the remainder by two
        // reads it.
        bool Has(int s) => (s < 32 ? bits[0] >> s : bits[1] >> (s - 32) & 1) % 2 == 1;
        Assert.True(Has(AtspiRoles.Focusable) && Has(AtspiRoles.Enabled) && Has(AtspiRoles.Sensitive) && Has(AtspiRoles.Showing) && Has(AtspiRoles.Visible));
        Assert.False(Has(AtspiRoles.Focused));
        Assert.Equal(AtspiRoles.PushButton, AtspiRoles.RoleOf(button));
        Assert.Contains(AtspiRoles.ActionInterface, AtspiRoles.InterfacesOf(button));
        var heading = tree.Frame.Children.Single(n => n.Item.Name == "Title");
        // The list is compared in order, and it has no action interface, unlike the button's.
        Assert.Equal(new[] { AtspiRoles.AccessibleInterface, AtspiRoles.ComponentInterface, AtspiRoles.TextInterface }, AtspiRoles.InterfacesOf(heading));
        Assert.Equal(AtspiRoles.Application, AtspiRoles.RoleOf(tree.Root));
    }

    /// <summary>
    /// A word takes its trailing space along: "town " covers 4 to 9, so offsets 4, 5 and 8 give the
    /// same range. Sentences and lines keep their closing space or line break likewise. The emoji
    /// is two UTF-16 units but one character here, so offset 1 finds it whole. Offset 99 falls back
    /// to the last character and -7 to the first.
    /// </summary>
    [Theory]
    [InlineData("Old town walk. It starts here!", 5, AtspiText.Unit.Word, "town ")]
    [InlineData("Old town walk. It starts here!", 4, AtspiText.Unit.Word, "town ")]
    [InlineData("Old town walk. It starts here!", 8, AtspiText.Unit.Word, "town ")]
    [InlineData("Old town walk. It starts here!", 20, AtspiText.Unit.Sentence, "It starts here!")]
    [InlineData("Old town walk. It starts here!", 2, AtspiText.Unit.Sentence, "Old town walk. ")]
    [InlineData("first line\nsecond line", 14, AtspiText.Unit.Line, "second line")]
    [InlineData("first line\nsecond line", 3, AtspiText.Unit.Line, "first line\n")]
    [InlineData("a😀b", 1, AtspiText.Unit.Char, "😀")]
    [InlineData("", 3, AtspiText.Unit.Word, "")]
    [InlineData("word", 99, AtspiText.Unit.Char, "d")]
    [InlineData("word", -7, AtspiText.Unit.Word, "word")]
    public void Text_ranges_count_characters_and_stay_inside_the_text(string text, int offset, AtspiText.Unit unit, string expected)
    {
        var chars = AtspiText.CodePoints(text);
        var (s, e) = AtspiText.RangeAt(chars, offset, unit);
        Assert.InRange(s, 0, chars.Length);
        Assert.InRange(e, s, chars.Length);
        Assert.Equal(expected, AtspiText.Slice(chars, s, e));
    }

    /// <summary>
    /// An end of -1 means the end of the text, and other values are clamped: -5 to 2 reads as 0 to
    /// 2. An end before the start gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "héllo")]
    [InlineData(1, 3, "él")]
    [InlineData(3, 1, "")]
    [InlineData(-5, 2, "hé")]
    [InlineData(int.MaxValue, int.MaxValue, "")]
    public void Text_slices_clamp_what_a_client_asks(int start, int end, string expected)
        => Assert.Equal(expected, AtspiText.Slice(AtspiText.CodePoints("héllo"), start, end));

    [Fact]
    public void A_call_before_the_first_snapshot_waits_for_it_however_late_the_ui_thread_is()
    {
        var (host, model, content) = Page();
        using var _ = content;
        using var __ = host;
        var missing = Path.Combine(Path.GetTempPath(), $"cicerone-no-bus-{Guid.NewGuid():N}");
        // No socket exists at this path, yet snapshots can still be published and asked for, which
        // is what this test needs.
        using var bridge = AtspiBridge.Start(sessionAddress: $"unix:path={missing}");
        var call = bridge.CurrentAsync().AsTask();
        // A UI thread busier than the wait for a fresh snapshot: the call still gets the page, not an empty application.
        Assert.False(call.Wait(TimeSpan.FromSeconds(1.5)));
        bridge.Publish(model.Build());
        Assert.True(call.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { "Title", "One", "Two", "0 of 100" }, call.Result.Frame.Children.Select(c => c.Item.Name));

        // Once there is a page, a stale one is answered from the last snapshot after a short wait.
        bridge.MarkStale();
        // Nothing is published after the page was marked stale, so the answer must be the very
        // tree the first call got.
        var later = bridge.CurrentAsync().AsTask();
        Assert.True(later.Wait(TimeSpan.FromSeconds(30)));
        Assert.Same(call.Result, later.Result);
    }

    [Fact]
    public void Without_a_bus_the_bridge_logs_one_line_and_stays_out_of_the_way()
    {
        using var log = Log.Capture();
        var missing = Path.Combine(Path.GetTempPath(), $"cicerone-no-bus-{Guid.NewGuid():N}");
        using var bridge = AtspiBridge.Start(sessionAddress: $"unix:path={missing}");
        // Started also completes when the connection fails. The properties are read after it, when
        // the outcome is settled.
        Assert.True(bridge.Started.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(bridge.Ready);
        Assert.False(bridge.WantsTree);
        var line = Assert.Single(log.Lines, l => l.Contains("Accessibility"));
        Assert.Contains("no accessibility bus", line);
        Assert.False(bridge.Click(1));
    }
}

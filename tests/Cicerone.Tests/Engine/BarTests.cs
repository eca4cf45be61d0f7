/*
 * Checks how the header and footer slots of a layout are filled from a page document's buttons.
 * Tests write a layout and a document into a temporary ContentFolder, start a GuideRun on it, and
 * compare the slots' pictures, visibility and click handlers. The layout's own picture is named
 * "Layout", so a slot that still shows it was left unfilled. Content has to be written before the
 * run or action that reads it.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Engine;

public class BarTests : IDisposable
{
    readonly ContentFolder content = new();

    public BarTests()
    {
        content.Pictures("ui/Back", "ui/Menu", "ui/Map", "ui/Web");
        content.Settings("en").Page("en", "sights", "sights").Layout("list");
    }

    public void Dispose() => content.Dispose();

    static string Icon(View slot) => slot.GetChild(0).GetComponent<UiImage>().PictureName;
    /// <summary>
    /// One handler means the slot was wired to a button, zero that it was not. A count above one
    /// would mean that a tap runs its action more than once.
    /// </summary>
    static int Handlers(View slot) => slot.GetComponent<UiButton>().onClick.RuntimeCount;

    [Fact]
    public void Slots_show_their_icons_hide_without_action_and_run_their_pair_when_tapped()
    {
        content.Layout("main");
        content.Write("data/en/main.xml", ContentFolder.PageDoc("Start",
            header: ContentFolder.Buttons(("ui/Map", "list", "sights"), ("ui/Web", "", "")),
            footer: ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Menu", "none", ""))));
        using var run = new GuideRun(content);
        View H(int i) => Views.Find("header").GetChild(i);
        View F(int i) => Views.Find("footer").GetChild(i);

        Assert.Equal("Start", run.Title);
        Assert.Equal(("Map", true, 1), (Icon(H(0)), H(0).ActiveSelf, Handlers(H(0))));
        // A button with an icon but no action still sets the picture, but its slot is hidden and
        // gets no handler.
        Assert.Equal(("Web", false, 0), (Icon(H(1)), H(1).ActiveSelf, Handlers(H(1))));
        Assert.Equal(("Back", 1), (Icon(F(0)), Handlers(F(0))));
        Assert.Equal(("Menu", 1), (Icon(F(1)), Handlers(F(1))));
        // The document has two footer buttons for four slots. The slots left over stay visible
        // with the layout's picture, unlike the hidden one above.
        for (int i = 2; i < 4; i++) Assert.Equal(("Layout", true, 0), (Icon(F(i)), F(i).ActiveSelf, Handlers(F(i))));

        var slot = H(0);
        Assert.True(run.Host.Tap(slot));
        Assert.Same(slot, LoadData.lastCaller);
        run.Host.RunFrames(2);
        Assert.Equal(("list", "sights"), (run.Layout, run.Title));
        // The entry describes the page that was left, with its scroll position 0, not the page now
        // shown.
        Assert.Equal("(main, main, 0)", Undo.Peek().ToString());
    }

    /// <summary>
    /// Five children less the title make 4 slots. An active "CountText" takes off one more, leaving
    /// 3, even though it sits in the body here and not in the header.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void The_header_has_one_slot_fewer_while_a_count_text_is_active(bool countTextActive, int filled)
    {
        // Five direct children: four slot views and the title label; "CountText" elsewhere in the layout.
        content.Layout("main", headerSlots: 4,
            bodyChildren: $"<view name=\"CountText\" active=\"{(countTextActive ? "true" : "false")}\"><TextLabel/></view>");
        content.Write("data/en/main.xml", ContentFolder.PageDoc("Start", header: ContentFolder.Buttons(
            ("ui/Map", "list", "a"), ("ui/Map", "list", "b"), ("ui/Map", "list", "c"), ("ui/Map", "list", "d"))));
        using var run = new GuideRun(content);
        var header = Views.Find("header");
        Assert.Equal(5, header.ChildCount);
        var wired = Enumerable.Range(0, 4).Count(i => Handlers(header.GetChild(i)) == 1);
        Assert.Equal(filled, wired);
        // The fourth slot shows where the filling stopped: "Map" if it was reached, "Layout" if
        // not.
        Assert.Equal(filled == 4 ? "Map" : "Layout", Icon(header.GetChild(3)));
    }

    [Fact]
    public void A_gallery_style_header_keeps_count_text_and_title_out_of_the_slots()
    {
        content.Layout("main", countText: true);
        content.Write("data/en/main.xml", ContentFolder.PageDoc(null));
        using var run = new GuideRun(content);
        // A document without a title must give an empty text, not leave the label as the layout
        // had it.
        Assert.Equal("", run.Title);
        Assert.Equal(1, Handlers(Views.Find("H0")));
        Assert.Equal(1, Handlers(Views.Find("H1")));
    }

    [Fact]
    public void Documents_that_do_not_match_the_bars_fill_what_both_sides_have()
    {
        content.Layout("main");
        content.Write("data/en/main.xml", "<scene><header><title>T</title><buttons><button><icon>ui/Map</icon><action>list</action></button></buttons></header>" +
            "<footer>" + ContentFolder.Buttons(Enumerable.Repeat(("ui/Menu", "none", ""), 6).ToArray()) + "</footer></scene>");
        using var run = new GuideRun(content);
        // The only header button has no data element and is wired all the same; H1 has no button
        // to match and stays as laid out.
        Assert.Equal(1, Handlers(Views.Find("H0")));
        Assert.Equal(("Layout", 0), (Icon(Views.Find("H1")), Handlers(Views.Find("H1"))));
        Assert.All(Views.Find("footer").Children, s => Assert.Equal(1, Handlers(s)));
        // The two footer buttons too many are dropped with a log line, and the page still opens.
        Assert.Contains(run.Log.Lines, l => l.Contains("6 footer buttons for 4 footer slots"));

        // With neither header nor footer in the document, the title is emptied and the footer
        // slots keep the layout's state.
        content.Write("data/en/sights.xml", "<scene><type>list</type></scene>");
        run.Act("list", "sights");
        Assert.Equal("", run.Title);
        Assert.All(Views.Find("footer").Children, s => Assert.Equal(("Layout", 0), (Icon(s), Handlers(s))));
    }
}

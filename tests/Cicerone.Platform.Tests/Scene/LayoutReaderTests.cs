/*
 * Writes small layouts, reads them with LayoutReader and checks the views and components that come
 * out: field values, rect placement, event handlers and template overrides. Settable is the
 * component under test; its methods record their calls in a static list, which the test class
 * clears before each test. Broken documents must raise a LayoutException with file, line and
 * problem, while a host that loads one returns false and logs it instead.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Scene;

public enum Mood { Calm, Busy }

/// <summary>A component with one field of every kind a layout can set.</summary>
public sealed class Settable : Component
{
    public int count;
    public float speed;
    public string title;
    public bool flag;
    public Vector2 offset;
    public Color tint;
    public Mood mood;
    public List<string> words;
    public View target;
    public Button button;
    /// <summary>
    /// Created with the component, so the events can be invoked even if the layout gives them no
    /// handler.
    /// </summary>
    public UiEvent fired = new();
    public UiEvent<int> picked = new();

    /// <summary>
    /// Static, so calls on different instances and the static Shout land in one list in the order
    /// they were made.
    /// </summary>
    public static readonly List<string> Calls = new();
    public void Hello() => Calls.Add($"{view.name}:Hello");
    public void Say(string text) => Calls.Add($"{view.name}:Say {text}");
    public void Pick(int index) => Calls.Add($"{view.name}:Pick {index}");
    /// <summary>
    /// Needs no instance, so the layout may name it as a handler without a target.
    /// </summary>
    public static void Shout() => Calls.Add("Shout");
}

public class LayoutReaderTests : IDisposable
{
    readonly ContentFolder content = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// call list.
    /// </summary>
    public LayoutReaderTests() => Settable.Calls.Clear();
    public void Dispose() => content.Dispose();

    IReadOnlyList<View> Read(string body)
    {
        content.Layout("t", body);
        return new LayoutReader(content.Store).ReadLayout("t");
    }

    [Fact]
    public void Fields_of_every_kind_are_bound_by_name()
    {
        // Covers both forms of path: "../A" starts from the view holding the component and reaches
        // its sibling, "/Canvas/A" starts at the root.
        var roots = Read("""
            <view name="Canvas">
              <Canvas/>
              <view name="A"><Button/></view>
              <view name="B">
                <Settable count="7" speed="-2.5" title="Čačak" flag="true" offset="3 4" tint="#ff000080"
                          mood="Busy" words="one|two" target="../A" button="/Canvas/A"/>
              </view>
            </view>
            """);
        var s = roots[0].FindChild("B").GetComponent<Settable>();

        Assert.Equal((7, -2.5f, "Čačak", true), (s.count, s.speed, s.title, s.flag));
        Assert.Equal(new Vector2(3, 4), s.offset);
        // Colours are written as red, green, blue, alpha in hex: ff gives 1, and 80 gives 128 /
        // 255, about 0.502, compared to three decimals.
        Assert.Equal(1f, s.tint.r); Assert.Equal(128 / 255f, s.tint.a, 3);
        Assert.Equal(Mood.Busy, s.mood);
        // The bar separates list items.
        Assert.Equal(new[] { "one", "two" }, s.words);
        Assert.Same(roots[0].FindChild("A"), s.target);
        // The field's type decides what a path yields: the view itself for a View field, the
        // component on that view for a Button field.
        Assert.Same(roots[0].FindChild("A").GetComponent<Button>(), s.button);
    }

    [Fact]
    public void Rect_attributes_place_interface_views()
    {
        var roots = Read("""
            <view name="Canvas"><Canvas/>
              <view name="bar" anchorMin="0 0" anchorMax="1 0" pivot="0.5 0" pos="0 40" size="0 80"/>
              <view name="full" stretch="10 20 30 40"/>
            </view>
            """);
        var bar = roots[0].FindChild("bar");
        var full = roots[0].FindChild("full");

        Assert.True(bar.IsRect);
        Assert.Equal((new Vector2(0, 40), new Vector2(0, 80)), (bar.anchoredPosition, bar.sizeDelta));
        // The four stretch values are distances from the left, bottom, right and top edges. The
        // first two become offsetMin as they stand.
        Assert.Equal(new Vector2(10, 20), full.offsetMin);
        // The right and top distances are negated, because offsetMax is measured from the far
        // corner and these point inwards.
        Assert.Equal(new Vector2(-30, -40), full.offsetMax);
    }

    [Fact]
    public void Persistent_handlers_call_their_targets_and_survive_RemoveAllListeners()
    {
        // Canvas and Btn both carry a Settable. The name written in front of each recorded call
        // shows that the target's component was called and not the one next to the event.
        var roots = Read("""
            <view name="Canvas">
              <Settable/>
              <view name="Btn">
                <Button><onClick target="/Canvas" call="Settable.Hello"/><onClick target="/Canvas" call="Settable.Say" arg="hi"/></Button>
                <Settable><picked target="/Canvas" call="Settable.Pick"/><fired call="Settable.Shout"/></Settable>
              </view>
            </view>
            """);
        var btn = roots[0].FindChild("Btn");
        var button = btn.GetComponent<Button>();
        int runtime = 0;
        button.onClick.AddListener(() => runtime++);

        // Has to come before Invoke: the runtime counter then stays 0, while the two handlers from
        // the layout still run.
        button.onClick.RemoveAllListeners();
        button.onClick.Invoke();
        // The handler has no arg in the layout, so the event's own value, 4, is passed on.
        btn.GetComponent<Settable>().picked.Invoke(4);
        btn.GetComponent<Settable>().fired.Invoke();

        Assert.Equal(0, runtime);
        Assert.Equal(2, button.onClick.PersistentCount);
        Assert.Equal(new[] { "Canvas:Hello", "Canvas:Say hi", "Canvas:Pick 4", "Shout" }, Settable.Calls);
    }

    [Fact]
    public void Several_components_of_one_kind_on_a_view_each_get_their_own_fields()
    {
        // Two components of one type in the same document stay separate; merging by type applies
        // to a template and the view that uses it, as the next test shows.
        var roots = Read("""<view name="V"><Settable count="1"/><Settable count="2"/></view>""");

        Assert.Equal(new[] { 1, 2 }, roots[0].GetComponents<Settable>().Select(s => s.count));
    }

    [Fact]
    public void A_view_from_a_template_overrides_the_template_components_in_place()
    {
        content.Write("Prefabs/Row.xml", """
            <template><view name="Row" size="300 100"><Settable count="1" title="row"/>
              <view name="Icon"><Image/></view>
            </view></template>
            """);
        var roots = Read("""
            <view name="Canvas"><Canvas/>
              <view template="Prefabs/Row" name="First"><Settable count="5"/></view>
            </view>
            """);
        var first = roots[0].FindChild("First");

        // One Settable remains: the view's count of 5 replaces the template's 1, while the title,
        // which the view does not mention, keeps the template's "row". A second component here
        // would mean the override was appended.
        var s = Assert.Single(first.GetComponents<Settable>());
        Assert.Equal((5, "row"), (s.count, s.title));
        Assert.NotNull(first.FindChild("Icon").GetComponent<Image>());
        Assert.Equal(new Vector2(300, 100), first.sizeDelta);
    }

    [Theory]
    [InlineData("<view name=\"V\">\n  <NoSuchThing/>\n</view>", 3, "unknown component \"NoSuchThing\"")]
    [InlineData("<view name=\"V\">\n\n  <Settable nosuch=\"1\"/>\n</view>", 4, "has no field \"nosuch\"")]
    [InlineData("<view name=\"V\">\n  <Settable target=\"/V/Missing\"/>\n</view>", 3, "no view at \"/V/Missing\"")]
    [InlineData("<view name=\"V\">\n  <Settable count=\"many\"/>\n</view>", 3, "bad value \"many\"")]
    [InlineData("<view name=\"V\">\n  <Button><onClick target=\"/V\" call=\"Settable.Nope\"/></Button>\n</view>", 3, "has no method \"Nope\"")]
    [InlineData("<view name=\"V\">\n  <Button>\n    <onClick target=\"/Else\" call=\"Settable.Hello\"/>\n  </Button>\n</view>", 4, "no view at \"/Else\"")]
    [InlineData("<view name=\"V\" colour=\"red\"/>", 2, "no attribute \"colour\"")]
    public void Broken_documents_are_reported_with_file_and_line(string body, int line, string problem)
    {
        var e = Assert.Throws<LayoutException>(() => Read(body));

        Assert.EndsWith(Path.Combine("layouts", "t.xml"), e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        // The message is built as file, line and problem, so that the log line alone leads to the
        // place.
        Assert.StartsWith($"{e.File}:{line}: ", e.Message);
    }

    [Fact]
    public void A_broken_layout_is_not_loaded_and_the_log_names_the_place()
    {
        content.Layout("bad", "<view name=\"V\">\n  <NoSuchThing/>\n</view>");
        using var log = Log.Capture();
        using var host = content.Host();

        // The host does not let the exception out; it answers false and writes the message to the
        // log.
        Assert.False(host.LoadLayout("bad"));
        Assert.Contains(log.Lines, l => l.Contains("bad.xml:3: unknown component \"NoSuchThing\""));
    }

    [Fact]
    public void Documents_with_a_document_type_declaration_are_refused()
    {
        // Written with Write and not Layout, because a document type declaration must stand before
        // the root element.
        content.Write("layouts/dtd.xml", "<!DOCTYPE layout [<!ENTITY e \"boom\">]>\n<layout><view name=\"&e;\"/></layout>");
        var e = Assert.Throws<LayoutException>(() => new LayoutReader(content.Store).ReadLayout("dtd"));
        Assert.Contains("DTD", e.Problem);
    }
}

/*
 * Pins down the order in which components are woken, started, updated and destroyed, and how
 * hiding, destroying and loading change it. Probes write each step to one static journal, which
 * the tests compare after running frames on a headless host. Layout loads and destruction asked
 * for during a frame are carried out at its end, so most checks look at the journal on both sides
 * of a frame. The last class uses a UI fixture and counters instead, to check enabling and
 * disabling.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Scene;

/// <summary>Writes every step it runs to a shared journal as "label:Step".</summary>
public class Probe : Component
{
    /// <summary>
    /// Shared by all probes so that the order between components can be seen, not just the order
    /// within one. The LifecycleTests constructor empties it before each test.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";
    /// <summary>A layout to load from Update (once).</summary>
    public string loadOnUpdate = "";
    /// <summary>Adds another probe from Start.</summary>
    public bool spawnInStart;

    void Note(string step) => Journal.Add($"{label}:{step}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void Start()
    {
        Note("Start");
        // The new probe has spawnInStart at its default of false, so the chain stops after one.
        if (spawnInStart) view.AddComponent(new Probe { label = label + "+" });
    }
    protected internal override void Update()
    {
        Note("Update");
        // Cleared after the request, so a probe that goes on updating does not ask for the layout
        // again.
        if (loadOnUpdate != "") { Layouts.Load(loadOnUpdate); loadOnUpdate = ""; }
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Lower values run first; a plain Probe falls between -10 and 10.
/// </summary>
[ExecutionOrder(-10)]
public sealed class EarlyProbe : Probe { }

[ExecutionOrder(10)]
public sealed class LateProbe : Probe { }

public class LifecycleTests : IDisposable
{
    readonly ContentFolder content = new();

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => content.Dispose();

    /// <summary>
    /// Returns the labels that ran a step, in journal order. The colon matters: "p:LateUpdate" ends
    /// with "Update" but not with ":Update". Labels must not contain a colon, since the text is cut
    /// at the first one.
    /// </summary>
    List<string> Steps(string step) => Probe.Journal.Where(j => j.EndsWith(":" + step)).Select(j => j[..j.IndexOf(':')]).ToList();

    [Fact]
    public void Steps_run_awake_then_start_then_update_then_late_update_and_destroy_at_the_end_of_the_frame()
    {
        content.Layout("a", """
            <view name="Root"><Probe label="p"/>
              <view name="Child"><Probe label="q"/></view>
            </view>
            """);
        using var host = content.Host();
        host.LoadLayout("a");
        // Awake runs during LoadLayout, before any frame, with the parent's component ahead of the
        // child's.
        Assert.Equal(new[] { "p:Awake", "q:Awake" }, Probe.Journal);

        host.Frame();
        // A step is finished for all components before the next begins, so q starts before p
        // updates.
        Assert.Equal(new[] { "p:Awake", "q:Awake", "p:Start", "q:Start", "p:Update", "q:Update", "p:LateUpdate", "q:LateUpdate" }, Probe.Journal);

        Probe.Journal.Clear();
        var child = host.Graph.Find("Child");
        // Takes the view out of searches and updates at once, but OnDestroy waits until the
        // frame's other steps are over.
        host.Graph.Destroy(child);
        Assert.Null(host.Graph.Find("Child")); // unfindable at once
        host.Frame();
        // the destroyed view's component no longer updates; it is told at the end of the frame
        Assert.Equal(new[] { "p:Update", "p:LateUpdate", "q:OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void Execution_order_comes_before_creation_order_in_every_step()
    {
        // Written as late, mid1, early, mid2, so creation order alone would give a wrong result.
        // The two plain probes have equal order and keep the order they were written in.
        content.Layout("a", """
            <view name="Root">
              <LateProbe label="late"/><Probe label="mid1"/><EarlyProbe label="early"/><Probe label="mid2"/>
            </view>
            """);
        using var host = content.Host();
        host.LoadLayout("a");
        host.Frame();

        var expected = new[] { "early", "mid1", "mid2", "late" };
        Assert.Equal(expected, Steps("Awake"));
        Assert.Equal(expected, Steps("Start"));
        Assert.Equal(expected, Steps("Update"));
        Assert.Equal(expected, Steps("LateUpdate"));
    }

    [Fact]
    public void Components_added_in_the_start_step_start_in_the_same_frame()
    {
        content.Layout("a", """<view name="Root"><Probe label="p" spawnInStart="true"/></view>""");
        using var host = content.Host();
        host.LoadLayout("a");
        host.Frame();

        // "p+" is added while Start is running, yet it still starts, and then updates, in that
        // same frame.
        Assert.Equal(new[] { "p", "p+" }, Steps("Start"));
        Assert.Equal(new[] { "p", "p+" }, Steps("Update"));
    }

    [Fact]
    public void A_layout_load_takes_effect_after_the_current_frame_and_survivors_are_kept()
    {
        content.Layout("a", """
            <view name="Old"><Probe label="old" loadOnUpdate="b"/></view>
            <view name="Keeper"><Probe label="keeper"/></view>
            """);
        content.Layout("b", """<view name="New"><Probe label="new"/></view>""");
        using var host = content.Host();
        host.LoadLayout("a");
        // Must happen before the frame, because the old layout's Update asks for "b" and the swap
        // is made when the frame ends.
        host.Graph.DontDestroyOnLoad(host.Graph.Find("Keeper"));
        host.Frame();

        // the old layout ran its whole frame; the new one was built at its end and starts next frame
        Assert.Equal("b", host.Graph.CurrentLayoutName);
        Assert.Contains("old:LateUpdate", Probe.Journal);
        // IndexOf gives -1 for a missing entry, so this also fails if the old probe was never
        // destroyed, and the next line fails if the new one never woke.
        Assert.True(Probe.Journal.IndexOf("old:LateUpdate") < Probe.Journal.IndexOf("old:OnDestroy"));
        Assert.True(Probe.Journal.IndexOf("old:OnDestroy") < Probe.Journal.IndexOf("new:Awake"));
        Assert.DoesNotContain("new:Start", Probe.Journal);
        Assert.Null(host.Graph.Find("Old"));
        Assert.NotNull(host.Graph.Find("Keeper"));

        Probe.Journal.Clear();
        host.Frame();
        // The survivor gets no second Awake or Start and still updates ahead of the new layout's
        // probe.
        Assert.Equal(new[] { "new:Start", "keeper:Update", "new:Update", "keeper:LateUpdate", "new:LateUpdate" }, Probe.Journal);
        Assert.DoesNotContain("keeper:Awake", Probe.Journal);
    }

    [Fact]
    public void Find_by_name_sees_only_active_views()
    {
        // The first Twin is inactive and the second carries a tag, so the tag proves that the
        // search passed over the hidden one and did not stop there.
        content.Layout("a", """
            <view name="Root">
              <view name="Shown"><view name="Deep"/></view>
              <view name="Hidden" active="false"><view name="UnderHidden"/></view>
              <view name="Twin" active="false"/>
              <view name="Twin" tag="second"/>
            </view>
            """);
        using var host = content.Host();
        host.LoadLayout("a");

        Assert.NotNull(host.Graph.Find("Deep"));
        Assert.Null(host.Graph.Find("Hidden"));
        Assert.Null(host.Graph.Find("UnderHidden"));
        Assert.Equal("second", host.Graph.Find("Twin").tag);

        // Deep is still active in itself; it drops out of the search because its parent is hidden.
        host.Graph.Find("Shown").SetActive(false);
        Assert.Null(host.Graph.Find("Deep"));
    }

    [Fact]
    public void Components_of_a_hidden_view_wake_and_start_when_it_is_shown()
    {
        content.Layout("a", """<view name="Root"><view name="Later" active="false"><Probe label="later"/></view></view>""");
        using var host = content.Host();
        host.LoadLayout("a");
        host.RunFrames(2);
        // Two frames pass without a single step, so a hidden component is not even woken.
        Assert.Empty(Probe.Journal);

        // Reached through the roots, because Graph.Find does not see inactive views.
        host.Graph.Roots[0].FindChild("Later").SetActive(true);
        host.Frame();

        Assert.Equal(new[] { "later:Awake", "later:Start", "later:Update", "later:LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Routines_wait_scaled_game_time()
    {
        content.Layout("a", """<view name="Root"><Probe label="p"/></view>""");
        using var host = content.Host();
        host.LoadLayout("a");
        host.Frame();
        var probe = host.Graph.Find("Root").GetComponent<Probe>();
        var marks = new List<double>();
        IEnumerator<object> Body()
        {
            yield return new WaitForSeconds(0.5f);
            marks.Add(Time.time);
        }
        probe.StartRoutine(Body());
        // At half speed 0.9 seconds of running make 0.45 of game time, short of the 0.5 waited
        // for. Another 0.2 brings it to 0.55, and the routine goes on.
        Time.timeScale = 0.5f;
        host.RunSeconds(0.9);
        Assert.Empty(marks); // 0.45 s of game time so far
        host.RunSeconds(0.2);
        Assert.Single(marks);
    }
}

/// <summary>Counts how often it is told it was enabled or disabled.</summary>
public sealed class EnableProbe : Component
{
    /// <summary>
    /// Counters and not flags, so that a repeated call for a component already in that state is
    /// noticed.
    /// </summary>
    public int enables, disables;
    protected internal override void OnEnable() => enables++;
    protected internal override void OnDisable() => disables++;
}

public class ActivationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_or_destroying_a_view_disables_only_the_components_that_were_shown(bool destroy)
    {
        using var f = new UI.UiFixture();
        var top = f.Add(null, "top", 0, 0, 10, 10);
        var shown = f.Add(top, "shown", 0, 0, 10, 10).AddComponent<EnableProbe>();
        var hiddenParent = f.Add(top, "hiddenParent", 0, 0, 10, 10);
        var underHidden = f.Add(hiddenParent, "underHidden", 0, 0, 10, 10).AddComponent<EnableProbe>();
        // Adding the component counted as the first enable. Hiding, showing and hiding again bring
        // both counters to 2 and leave the view hidden.
        hiddenParent.SetActive(false);
        hiddenParent.SetActive(true);
        hiddenParent.SetActive(false);
        Assert.Equal((2, 2), (underHidden.enables, underHidden.disables));

        // Both ways must give the same counts: the visible component is disabled once, the one
        // under the hidden parent not again.
        if (destroy) f.Graph.Destroy(top); else top.SetActive(false);

        Assert.Equal((1, 1), (shown.enables, shown.disables));
        Assert.Equal((2, 2), (underHidden.enables, underHidden.disables)); // it was hidden already
    }
}

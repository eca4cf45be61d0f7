using Xunit;
using System.Collections;
using System.Numerics;
using Cicerone.Platform.Tests.UI;

namespace Cicerone.Platform.Tests.Hosting;

/// <summary>When the window may stop presenting and sleep, measured on a headless host's frames.</summary>
public sealed class FrameRestTests : IDisposable
{
    readonly UiFixture ui = new(540, 960);
    readonly FrameRest rest = new();

    /// <summary>
    /// Redraw is static: requests and timers left by another test, or made while the fixture was
    /// built, would otherwise change the frame counts here.
    /// </summary>
    public FrameRestTests() => Redraw.Reset();

    public void Dispose()
    {
        Redraw.Reset();
        ui.Dispose();
    }

    /// <summary>Runs a frame and judges it as the window does: presented when its picture changed.</summary>
    double Step()
    {
        ui.Host.Frame();
        var list = ui.Host.LastDrawList;
        bool present = rest.MustPresent(list, 540, 960);
        // Only a frame that was really presented is recorded, so later frames are compared with
        // what is on screen.
        if (present) rest.Presented(list, 540, 960);
        return rest.AfterFrame(ui.Graph, present, inputActive: false, hostBusy: false);
    }

    /// <summary>Frames until the judge first allows a sleep (bounded); returns the frames and the sleep allowed.</summary>
    (int frames, double sleep) UntilRest(int max = 120)
    {
        for (int i = 1; i <= max; i++)
        {
            double s = Step();
            if (s > 0) return (i, s);
        }
        // A sleep of 0 means that no rest was allowed within max frames, which some tests expect.
        return (max, 0);
    }

    sealed class Waiter : Component
    {
        public float seconds;
        public int resumed;
        protected internal override void Start() => StartRoutine(Wait());
        IEnumerator Wait() { yield return new WaitForSeconds(seconds); resumed++; }
    }

    sealed class EveryFrame : Component
    {
        protected internal override void Start() => StartRoutine(Loop());
        /// <summary>
        /// Yielding null resumes on the next frame, so this routine has work in every frame and
        /// never ends.
        /// </summary>
        static IEnumerator Loop() { while (true) yield return null; }
    }

    sealed class Mover : Component
    {
        public int framesLeft;
        /// <summary>
        /// Moves the view by one unit per frame until framesLeft is used up, then leaves it still.
        /// </summary>
        protected internal override void Update() { if (framesLeft-- > 0) view.anchoredPosition += new Vector2(1, 0); }
    }

    sealed class KeepAtBack : Component
    {
        protected internal override void Update() => view.SetAsFirstSibling();
    }

    [Fact]
    public void A_view_kept_where_it_already_is_every_frame_is_no_change()
    {
        ui.Panel(null, "back", 0, 0, 50, 50).AddComponent<KeepAtBack>();
        ui.Panel(null, "front", 10, 10, 100, 100);
        Assert.True(UntilRest().sleep > 0, "moving a view to its own place kept the loop awake");
        // This puts "front" first, and KeepAtBack takes the first place back during the next
        // frame. The order ends as it was, but views really moved, so the loop must stay awake.
        ui.Graph.Find("front").SetAsFirstSibling();
        Assert.Equal(0, Step()); // a real move is a change
    }

    [Fact]
    public void A_still_page_may_sleep_only_after_several_quiet_frames_and_then_until_woken()
    {
        ui.Panel(null, "panel", 10, 10, 100, 100);
        var (frames, sleep) = UntilRest();
        // A few frames more than the constant are tolerated, but never fewer, as a rest before
        // that would cut the quiet period short.
        Assert.InRange(frames, FrameRest.QuietFramesBeforeRest, FrameRest.QuietFramesBeforeRest + 3);
        Assert.Equal(double.PositiveInfinity, sleep);
    }

    // Turns its view a little each frame (a drag orbiting the camera, a button turning the model).
    sealed class Turner : Component
    {
        public int framesLeft;
        protected internal override void Update() { if (framesLeft-- > 0) view.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f); }
    }

    View Scene3D(out View camera)
    {
        camera = new View("Main Camera") { position = new Vector3(0, 0, -300) };
        camera.AddComponent<Camera>();
        ui.Graph.Attach(camera);
        var model = new View("model");
        model.AddComponent<MeshRenderer>().mesh = new MeshData { Positions = new float[] { 0, 0, 0, 10, 0, 0, 0, 10, 0 }, Indices = new[] { 0, 1, 2 } };
        ui.Graph.Attach(model);
        return model;
    }

    public static TheoryData<string> Movers => new() { "a panel", "the 3D camera", "a 3D model" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Frames_whose_updates_move_something_are_presented_and_keep_the_loop_awake(string what)
    {
        var panel = ui.Panel(null, "panel", 10, 10, 100, 100);
        if (what == "a panel") panel.AddComponent<Mover>().framesLeft = 20;
        else
        {
            var model = Scene3D(out var camera);
            (what == "a 3D model" ? model : camera).AddComponent<Turner>().framesLeft = 20;
        }
        int presented = 0;
        for (int i = 0; i < 20; i++)
        {
            ui.Host.Frame();
            var list = ui.Host.LastDrawList;
            bool present = rest.MustPresent(list, 540, 960);
            if (present) { presented++; rest.Presented(list, 540, 960); }
            Assert.Equal(0, rest.AfterFrame(ui.Graph, present, false, false));
        }
        Assert.True(presented >= 19, $"only {presented} of 20 frames that moved {what} were presented");
        var (frames, _) = UntilRest();
        Assert.True(frames >= FrameRest.QuietFramesBeforeRest, "slept before the movement had settled");
        Assert.False(rest.MustPresent(ui.Host.LastDrawList, 540, 960), $"{what} at rest is presented again");
    }

    public static TheoryData<string> Wakers => new() { "redraw request", "log line", "new view", "queued main-thread work" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void Work_that_changes_no_pixel_still_counts_as_a_change(string what)
    {
        ui.Panel(null, "panel", 10, 10, 100, 100);
        UntilRest();
        switch (what)
        {
            case "redraw request": Redraw.Request(); break;
            case "log line": Log.Info("something happened"); break;
            case "new view": ui.Add(null, "empty", 0, 0, 1, 1); break;
            // The posted action posts another one, so work is queued again while the first is
            // being carried out.
            case "queued main-thread work": MainThread.Post(() => MainThread.Post(() => { })); break;
        }
        Assert.Equal(0, Step());
        var (frames, _) = UntilRest();
        // The Step above has already used one frame, so the count from here may be one below the
        // constant.
        Assert.True(frames >= FrameRest.QuietFramesBeforeRest - 1, $"slept {frames} frames after the {what}");
    }

    [Fact]
    public void A_routine_waiting_for_seconds_bounds_the_sleep_and_one_waiting_a_frame_prevents_it()
    {
        var waiter = ui.Panel(null, "panel", 10, 10, 100, 100).AddComponent<Waiter>();
        waiter.seconds = 2;
        var (_, sleep) = UntilRest();
        // The wait is 2 s from its start; the quiet frames before the rest use up part of it, for
        // which the range leaves 0.2 s.
        Assert.InRange(sleep, 1.8, 2.0);

        ui.Add(null, "ticker", 0, 0, 1, 1).AddComponent<EveryFrame>();
        Assert.Equal(0, UntilRest(30).sleep);
    }

    [Fact]
    public void A_timer_bounds_the_sleep_and_every_timer_is_kept()
    {
        ui.Panel(null, "panel", 10, 10, 100, 100);
        UntilRest();
        // Unlike Redraw.Request, a timer does not restart the quiet frames: the next Step still
        // allows a sleep, only a shorter one.
        Redraw.Within(0.05);
        Redraw.Within(30);
        Assert.InRange(Step(), 0.001, 0.06); // the sleep now ends with the earlier timer
        // The timers run on real time and not on host frames, so 70 ms must truly pass for the 50
        // ms timer to fall due.
        Thread.Sleep(70);
        Assert.Equal(0, Step()); // the first timer fell due
        var (_, later) = UntilRest();
        Assert.InRange(later, 25, 30); // the second one is still there
    }

    [Fact]
    public void A_playing_clip_keeps_frames_running()
    {
        ui.Panel(null, "panel", 10, 10, 100, 100);
        var source = ui.Add(null, "Sound", 0, 0, 1, 1).AddComponent<AudioSource>();
        source.Services.Media.Audio = new ClockAudioBackend();
        source.clip = new TestClip(30);
        source.Play();
        Assert.Equal(0, UntilRest(30).sleep);
        source.Pause();
        Assert.True(UntilRest().sleep > 0);
    }

    /// <summary>
    /// A clip that reports itself loaded with a fixed length, so no audio file is needed.
    /// </summary>
    sealed class TestClip : AudioClip
    {
        readonly float seconds;
        public TestClip(float seconds) { this.seconds = seconds; Path = "test"; }
        public override float length => seconds;
        public override bool IsLoaded => true;
    }

    [Fact]
    public void The_scroll_indicator_fading_on_its_own_keeps_frames_running_until_it_is_gone()
    {
        var viewport = ui.Panel(null, "viewport", 0, 0, 300, 300);
        viewport.AddComponent<RectMask>();
        var content = ui.Add(viewport, "content", 0, -700, 300, 1000);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.vertical = true;
        scroll.horizontal = false;
        ui.Frames(3);
        // Lets the page come to rest first, so that the count below starts at the scroll.
        UntilRest();
        ui.Host.ScrollView(viewport, -1);
        // The indicator stays 0.6 s and fades for 0.25 s: no sleep before it has gone.
        var (frames, _) = UntilRest(200);
        // 0.6 s and 0.25 s make 0.85 s, or 51 frames at 60 per second; the range accepts 48 to 72.
        Assert.InRange(frames * (1 / 60.0), 0.8, 1.2);
    }
}

/*
 * Runs the real window's loop and judges it by the counters its host keeps: frames run, frames
 * presented and seconds asleep. The loop tests take a host from Interactive and start
 * RunUntilClosed, which blocks until a component or work posted by a second thread calls
 * Device.Quit. Device.Reset then runs in a finally block, so it also follows a loop that threw.
 * The other tests stay out of that loop: they compare captured pixels, wait for pictures, or wait
 * on the display socket directly.
 */
using System.Collections;
using System.Diagnostics;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The window's frame loop at rest: it sleeps, and wakes for timers, posted work and input.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleLoopTests(WindowFixture window)
{
    /// <summary>
    /// Anchors and pivot are all zero, so x and y place the box's lower left corner, measured from
    /// its parent's. Boxes passed as inner are therefore offset by the box that holds them.
    /// </summary>
    static string Box(string name, int x, int y, int w, int h, string inner, string extra = "") =>
        $"<view name=\"{name}\" anchors=\"0 0 0 0\" pivot=\"0 0\" pos=\"{x} {y}\" size=\"{w} {h}\" {extra}>{inner}</view>";

    /// <summary>Quits after a routine's wait in game time, as the exit window and the audio bar's steps wait.</summary>
    public sealed class QuitLater : Component
    {
        public float seconds = 0.6f;
        /// <summary>
        /// Static, so the test can read it without keeping the component. It holds a Stopwatch
        /// timestamp, not seconds, and is cast back to long to get the elapsed time.
        /// </summary>
        public static double QuitAt;
        protected override void Start() => StartRoutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            QuitAt = Stopwatch.GetTimestamp();
            Device.Quit();
        }
    }

    /// <summary>
    /// Loads layout "t" for a run of the loop, with no fixed step and an input source that reports
    /// nothing, so input cannot keep it awake. Redraw.Reset comes after the load, just before the
    /// host is handed over. The caller disposes the host.
    /// </summary>
    static DesktopHost Interactive(ContentFolder content)
    {
        var host = WindowFixture.Load(content, "t");
        host.FixedStep = 0;
        host.InputSource = () => DesktopHost.NoInput;
        Redraw.Reset();
        return host;
    }

    [SkippableFact]
    public void A_page_at_rest_sleeps_until_its_routine_falls_due()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(Box("panel", 100, 100, 400, 400, "<Image color=\"#336699\"/>")));
        using var host = Interactive(content);
        host.Core.Graph.Find("panel").AddComponent<QuitLater>();
        long start = Stopwatch.GetTimestamp();
        try { host.RunUntilClosed(); }
        finally { Device.Reset(); }

        double waited = Stopwatch.GetElapsedTime(start, (long)QuitLater.QuitAt).TotalSeconds;
        // The lower bound sits 0.05 s under the routine's 0.6 s, because the wait counts game time
        // and this measures real time. The wide upper bound allows for a slow machine.
        Assert.InRange(waited, 0.55, 5);
        // At the frame rate the wait would take some 36 frames; asleep only the settling frames run.
        Assert.True(host.FramesRun < 20, $"{host.FramesRun} frames ran in {waited:F2} s");
        Assert.True(host.SecondsAsleep > 0.3, $"slept {host.SecondsAsleep:F2} s");
    }

    [SkippableFact]
    public void Work_posted_from_another_thread_wakes_the_sleeping_loop_at_once()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(Box("panel", 100, 100, 400, 400, "<Image color=\"#336699\"/>")));
        using var host = Interactive(content);
        var panel = host.Core.Graph.Find("panel").GetComponent<Cicerone.Platform.Image>();
        // Written on other code paths than the one that reads them: posted by the poster thread,
        // ran by the posted work. The asserts come after Join, when the poster has finished
        // writing.
        long posted = 0, ran = 0;
        var poster = new Thread(() =>
        {
            Thread.Sleep(400); // the loop is asleep by now
            posted = Stopwatch.GetTimestamp();
            MainThread.Post(() =>
            {
                ran = Stopwatch.GetTimestamp();
                panel.color = Color.FromBytes(200, 40, 40);
                Device.Quit();
            });
        });
        poster.Start();
        try { host.RunUntilClosed(); }
        finally { Device.Reset(); poster.Join(); }
        // The post comes about 0.4 s after the thread starts, and the first frames use up part of
        // that, so only half is demanded as sleep.
        Assert.True(host.SecondsAsleep > 0.2, $"slept {host.SecondsAsleep:F2} s before the post");
        // A page with nothing due sleeps until woken: that the post ran at all shows it woke the loop.
        Assert.True(posted > 0 && ran >= posted, "the posted work never ran");
    }

    /// <summary>Turns its view every frame, as the loading icon of the button that opened a web page does.</summary>
    public sealed class Spinner : Component
    {
        public int turns;
        /// <summary>Quits after this many turns (0: never), so a spinner in view is judged by frames, not by time.</summary>
        public int quitAfter;
        protected override void Update()
        {
            view.Rotate(System.Numerics.Vector3.UnitZ, 2);
            // The count goes up before the comparison, so it is already 1 the first time and a
            // quitAfter of 0 is not met. With 40, the quit comes in the 40th update.
            if (++turns == quitAfter) Device.Quit();
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spinner_under_a_full_screen_opaque_picture_lets_the_loop_sleep_and_one_that_shows_keeps_it_awake(bool covered)
    {
        Skip.IfNot(window.Available, window.Reason);
        // The icon spans 200 to 300 on both axes. The small page ends at 100 and leaves it in
        // view, while the large one, coming later in the layout, is drawn over it.
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(
            Box("icon", 200, 200, 100, 100, "<Image color=\"#336699\"/>")
            + Box("page", 0, 0, covered ? WindowFixture.Width : 100, covered ? WindowFixture.Height : 100, "<Image/>")));
        using var host = Interactive(content);
        var spinner = host.Core.Graph.Find("icon").AddComponent<Spinner>();
        if (!covered) spinner.quitAfter = 40;
        // A page picture as the web view makes it from a screencast JPEG: raw pixels, known to be opaque.
        var pixels = new byte[8 * 8 * 4];
        // Sets red to 200 and alpha to 255 in each four-byte pixel, leaving green and blue at 0.
        // The alpha must be full, since the picture is declared opaque below.
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 3]) = (200, 255);
        host.Core.Graph.Find("page").GetComponent<Cicerone.Platform.Image>().picture = new Picture("web page", 8, 8, pixels, opaque: true);
        // Hidden, the spinner lets the loop sleep until told to quit; in view, every turn is presented.
        var quit = new Thread(() => { if (covered) { Thread.Sleep(1500); MainThread.Post(Device.Quit); } });
        // Started in both cases so that the finally block can join it. With the spinner in view
        // the thread ends at once, and the spinner's own count of 40 closes the loop.
        quit.Start();
        try { host.RunUntilClosed(); }
        finally { Device.Reset(); quit.Join(); }
        // Both limits leave slack: 0.8 s of sleep out of 1.5, and 35 presented frames out of 40
        // turns.
        if (covered) Assert.True(host.SecondsAsleep > 0.8, $"slept {host.SecondsAsleep:F2} s of 1.5 with the spinner hidden ({host.FramesDrawn} frames presented)");
        else Assert.True(host.FramesDrawn >= 35, $"a spinner in view was presented {host.FramesDrawn} times in its {spinner.turns} turns");
    }

    [SkippableFact]
    public void Leaving_out_what_opaque_quads_hide_changes_no_pixel()
    {
        Skip.IfNot(window.Available, window.Reason);
        // The boxes are chosen to tempt a wrong cull. The icon's alpha peaks at 62 * 4 = 248, so
        // it is nowhere opaque; the card has round corners and one box is turned. "under" spans
        // 900 to 1200 inside the clip and "over" starts at 1000, so a strip 100 high must stay
        // visible. The photo starts at 40 + 49 = 89 across, which at two canvas units to a pixel
        // falls on half a pixel, 44.5.
        using var content = new ContentFolder()
            .Picture("img/photo", 64, 48, (x, y) => ((byte)(x * 4), (byte)(y * 5), 90, 255))
            .Picture("ui/icon", 32, 32, (x, y) => (255, 255, 255, (byte)((x + y) * 4)))
            .Layout("t", ContentFolder.Canvas(
                Box("page", 0, 160, 1080, 1600, "<Image color=\"#f8f4ec\"/>")
                + Box("card", 60, 300, 960, 700, "<Image color=\"#ffffff\" cornerRadius=\"24\"/>")
                + Box("clip", 40, 200, 1000, 1300, "<RectMask/>"
                    + Box("photo", 49, 401, 903, 601, "<Image picture=\"img/photo\"/>")
                    + Box("under", 100, 900, 300, 300, "<Image color=\"#00ff00\"/>")
                    + Box("over", 0, 1000, 1000, 500, "<Image picture=\"img/photo\"/>"))
                + Box("icon", 500, 420, 200, 200, "<Image picture=\"ui/icon\" color=\"#ff8800\"/>")
                + Box("turned", 700, 1300, 200, 200, "<Image color=\"#2266aa\"/>", "rotation=\"20\"")
                + Box("header", 0, 1760, 1080, 160, "<Image color=\"#1f5f63\"/>")
                + Box("footer", 0, 0, 1080, 160, "<Image color=\"#1f5f63\"/>"), "#101010"));
        // Each call loads a host of its own and disposes it before returning, so the two pictures
        // differ only in the occlusion switch.
        CapturedFrame Draw(bool occlusion)
        {
            using var host = WindowFixture.Load(content, "t");
            host.Renderer.UseOcclusion = occlusion;
            return WindowFixture.Capture(host, settleFrames: 4);
        }
        var plain = Draw(false);
        var lean = Draw(true);
        Assert.Equal(plain.Rgba.Length, lean.Rgba.Length);
        int differ = 0;
        // Compares red, green and blue and leaves alpha out, as only the visible colour has to
        // match.
        for (int i = 0; i < plain.Rgba.Length; i += 4)
            if (plain.Rgba[i] != lean.Rgba[i] || plain.Rgba[i + 1] != lean.Rgba[i + 1] || plain.Rgba[i + 2] != lean.Rgba[i + 2]) differ++;
        Assert.Equal(0, differ);
    }

    [SkippableFact]
    public void The_first_frame_waits_for_its_pictures_within_the_bound()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder()
            .Picture("img/a", 600, 400, (x, y) => ((byte)x, (byte)y, 10, 255))
            .Picture("img/b", 300, 300, (x, y) => (10, (byte)x, (byte)y, 255))
            .Layout("t", ContentFolder.Canvas(Box("a", 0, 0, 500, 500, "<Image picture=\"img/a\"/>") + Box("b", 500, 500, 500, 500, "<Image picture=\"img/b\"/>")));
        using var host = WindowFixture.Load(content, "t");
        var list = DesktopHost.ComputeFirstFrame(host.Core, WindowFixture.Width, WindowFixture.Height);
        // The limit is 5000 ms. The decoded check below is only valid after this returns with no
        // picture missing.
        var outcome = FirstFramePictures.Wait(list, 5000);
        Assert.Equal((2, 0), (outcome.Pictures, outcome.Missing));
        Assert.All(list.Commands.ToArray().Where(c => c.picture != null && c.picture.IsFromFile), c => Assert.True(c.picture.IsDecoded));
        Assert.Matches(@"^waited \d+ ms for its 2 pictures$", outcome.Describe());
        Assert.Equal("no pictures to wait for", FirstFramePictures.Wait(new DrawList(), 100).Describe());
    }

    [SkippableFact]
    public void The_display_connection_wakes_a_wait_when_rung_and_times_out_otherwise()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var socket = new DisplaySocket();
        Skip.IfNot(socket.Available, "no X connection to wait on (another display system)");
        Raylib_cs.Raylib.PollInputEvents();
        var rang = new Thread(() => { Thread.Sleep(50); socket.Ring(); });
        rang.Start();
        var woken = DisplaySocket.Woken.Display;
        // Woken starts as Display so that the loop is entered. Any other result ends it, and five
        // stray display events in a row would fail the assert below.
        for (int i = 0; i < 5 && woken == DisplaySocket.Woken.Display; i++) woken = socket.Wait(2000); // skip stray display events
        rang.Join();
        Assert.Equal(DisplaySocket.Woken.Rung, woken);
        // The first wait must have used up the ring. A display event is still accepted here, since
        // the window may receive one at any moment.
        Assert.NotEqual(DisplaySocket.Woken.Rung, socket.Wait(20));
    }
}

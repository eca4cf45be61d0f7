/*
 * Drives the web view from outside, as a visitor would: Open loads a page from the local server
 * into a window host, Tap, Drag, Wheel and Back change the input between frames, and PageShows
 * waits for a colour on the page that proves the effect. The browser is a separate process, so
 * results are waited for with RunUntil, which keeps the frames running. Each test has its own
 * cache folder, server, content and log, but the window is shared and the cache variable belongs
 * to the whole process, so Dispose has to put it back.
 */
using System.Diagnostics;
using System.Numerics;
using Cicerone.Platform;
using static Cicerone.Desktop.Tests.Pixels;
using Cicerone.Backends;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The web view in the real window with the system's Chromium, against a page served from
/// 127.0.0.1: it draws, takes taps, the wheel and drags, walks its own history with the back key,
/// refuses other schemes, and shows its message when the browser is missing or crashes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WebViewWindowTests : IDisposable
{
    // Colours of the test page (Web/site/index.html).
    static readonly (int, int, int) Red = (0xd0, 0x20, 0x20), Green = (0x20, 0xc0, 0x20), Yellow = (0xe0, 0xe0, 0x20), RowA = (0x80, 0x80, 0x80), RowB = (0x40, 0x40, 0x40);

    readonly WindowFixture window;
    readonly LocalHttpServer server = new() { Handle = LocalHttpServer.Folder(Path.Combine(AppContext.BaseDirectory, "Web", "site"), slowMs: 2000) };
    readonly string cache = Directory.CreateTempSubdirectory("cicerone-cache-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this reads the old value before the
    /// constructor replaces it.
    /// </summary>
    readonly string savedCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    /// <summary>
    /// A button fills the canvas behind the web view. Its clicks are counted in behindClicks, which
    /// shows whether a tap fell through the view.
    /// </summary>
    readonly ContentFolder content = new ContentFolder().Layout("t", ContentFolder.Canvas(
        "<view name=\"behind\" stretch=\"0 0 0 0\"><Image color=\"#ffffff\"/><Button/></view>"));
    readonly LogCapture log = Log.Capture();
    DesktopHost host;
    /// <summary>
    /// The host reads this field through InputSource, so a change made here counts from the next
    /// frame on.
    /// </summary>
    RawInput raw = DesktopHost.NoInput;
    int behindClicks, finished;

    public WebViewWindowTests(WindowFixture window)
    {
        this.window = window;
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cache);
    }

    /// <summary>
    /// The host goes first because the browser's profile lies in the cache folder that is deleted
    /// last. It is null when the test was skipped before loading or has already disposed it.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", savedCache);
        log.Dispose();
        server.Dispose();
        content.Dispose();
        try { Directory.Delete(cache, true); } catch { }
    }

    /// <summary>
    /// Loads the layout, then puts a web view over the whole window and starts it on the address.
    /// Naming a browser turns off the skip for a missing Chromium, which the test of a missing
    /// browser relies on. The beforeLoad action runs when the host exists but no web view does.
    /// </summary>
    WebView Open(string url, string browser = null, Action<DesktopHost> beforeLoad = null, ChromiumOptions options = null)
    {
        Skip.IfNot(window.Available, window.Reason);
        Skip.If(browser == null && new ChromiumOptions().ResolveExecutable() == null, "Chromium is not installed");
        host = WindowFixture.Load(content, "t", options ?? new ChromiumOptions { Executable = browser, JpegDecoder = NativeJpeg.Find() });
        host.InputSource = () => raw;
        host.Frame();
        host.Core.Graph.Find("behind").GetComponent<Cicerone.Platform.Button>().onClick.AddListener(() => behindClicks++);
        beforeLoad?.Invoke(host);
        var web = Views.Create("WebView").AddComponent<WebView>();
        web.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        // The view is shown only when its page reports that it has finished. PageShows waits for
        // the Shown state, so a view made without such a listener would let it time out.
        web.pageFinished.AddListener(_ => { finished++; web.Show(false, false, 0.4f); });
        web.Load(url);
        return web;
    }

    /// <summary>
    /// Runs frames until the condition holds or the time is up. The frames are needed, as the view
    /// makes progress through them, and the short sleep leaves the browser time to work. The
    /// condition is tested once more at the end, so a last-moment success still counts.
    /// </summary>
    bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Frame();
            if (done()) return true;
            Thread.Sleep(4);
        }
        return done();
    }

    /// <summary>The page's picture at a CSS pixel (the window's pixel ratio is 1 here).</summary>
    static (int, int, int) PagePixel(WebView web, int x, int y)
    {
        // There is no picture until the page has painted. That case and a point outside the
        // picture give -1 for each channel instead of an exception.
        var pic = web.PagePicture;
        var px = pic?.TryGetPixels();
        if (px == null || x >= pic.Width || y >= pic.Height) return (-1, -1, -1);
        // Four bytes a pixel, rows from the top: in a picture 540 wide, (500, 10) starts at byte
        // (10 * 540 + 500) * 4 = 23600.
        int i = (y * pic.Width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// Each channel may differ by 12, so the Red of 0xd0 (208) matches from 196 to 220. Colours of
    /// the test pages have to lie further apart than that in at least one channel.
    /// </summary>
    static bool Near((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 12 && Math.Abs(a.g - b.g) <= 12 && Math.Abs(a.b - b.b) <= 12;

    /// <summary>
    /// Waits for a colour at the top right of the page (away from the blocks' texts) in a view that is
    /// shown: the page may paint before it has finished loading, and until it is shown the view takes
    /// no taps.
    /// </summary>
    bool PageShows(WebView web, (int, int, int) colour, int x = 500, int y = 10, double seconds = 10) =>
        RunUntil(() => web.Current == WebView.State.Shown && Near(PagePixel(web, x, y), colour), seconds);

    /// <summary>Where a CSS pixel of the page is on screen (y up): the page starts under the bar.</summary>
    static Vector2 Screen(int x, int y)
    {
        // BarHeight is in canvas units of a screen 1920 high; in the window of 960 the bar takes
        // half as many pixels. Page coordinates count down from the bar and screen coordinates up
        // from the bottom, hence the subtraction.
        float bar = WebView.BarHeight * Device.ScreenHeight / 1920f;
        return new Vector2(x, Device.ScreenHeight - bar - y);
    }

    void Tap(int x, int y)
    {
        // Press and release each get a frame of their own; set and cleared within one frame, the
        // press would never be seen.
        raw.mousePosition = Screen(x, y); raw.mouseDown = true; host.Frame();
        raw.mouseDown = false; host.Frame();
    }

    void Drag(int x, int fromY, int toY)
    {
        raw.mousePosition = Screen(x, fromY); raw.mouseDown = true; host.Frame();
        // Ten equal steps with a frame each, so the view sees a movement and not a jump: from 700
        // to 400 the pointer goes 30 pixels a frame, to 670 first. It is released where the last
        // step ended.
        for (int i = 1; i <= 10; i++) { raw.mousePosition = Screen(x, fromY + (toY - fromY) * i / 10); host.Frame(); }
        raw.mouseDown = false; host.Frame();
    }

    void Wheel(float notches)
    {
        // The pointer is put over the page first. The wheel is set back to 0 after one frame, or
        // later frames would go on scrolling.
        raw.mousePosition = Screen(200, 400); raw.wheel = notches; host.Frame();
        raw.wheel = 0; host.Frame();
    }

    void Back()
    {
        // Escape serves as the back key. It is down for one frame only, so one call is one step
        // back.
        raw.keysDown = new HashSet<Key> { Key.Escape }; host.Frame();
        raw.keysDown = new HashSet<Key>(); host.Frame();
    }

    [SkippableFact]
    public void A_page_draws_in_the_window_takes_taps_wheel_and_drags_and_walks_its_history_with_back()
    {
        var web = Open(server.Url("index.html"));
        Assert.True(PageShows(web, Red), $"the page never drew; log: {string.Join(" | ", log.Lines)}");
        Assert.Equal(WebView.State.Shown, web.Current);
        // At a phone's size a CSS pixel is a screen pixel; the page fills the window under the bar.
        Assert.Equal((540, 960 - (int)(WebView.BarHeight / 2)), (web.PagePicture.Width, web.PagePicture.Height));
        // The title may come later than the first picture, so it gets a wait of its own.
        Assert.True(RunUntil(() => web.TitleText == "Web view test page", 30), $"the bar reads \"{web.TitleText}\", not the page's title");
        Assert.Equal("127.0.0.1", web.AddressText);
        // PagePixel reads the picture received from the browser; this reads the window itself, so
        // it also proves that the picture is drawn in the right place.
        var frame = WindowFixture.Capture(host);
        AssertColor(frame, 400, (int)Screen(400, 150).Y, Red, tolerance: 12, what: "the page's first block in the window");

        Tap(100, 100);
        Assert.True(PageShows(web, Green), "a tap on the page's button did not click it");

        Wheel(-3);   // 300 CSS pixels down: the third link's block is at the top
        Assert.True(PageShows(web, (0x80, 0x60, 0x00)), $"the wheel did not scroll the page; top is {PagePixel(web, 500, 10)}");
        Drag(300, 700, 400);   // a drag upwards by 300 scrolls on to the download link's block
        Assert.True(PageShows(web, (0x80, 0x40, 0x00)), $"a drag did not scroll the page; top is {PagePixel(web, 500, 10)}");
        Drag(300, 400, 600);   // and back by 200: the file link's block
        Assert.True(PageShows(web, (0x60, 0x00, 0x80)), $"a drag down did not scroll back; top is {PagePixel(web, 500, 10)}");

        // The page now stands at 300 + 300 - 200 = 400 pixels. Ten notches up are more than enough
        // to reach the top, where the block is still green from the tap.
        Wheel(10);
        Assert.True(PageShows(web, Green));
        Tap(100, 250);
        Assert.True(PageShows(web, Yellow), "the link did not open the second page");
        Assert.True(RunUntil(() => web.Page.CanGoBack, 30));

        // Taken before going back, as the page may already finish during the frames that Back
        // runs.
        int finishedBefore = finished;
        Back();
        // Either colour is right: a page loaded afresh is red again, while one restored from the
        // browser's cache keeps the green of the earlier tap.
        Assert.True(PageShows(web, Red, seconds: 10) || PageShows(web, Green, seconds: 1), "back did not return to the first page");
        Assert.True(RunUntil(() => finished > finishedBefore, 30), "going back (a load or a restore from the back-forward cache) raised no page-finished");
        Assert.Equal(WebView.State.Shown, web.Current);
        // The next Back closes the view only when the page has no history left, so this has to be
        // settled first.
        Assert.True(RunUntil(() => !web.Page.CanGoBack, 30));

        // The path is kept now because the host and its browser are gone when the folder is
        // checked.
        var profile = host.Web.Process.ProfileDir;
        Assert.StartsWith(Path.Combine(cache, "cicerone"), profile);
        Back();
        Assert.Equal(WebView.State.Closed, web.Current);
        Assert.False(web.view.IsAlive);
        // None of the taps, drags and wheel turns above may have clicked the button behind the
        // view.
        Assert.Equal(0, behindClicks);

        host.Dispose();
        // Cleared so that the test's own Dispose does not dispose the host a second time.
        host = null;
        Assert.False(Directory.Exists(profile), "the fresh profile outlived the run");
        Assert.True(Directory.Exists(Path.Combine(cache, "cicerone")), "a folder the guide did not make was removed");
    }

    [SkippableFact]
    public void A_browser_started_ahead_serves_the_first_page_and_a_still_page_lets_the_frame_loop_sleep()
    {
        int aheadPid = 0;
        var web = Open(server.Url("index.html"), beforeLoad: h =>
        {
            h.Web.StartAhead();
            h.Web.StartAhead(); // once is enough; a second call starts nothing
            // The process appears some time after StartAhead returns, so it is polled for up to 20
            // s. The id stays 0 if it never comes, which the check after Open reports.
            var clock = Stopwatch.StartNew();
            while (h.Web.Process == null && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(10);
            aheadPid = h.Web.Process?.Id ?? 0;
        });
        Assert.NotEqual(0, aheadPid);
        Assert.True(PageShows(web, Red), $"the page never drew; log: {string.Join(" | ", log.Lines)}");
        // The same process id shows that the page went to the browser started ahead, and the
        // single "ready after" line that the second call started no other.
        Assert.Equal(aheadPid, host.Web.Process.Id);
        Assert.Single(log.Lines, l => l.Contains("ready after"));

        // The page is still: the loop presents nothing more and sleeps (a spinner behind would not wake it either).
        host.FixedStep = 0;
        // The loop below blocks this thread, so the quit comes from another one after two seconds.
        // It is posted to the main thread, not called directly.
        var quit = new Thread(() => { Thread.Sleep(2000); MainThread.Post(Device.Quit); });
        quit.Start();
        // Reset and Join run even when the loop throws, so neither the quit request nor the thread
        // is left for the next test.
        try { host.RunUntilClosed(); }
        finally { Device.Reset(); quit.Join(); }
        Assert.True(host.SecondsAsleep > 1.0, $"slept {host.SecondsAsleep:F2} s of 2 on a still page ({host.FramesRun} frames run)");
    }

    [SkippableFact]
    public void A_slow_page_shows_the_loading_panel_until_it_comes_and_a_page_that_never_answers_gets_the_error_panel()
    {
        var web = Open(server.Url("slow/index.html"));
        // The server holds the page back for two seconds, and the panel must be up before that
        // wait is over.
        Assert.True(RunUntil(() => web.LoadingPanel.ActiveInHierarchy, 2));
        Assert.True(RunUntil(() => web.PagePicture != null, 1) || web.LoadingPanel.ActiveInHierarchy);
        var frame = WindowFixture.Capture(host);
        AssertColor(frame, 20, 500, (0xf7, 0xf2, 0xea), tolerance: 8, what: "the loading panel over the page behind");
        Assert.True(PageShows(web, Red, seconds: 15), "the slow page never came");
        // The page's first picture may come a little before the browser says the page has finished.
        Assert.True(RunUntil(() => !web.LoadingPanel.ActiveInHierarchy, 10), "the loading panel stayed over the page");
        Assert.False(web.MessagePanel.ActiveInHierarchy);

        web.Close();
        host.Frame();
        web = Views.Create("WebView").AddComponent<WebView>();
        web.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        // A short limit keeps the test quick: the error panel is due after about two seconds, well
        // inside the ten allowed below.
        web.answerSeconds = 2;
        var shown = web;
        web.pageFinished.AddListener(_ => shown.Show(false, false, 0.4f));
        web.Load(server.Url("hang"));
        Assert.True(RunUntil(() => web.NotAnswering, 10), "a page that never answers was waited for without end");
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        // Children of the panel are picked by position here, so a change in their order breaks
        // this check.
        Assert.True(web.MessagePanel.GetChild(4).ActiveInHierarchy);
        Back();
        Assert.Equal(WebView.State.Closed, web.Current);
    }

    [SkippableFact]
    public void Navigations_to_other_schemes_are_refused_and_the_page_stays()
    {
        var web = Open(server.Url("index.html"));
        Assert.True(PageShows(web, Red));
        Tap(100, 350);   // guide-test:open
        Tap(100, 450);   // file:///etc/hostname
        // The result is not used: if the wait runs out, the assertion below fails and lists the
        // log.
        RunUntil(() => log.Any(l => l.Contains("refused to open \"guide-test:open\"")), 15);
        Assert.Contains(log.Lines, l => l.Contains("refused to open \"guide-test:open\""));
        host.Frame();
        Assert.True(PageShows(web, Red, seconds: 1), "the page changed after a refused navigation");
        // A refused address must leave no entry in the history, and must not count as a failure of
        // the browser either.
        Assert.False(web.Page.CanGoBack);
        Assert.Null(web.UnavailableReason);
    }

    /// <summary>Addresses the browser refuses on its own (it says so only in the page's log) reach the guide's log, and the page stays.</summary>
    [SkippableTheory]
    [InlineData(50, "file:///etc/hostname")]
    [InlineData(150, "data:text/html,")]
    [InlineData(250, "file:///etc/passwd")]
    [InlineData(350, "view-source:file:///etc/passwd")]
    public void Addresses_a_page_links_to_and_the_browser_refuses_are_logged(int y, string address)
    {
        var web = Open(server.Url("refused.html"));
        Assert.True(PageShows(web, Red));
        // y picks the link, one block of the page for each row of data. The log text is matched
        // without its closing quote, so "data:text/html," also fits a longer address that starts
        // with it.
        Tap(100, y);
        Assert.True(RunUntil(() => log.Any(l => l.Contains($"refused to open \"{address}")), 30), "no refusal in the log: " + string.Join(" | ", log.Lines));
        Assert.True(PageShows(web, Red, seconds: 1), "the page changed after a refused address");
    }

    [SkippableFact]
    public void Downloads_are_refused_pop_ups_open_in_the_same_view_and_typed_text_reaches_the_page()
    {
        var web = Open(server.Url("index.html"));
        Assert.True(PageShows(web, Red));
        Tap(100, 650);
        Assert.True(RunUntil(() => log.Any(l => l.Contains("refused the download of \"" + server.Url("file.bin"))), 30), "the download was not refused");

        Tap(100, 750);
        // The text is given for one frame and then cleared, or the next frame would type it again.
        raw.text = "Hi!"; host.Frame();
        raw.text = null;
        // The page answers the typed text with a colour, which is how a test that only sees pixels
        // can tell that it arrived.
        Assert.True(PageShows(web, (0xff, 0x80, 0xff), x: 500, y: 750), $"the typed text did not reach the field; it shows {PagePixel(web, 500, 750)}");

        // The new window is refused, but its address is opened in the same view. Both halves are
        // checked: the second page's colour and the line in the log.
        Tap(100, 550);
        Assert.True(PageShows(web, Yellow), "the pop-up's page did not open in the view");
        Assert.Contains(log.Lines, l => l.Contains("pop-up window was refused"));
        Assert.Equal(WebView.State.Shown, web.Current);
    }

    [SkippableFact]
    public void Without_a_browser_the_view_shows_the_message_with_a_system_browser_button()
    {
        // A path that does not exist makes the start fail for certain, whether or not Chromium is
        // installed.
        var web = Open(server.Url("index.html"), browser: "/nonexistent/chromium");
        var opened = new List<string>();
        // The launcher is replaced before the button is clicked, so the address lands in the list
        // and no real browser opens.
        host.Core.Services.Network = host.Core.Services.Network with { BrowserLauncher = opened.Add };
        Assert.True(RunUntil(() => web.Current == WebView.State.Shown, 30));
        Assert.NotNull(web.UnavailableReason);
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        var frame = WindowFixture.Capture(host);
        AssertColor(frame, 20, 500, (0xf7, 0xf2, 0xea), tolerance: 8, what: "the message panel");

        web.MessagePanel.GetChild(3).GetComponent<Cicerone.Platform.Button>().Click();
        Assert.Equal(new[] { server.Url("index.html") }, opened);
        // A tap on the message panel must stay there and not reach the button behind it.
        Tap(270, 300);
        Assert.Equal(0, behindClicks);
        Back();
        Assert.Equal(WebView.State.Closed, web.Current);
    }

    [SkippableFact]
    public void A_browser_that_crashes_mid_page_gives_the_message_not_a_hung_view()
    {
        var web = Open(server.Url("index.html"));
        Assert.True(PageShows(web, Red));
        // The process is killed from outside while the page is shown, so the view gets no warning
        // and has to notice the loss itself.
        host.Web.Process.Kill();
        Assert.True(RunUntil(() => web.UnavailableReason != null, 30), "the crash went unnoticed");
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        Back();
        Assert.Equal(WebView.State.Closed, web.Current);

        // The next web page starts a new browser.
        var again = Views.Create("WebView").AddComponent<WebView>();
        again.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        // Open tied its listener to the first view; this one needs its own, or it would never be
        // shown and PageShows would fail.
        again.pageFinished.AddListener(_ => again.Show(false, false, 0));
        again.Load(server.Url("second.html"));
        Assert.True(PageShows(again, Yellow), $"no page after the crash; log: {string.Join(" | ", log.Lines.TakeLast(5))}");
    }

    [SkippableTheory]
    [InlineData("a page that takes memory without bound", "more memory than the guide allows")]
    [InlineData("a browser that stops answering", "stopped answering")]
    public void A_page_over_the_memory_bound_or_a_hung_browser_gives_the_message_and_the_next_page_works(string fault, string reason)
    {
        // The wording of the data row chooses the case: only the first contains "memory".
        // Rewording a row can therefore change which fault is tested.
        bool hungry = fault.Contains("memory");
        // Both limits are set low so that either fault shows well within the 60 s wait: 600 MB for
        // the greedy page, two seconds of silence for the stopped browser.
        var web = Open(server.Url(hungry ? "hungry.html" : "index.html"), options: new ChromiumOptions { MemoryLimitMegabytes = 600, AnswerSeconds = 2 });
        if (!hungry)
        {
            Assert.True(PageShows(web, Red), "the page did not show");
            // STOP freezes the process without ending it. No exit can be seen, so the fault has to
            // be found from the missing answers.
            System.Diagnostics.Process.Start("kill", ["-STOP", host.Web.Process.Id.ToString()])!.WaitForExit();
        }
        Assert.True(RunUntil(() => web.UnavailableReason != null, 60), $"{fault} went unnoticed; log: {string.Join(" | ", log.Lines.TakeLast(5))}");
        Assert.Contains(reason, web.UnavailableReason);
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        // Closes the failed view before another is made, so that the second page shows that the
        // guide recovered and not the old view.
        Back();

        var again = Views.Create("WebView").AddComponent<WebView>();
        again.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        again.pageFinished.AddListener(_ => again.Show(false, false, 0));
        again.Load(server.Url("second.html"));
        Assert.True(PageShows(again, Yellow), $"no page after {fault}; log: {string.Join(" | ", log.Lines.TakeLast(5))}");
    }
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// An in-app web view over a frame of the screen (pixels, y up from the bottom-left), drawn by the
/// host's web engine (<see cref="HostServices.Web"/>), in the manner of a phone's in-app browser: a
/// bar as tall as the guide's header with back and forward, the page's title and address and a
/// close button, and under it the page itself (WebView.Chrome.cs builds them).
///
/// Life: closed → loading (after <see cref="Load"/>) → shown (after <see cref="Show"/>, usually from
/// the page-finished handler) → closed. While open it covers the whole screen and takes every pointer
/// event, so nothing behind it can be tapped, and it owns the back key: a press goes back in the
/// page's own history, and at its start asks <see cref="shouldClose"/>; when the answer is true (or
/// nobody answers) the view closes and its view is destroyed. <see cref="closed"/> is raised once on
/// every way the view ends, also when it is destroyed with its layout.
///
/// While the first page loads, a loading panel covers the page area; a page that cannot be fetched,
/// or does not answer within <see cref="answerSeconds"/>, gets an error panel with "try again".
/// The pointer works as on a touch screen: a tap clicks, a drag scrolls the page, the wheel scrolls;
/// keys and typed text go to the page. Without an engine, or when the browser cannot start or
/// crashes, the view shows a message with the address and a button that opens it in the system browser.
/// </summary>
public partial class WebView : Component
{
    public enum State { Closed, Loading, Shown }

    /// <summary>The frame in screen pixels. A frame covering the whole screen follows the window when it is resized.</summary>
    public Rect frame;
    /// <summary>Raised once a page has finished loading, with its HTTP status (0 when it could not be fetched or cannot be shown).</summary>
    public UiEvent<int> pageFinished = new();
    /// <summary>Asked before closing; answer true to allow it. Without a handler the view closes.</summary>
    public Func<bool> shouldClose;
    /// <summary>Raised once when the view ends, whichever way (closed, or destroyed with its layout).</summary>
    public UiEvent closed = new();

    /// <summary>Seconds a page may take to answer before the view says it does not.</summary>
    public float answerSeconds = 20f;

    /// <summary>Height of the bar in canvas units (a 1080 x 1920 reference screen): the guide's header height.</summary>
    public const float BarHeight = 160f;
    /// <summary>CSS pixels of the page per canvas unit at the reference screen: a 1080-unit-wide guide shows a page 540 CSS pixels wide.</summary>
    public const float CssPerCanvasUnit = 0.5f;
    /// <summary>Distance in screen pixels a press must travel before it scrolls instead of clicking.</summary>
    public const float DragThreshold = 10f;
    /// <summary>CSS pixels the page scrolls for one notch of the wheel.</summary>
    public const float WheelStep = 100f;

    public State Current { get; private set; } = State.Closed;
    public string Url { get; private set; }
    public bool Faded { get; private set; }
    public bool EdgeAnimated { get; private set; }
    public float TransitionSeconds { get; private set; }
    /// <summary>Why pages cannot be shown (null while they can): the message is on screen.</summary>
    public string UnavailableReason { get; private set; }
    /// <summary>True while the error panel says the page could not be fetched or does not answer.</summary>
    public bool NotAnswering { get; private set; }
    /// <summary>The newest picture of the page (null before the first).</summary>
    public Picture PagePicture => pageGraphic?.picture;
    /// <summary>The page in the engine, or null without one.</summary>
    public IWebPage Page => page;

    IWebPage page;
    bool followScreen, ended, firstFinished;
    /// <summary>True from asking for a page until its server answers (or it finishes): the time <see cref="answerSeconds"/> bounds.</summary>
    bool awaiting;
    int pendingStatus = -1;
    float shownFor;
    /// <summary>When the page now awaited was asked for (the wall clock: a page answers in real time, whatever the frames do).</summary>
    DateTime waitingSince;
    readonly List<WebPageEvent> events = new();
    (int w, int h, float ratio) sentViewport;

    /// <summary>Starts loading an address; the page-finished event follows on a later frame.</summary>
    public void Load(string url)
    {
        Url = url;
        if (Current == State.Closed) Current = State.Loading;
        followScreen = frame.Equals(new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight));
        EnsureViews();
        if (!WebAddressRules.MayLoad(url))
        {
            Log.Info($"web view: refused to open \"{url}\": only http and https addresses are opened");
            ShowUnavailable("only http and https addresses are opened");
            return;
        }
        if (page == null && UnavailableReason == null)
        {
            var engine = Services.Web;
            if (engine == null) { ShowUnavailable("no web browser is installed for the guide"); return; }
            try { page = engine.CreatePage(); }
            catch (Exception e) { ShowUnavailable(e.Message); return; }
            UpdateViewport();
        }
        waitingSince = Time.Now;
        awaiting = true;
        page?.Navigate(url);
        askedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateChrome();
    }

    long askedAt;

    /// <summary>Logs once per load how long the visitor waited for the page to show.</summary>
    void ReportShown()
    {
        if (askedAt == 0 || Current != State.Shown || pageGraphic?.picture == null) return;
        Log.Info($"web view: \"{Shorten(Url ?? "", 120)}\" shown {System.Diagnostics.Stopwatch.GetElapsedTime(askedAt).TotalMilliseconds:F0} ms after it was asked for");
        askedAt = 0;
    }

    /// <summary>Shows the view with an optional fade and edge animation over <paramref name="duration"/> seconds.</summary>
    public void Show(bool fade, bool edge, float duration)
    {
        if (Current == State.Closed) return;
        Faded = fade; EdgeAnimated = edge; TransitionSeconds = duration;
        if (Current != State.Shown) shownFor = 0;
        Current = State.Shown;
        ApplyTransition();
    }

    /// <summary>Closes the view as the visitor would: should-close is asked first.</summary>
    public void RequestClose()
    {
        if (Current == State.Closed) return;
        bool allowed = true;
        try { if (shouldClose != null) allowed = shouldClose(); }
        catch (Exception e) { Log.Error($"Web view close handler failed: {e.Message}"); }
        if (allowed) Close();
    }

    /// <summary>Closes at once, without asking; the view that holds the web view is destroyed.</summary>
    public void Close()
    {
        if (Current == State.Closed) return;
        Current = State.Closed;
        pendingStatus = -1;
        End();
        Views.Destroy(view);
    }

    /// <summary>Back in the page's own history, or, at its start, close (the bar's back button and the back key alike).</summary>
    public void GoBack()
    {
        if (page != null && UnavailableReason == null && page.CanGoBack) { NotAnswering = false; page.GoBack(); UpdateChrome(); }
        else RequestClose();
    }

    /// <summary>Forward in the page's own history, when it has a page there.</summary>
    public void GoForward()
    {
        if (page == null || UnavailableReason != null || !page.CanGoForward) return;
        NotAnswering = false;
        page.GoForward();
        UpdateChrome();
    }

    /// <summary>Asks for the address again (the error panel's "try again").</summary>
    public void Retry()
    {
        if (page == null || UnavailableReason != null) return;
        NotAnswering = false;
        firstFinished = false;
        waitingSince = Time.Now;
        awaiting = true;
        page.Navigate(Url);
        UpdateChrome();
    }

    protected internal override void OnDestroy()
    {
        Current = State.Closed;
        End();
    }

    void End()
    {
        var p = page;
        page = null;
        try { p?.Dispose(); } catch (Exception e) { Log.Warn($"web view: closing the page failed: {e.Message}"); }
        if (ended) return;
        ended = true;
        closed.Invoke();
    }

    protected internal override void Update()
    {
        if (Current == State.Closed) return;
        if (followScreen) frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        LayOut();
        TakeFromPage();
        if (Current == State.Closed) return;

        if (Input.GetKeyDown(Key.Escape))
        {
            GoBack();
            return;
        }
        if (pendingStatus >= 0)
        {
            int status = pendingStatus;
            pendingStatus = -1;
            pageFinished.Invoke(status);
            if (Current == State.Closed) return;
        }
        WatchAnswer();
        if (Current == State.Shown)
        {
            ReportShown();
            shownFor += Time.unscaledDeltaTime;
            ApplyTransition();
            ForwardInput();
        }
        UpdateChrome();
        AnimateLoading();
    }

    // ---- page -------------------------------------------------------------------------------------

    void TakeFromPage()
    {
        if (page == null) return;
        var f = page.TakeFrame();
        if (f != null && pageGraphic != null)
        {
            var pic = pageGraphic.picture;
            // Screencast pictures are JPEGs: every pixel is opaque, so what the page covers need not be drawn.
            if (pic == null || pic.Width != f.Width || pic.Height != f.Height) pageGraphic.picture = new Picture("web page", f.Width, f.Height, f.Rgba, opaque: true);
            else pic.SetPixels(f.Rgba, opaque: true);
        }
        events.Clear();
        page.TakeEvents(events);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case WebPageEventKind.Finished:
                    pendingStatus = e.Status;
                    firstFinished = true;
                    awaiting = false;
                    // Status 0: nothing came back (no such host, refused, cut off); the browser's own
                    // error page is not the guide's, so the guide says it in its own words.
                    NotAnswering = e.Status == 0;
                    break;
                case WebPageEventKind.Started: waitingSince = Time.Now; awaiting = true; break;
                case WebPageEventKind.Answered: awaiting = false; break;
                case WebPageEventKind.Failed: ShowUnavailable(e.Text); break;
            }
        }
    }

    /// <summary>
    /// A page whose server has not answered within <see cref="answerSeconds"/> is given up on: the
    /// error panel says so. A page that answered and is still loading its pictures is waited for.
    /// </summary>
    void WatchAnswer()
    {
        if (page == null || UnavailableReason != null || NotAnswering || !awaiting) return;
        if ((Time.Now - waitingSince).TotalSeconds < answerSeconds) return;
        awaiting = false;
        Log.Info($"web view: \"{Shorten(Url ?? "", 120)}\" did not answer within {answerSeconds:0.#} s");
        NotAnswering = true;
        // The page is shown (with the error panel over it), so the back key and the bar work as usual.
        if (!firstFinished) { firstFinished = true; pendingStatus = 0; }
    }

    /// <summary>Replaces the page with the message; the first time it also counts as the page having finished (status 0).</summary>
    void ShowUnavailable(string reason)
    {
        if (UnavailableReason != null) return;
        UnavailableReason = string.IsNullOrWhiteSpace(reason) ? "the browser failed" : reason;
        var p = page;
        page = null;
        try { p?.Dispose(); } catch { }
        EnsureViews();
        pendingStatus = 0;
        UpdateChrome();
        Redraw.Request();
    }

    /// <summary>
    /// Device pixels per CSS pixel: the guide's interface scale, so the page's text is as large as
    /// the guide's at every window size (one CSS pixel is two canvas units), and never less than the
    /// window's own pixel ratio.
    /// </summary>
    public float PageScale => MathF.Max(Device.PixelRatio > 0 ? Device.PixelRatio : 1f, (canvas?.ScaleFactor ?? 1f) / CssPerCanvasUnit);

    void UpdateViewport()
    {
        if (page == null || pageView == null) return;
        var area = PageArea();
        var vp = (Math.Max(1, (int)MathF.Round(area.width)), Math.Max(1, (int)MathF.Round(area.height)), PageScale);
        if (vp == sentViewport) return;
        sentViewport = vp;
        page.SetViewport(vp.Item1, vp.Item2, vp.Item3);
    }

    /// <summary>The page's area on screen in pixels.</summary>
    Rect PageArea()
    {
        float barPx = BarHeight * (canvas?.ScaleFactor ?? 1f);
        return new Rect(frame.x, frame.y, frame.width, Math.Max(0, frame.height - barPx));
    }

    Vector2 ToPage(Vector2 screen)
    {
        var area = PageArea();
        float ratio = PageScale;
        return new Vector2((screen.X - area.x) / ratio, (area.yMax - screen.Y) / ratio);
    }

    static string DisplayAddress(string url) =>
        Shorten(Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var u) && !string.IsNullOrEmpty(u.Host) ? u.Host : url ?? "", 40);

    /// <summary>Long addresses (they have no spaces to wrap at) are cut with an ellipsis.</summary>
    static string Shorten(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";
}

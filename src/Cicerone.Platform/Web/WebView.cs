using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// An in-app web view over a frame of the screen (pixels, y up from the bottom-left), drawn by the
/// host's web engine (<see cref="WebEngine.Current"/>): a bar with the page's address, a loading
/// line and a close button, and under it the page itself.
///
/// Life: closed → loading (after <see cref="Load"/>) → shown (after <see cref="Show"/>, usually from
/// the page-finished handler) → closed. While open it covers the whole screen and takes every pointer
/// event, so nothing behind it can be tapped, and it owns the back key: a press goes back in the
/// page's own history, and at its start asks <see cref="shouldClose"/>; when the answer is true (or
/// nobody answers) the view closes and its view is destroyed. <see cref="closed"/> is raised once on
/// every way the view ends, also when it is destroyed with its layout.
///
/// The pointer works as on a touch screen: a tap clicks, a drag scrolls the page, the wheel scrolls;
/// keys and typed text go to the page. Without an engine, or when the browser cannot start or
/// crashes, the view shows a message with the address and a button that opens it in the system browser.
/// </summary>
public class WebView : Component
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

    /// <summary>Colours of the bar and of the message panel (the application gives its theme's).</summary>
    public Color barColor = new(0.12f, 0.37f, 0.40f, 1f);
    public Color barTextColor = Color.White;
    public Color panelColor = new(0.97f, 0.95f, 0.92f, 1f);
    public Color panelTextColor = new(0.13f, 0.13f, 0.13f, 1f);
    /// <summary>Whether the "cannot show" message offers the system browser (a kiosk may not want it).</summary>
    public bool offerSystemBrowser = true;

    /// <summary>Height of the bar in canvas units (a 1080 x 1920 reference screen).</summary>
    public const float BarHeight = 112f;
    /// <summary>Distance in screen pixels a press must travel before it scrolls instead of clicking.</summary>
    public const float DragThreshold = 10f;
    /// <summary>CSS pixels the page scrolls for one notch of the wheel.</summary>
    public const float WheelStep = 100f;

    public const string UnavailableTitle = "This page cannot be shown in the guide";
    public const string OpenInBrowserText = "Open in the browser";

    public State Current { get; private set; } = State.Closed;
    public string Url { get; private set; }
    public bool Faded { get; private set; }
    public bool EdgeAnimated { get; private set; }
    public float TransitionSeconds { get; private set; }
    /// <summary>Why pages cannot be shown (null while they can): the message is on screen.</summary>
    public string UnavailableReason { get; private set; }
    /// <summary>The newest picture of the page (null before the first).</summary>
    public Picture PagePicture => pageGraphic?.picture;
    /// <summary>The view that shows the page (input over it goes to the page).</summary>
    public View PageView => pageView;
    public View CloseButton => closeButton;
    public View LoadingBar => loadingBar;
    public View MessagePanel => messagePanel;
    /// <summary>The page in the engine, or null without one.</summary>
    public IWebPage Page => page;

    IWebPage page;
    Canvas canvas;
    View content, pageView, bar, loadingBar, closeButton, messagePanel;
    TextLabel addressLabel, messageAddress, messageReason;
    WebPageGraphic pageGraphic;
    bool followScreen, ended;
    int pendingStatus = -1;
    float shownFor;
    readonly List<WebPageEvent> events = new();
    (int w, int h, float ratio) sentViewport;
    // pointer
    bool pressing, dragged;
    Vector2 pressAt, lastPointer;
    bool hasLastPointer;

    /// <summary>Starts loading an address; the page-finished event follows on a later frame.</summary>
    public void Load(string url)
    {
        Url = url;
        if (Current == State.Closed) Current = State.Loading;
        followScreen = frame.Equals(new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight));
        EnsureViews();
        if (addressLabel != null) addressLabel.text = DisplayAddress(url);
        if (!WebAddressRules.MayLoad(url))
        {
            Log.Info($"web view: refused to open \"{url}\": only http and https addresses are opened");
            ShowUnavailable("only http and https addresses are opened");
            return;
        }
        if (page == null && UnavailableReason == null)
        {
            var engine = WebEngine.Current;
            if (engine == null) { ShowUnavailable("no web browser is installed for the guide"); return; }
            try { page = engine.CreatePage(); }
            catch (Exception e) { ShowUnavailable(e.Message); return; }
            UpdateViewport();
        }
        page?.Navigate(url);
        askedAt = System.Diagnostics.Stopwatch.GetTimestamp();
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
            if (page != null && UnavailableReason == null && page.CanGoBack) page.GoBack();
            else RequestClose();
            return;
        }
        if (pendingStatus >= 0)
        {
            int status = pendingStatus;
            pendingStatus = -1;
            pageFinished.Invoke(status);
            if (Current == State.Closed) return;
        }
        if (Current == State.Shown)
        {
            ReportShown();
            shownFor += Time.unscaledDeltaTime;
            ApplyTransition();
            ForwardInput();
        }
        AnimateLoadingBar();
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
                case WebPageEventKind.Finished: pendingStatus = e.Status; break;
                case WebPageEventKind.Failed: ShowUnavailable(e.Text); break;
            }
        }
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
        if (messagePanel != null)
        {
            messageAddress.text = Shorten(Url ?? "", 120);
            messageReason.text = char.ToUpperInvariant(UnavailableReason[0]) + UnavailableReason[1..] + ".";
            messagePanel.SetActive(true);
            messagePanel.GetChild(3)?.SetActive(offerSystemBrowser && WebAddressRules.MayLoad(Url));
        }
        pendingStatus = 0;
        Redraw.Request();
    }

    void UpdateViewport()
    {
        if (page == null || pageView == null) return;
        float scale = canvas?.ScaleFactor ?? 1f;
        int w = (int)MathF.Round(frame.width), h = (int)MathF.Round(frame.height - BarHeight * scale);
        var vp = (Math.Max(1, w), Math.Max(1, h), Device.PixelRatio);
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
        float ratio = Device.PixelRatio > 0 ? Device.PixelRatio : 1;
        return new Vector2((screen.X - area.x) / ratio, (area.yMax - screen.Y) / ratio);
    }

    void ForwardInput()
    {
        if (page == null || UnavailableReason != null) { pressing = false; return; }
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool over = PageArea().Contains(pos) && (EventSystem.Current?.HoveredView is not { } hv || hv == pageView);
        float ratio = Device.PixelRatio > 0 ? Device.PixelRatio : 1;
        var at = ToPage(pos);

        if (Input.GetMouseButtonDown(0) && over)
        {
            pressing = true; dragged = false; pressAt = pos;
        }
        else if (pressing && Input.GetMouseButton(0))
        {
            // Past the threshold the whole way from the press scrolls, so the page follows the finger.
            var from = dragged ? lastPointer : pressAt;
            if (!dragged && (pos - pressAt).Length() >= DragThreshold) dragged = true;
            if (dragged && pos != from)
            {
                var d = pos - from;
                page.Wheel(at.X, at.Y, -d.X / ratio, d.Y / ratio);
            }
        }
        else if (pressing)
        {
            pressing = false;
            if (!dragged)
            {
                var p = ToPage(pressAt);
                page.Pointer(WebPointer.Press, p.X, p.Y);
                page.Pointer(WebPointer.Release, p.X, p.Y);
            }
        }
        else if (over && hasLastPointer && pos != lastPointer) page.Pointer(WebPointer.Move, at.X, at.Y);
        lastPointer = pos; hasLastPointer = true;

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && over) page.Wheel(at.X, at.Y, 0, -wheel * WheelStep);

        foreach (var k in WebKeys.Forwarded)
        {
            if (Input.GetKeyDown(k)) { page.Key(k, true); Input.ConsumedKeys.Add(k); }
            else if (Input.GetKeyUp(k)) page.Key(k, false);
        }
        if (Input.inputString.Length > 0)
        {
            page.Text(Input.inputString);
            for (var k = Key.A; k <= Key.Z; k++) if (Input.GetKeyDown(k)) Input.ConsumedKeys.Add(k);
            if (Input.GetKeyDown(Key.Space)) Input.ConsumedKeys.Add(Key.Space);
        }
    }

    // ---- views ------------------------------------------------------------------------------------

    static string DisplayAddress(string url) =>
        Shorten(Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var u) && !string.IsNullOrEmpty(u.Host) ? u.Host : url ?? "", 40);

    /// <summary>Long addresses (they have no spaces to wrap at) are cut with an ellipsis.</summary>
    static string Shorten(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";

    /// <summary>Builds the views: a screen-wide blocker on a canvas above every other, the frame with the bar, the page and the message.</summary>
    void EnsureViews()
    {
        if (content != null || view == null || !view.IsAlive) return;
        canvas = view.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        canvas.Fit(Device.ScreenWidth, Device.ScreenHeight);
        // The blocker: every press anywhere on the screen lands on the web view.
        view.AddComponent<Image>().color = Color.Clear;

        content = Child(view, "Frame");
        pageView = Child(content, "Page");
        pageView.anchorMax = new Vector2(1, 1);
        pageView.offsetMax = new Vector2(0, -BarHeight);
        pageGraphic = pageView.AddComponent<WebPageGraphic>();
        pageGraphic.emptyColor = Color.Clear;

        bar = Child(content, "Bar");
        bar.anchorMin = new Vector2(0, 1);
        bar.offsetMin = new Vector2(0, -BarHeight);
        bar.AddComponent<Image>().color = barColor;
        var address = Child(bar, "Address");
        address.offsetMin = new Vector2(40, 0);
        address.offsetMax = new Vector2(-BarHeight - 20, 0);
        addressLabel = address.AddComponent<TextLabel>();
        addressLabel.fontSize = 40; addressLabel.color = barTextColor; addressLabel.wrap = false;
        addressLabel.alignment = TextAlign.MiddleLeft; addressLabel.fontStyle = FontStyle.Bold;

        closeButton = Child(bar, "Close");
        closeButton.anchorMin = new Vector2(1, 0);
        closeButton.offsetMin = new Vector2(-BarHeight, 0);
        closeButton.AddComponent<Image>().color = barColor;
        closeButton.AddComponent<Button>().onClick.AddListener(RequestClose);
        var mark = Child(closeButton, "Mark");
        mark.AddComponent<WebCloseMark>().color = barTextColor;

        loadingBar = Child(bar, "Loading");
        loadingBar.anchorMax = new Vector2(0.3f, 0);
        loadingBar.offsetMax = new Vector2(0, 8);
        var lb = loadingBar.AddComponent<Image>();
        lb.color = barTextColor.WithAlpha(0.85f);
        lb.raycastTarget = false;

        BuildMessage();
        ApplyTransition();
        LayOut();
    }

    void BuildMessage()
    {
        messagePanel = Child(content, "Message");
        messagePanel.anchorMax = new Vector2(1, 1);
        messagePanel.offsetMax = new Vector2(0, -BarHeight);
        messagePanel.AddComponent<Image>().color = panelColor;
        Label(messagePanel, "Title", UnavailableTitle, 56, FontStyle.Bold, 0.62f, 0.78f);
        messageAddress = Label(messagePanel, "Address", "", 40, FontStyle.Normal, 0.54f, 0.62f);
        messageReason = Label(messagePanel, "Reason", "", 36, FontStyle.Italic, 0.46f, 0.54f);
        var button = Child(messagePanel, "OpenInBrowser");
        button.anchorMin = new Vector2(0.5f, 0.36f);
        button.anchorMax = new Vector2(0.5f, 0.36f);
        button.sizeDelta = new Vector2(640, 130);
        var img = button.AddComponent<Image>();
        img.color = barColor; img.cornerRadius = 24;
        button.AddComponent<Button>().onClick.AddListener(() => Network.OpenUrl(Url));
        var text = Child(button, "Text").AddComponent<TextLabel>();
        text.text = OpenInBrowserText; text.fontSize = 44; text.color = barTextColor; text.alignment = TextAlign.MiddleCenter;
        text.fontStyle = FontStyle.Bold;
        messagePanel.SetActive(false);
    }

    TextLabel Label(View parent, string name, string value, float size, FontStyle style, float yMin, float yMax)
    {
        var v = Child(parent, name);
        v.anchorMin = new Vector2(0, yMin);
        v.anchorMax = new Vector2(1, yMax);
        v.offsetMin = new Vector2(60, 0);
        v.offsetMax = new Vector2(-60, 0);
        var l = v.AddComponent<TextLabel>();
        l.text = value; l.fontSize = size; l.fontStyle = style; l.color = panelTextColor; l.alignment = TextAlign.MiddleCenter;
        return l;
    }

    static View Child(View parent, string name)
    {
        var v = Views.Create(name, parent);
        v.IsRect = true;
        v.anchorMin = Vector2.Zero;
        v.anchorMax = Vector2.One;
        v.pivot = new Vector2(0.5f, 0.5f);
        v.offsetMin = v.offsetMax = Vector2.Zero;
        v.localScale = Vector3.One;
        return v;
    }

    /// <summary>Places the frame (screen pixels) on the canvas and tells the page its viewport.</summary>
    void LayOut()
    {
        if (content == null || canvas == null) return;
        canvas.Fit(Device.ScreenWidth, Device.ScreenHeight);
        float s = canvas.ScaleFactor;
        content.anchorMin = content.anchorMax = Vector2.Zero;
        content.pivot = Vector2.Zero;
        content.sizeDelta = new Vector2(frame.width / s, frame.height / s);
        content.anchoredPosition = new Vector2(frame.x / s, frame.y / s) + EdgeOffset();
        UpdateViewport();
    }

    Vector2 EdgeOffset()
    {
        if (Current != State.Shown || !EdgeAnimated || TransitionSeconds <= 0 || shownFor >= TransitionSeconds) return Vector2.Zero;
        float t = Math.Clamp(shownFor / TransitionSeconds, 0, 1);
        float eased = 1 - (1 - t) * (1 - t);
        return new Vector2(0, -(1 - eased) * frame.height / (canvas?.ScaleFactor ?? 1));
    }

    /// <summary>
    /// While the page loads only the bar shows (with its loading line and close button) over the
    /// page behind, which can no longer be tapped; once shown, the page appears at once or fades in.
    /// </summary>
    void ApplyTransition()
    {
        if (pageGraphic == null) return;
        float alpha = Current != State.Shown ? 0
            : Faded && TransitionSeconds > 0 ? Math.Clamp(shownFor / TransitionSeconds, 0, 1) : 1;
        pageGraphic.color = Color.White.WithAlpha(alpha);
        if (Current == State.Shown && (Faded || EdgeAnimated) && TransitionSeconds > 0 && shownFor < TransitionSeconds) Redraw.Request();
    }

    void AnimateLoadingBar()
    {
        if (loadingBar == null) return;
        bool loading = UnavailableReason == null && (Current == State.Loading || page?.IsLoading == true);
        if (loadingBar.ActiveSelf != loading) loadingBar.SetActive(loading);
        if (!loading) return;
        // An endless sweep: the engine tells no progress, only that a page is loading.
        float t = (float)(Time.unscaledTime * 0.8 % 1.0);
        loadingBar.anchorMin = new Vector2(Math.Max(0, t * 1.3f - 0.3f), 0);
        loadingBar.anchorMax = new Vector2(Math.Min(1, t * 1.3f), 0);
        Redraw.Request();
    }
}

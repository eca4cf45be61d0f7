using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The web view's own views: a screen-wide blocker on a canvas above every other; the bar (back,
/// forward, the page's title over its address, close, a loading line along its foot and a soft
/// shadow under it); the page; the loading panel shown until the first page arrives; and the panel
/// that says why a page is not shown (no browser, or a page that does not answer).
/// </summary>
public partial class WebView
{
    /// <summary>Colours of the bar and of the panels (the application gives its theme's).</summary>
    public Color barColor = new(0.12f, 0.37f, 0.40f, 1f);
    public Color barTextColor = Color.White;
    public Color panelColor = new(0.97f, 0.95f, 0.92f, 1f);
    public Color panelTextColor = new(0.13f, 0.13f, 0.13f, 1f);
    /// <summary>Whether the "cannot show" message offers the system browser (a kiosk may not want it).</summary>
    public bool offerSystemBrowser = true;
    /// <summary>Pictures of the bar's buttons and of the loading mark (white glyphs, tinted); drawn marks stand in for missing ones.</summary>
    public Picture backIcon, forwardIcon, closeIcon, loadingIcon;

    public const string UnavailableTitle = "This page cannot be shown in the guide";
    public const string OpenInBrowserText = "Open in the browser";
    /// <summary>The texts the view shows; the application gives them in the visitor's language.</summary>
    public string loadingText = "Loading…";
    public string unavailableTitle = UnavailableTitle;
    public string openInBrowserText = OpenInBrowserText;
    public string notAnsweringTitle = "This page does not answer";
    public string notAnsweringText = "The web site did not answer. Check the connection, or try again in a moment.";
    public string tryAgainText = "Try again";

    /// <summary>Degrees per second of the loading mark.</summary>
    public const float SpinSpeed = 270f;
    const float Button = 120f, Icon = 64f;

    /// <summary>The view that shows the page (input over it goes to the page).</summary>
    public View PageView => pageView;
    public View BackButton => backButton;
    public View ForwardButton => forwardButton;
    public View CloseButton => closeButton;
    public View LoadingBar => loadingBar;
    public View LoadingPanel => loadingPanel;
    public View MessagePanel => messagePanel;
    /// <summary>What the bar's title reads now.</summary>
    public string TitleText => titleLabel?.text ?? "";
    public string AddressText => addressLabel?.text ?? "";

    Canvas canvas;
    View content, pageView, bar, backButton, forwardButton, closeButton, loadingBar, loadingPanel, spinner, messagePanel;
    TextLabel titleLabel, addressLabel, loadingAddress, messageTitle, messageAddress, messageReason, browserText, retryText;
    WebPageGraphic pageGraphic;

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
        pageView.offsetMax = new Vector2(0, -BarHeight);
        pageGraphic = pageView.AddComponent<WebPageGraphic>();
        pageGraphic.emptyColor = Color.Clear;

        BuildLoadingPanel();
        BuildMessage();
        BuildBar();
        ApplyTransition();
        LayOut();
    }

    void BuildBar()
    {
        bar = Child(content, "Bar");
        bar.anchorMin = new Vector2(0, 1);
        bar.offsetMin = new Vector2(0, -BarHeight);
        bar.AddComponent<Image>().color = barColor;

        // A soft shadow under the bar: a fade from a light shade to nothing, drawn over the page.
        var shadow = Child(bar, "Shadow");
        shadow.anchorMax = new Vector2(1, 0);
        shadow.offsetMin = new Vector2(0, -18);
        var shade = shadow.AddComponent<Image>();
        shade.picture = SoftShade.Down;
        shade.color = Color.Black.WithAlpha(0.22f);
        shade.raycastTarget = false;

        backButton = BarButton("Back", 0, Button / 2 + 24, GoBack, backIcon, WebMark.Kind.Back);
        forwardButton = BarButton("Forward", 0, Button * 1.5f + 24, GoForward, forwardIcon, WebMark.Kind.Forward);
        closeButton = BarButton("Close", 1, -(Button / 2 + 24), RequestClose, closeIcon, WebMark.Kind.Close);

        float side = Button * 2 + 48;
        var title = Child(bar, "Title");
        title.anchorMin = new Vector2(0, 0.42f);
        title.offsetMin = new Vector2(side, 0);
        title.offsetMax = new Vector2(-side, -10);
        titleLabel = title.AddComponent<TextLabel>();
        titleLabel.fontSize = 44; titleLabel.fontStyle = FontStyle.Bold; titleLabel.color = barTextColor;
        titleLabel.wrap = false; titleLabel.alignment = TextAlign.MiddleCenter;

        var address = Child(bar, "Address");
        address.anchorMax = new Vector2(1, 0.42f);
        address.offsetMin = new Vector2(side, 12);
        address.offsetMax = new Vector2(-side, 0);
        addressLabel = address.AddComponent<TextLabel>();
        addressLabel.fontSize = 30; addressLabel.color = barTextColor.WithAlpha(0.78f);
        addressLabel.wrap = false; addressLabel.alignment = TextAlign.MiddleCenter;

        loadingBar = Child(bar, "Loading");
        loadingBar.anchorMax = new Vector2(0.3f, 0);
        loadingBar.offsetMax = new Vector2(0, 6);
        var lb = loadingBar.AddComponent<Image>();
        lb.color = barTextColor.WithAlpha(0.85f);
        lb.raycastTarget = false;
    }

    /// <summary>A round touch target of the header's size with its icon in the middle, at a side of the bar.</summary>
    View BarButton(string name, float anchorX, float x, Action onClick, Picture picture, WebMark.Kind mark)
    {
        var b = Child(bar, name);
        b.anchorMin = b.anchorMax = new Vector2(anchorX, 0.5f);
        b.sizeDelta = new Vector2(Button, Button);
        b.anchoredPosition = new Vector2(x, 0);
        b.AddComponent<Image>().color = Color.Clear;
        var button = b.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var icon = Child(b, "Icon");
        icon.anchorMin = icon.anchorMax = new Vector2(0.5f, 0.5f);
        icon.sizeDelta = new Vector2(Icon, Icon);
        if (picture != null)
        {
            var img = icon.AddComponent<Image>();
            img.picture = picture; img.preserveAspect = true; img.color = barTextColor; img.raycastTarget = false;
            button.targetGraphic = img;
        }
        else icon.AddComponent<WebMark>().Set(mark, barTextColor);
        return b;
    }

    void BuildLoadingPanel()
    {
        loadingPanel = Child(content, "LoadingPanel");
        loadingPanel.offsetMax = new Vector2(0, -BarHeight);
        loadingPanel.AddComponent<Image>().color = panelColor;
        spinner = Child(loadingPanel, "Spinner");
        spinner.anchorMin = spinner.anchorMax = new Vector2(0.5f, 0.56f);
        spinner.sizeDelta = new Vector2(144, 144);
        if (loadingIcon != null)
        {
            var img = spinner.AddComponent<Image>();
            img.picture = loadingIcon; img.preserveAspect = true; img.color = barColor; img.raycastTarget = false;
        }
        else spinner.AddComponent<WebMark>().Set(WebMark.Kind.Spinner, barColor);
        loadingAddress = Label(loadingPanel, "Address", "", 36, FontStyle.Normal, 0.40f, 0.48f);
        loadingAddress.color = panelTextColor.WithAlpha(0.7f);
    }

    void BuildMessage()
    {
        messagePanel = Child(content, "Message");
        messagePanel.offsetMax = new Vector2(0, -BarHeight);
        messagePanel.AddComponent<Image>().color = panelColor;
        messageTitle = Label(messagePanel, "Title", unavailableTitle, 52, FontStyle.Bold, 0.62f, 0.76f);
        messageAddress = Label(messagePanel, "Address", "", 38, FontStyle.Normal, 0.55f, 0.62f);
        messageReason = Label(messagePanel, "Reason", "", 36, FontStyle.Italic, 0.45f, 0.55f);
        browserText = PanelButton("OpenInBrowser", () => Services.Network.OpenUrl(Url));
        retryText = PanelButton("Retry", Retry);
        messagePanel.SetActive(false);
    }

    TextLabel PanelButton(string name, Action onClick)
    {
        var button = Child(messagePanel, name);
        button.anchorMin = button.anchorMax = new Vector2(0.5f, 0.34f);
        button.sizeDelta = new Vector2(640, 130);
        var img = button.AddComponent<Image>();
        img.color = barColor; img.cornerRadius = 65;
        button.AddComponent<Button>().onClick.AddListener(onClick);
        var text = Child(button, "Text").AddComponent<TextLabel>();
        text.fontSize = 44; text.color = barTextColor; text.alignment = TextAlign.MiddleCenter; text.fontStyle = FontStyle.Bold;
        return text;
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

    /// <summary>The bar's title and buttons, and which panel covers the page, as the page stands now.</summary>
    void UpdateChrome()
    {
        if (content == null) return;
        bool unavailable = UnavailableReason != null;
        bool loadingFirst = !unavailable && !NotAnswering && !firstFinished;
        string host = DisplayAddress(page?.Address is { Length: > 0 } a ? a : Url);
        string title = unavailable || NotAnswering ? host
            : loadingFirst || string.IsNullOrWhiteSpace(page?.Title) ? (page?.IsLoading == true || loadingFirst ? loadingText : host)
            : page.Title.Trim();
        SetText(titleLabel, Shorten(title, 48));
        SetText(addressLabel, title == host ? "" : host);
        // Without an address line under it the title sits in the middle of the bar, as the guide's does.
        var titleView = titleLabel.view;
        float bottom = addressLabel.text.Length == 0 ? 0 : 0.42f;
        if (titleView.anchorMin.Y != bottom) { titleView.anchorMin = new Vector2(0, bottom); titleView.offsetMax = new Vector2(titleView.offsetMax.X, bottom == 0 ? 0 : -10); }
        if (forwardButton.ActiveSelf != (!unavailable && page?.CanGoForward == true)) forwardButton.SetActive(!forwardButton.ActiveSelf);
        if (loadingPanel.ActiveSelf != loadingFirst) loadingPanel.SetActive(loadingFirst);
        SetText(loadingAddress, host);

        bool message = unavailable || NotAnswering;
        if (messagePanel.ActiveSelf != message) messagePanel.SetActive(message);
        if (!message) return;
        SetText(messageTitle, unavailable ? unavailableTitle : notAnsweringTitle);
        SetText(messageAddress, Shorten(Url ?? "", 120));
        SetText(messageReason, unavailable ? char.ToUpperInvariant(UnavailableReason[0]) + UnavailableReason[1..] + "." : notAnsweringText);
        SetText(browserText, openInBrowserText);
        SetText(retryText, tryAgainText);
        bool offerBrowser = unavailable && offerSystemBrowser && WebAddressRules.MayLoad(Url);
        if (messagePanel.GetChild(3).ActiveSelf != offerBrowser) messagePanel.GetChild(3).SetActive(offerBrowser);
        if (messagePanel.GetChild(4).ActiveSelf != !unavailable) messagePanel.GetChild(4).SetActive(!unavailable);
    }

    static void SetText(TextLabel label, string text)
    {
        if (label != null && label.text != text) label.text = text;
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
    /// While the first page loads the loading panel covers the page area; once shown, the page
    /// appears at once or fades in.
    /// </summary>
    void ApplyTransition()
    {
        if (pageGraphic == null) return;
        float alpha = Current != State.Shown ? 0
            : Faded && TransitionSeconds > 0 ? Math.Clamp(shownFor / TransitionSeconds, 0, 1) : 1;
        pageGraphic.color = Color.White.WithAlpha(alpha);
        if (Current == State.Shown && (Faded || EdgeAnimated) && TransitionSeconds > 0 && shownFor < TransitionSeconds) Redraw.Request();
    }

    void AnimateLoading()
    {
        if (loadingBar == null) return;
        bool loading = UnavailableReason == null && !NotAnswering && (Current == State.Loading || page?.IsLoading == true);
        if (loadingBar.ActiveSelf != loading) loadingBar.SetActive(loading);
        if (loadingPanel.ActiveInHierarchy) spinner.Rotate(Vector3.UnitZ, -SpinSpeed * Time.unscaledDeltaTime);
        if (!loading) return;
        // An endless sweep: the engine tells no progress, only that a page is loading.
        float t = (float)(Time.unscaledTime * 0.8 % 1.0);
        loadingBar.anchorMin = new Vector2(Math.Max(0, t * 1.3f - 0.3f), 0);
        loadingBar.anchorMax = new Vector2(Math.Min(1, t * 1.3f), 0);
        Redraw.Request();
    }
}

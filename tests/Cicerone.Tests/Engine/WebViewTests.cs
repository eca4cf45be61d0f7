/*
 * Follows a web view through its life on a page: opening, showing, resizing, failing and closing.
 * Open sends the scene change and runs three frames, after which the view has settled; one test
 * builds the view by hand to watch the steps in between. The tests share one rule: once the view
 * is gone, by back or by a layout change, LoadData.webViewFlag is true again and back works on the
 * guide's pages.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Engine;

/// <summary>The web view as the guide uses it: it covers the page, owns the back key and always gives it back.</summary>
public class WebViewTests : IDisposable
{
    readonly ContentFolder content = new();

    public WebViewTests()
    {
        content.Pictures("ui/Back", "ui/Menu", "ui/loading", "ui/Audio");
        content.Settings("en").Page("en", "main", "main").Page("en", "sights", "sights");
        content.Layout("main").Layout("list");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The three frames let the page answer and the view reach its Shown state, or its message when
    /// there is no browser.
    /// </summary>
    static WebView Open(GuideRun run, string url = "https://example.org/")
    {
        LoadData.ChangeScene("webview", url, Views.Find("F0"), 0);
        run.Host.RunFrames(3);
        return Views.FindComponent<WebView>();
    }

    [Fact]
    public void Taps_on_the_page_behind_do_nothing_and_a_layout_change_under_the_view_gives_the_back_key_back()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        int depth = Undo.stack.Count;
        var web = Open(run);
        Assert.Equal(WebView.State.Shown, web.Current);

        // The home button of the header lies under the view: a tap there must not leave the page.
        run.Host.Tap(Views.Find("H1"));
        run.Host.RunFrames(3);
        Assert.Equal("list", run.Layout);
        Assert.Equal(depth, Undo.stack.Count);
        Assert.True(web.view.IsAlive);

        // Something else changes the page while the view is open: the view goes with the layout.
        run.Act("list", "sights");
        // Checked without running a frame: the view ends together with the old layout, and the
        // browser page behind it is disposed too.
        Assert.False(web.view.IsAlive);
        Assert.True(LoadData.webViewFlag);
        Assert.True(run.Web.Pages[0].Disposed);
        var icon = Views.Find("F0").GetChild(0);
        // The angle is read twice, a second apart. A spinner that kept running after its view had
        // gone would turn the new page's icon.
        var angle = icon.localEulerAngles.Z;
        run.Host.RunSeconds(1);
        Assert.Equal(angle, icon.localEulerAngles.Z);
        run.Back();
        Assert.Equal("main", run.Layout);
    }

    [Fact]
    public void The_back_key_goes_back_in_the_page_first_and_closes_at_its_start()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        var web = Open(run);
        var page = run.Web.Pages[0];
        // Gives the page one step of history. The first back is spent on it and leaves view and
        // flag as they are; the second finds none and closes the view.
        page.CanGoBack = true;

        run.Back();
        Assert.Equal(1, page.BackCalls);
        Assert.True(web.view.IsAlive);
        Assert.False(LoadData.webViewFlag);
        Assert.Equal("list", run.Layout);

        run.Back();
        Assert.False(web.view.IsAlive);
        Assert.True(LoadData.webViewFlag);
        Assert.Equal("list", run.Layout);
        Assert.Equal("Layout", Views.Find("F0").GetChild(0).GetComponent<UiImage>().PictureName);
    }

    [Fact]
    public void Show_fades_and_slides_the_page_in_over_its_time_and_hides_it_while_loading()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        // Built without ChangeScene, so that the time between Load and Show can be seen. The frame
        // has to be set by hand here.
        var web = Views.Create("WebView").AddComponent<WebView>();
        web.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        web.Load("https://example.org/");
        var graphic = web.PageView.GetComponent<WebPageGraphic>();
        Assert.Equal(0f, graphic.color.a);
        Assert.True(web.LoadingBar.ActiveSelf);

        web.Show(true, true, 0.4f);
        // Half of the 0.4 seconds: opacity must lie around the middle and the frame must still be
        // below its place, so Y is negative.
        run.Host.RunSeconds(0.2);
        Assert.InRange(graphic.color.a, 0.3f, 0.7f);
        Assert.True(web.PageView.Parent.anchoredPosition.Y < 0, "the frame does not come in from the bottom edge");
        // Brings the total to 0.6 seconds, past the end, where opacity and position must be
        // exactly 1 and 0.
        run.Host.RunSeconds(0.4);
        Assert.Equal(1f, graphic.color.a);
        Assert.Equal(0f, web.PageView.Parent.anchoredPosition.Y);
        Assert.False(web.LoadingBar.ActiveSelf);
    }

    /// <summary>
    /// The first three scales equal twice the square root of width × height / (1080 × 1920). For
    /// 1280 by 800 that is 2 × √0.4938, about 1.405, within the 0.01 allowed. In the last row this
    /// gives 1, and the window's own ratio of 3 is larger.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 1f)]      // a phone-sized window: CSS pixels are screen pixels
    [InlineData(1920, 1080, 1f, 2f)]    // a kiosk screen: the page is scaled like the guide, not drawn at CSS size
    [InlineData(1280, 800, 1f, 1.406f)]
    [InlineData(540, 960, 3f, 3f)]      // a window's own larger pixel ratio wins
    public void The_page_follows_the_window_at_the_guides_scale(int width, int height, float pixelRatio, float pageScale)
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        var web = Open(run);
        var page = run.Web.Pages[0];
        Assert.Equal((1080, 1920 - (int)WebView.BarHeight, 2f), page.Viewport);

        run.Host.Resize(width, height);
        Device.PixelRatio = pixelRatio;
        try
        {
            run.Host.RunFrames(2);
            Assert.Equal(new Rect(0, 0, width, height), web.frame);
            var scale = web.view.GetComponent<Canvas>().ScaleFactor;
            // The bar is scaled with the canvas, so it takes BarHeight times the scale off the
            // page: at scale 0.5, half of BarHeight.
            Assert.Equal((width, (int)MathF.Round(height - WebView.BarHeight * scale)), (page.Viewport.width, page.Viewport.height));
            Assert.Equal(pageScale, page.Viewport.ratio, 0.01f);
        }
        finally { Device.PixelRatio = 1; }
    }

    [Theory]
    [InlineData(null, "no web browser")]
    [InlineData("the browser ended unexpectedly", "ended unexpectedly")]
    public void Without_a_working_browser_the_message_shows_and_the_back_key_closes_it(string failure, string reason)
    {
        using var run = new GuideRun(content);
        // Two ways to have no browser: no service at all, or one that fails with a reason. Either
        // is set before Open, and the reason shown must fit the case.
        if (failure == null) run.Host.Services.Web = null;
        else run.Web.FailWith = failure;
        run.Act("list", "sights");
        var web = Open(run, "https://example.org/visit");

        Assert.Equal(WebView.State.Shown, web.Current);
        Assert.Contains(reason, web.UnavailableReason);
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        Assert.Contains(web.MessagePanel.SelfAndDescendants(), v => v.GetComponent<TextLabel>()?.text == "https://example.org/visit");
        // Child 3 hands the address to the system browser, which run.OpenedUrls records.
        var button = web.MessagePanel.GetChild(3);
        Assert.True(button.ActiveInHierarchy);
        run.Host.Tap(button);
        Assert.Equal(new[] { "https://example.org/visit" }, run.OpenedUrls);

        run.Back();
        Assert.False(web.view.IsAlive);
        Assert.True(LoadData.webViewFlag);
        Assert.Equal("list", run.Layout);
    }

    [Fact]
    public void A_kiosk_opens_url_links_in_the_web_view_and_offers_no_way_out_of_the_guide()
    {
        // With this option the url action opens the web view as the webview action does, and
        // nothing may reach the system browser.
        using var run = new GuideRun(content, urlsInWebView: true);
        run.Act("list", "sights");
        run.Act("url", "https://example.org/kiosk", Views.Find("F0"));
        var web = Views.FindComponent<WebView>();
        Assert.NotNull(web);
        Assert.Empty(run.OpenedUrls);
        Assert.Equal(new[] { "https://example.org/kiosk" }, run.Web.Navigations);
        Assert.False(LoadData.webViewFlag);

        // Closes the first view, so that the next link opens one of its own with the failing
        // browser.
        run.Back();
        run.Web.FailWith = "the browser ended unexpectedly";
        run.Act("url", "https://example.org/again", Views.Find("F0"));
        web = Views.FindComponent<WebView>();
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        // The same button that offers the system browser elsewhere must stay hidden here, as it
        // would lead out of the guide.
        Assert.False(web.MessagePanel.GetChild(3).ActiveInHierarchy);

        run.Act("url", "javascript:alert(1)");
        Assert.Empty(run.OpenedUrls);
    }
}

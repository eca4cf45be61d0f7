/*
 * Drives the web view's bar, loading panel and error panel against the test browser held by
 * run.Web. A test opens the list page, then calls Open, which sends the same scene change a footer
 * button would. From there it steers the browser through Hang, Status or the page's own
 * properties, runs frames or seconds so the view can react, and reads the view's labels and
 * panels. Browser settings that decide the first load have to be made before Open.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>The web view as an in-app browser: its bar, its loading panel and its error panel, in the visitor's language.</summary>
public class WebBrowserBarTests : IDisposable
{
    readonly ContentFolder content = new();

    public WebBrowserBarTests()
    {
        // Covers the icons of the bar and panels besides those of the page; the German page gives
        // the language test something to show.
        content.Pictures("ui/Back", "ui/Menu", "ui/loading", "ui/Audio", "ui/Close", "ui/ListArrow");
        content.Settings("en").Page("en", "main", "main").Page("en", "sights", "sights").Page("de", "sights", "Sehenswertes");
        content.Layout("main").Layout("list");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Finds the footer slot F0 as the caller, so a layout must be on screen first. No frame is run
    /// here, which lets a test see the view as it is before the page answers.
    /// </summary>
    static WebView Open(GuideRun run, string url = "https://example.org/visit")
    {
        LoadData.ChangeScene("webview", url, Views.Find("F0"), 0);
        return Views.FindComponent<WebView>();
    }

    [Fact]
    public void The_bar_walks_the_pages_history_both_ways_names_the_page_and_closes_at_its_start()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        var web = Open(run);
        var page = run.Web.Pages[0];
        // Until the page has a title the bar shows the loading text, and the address is cut down
        // to the host.
        Assert.Equal("Loading…", web.TitleText);
        Assert.Equal("example.org", web.AddressText);
        page.Title = "Visit Varenta";
        run.Host.RunFrames(3);
        Assert.Equal(("Visit Varenta", "example.org"), (web.TitleText, web.AddressText));
        Assert.False(web.ForwardButton.ActiveSelf);

        // The flag stands for one step of history: the tap uses it up, so the last tap of this
        // test finds the page at its start and closes the view.
        page.CanGoBack = true;
        run.Host.Tap(web.BackButton);
        Assert.Equal(1, page.BackCalls);
        page.CanGoForward = true;
        // The forward button follows the page's state when a frame runs, so a frame is needed
        // before it can be checked or tapped.
        run.Host.RunFrames(1);
        Assert.True(web.ForwardButton.ActiveInHierarchy);
        run.Host.Tap(web.ForwardButton);
        Assert.Equal(1, page.ForwardCalls);
        run.Host.RunFrames(1);
        Assert.False(web.ForwardButton.ActiveSelf);

        // At the start of its history the back button closes the view, as the back key does.
        run.Host.Tap(web.BackButton);
        Assert.False(web.view.IsAlive);
        Assert.True(LoadData.webViewFlag);
        Assert.Equal("list", run.Layout);
    }

    [Fact]
    public void While_the_first_page_loads_a_panel_in_the_guides_colours_covers_the_page_behind()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        // Keeps the page from ever answering, so the loading panel stays up long enough to be
        // examined.
        run.Web.Hang = true;
        var web = Open(run);
        run.Host.RunSeconds(1);
        Assert.True(web.LoadingPanel.ActiveInHierarchy);
        // The panel takes the theme's background, or its own panelColor when the settings carry
        // none.
        Assert.Equal(SettingsLoader.settings?.theme?.background ?? web.panelColor, web.LoadingPanel.GetComponent<Cicerone.Platform.Image>().color);
        Assert.False(web.MessagePanel.ActiveInHierarchy);
        var spinner = web.LoadingPanel.GetChild(0);
        // Compares the rotation across five frames: a picture that is present but stands still
        // would fail.
        var before = spinner.localRotation;
        run.Host.RunFrames(5);
        Assert.NotEqual(before, spinner.localRotation);
    }

    [Theory]
    [InlineData(false, 0)]   // nothing came back at once (no such host, refused)
    [InlineData(true, 200)]  // nothing came back at all within the time a page may take
    public void A_page_that_does_not_answer_gets_an_error_panel_with_try_again(bool hang, int status)
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        run.Web.Hang = hang;
        run.Web.Status = status;
        var web = Open(run, "https://example.org/slow");
        // Shortens the wait so the hanging case needs 3.5 simulated seconds. The refused case is
        // checked after 0.2, which shows that it does not sit out the time limit.
        web.answerSeconds = 3;
        run.Host.RunSeconds(hang ? 3.5 : 0.2);

        Assert.True(web.NotAnswering);
        Assert.Equal(WebView.State.Shown, web.Current);
        Assert.True(web.MessagePanel.ActiveInHierarchy);
        Assert.False(web.LoadingPanel.ActiveInHierarchy);
        Assert.Contains(web.MessagePanel.SelfAndDescendants(), v => v.GetComponent<TextLabel>()?.text == "This page does not answer");
        // Children are found by position: 3 is the button that opens the address outside the
        // guide, 4 is the retry button. Adding a child before them breaks these lines.
        Assert.False(web.MessagePanel.GetChild(3).ActiveSelf);
        var retry = web.MessagePanel.GetChild(4);
        Assert.True(retry.ActiveInHierarchy);

        run.Web.Hang = false;
        run.Web.Status = 200;
        run.Host.Tap(retry);
        run.Host.RunFrames(3);
        // Two navigations on the same page object: retry loads again in the open view instead of
        // making a second page.
        Assert.Equal(2, run.Web.Pages[0].Navigations.Count);
        Assert.False(web.NotAnswering);
        Assert.False(web.MessagePanel.ActiveInHierarchy);

        run.Back();
        Assert.False(web.view.IsAlive);
        Assert.True(LoadData.webViewFlag);
    }

    [Fact]
    public void The_view_speaks_the_visitors_language()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        // Set before Open, because the view's texts are checked in German from the first moment
        // on.
        LoadData.language = "de";
        run.Web.Hang = true;
        var web = Open(run);
        web.answerSeconds = 1;
        Assert.Equal("Wird geladen …", web.TitleText);
        run.Host.RunSeconds(1.5);
        Assert.Contains(web.MessagePanel.SelfAndDescendants(), v => v.GetComponent<TextLabel>()?.text == "Diese Seite antwortet nicht");
        Assert.Equal("Erneut versuchen", web.MessagePanel.GetChild(4).GetChild(0).GetComponent<TextLabel>().text);
    }
}

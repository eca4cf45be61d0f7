/*
 * Checks the guide's short messages and its exit by pressing back twice. The first class covers
 * Noty toasts, from a pending LoadData.errorMessage or a direct Show call, and the Exit
 * component's own toast, which must still be visible for a second press to quit. The second class
 * checks who gets the back key on the start page after other actions. Time passes only as the host
 * runs frames, so lifetimes are tested by stepping the host.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Engine;

public class ToastAndExitTests : IDisposable
{
    readonly ContentFolder content = new();

    public ToastAndExitTests()
    {
        // No main layout is made here. Each test adds its own, with an exit or without a body,
        // before it creates the GuideRun.
        content.Layout("list").Layout("info");
        content.Pictures("ui/Info", "ui/Back", "ui/Menu");
        content.Settings("en").Page("en", "main", "main").Page("en", "sights", "sights").Page("en", "museum", "museum");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Must run before the GuideRun is created, since the start page is loaded from this layout.
    /// The argument is pasted into the Exit tag as attributes, for example durationOfToast="5".
    /// </summary>
    void MainWithExit(string exitFields = "") =>
        content.Layout("main", canvasComponents: $"<Exit {exitFields}/>", extraCanvasChildren: "<view name=\"Toast\" size=\"600 120\"><TextLabel text=\"Press again to leave\"/></view>");

    [Fact]
    public void A_pending_no_internet_message_shows_as_a_ten_second_toast_on_the_next_page()
    {
        MainWithExit();
        using var run = new GuideRun(content);
        run.Reachable = false;
        run.Act("list", "sights");
        run.Act("webview", "https://example.org/");
        Assert.Null(Views.FindComponent<WebView>());
        // The flag is false while a web view is open, so true means that none was opened.
        Assert.True(LoadData.webViewFlag);
        Assert.Equal("No Internet!", LoadData.errorMessage);
        // The message waits for the next page and is not shown on the current one.
        Assert.Null(Views.FindComponent<Noty>());

        // Half a second has an exact binary value, so 20 frames add up to exactly 10.0 and the
        // equality check below can hold.
        run.Host.Step = 0.5f;
        run.Act("info", "museum");
        var noty = Views.FindComponent<Noty>();
        Assert.NotNull(noty);
        Assert.Equal("", LoadData.errorMessage);
        Assert.Equal(10, noty.timeout);
        Assert.Same(Views.Find("body"), noty.view.Parent);
        Assert.Equal("No Internet!", noty.view.GetChild(1).GetComponent<TextLabel>().text);
        Assert.Equal(new Color(0, 0, 0, 0.8627451f), noty.view.GetComponent<UiImage>().color);
        Assert.Equal("Info", noty.view.GetChild(0).GetComponent<UiImage>().PictureName);

        while ((Time.Now - noty.startTime).TotalSeconds < 10) run.Host.Frame();
        Assert.Equal(10.0, (Time.Now - noty.startTime).TotalSeconds);
        // At exactly 10 s the toast is still there. It closes only once the time is exceeded, here
        // in the next frame at 10.5 s.
        Assert.True(noty.view.ActiveInHierarchy);
        run.Host.Frame();
        Assert.False(noty.view.IsAlive);
    }

    [Fact]
    public void Toasts_are_independent_and_close_by_hand()
    {
        MainWithExit();
        using var run = new GuideRun(content);
        // A time of 0 means the toast stays until it is closed by hand. The last three numbers are
        // red, green and blue, so 1, 0, 0 gives the red checked below.
        Noty.Show("first", 0, "ui/none", 1, 0, 0);
        Noty.Show("second", 5, "ui/Info", 0, 0, 1);
        run.Host.RunFrames(2);
        // Other children of body have no Noty and are dropped; the rest keep the order in which
        // they were shown.
        var toasts = Views.Find("body").Children.Select(c => c.GetComponent<Noty>()).Where(n => n != null).ToList();
        Assert.Equal(new[] { "first", "second" }, toasts.Select(t => t.view.GetChild(1).GetComponent<TextLabel>().text));
        Assert.Equal(new Color(1, 0, 0, 0.8627451f), toasts[0].color);

        // Six seconds outlast the second toast's five, while the first has no limit.
        run.Host.RunSeconds(6);
        Assert.True(toasts[0].view.IsAlive);
        Assert.False(toasts[1].view.IsAlive);

        // Child 3 is the close button; the toast's removal is checked one frame after the click.
        toasts[0].view.GetChild(3).GetComponent<Platform.Button>().Click();
        run.Host.Frame();
        Assert.False(toasts[0].view.IsAlive);
    }

    [Fact]
    public void Without_a_body_the_toast_goes_under_the_canvas()
    {
        content.Layout("main", body: false);
        using var run = new GuideRun(content);
        Noty.Show("hello", 3, "ui/Info", 0, 0, 0);
        // The placement as shown; the template may size the box from it once laid out.
        var noty = Views.FindComponent<Noty>();
        Assert.Equal(new System.Numerics.Vector2(25, 120), noty.view.offsetMin);
        Assert.Equal(new System.Numerics.Vector2(-25, -80), noty.view.offsetMax);
        run.Host.Frame();
        Assert.Same(Views.Find("Canvas"), noty.view.Parent);
    }

    [Theory]
    [InlineData("", 2.0, true)]
    [InlineData("", 4.0, false)]
    [InlineData("durationOfToast=\"5\"", 4.0, true)]
    public void The_second_back_press_quits_only_while_the_exit_toast_shows(string exitFields, double secondsBetween, bool quits)
    {
        MainWithExit(exitFields);
        using var run = new GuideRun(content);
        // The tile menu builder hides the exit toast; the exit component took it before.
        var exit = Views.FindComponent<Exit>();
        var toast = exit.toast;
        Assert.NotNull(toast);
        Assert.False(toast.ActiveSelf);

        run.Back();
        Assert.True(toast.ActiveSelf);
        Assert.True(exit.exitReady);
        Assert.False(Device.QuitRequested);

        // The default toast lasts longer than 2 s but less than 4 s. With durationOfToast set to 5
        // it is still up after 4 s, so the second press quits.
        run.Host.RunSeconds(secondsBetween);
        Assert.Equal(quits, toast.ActiveSelf);
        run.Back();
        Assert.Equal(quits, Device.QuitRequested);
        Assert.Equal(quits, run.Log.Contains("Exiting..."));
        // True in every case: either the toast never went away, or the late press counted as a
        // first one and showed it again.
        Assert.True(toast.ActiveSelf);
        Assert.Equal("main", run.Layout);
    }
}

public class StartPageBackKeyTests : IDisposable
{
    readonly ContentFolder content = new();

    public StartPageBackKeyTests()
    {
        content.Pictures("ui/Back", "ui/Menu", "ui/loading", "ui/Audio");
        content.Settings("en").Page("en", "main", "main");
        content.Layout("main", canvasComponents: "<Exit/>", extraCanvasChildren: "<view name=\"Toast\"><TextLabel/></view>");
    }

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("url", "https://example.org/")]
    [InlineData("none", "")]
    public void After_a_non_page_word_on_the_start_page_the_back_key_still_belongs_to_the_exit(string word, string data)
    {
        using var run = new GuideRun(content);
        var exit = Views.FindComponent<Exit>();
        run.Act(word, data);
        run.Back();
        // The same Exit is still alive, so the word did not replace the start page. The first back
        // press arms it and the second quits.
        Assert.True(exit.IsAlive);
        Assert.True(exit.exitReady);
        Assert.DoesNotContain("Back!", run.Log.Lines);
        run.Back();
        Assert.True(Device.QuitRequested);
    }

    [Fact]
    public void Closing_a_web_view_on_the_start_page_does_not_arm_the_exit()
    {
        using var run = new GuideRun(content);
        var exit = Views.FindComponent<Exit>();
        run.Act("webview", "https://example.org/", Views.Find("H0"));
        Assert.False(LoadData.webViewFlag);
        // This press is used up by closing the web view. The next one only arms the exit, so
        // quitting would take a third.
        run.Back();
        Assert.True(LoadData.webViewFlag);
        Assert.False(exit.exitReady);
        Assert.Null(Views.FindComponent<WebView>());
        run.Back();
        Assert.True(exit.exitReady);
        Assert.False(Device.QuitRequested);
    }
}

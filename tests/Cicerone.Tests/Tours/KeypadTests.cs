using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone.Tests.StopsAndTours;

/// <summary>The keypad page and stop numbers typed on any page, on the bundled layouts.</summary>
public sealed class KeypadTests
{
    static void Press(GuideRun run, string key)
    {
        var v = run.Find(key);
        Assert.NotNull(v);
        v.GetComponent<UiButton>().Click();
        run.Host.RunFrames(2);
    }

    static void Type(GuideRun run, string keys)
    {
        foreach (var c in keys) Press(run, c == '<' ? "Key Del" : "Key " + c);
    }

    static string Display => Views.Find("Digits")?.GetComponent<TextLabel>()?.text;
    static string Message => Views.Find("Message")?.GetComponent<TextLabel>()?.text;

    [Fact]
    public void Go_opens_the_page_of_the_number_and_plays_its_narration_and_back_returns_to_the_keypad()
    {
        using var content = StopGuide.Content();
        using var run = new GuideRun(content, startPage: "keypad:keypad");
        Assert.Equal("Type it", Views.Find("Prompt").GetComponent<TextLabel>().text);
        Type(run, "13<2");
        Assert.Equal("12", Display);
        Press(run, "Key Go");
        StopGuide.Settle(run);
        Assert.Equal(("info", "twelve"), (LoadData.action, LoadData.data));
        Assert.Equal("Stop Twelve", run.Title);
        Assert.True(StopGuide.Source.isPlaying);
        Assert.Equal("clip", StopGuide.Source.clip.Name);
        Assert.NotNull(LoadData.audioControl);
        Assert.Equal("Stop Twelve", AudioGuide.Title);
        run.Back();
        StopGuide.Settle(run);
        Assert.Equal("keypad", run.Layout);
        Assert.Equal("", Display);
    }

    [Fact]
    public void An_unknown_number_shakes_the_display_and_says_so_in_the_page_language()
    {
        using var content = StopGuide.Content();
        using var run = new GuideRun(content, startPage: "keypad:keypad");
        var display = Views.Find("Display");
        var home = display.anchoredPosition;
        Type(run, "47");
        Press(run, "Key Go");
        var moved = 0f;
        for (int i = 0; i < 60 && !PendingNarration.Waiting; i++)
        {
            run.Host.Frame();
            moved = MathF.Max(moved, MathF.Abs(display.anchoredPosition.X - home.X));
            if (MainThread.PendingBackground > 0) Thread.Sleep(5);
        }
        Assert.Equal("keypad", run.Layout);
        Assert.Equal("No stop 47 here", Message);
        Assert.True(moved > 5, $"the display moved {moved}");
        run.Host.RunSeconds(1);
        Assert.Equal(home, display.anchoredPosition);
        Type(run, "7");
        Assert.Equal("", Message);                 // typing again clears the answer
        Press(run, "Key Go");
        StopGuide.Settle(run);
        Assert.Equal("seven", LoadData.data);      // "07" is stop 7
    }

    [Fact]
    public void Digits_and_enter_on_any_page_open_the_stop_and_enter_is_not_left_to_the_page()
    {
        using var content = StopGuide.Content();
        using var run = new GuideRun(content);
        Assert.Equal("main", run.Layout);
        run.Host.PressKey(Key.D1);
        run.Host.PressKey(Key.D3);
        run.Host.PressKey(Key.Backspace);
        Assert.True(Tours.Entry.Pending);
        Assert.Equal("1", Views.Find("StopEntry")?.SelfAndDescendants().First(v => v.name == "Digits").GetComponent<TextLabel>().text);
        run.Host.PressKey(Key.D2);
        bool enterConsumed = false;
        void Watch() => enterConsumed |= Input.GetKeyDown(Key.Enter) && Input.ConsumedKeys.Contains(Key.Enter);
        run.Host.Graph.AfterLateUpdate += Watch;
        run.Host.PressKey(Key.Enter);
        run.Host.Graph.AfterLateUpdate -= Watch;
        Assert.True(enterConsumed);
        StopGuide.Settle(run);
        Assert.Equal("twelve", LoadData.data);
        Assert.True(StopGuide.Source.isPlaying);
        Assert.False(Tours.Entry.Pending);
        Assert.Null(Views.Find("StopEntry"));

        // Without digits waiting, Enter is the page's.
        bool left = false;
        void Free() => left |= Input.GetKeyDown(Key.Enter) && !Input.ConsumedKeys.Contains(Key.Enter);
        run.Host.Graph.AfterLateUpdate += Free;
        run.Host.PressKey(Key.Enter);
        run.Host.Graph.AfterLateUpdate -= Free;
        Assert.True(left);
    }

    [Fact]
    public void Digits_left_waiting_are_forgotten_and_an_unknown_one_elsewhere_is_a_toast()
    {
        using var content = StopGuide.Content();
        using var run = new GuideRun(content);
        run.Host.PressKey(Key.D5);
        run.Host.RunSeconds(StopEntry.ForgetSeconds + 1);
        Assert.False(Tours.Entry.Pending);
        Assert.Null(Views.Find("StopEntry"));
        run.Host.PressKey(Key.D5);
        run.Host.PressKey(Key.Enter);
        StopGuide.Settle(run);
        Assert.Equal("main", run.Layout);
        Assert.Equal("No stop 5 here", Views.Find("Noty")?.GetComponent<Noty>()?.text);
    }

    [Fact]
    public void A_second_stop_number_replaces_the_narration_and_the_same_one_keeps_it_playing()
    {
        using var content = StopGuide.Content();
        using var run = new GuideRun(content, startPage: "keypad:keypad");
        Type(run, "12"); Press(run, "Key Go");
        StopGuide.Settle(run);
        run.Host.RunSeconds(2);
        var at = StopGuide.Source.time;
        run.Host.PressKey(Key.D1); run.Host.PressKey(Key.D2); run.Host.PressKey(Key.Enter);
        StopGuide.Settle(run);
        Assert.True(StopGuide.Source.isPlaying);
        Assert.True(StopGuide.Source.time >= at, "the narration of the page shown again goes on");
        run.Host.PressKey(Key.D7); run.Host.PressKey(Key.Enter);
        StopGuide.Settle(run);
        Assert.Equal("seven", LoadData.data);
        Assert.Equal("other", StopGuide.Source.clip.Name);
        Assert.True(StopGuide.Source.isPlaying);
    }

    /// <summary>Screen sizes in pixels and whether the page reads right to left.</summary>
    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(1280, 800, "en")]
    [InlineData(1920, 1080, "en")]
    [InlineData(540, 960, "ar")]
    [InlineData(1280, 800, "ar")]
    public void Keys_are_large_apart_inside_the_page_and_run_one_two_three_from_the_left(int width, int height, string language)
    {
        using var content = StopGuide.Content(language);
        using var run = new GuideRun(content, startPage: "keypad:keypad", beforeBoot: () => run0(width, height));
        run.Host.RunUntilStable(60);
        Assert.Equal(language == "ar", run.Host.Graph.RightToLeft);
        var body = run.Find("body").WorldRect;
        var names = Enumerable.Range(0, 10).Select(i => "Key " + i).Append("Key Del").Append("Key Go").ToList();
        var rects = names.Select(n => run.Find(n).WorldRect).ToList();
        foreach (var (r, n) in rects.Zip(names))
        {
            Assert.True(r.width >= 64 && r.height >= 64, $"{n} is {r.width}x{r.height} px");
            Assert.True(r.x >= body.x && r.xMax <= body.xMax && r.y >= body.y && r.yMax <= body.yMax, $"{n} {r} outside the page {body}");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{names[i]} overlaps {names[j]}");
        float X(string n) => run.Find(n).WorldRect.center.X;
        Assert.True(X("Key 1") < X("Key 2") && X("Key 2") < X("Key 3"));
        Assert.True(X("Key Del") < X("Key 0") && X("Key 0") < X("Key Go"));
        Assert.False(run.Find("Display").WorldRect.Overlaps(run.Find("Key 1").WorldRect));
    }

    static void run0(int width, int height) { Device.ScreenWidth = width; Device.ScreenHeight = height; }
}

/*
 * Checks the text size, contrast and reduced motion a visitor can choose, from the colour formula
 * up to the panel on screen. Two theories work on colours alone; the other tests start a GuideRun
 * on a small content folder and read the outcome from the run's Display. xUnit builds the class
 * anew for each test case, so the folder is fresh each time. A run is disposed at the end of its
 * test method, before Dispose deletes the folder it works on.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>Text size, contrast and motion as a visitor chooses them and a deployer presets them.</summary>
public sealed class VisitorDisplayTests : IDisposable
{
    readonly ContentFolder content = new();

    public VisitorDisplayTests()
    {
        content.Settings("en").Page("en", "main", "Start");
        content.Layout("main");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Takes the theme from the bundled settings, not from the test folder, so a colour edited
    /// there is held to the contrast limit.
    /// </summary>
    static Theme BundledTheme()
    {
        var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "data", "settings.xml"));
        return DocumentReader.Read<Settings>(text, "settings").Value.theme;
    }

    /// <summary>
    /// The number is the lowest ratio accepted for any pair: 4.5 to 1 for the bundled theme, 7 to 1
    /// for the high contrast one.
    /// </summary>
    public static TheoryData<string, double> Themes => new() { { "bundled", 4.5 }, { "high contrast", 7 } };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Text_and_icons_stand_out_from_what_they_are_drawn_on(string which, double least)
    {
        var theme = which == "bundled" ? BundledTheme() : Theme.HighContrast;
        // The pairs come from Theme itself, so a pair added there is checked in both themes
        // without a change here.
        foreach (var (ink, ground) in Theme.Pairs)
        {
            double ratio = Contrast.Ratio(theme.ForRole(ink).Value, theme.ForRole(ground).Value);
            Assert.True(ratio >= least, $"{which}: {ink} on {ground} is {ratio:0.00}:1, below {least}:1");
        }
    }

    /// <summary>
    /// Black on white gives (1 + 0.05) / (0 + 0.05) = 21 and equal colours give 1, the two ends of
    /// the scale. Results are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, 21)]
    [InlineData(1, 1, 1, 1, 1, 1, 1)]
    [InlineData(0.4627, 0.4627, 0.4627, 1, 1, 1, 4.54)] // #767676 on white, WCAG's threshold grey
    public void Contrast_follows_the_wcag_formula(float r1, float g1, float b1, float r2, float g2, float b2, double expected) =>
        Assert.Equal(expected, Contrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);

    [Fact]
    public void A_choice_is_stored_and_comes_back_with_the_next_start()
    {
        var kept = Path.Combine(content.Root, "kept.json");
        // The braces end the first run before the second starts on the same file, as a restart of
        // the guide would.
        using (var run = new GuideRun(content, configure: o => o.PreferencesFile = kept))
        {
            var display = run.Host.Graph.Display;
            Assert.Equal(1f, display.TextScale);
            VisitorDisplay.ChooseTextSize(display, 150);
            VisitorDisplay.ChooseHighContrast(display, true);
            VisitorDisplay.ChooseReduceMotion(display, true);
        }
        using var again = new GuideRun(content, configure: o => o.PreferencesFile = kept);
        var shown = again.Host.Graph.Display;
        Assert.Equal((1.5f, true, true), (shown.TextScale, shown.HighContrast, shown.ReduceMotion));
    }

    [Theory]
    [InlineData("150", 150)]
    [InlineData("90", 120)]
    [InlineData("huge", 120)]
    [InlineData("", 120)]
    public void A_stored_size_is_used_when_sound_and_the_deployers_otherwise(string stored, int expected)
    {
        var prefs = Path.Combine(content.Root, "display.json");
        // Written before the run starts, because the stored size is to be picked up at start. 90
        // is a number but still gives way to the deployer's 120, like text that is no number.
        new PreferenceStore(prefs).SetString(VisitorDisplay.TextSizeKey, stored);
        using var run = new GuideRun(content, configure: o => { o.PreferencesFile = prefs; o.Display = new DisplayOptions { TextSizePercent = 120 }; });
        Assert.Equal(expected, VisitorDisplay.TextSizePercent(run.Host.Graph.Display));
        // Falling back must leave a line in the log, and a sound value must not, so 150 expects no
        // such line.
        Assert.Equal(expected != 150, run.Log.Lines.Any(l => l.Contains("stored text size")));
    }

    [Fact]
    public void Ctrl_plus_and_minus_step_through_the_sizes_and_stop_at_the_ends()
    {
        using var run = new GuideRun(content);
        var display = run.Host.Graph.Display;
        var seen = new List<int>();
        // From 100 the presses go 150, 200, then stay at 200; on the way down 150, 100, then stay
        // at 100.
        foreach (var key in new[] { Key.Plus, Key.Plus, Key.Plus, Key.Minus, Key.Minus, Key.Minus })
        {
            run.Host.PressKey(key, Key.LeftControl);
            seen.Add(VisitorDisplay.TextSizePercent(display));
        }
        Assert.Equal(new[] { 150, 200, 200, 150, 100, 100 }, seen);
        run.Host.PressKey(Key.Plus);
        Assert.Equal(100, VisitorDisplay.TextSizePercent(display)); // plus alone is no text size key
        Assert.Equal("100", Prefs.GetString(VisitorDisplay.TextSizeKey));
    }

    [Fact]
    public void The_panel_applies_a_choice_at_once_and_back_closes_it_without_leaving_the_page()
    {
        using var run = new GuideRun(content);
        run.Act("list", "languages");
        var before = run.Layout;
        run.Act("display");
        Assert.NotNull(run.Find("DisplayPanel"));
        // The panel is no page, so opening it must leave no history entry that a later back would
        // return to.
        Assert.Empty(Undo.stack.Where(u => u.action == "display"));
        run.Host.Tap(run.Find("200"));
        Assert.Equal(2f, run.Host.Graph.Display.TextScale);
        run.Host.RunFrames(3); // the card grows with its text
        Assert.True(run.Host.Tap(run.Find("High")), "no High on screen");
        Assert.True(run.Host.Graph.Display.HighContrast);
        Assert.Equal("on", Prefs.GetString(VisitorDisplay.HighContrastKey));
        // Back is used up by closing the panel, which is why the layout afterwards equals the one
        // seen before it opened.
        run.Back();
        run.Host.RunFrames(2);
        Assert.Null(run.Find("DisplayPanel"));
        Assert.Equal(before, run.Layout);
    }
}

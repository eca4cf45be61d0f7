/*
 * Covers the idle reset in three layers. IdleClock is tested alone with times passed in as
 * seconds, so no real time goes by. A GuideRun with an idle limit then plays a whole visit on
 * simulated time, through the countdown to the start page. Last, the countdown text is read from
 * data/kiosk.xml, with English as the fallback.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>A guide left alone starts over for the next visitor, and keeps a visit that goes on.</summary>
public sealed class IdleResetTests
{
    /// <summary>
    /// Events on the clock ("i" input, "w" a video playing, at their second) and what it says at
    /// <c>at</c>: idle 30 s, countdown 10 s.
    /// </summary>
    [Theory]
    [InlineData("", 1000, IdleClock.Phase.Quiet, 0)]            // never touched: nothing to clear
    [InlineData("i0", 29.9, IdleClock.Phase.Quiet, 0)]
    [InlineData("i0", 30, IdleClock.Phase.Countdown, 10)]
    [InlineData("i0", 30.5, IdleClock.Phase.Countdown, 10)]
    [InlineData("i0", 39.2, IdleClock.Phase.Countdown, 1)]
    [InlineData("i0", 40, IdleClock.Phase.Reset, 0)]
    [InlineData("i0 i35", 40, IdleClock.Phase.Quiet, 0)]        // a touch in the countdown keeps the visit
    [InlineData("i0 i35", 75, IdleClock.Phase.Reset, 0)]
    [InlineData("i0 w20 w50", 89.5, IdleClock.Phase.Countdown, 1)] // a film holds the clock while it plays
    [InlineData("w5", 1000, IdleClock.Phase.Quiet, 0)]            // a film alone does not start a visit
    public void The_clock_counts_quiet_time_from_the_last_input(string events, double at, IdleClock.Phase phase, int left)
    {
        // Only the 30 s limit is passed in; the 10 s of countdown come from the clock itself, so
        // an untouched visit ends at 40 s.
        var clock = new IdleClock(30);
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            double t = double.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture);
            // With "i0 w20 w50" the quiet time counts from 50: the countdown starts at 80 and the
            // reset is due at 90, so at 89.5 the phase is still Countdown.
            if (e[0] == 'i') clock.Input(t); else clock.Watching(t);
        }
        Assert.Equal(phase, clock.At(at));
        // The seconds are rounded up: at 39.2 there is 0.8 left, shown as 1, and at 30.5 there is
        // 9.5 left, shown as 10. Other phases have no countdown, so their 0 in the table is not
        // compared.
        if (phase == IdleClock.Phase.Countdown) Assert.Equal(left, clock.SecondsLeft(at));
        // This holds in each phase, Reset included, so whoever waits for the next change is not
        // told to wait for zero time.
        Assert.True(clock.NextChange(at) > 0);
    }

    [Fact]
    public void After_a_reset_the_clock_waits_for_the_next_visitor()
    {
        var clock = new IdleClock(30);
        clock.Input(0);
        Assert.Equal(IdleClock.Phase.Reset, clock.At(41));
        // The reset has to be reported back to the clock, which then forgets the visit. With
        // nothing pending, the next change is infinitely far away.
        clock.Restarted(41);
        Assert.Equal(IdleClock.Phase.Quiet, clock.At(500));
        Assert.True(double.IsPositiveInfinity(clock.NextChange(500)));
        clock.Input(500);
        // At 531 it is 31 s since the new input at 500, one second into the countdown.
        Assert.Equal(IdleClock.Phase.Countdown, clock.At(531));
    }

    /// <summary>
    /// The default language is English and the start page has a different title in each language,
    /// so the title shows which language is in force.
    /// </summary>
    static ContentFolder Guide()
    {
        var c = new ContentFolder().Settings("en");
        c.Layout("main");
        c.Layout("list");
        c.Page("en", "main", "Start");
        c.Page("de", "main", "Anfang");
        c.Page("de", "sights", "Sehenswertes");
        return c;
    }

    [Fact]
    public void The_reset_clears_history_language_and_the_web_view_and_opens_the_start_page()
    {
        using var content = Guide();
        using var run = new GuideRun(content, storedLanguage: "de", urlsInWebView: true, idleReset: 30);
        Assert.Equal("Anfang", run.Title);
        // The tap is the input that starts the visit; a clock that has seen no input stays quiet,
        // however long it runs.
        run.Host.TapAt(new Vector2(5, 5));
        run.Act("list", "sights");
        run.Act("url", "https://example.org/");
        Assert.NotNull(run.Find("WebView"));
        Assert.NotEmpty(Undo.stack);
        // The count is taken before the reset, so the later check measures that one reset and not
        // what happened earlier.
        int hiddenResets = run.Web.Forgotten;

        run.Host.RunSeconds(31);
        Assert.NotNull(run.Find("IdleCountdown"));
        Assert.Equal("list", run.Layout);
        // 31 and 10 seconds pass the 40 s mark by one; the few extra frames let the start page
        // finish opening.
        run.Host.RunSeconds(10);
        run.Host.RunFrames(3);

        Assert.Equal("main", run.Layout);
        Assert.Equal("Start", run.Title);
        Assert.Empty(Undo.stack);
        // The stored choice is removed, not set to English, so the guide falls back to the default
        // from the settings.
        Assert.False(Prefs.HasKey(LanguagePreference.Key));
        Assert.Null(run.Find("WebView"));
        Assert.Null(run.Find("IdleCountdown"));
        Assert.Equal(hiddenResets + 1, run.Web.Forgotten);
        Assert.Contains(run.Log.Lines, l => l.Contains("idle reset: nobody touched the guide for 40 s"));

        // Nobody comes: nothing is reset again.
        run.Host.RunSeconds(120);
        // An unchanged count after two more minutes shows that the clock went quiet after the
        // reset instead of firing again.
        Assert.Equal(hiddenResets + 1, run.Web.Forgotten);
    }

    /// <summary>
    /// A missing file, language or countdown entry falls back to English silently. A cut-off
    /// document, one with a DTD and one with the wrong root element fall back too, but are logged.
    /// </summary>
    [Theory]
    [InlineData(null, "de", "Starting over in 7 s. Touch to stay.", false)]
    [InlineData("<kiosk><language><code>de</code><countdown>Neustart in {seconds} s.</countdown></language></kiosk>", "de", "Neustart in 7 s.", false)]
    [InlineData("<kiosk><language><code>de</code><countdown>Neustart in {seconds} s.</countdown></language></kiosk>", "fr", "Starting over in 7 s. Touch to stay.", false)]
    [InlineData("<kiosk><language><code>de</code></language></kiosk>", "de", "Starting over in 7 s. Touch to stay.", false)]
    [InlineData("<kiosk><language><code>de</code>", "de", "Starting over in 7 s. Touch to stay.", true)]
    [InlineData("<!DOCTYPE kiosk [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><kiosk><language><code>de</code><countdown>&x;</countdown></language></kiosk>", "de", "Starting over in 7 s. Touch to stay.", true)]
    [InlineData("<settings/>", "de", "Starting over in 7 s. Touch to stay.", true)]
    public void Countdown_text_comes_from_the_content_or_falls_back_to_English(string document, string language, string expected, bool logged)
    {
        using var content = new ContentFolder();
        if (document != null) content.Write("data/kiosk.xml", document);
        using var log = Log.Capture();
        using var host = new HeadlessHost(new ResourceStore(content.Root));
        Assert.Equal(expected, KioskTexts.For(language).Countdown(7));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("kiosk texts")));
    }
}

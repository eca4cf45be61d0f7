/*
 * Checks the settings for a guide left running unattended: idle reset, opening hours, touch
 * calibration, attract source, links and browser profile. The tests parse arguments with a lookup
 * function in place of the real environment, then read the outcome from ToGuideOptions,
 * KioskSettings or DesktopWeb.For. A refused value must leave a single entry in Warnings and the
 * setting at its default. The idle time ties several tests together, since kiosk mode supplies 120
 * seconds and a time above zero also drops the browser profile.
 */
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The kiosk settings from the command line and the environment; a bad value is a warning and the default, never a stop.</summary>
public sealed class KioskOptionTests
{
    /// <summary>
    /// Values with spaces cannot pass through args, because the split would break them up; such
    /// tests call OptionParser.Parse with an array or set the value in env.
    /// </summary>
    static DesktopOptions Parse(string args, Dictionary<string, string> env = null) =>
        OptionParser.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), n => env != null && env.TryGetValue(n, out var v) ? v : null);

    /// <summary>
    /// The order is command line, then environment, then the kiosk default: --idle-reset 20 beats
    /// 60 from the environment, which in turn beats the 120 of --kiosk. Without any of them the
    /// time is 0, and an explicit 0 switches the reset off in kiosk mode too.
    /// </summary>
    [Theory]
    [InlineData("", null, 0)]
    [InlineData("--kiosk", null, 120)]
    [InlineData("--kiosk --idle-reset 0", null, 0)]
    [InlineData("--kiosk --idle-reset=300", null, 300)]
    [InlineData("--idle-reset 45", null, 45)]
    [InlineData("--kiosk", "60", 60)]
    [InlineData("--idle-reset 20", "60", 20)]
    [InlineData("", "86400", 86400)]
    public void Idle_reset_follows_kiosk_mode_environment_and_command_line(string args, string env, int seconds)
    {
        var o = Parse(args, env == null ? null : new() { ["CICERONE_IDLE_RESET"] = env });
        Assert.Equal(seconds, o.ToGuideOptions().IdleResetSeconds);
        Assert.Empty(o.Warnings);
    }

    /// <summary>
    /// 9 is too short although 0 is accepted, and 86401 is one above the longest time allowed. The
    /// twenty-digit number does not fit in 64 bits and must end as a warning, not as an overflow
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("abc")]
    [InlineData("9")]
    [InlineData("86401")]
    [InlineData("99999999999999999999")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData(" ")]
    public void A_bad_idle_time_is_reported_and_keeps_the_default(string value)
    {
        // Passed as an array because the row with a single space would vanish in Parse's split.
        var o = OptionParser.Parse(new[] { "--kiosk", "--idle-reset", value }, _ => null);
        Assert.Equal(120, o.ToGuideOptions().IdleResetSeconds);
        var warning = Assert.Single(o.Warnings);
        Assert.Contains("--idle-reset wants whole seconds", warning);
        Assert.Contains($"\"{value}\"", warning);

        // The added x makes each row non-numeric, so 9 becomes 9x. There is no --kiosk here, so
        // the default to fall back to is 0 and not 120.
        var fromEnv = Parse("", new() { ["CICERONE_IDLE_RESET"] = value + "x" });
        Assert.Equal(0, fromEnv.ToGuideOptions().IdleResetSeconds);
        Assert.Contains("CICERONE_IDLE_RESET", Assert.Single(fromEnv.Warnings));
    }

    /// <summary>
    /// The rows cover an impossible minute, a day range that wraps round the week, free text, and a
    /// good rule followed by one that is not read. In the last, the valid Mo-Fr part is dropped as
    /// well: hours are taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("Mo-Fr 24:61-18:00")]
    [InlineData("Sa-Mo 10:00-16:00")]
    [InlineData("open whenever")]
    [InlineData("Mo-Fr 09:00-18:00; PH off")]
    public void Bad_opening_hours_are_a_warning_and_no_hours(string value)
    {
        var o = OptionParser.Parse(new[] { "--kiosk", "--hours", value }, _ => null);
        Assert.Null(o.ToGuideOptions().Hours);
        Assert.Contains("--hours is not opening hours the guide reads", Assert.Single(o.Warnings));
        var fromEnv = Parse("", new() { ["CICERONE_HOURS"] = value });
        Assert.Null(fromEnv.ToGuideOptions().Hours);
        Assert.Contains("CICERONE_HOURS", Assert.Single(fromEnv.Warnings));
    }

    [Fact]
    public void Opening_hours_come_from_the_command_line_or_the_environment()
    {
        var o = OptionParser.Parse(new[] { "--hours", "Mo-Fr 09:00-18:00; Sa 10:00-16:00" }, _ => null);
        // The day is a Saturday, so the 10:00-16:00 rule applies: 15:00 is open, while 16:00 is
        // already closed because the end time is exclusive.
        Assert.True(o.ToGuideOptions().Hours.IsOpenAt(new DateTime(2026, 1, 10, 15, 0, 0)));
        Assert.False(o.ToGuideOptions().Hours.IsOpenAt(new DateTime(2026, 1, 10, 16, 0, 0)));
        Assert.NotNull(Parse("", new() { ["CICERONE_HOURS"] = "24/7" }).ToGuideOptions().Hours);
        // A 10 kB value is refused without being echoed into the log.
        var warning = Assert.Single(OptionParser.Parse(new[] { "--hours", new string('x', 10_000) }, _ => null).Warnings);
        Assert.True(warning.Length < 300, warning);
    }

    /// <summary>
    /// The first area has its left edge at 0.9, beyond its right edge at 0.1, and the second has
    /// three numbers instead of four. -90 is read as a value and refused; a quarter turn back is
    /// written 270.
    /// </summary>
    [Theory]
    [InlineData("--touch-rotate", "45", "wants 0, 90, 180 or 270")]
    [InlineData("--touch-rotate", "-90", "wants 0, 90, 180 or 270")]
    [InlineData("--touch-flip", "z", "wants none, x, y or xy")]
    [InlineData("--touch-area", "0.9,0,0.1,1", "wants LEFT,TOP,RIGHT,BOTTOM")]
    [InlineData("--touch-area", "0,0,1", "wants LEFT,TOP,RIGHT,BOTTOM")]
    public void Bad_touch_calibration_is_a_warning_and_the_panel_as_it_is(string option, string value, string warning)
    {
        var o = OptionParser.Parse(new[] { "--kiosk", option, value }, _ => null);
        Assert.Equal(TouchCalibration.None, o.KioskSettings.Touch);
        Assert.Contains(warning, Assert.Single(o.Warnings));
    }

    [Fact]
    public void Touch_device_defaults_to_auto_in_kiosk_mode_and_calibration_adds_up()
    {
        Assert.Equal("auto", Parse("--kiosk").KioskSettings.TouchDeviceFor(true));
        Assert.Equal("off", Parse("").KioskSettings.TouchDeviceFor(false));
        Assert.Equal("/dev/input/event3", Parse("", new() { ["CICERONE_TOUCH_DEVICE"] = "/dev/input/event3" }).KioskSettings.TouchDeviceFor(true));
        // Three options fill one calibration: the angle, xy as both flip flags, and the area in
        // the order left, top, right, bottom.
        var o = Parse("--touch-rotate 270 --touch-flip xy --touch-area 0.1,0.2,0.9,0.8");
        Assert.Equal(new TouchCalibration(270, true, true, 0.1f, 0.2f, 0.9f, 0.8f), o.KioskSettings.Touch);
        Assert.Empty(o.Warnings);
        Assert.Equal("img", Parse("--attract img").ToGuideOptions().Attract);
        Assert.Equal("info:welcome", Parse("", new() { ["CICERONE_ATTRACT"] = "info:welcome" }).ToGuideOptions().Attract);
    }

    [Fact]
    public void Kiosk_keeps_opening_links_inside_the_guide_and_is_listed_in_the_help()
    {
        Assert.True(Parse("--kiosk").ToGuideOptions().UrlsInWebView);
        Assert.True(Parse("", new() { ["CICERONE_KIOSK"] = "1" }).ToGuideOptions().UrlsInWebView);
        var help = OptionParser.HelpText();
        Assert.Contains("--idle-reset SECONDS", help);
        Assert.Contains("CICERONE_IDLE_RESET", help);
        Assert.Contains("--hours HOURS", help);
        Assert.Contains("CICERONE_HOURS", help);
        foreach (var name in new[] { "--attract SOURCE", "--touch-device DEV", "--touch-rotate DEG", "--touch-flip AXES", "--touch-area L,T,R,B", "CICERONE_ATTRACT", "CICERONE_TOUCH_DEVICE" })
            Assert.Contains(name, help);
    }

    [Fact]
    public void A_guide_that_resets_gives_every_visitor_a_fresh_browser_profile()
    {
        // What decides is the idle time, not kiosk mode itself. --kiosk alone means 120 seconds
        // and --idle-reset 60 works without it, so both give a null ProfileDir; --kiosk with
        // --idle-reset 0 keeps the named folder.
        Assert.Equal("/srv/profile", DesktopWeb.For(Parse("--web-profile /srv/profile")).ProfileDir);
        Assert.Null(DesktopWeb.For(Parse("--kiosk --web-profile /srv/profile")).ProfileDir);
        Assert.Null(DesktopWeb.For(Parse("--idle-reset 60 --web-profile /srv/profile")).ProfileDir);
        Assert.Equal("/srv/profile", DesktopWeb.For(Parse("--kiosk --idle-reset 0 --web-profile /srv/profile")).ProfileDir);
    }
}

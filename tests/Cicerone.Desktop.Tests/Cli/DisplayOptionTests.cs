namespace Cicerone.Desktop.Tests;

/// <summary>Text size, contrast, motion and switch scanning from the command line and the environment; a bad value is a warning and the default.</summary>
public sealed class DisplayOptionTests
{
    /// <summary>
    /// A name missing from env reads as null, like an unset variable. Splitting on spaces means no
    /// value in args can contain one.
    /// </summary>
    static DesktopOptions Parse(string args, Dictionary<string, string> env = null) =>
        OptionParser.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), n => env != null && env.TryGetValue(n, out var v) ? v : null);

    [Theory]
    [InlineData("", null, 100, false, false, 0)]
    [InlineData("--text-size 150 --high-contrast --reduce-motion", null, 150, true, true, 0)]
    [InlineData("--text-size=200%", null, 200, false, false, 0)]
    [InlineData("--switch-scan 1.5", null, 100, false, false, 1.5)]
    [InlineData("--switch-scan 0", null, 100, false, false, 0)]
    [InlineData("", "125", 125, true, true, 2)]
    [InlineData("--text-size 175", "125", 175, true, true, 2)]
    public void Options_and_environment_preset_the_display(string args, string envSize, int size, bool contrast, bool motion, double scan)
    {
        // envSize switches all four variables together, so the rows with 125 also expect contrast,
        // motion and a scan of 2. With --text-size 175 only the size changes, because the command
        // line wins option by option.
        var env = envSize == null ? null : new Dictionary<string, string>
        {
            ["CICERONE_TEXT_SIZE"] = envSize, ["CICERONE_HIGH_CONTRAST"] = "1", ["CICERONE_REDUCE_MOTION"] = "yes", ["CICERONE_SWITCH_SCAN"] = "2",
        };
        var o = Parse(args, env).ToGuideOptions().Display;
        Assert.Equal((size, contrast, motion, scan), (o.TextSizePercent, o.HighContrast, o.ReduceMotion, o.SwitchScanSeconds));
    }

    /// <summary>
    /// 99 and 201 lie just outside the range. 1e2 is refused although it would equal 100 as a
    /// floating-point number, and -1 is taken as the option's value, not as another option.
    /// </summary>
    [Theory]
    [InlineData("--text-size", "99", "--text-size wants a text size in percent from 100 to 200")]
    [InlineData("--text-size", "201", "from 100 to 200")]
    [InlineData("--text-size", "big", "\"big\"")]
    [InlineData("--text-size", "1e2", "\"1e2\"")]
    [InlineData("--switch-scan", "0.2", "--switch-scan wants seconds from 0.5 to 60")]
    [InlineData("--switch-scan", "61", "switch scanning stays off")]
    [InlineData("--switch-scan", "-1", "\"-1\"")]
    [InlineData("--switch-scan", "NaN", "\"NaN\"")]
    [InlineData("--switch-scan", "fast", "\"fast\"")]
    public void A_bad_value_is_reported_and_keeps_the_default(string option, string value, string message)
    {
        var o = OptionParser.Parse(new[] { option, value }, _ => null);
        Assert.Contains(message, Assert.Single(o.Warnings));
        var d = o.ToGuideOptions().Display;
        Assert.Equal((100, 0.0), (d.TextSizePercent, d.SwitchScanSeconds));
    }
}

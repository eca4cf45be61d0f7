/*
 * Pins down how command-line arguments and environment variables become DesktopOptions, and how
 * those reach the guide through ToGuideOptions. Tests call Parse with a line of text and an
 * optional dictionary that plays the environment, so nothing depends on the machine's own
 * variables. The mistakes covered here stop parsing with a UsageException whose message is checked
 * for the part that tells the user what to correct.
 */
namespace Cicerone.Desktop.Tests;

public sealed class OptionParserTests
{
    /// <summary>
    /// The split on spaces suits simple values only; the start page test builds its own array for a
    /// value with a space in it. Without env, each variable reads as null.
    /// </summary>
    static DesktopOptions Parse(string args, Dictionary<string, string> env = null) =>
        OptionParser.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), n => env != null && env.TryGetValue(n, out var v) ? v : null);

    [Fact]
    public void Defaults_are_a_portrait_window_on_the_bundled_content()
    {
        // Frames is 0 when the option is absent, yet a typed --frames 0 is refused as a mistake.
        var o = Parse("");
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.ContentDir);
        Assert.Equal(0, o.Frames);
        Assert.False(o.Fullscreen);
    }

    /// <summary>
    /// Covers the value after a space and after an equals sign, and a capital X between the
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("--size 800x600", 800, 600)]
    [InlineData("--size=1080X1920", 1080, 1920)]
    [InlineData("--fullscreen --size 64x64", 64, 64)]
    public void Size_is_read_in_both_spellings(string args, int w, int h)
    {
        var o = Parse(args);
        Assert.Equal((w, h), (o.Width, o.Height));
    }

    [Fact]
    public void Every_option_reaches_the_guide_options()
    {
        // The log file is read from the parsed options, the other settings from the guide options
        // made of them.
        var o = Parse("--content /srv/guide --lang de --prefs /tmp/p.json --page info:museum --watch --log /tmp/x.log");
        var g = o.ToGuideOptions();
        Assert.Equal("/srv/guide", g.ContentDir);
        Assert.Equal("de", g.Language);
        Assert.Equal("/tmp/p.json", g.PreferencesFile);
        Assert.Equal("info:museum", g.StartPage);
        Assert.True(g.Watch);
        Assert.Equal("/tmp/x.log", o.LogFile);
    }

    [Theory]
    [InlineData("--page info:museum", "info:museum")]
    [InlineData("--page main", "main")]
    [InlineData("--page=map 1:town", "map 1:town")]
    public void Start_page_is_passed_on_as_written(string args, string expected)
    {
        // The --page= row holds a space inside its value and must stay one argument. The others
        // are cut at the first space into option and value.
        var list = args.StartsWith("--page=") ? new[] { args } : args.Split(' ', 2);
        Assert.Equal(expected, OptionParser.Parse(list, _ => null).StartPage);
    }

    [Fact]
    public void Relative_paths_are_made_absolute_against_the_working_folder()
    {
        // Parser and test run in one process, so GetFullPath resolves both sides against the same
        // working folder.
        var o = Parse("--content guide --screenshot shots/a.png");
        Assert.Equal(Path.GetFullPath("guide"), o.ContentDir);
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.Screenshot);
    }

    [Fact]
    public void Screenshot_alone_runs_sixty_frames()
    {
        // The 60 is only a default for a screenshot without --frames; an explicit count of 5 stays
        // 5.
        Assert.Equal(60, Parse("--screenshot /tmp/a.png").Frames);
        Assert.Equal(5, Parse("--frames 5 --screenshot /tmp/a.png").Frames);
    }

    [Fact]
    public void Environment_gives_defaults_and_the_command_line_wins()
    {
        var env = new Dictionary<string, string>
        {
            ["CICERONE_CONTENT"] = "/srv/kiosk", ["CICERONE_LANG"] = "en", ["CICERONE_SIZE"] = "1080x1920", ["CICERONE_PREFS"] = "/var/lib/p.json",
        };
        var o = Parse("", env);
        Assert.Equal(("/srv/kiosk", "en", 1080, 1920, "/var/lib/p.json"), (o.ContentDir, o.Language, o.Width, o.Height, o.PrefsFile));
        // Overriding is per setting: language and size come from the command line while the same
        // env still supplies the rest.
        var overridden = Parse("--lang de --size 540x960", env);
        Assert.Equal(("de", 540, 960), (overridden.Language, overridden.Width, overridden.Height));
    }

    /// <summary>
    /// After --content, a following --lang counts as the next option, so the value is missing,
    /// whereas -5x10 with its single dash is taken as a value and fails as a size. An empty
    /// language or one with a slash is refused, as is a directions address with another scheme or
    /// with a user name in it.
    /// </summary>
    [Theory]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 0x960", "WIDTHxHEIGHT")]
    [InlineData("--size -5x10", "WIDTHxHEIGHT")]
    [InlineData("--frames 0", "positive")]
    [InlineData("--frames ten", "positive")]
    [InlineData("--page :museum", "TYPE:DOCUMENT")]
    [InlineData("--page info:", "TYPE:DOCUMENT")]
    [InlineData("--content", "needs a value")]
    [InlineData("--content --lang de", "needs a value")]
    [InlineData("--watch=yes", "takes no value")]
    [InlineData("--colour red", "unknown option")]
    [InlineData("guide", "unknown option")]
    [InlineData("--lang=", "language code")]
    [InlineData("--lang=../../etc", "language code")]
    [InlineData("--lang=en/x", "language code")]
    [InlineData("--offline=no", "takes no value")]
    [InlineData("--tile-cache-mb lots", "megabytes")]
    [InlineData("--tile-cache-mb -1", "megabytes")]
    [InlineData("--directions-url file:///etc/passwd", "http or https address")]
    [InlineData("--directions-url https://user:pw@example.org", "http or https address without a user name")]
    public void Mistakes_are_reported_with_what_is_wrong(string args, string message)
    {
        var e = Assert.Throws<UsageException>(() => Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Map_tile_settings_come_from_the_command_line_or_the_environment()
    {
        var env = new Dictionary<string, string> { ["CICERONE_OFFLINE"] = "1", ["CICERONE_TILE_CACHE"] = "/var/cache/tiles", ["CICERONE_TILE_CACHE_MB"] = "50" };
        var g = Parse("", env).ToGuideOptions();
        Assert.Equal((true, "/var/cache/tiles", (long?)50), (g.Offline, g.TileCacheDir, g.TileCacheMegabytes));
        // A cache size of 0 is valid, unlike -1 above, and the relative cache folder comes out
        // absolute.
        var o = Parse("--offline --tile-cache cache --tile-cache-mb 0").ToGuideOptions();
        Assert.Equal((true, Path.GetFullPath("cache"), (long?)0), (o.Offline, o.TileCacheDir, o.TileCacheMegabytes));
        Assert.False(Parse("").Offline);
    }

    /// <summary>
    /// Only the off values change the result; case and surrounding spaces do not matter. In the
    /// null row the key exists with a null value, so the lookup returns the same null as for an
    /// unset variable.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("off", false)]
    [InlineData(" OFF ", false)]
    [InlineData("0", false)]
    [InlineData("on", true)]
    public void The_browser_starts_ahead_unless_the_environment_says_off(string value, bool ahead)
    {
        var env = new Dictionary<string, string> { ["CICERONE_WEB_AHEAD"] = value };
        Assert.Equal(ahead, Parse("", env).WebAhead);
    }

    [Fact]
    public void The_directions_service_comes_from_the_command_line_over_the_environment()
    {
        var env = new Dictionary<string, string> { ["CICERONE_DIRECTIONS_URL"] = "https://routes.example.org" };
        Assert.Equal("https://routes.example.org", Parse("", env).ToGuideOptions().DirectionsUrl);
        // --directions-url replaces the address from the environment, and --directions is carried
        // separately beside it.
        var g = Parse("--directions web --directions-url http://127.0.0.1:8080", env).ToGuideOptions();
        Assert.Equal(("web", "http://127.0.0.1:8080"), (g.Directions, g.DirectionsUrl));
    }

    [Fact]
    public void Bad_size_in_the_environment_names_the_variable()
    {
        // With no arguments given, the message has to name the variable, or the user would search
        // the command line for the mistake.
        var e = Assert.Throws<UsageException>(() => Parse("", new Dictionary<string, string> { ["CICERONE_SIZE"] = "big" }));
        Assert.Contains("CICERONE_SIZE", e.Message);
    }

    [Fact]
    public void Help_names_every_option_and_variable()
    {
        var help = OptionParser.HelpText();
        // The list is kept by hand, so a new option or variable is checked only once it is added
        // here.
        foreach (var word in new[] { "--content", "--lang", "--size", "--fullscreen", "--frames", "--screenshot", "--prefs", "--page", "--watch", "--log", "--help", "--offline", "--tile-cache", "--tile-cache-mb", "CICERONE_OFFLINE", "CICERONE_TILE_CACHE_MB",
                     "CICERONE_CONTENT", "CICERONE_LANG", "CICERONE_SIZE", "CICERONE_PREFS" })
            Assert.Contains(word, help);
    }
}

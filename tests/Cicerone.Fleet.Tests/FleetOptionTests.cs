/*
 * Checks how OptionParser.Parse turns arguments and variables into sync and metrics settings. The
 * environment is passed in as a lookup function, so the tests never touch the real one.
 */
using Cicerone.Desktop;

namespace Cicerone.Fleet.Tests;

/// <summary>The window's fleet options, from the command line and the environment.</summary>
public sealed class FleetOptionTests
{
    /// <summary>
    /// A null error marks a command line that must parse; otherwise the text must occur in the
    /// UsageException's message. The third case lacks --content, the second the key.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sync", "http://h/p/", "--sync-key", "k.pub", "--content", "/srv/screen/current" }, null)]
    [InlineData(new[] { "--sync", "http://h/p/", "--content", "/srv/screen/current" }, "--sync needs --sync-key")]
    [InlineData(new[] { "--sync", "http://h/p/", "--sync-key", "k.pub" }, "--sync needs")]
    [InlineData(new[] { "--sync-every", "0" }, "minutes from 0.1")]
    [InlineData(new[] { "--sync-every", "soon" }, "minutes from 0.1")]
    public void Sync_options_are_checked(string[] args, string error)
    {
        if (error == null)
        {
            // No interval is given here, so the 15 minutes come from the parser's default.
            var o = OptionParser.Parse(args, _ => null);
            Assert.Equal(("http://h/p/", "k.pub", 15.0), (o.SyncUrl, o.SyncKey, o.SyncEveryMinutes));
        }
        else Assert.Contains(error, Assert.Throws<UsageException>(() => OptionParser.Parse(args, _ => null)).Message);
    }

    [Fact]
    public void The_environment_gives_the_same_settings_and_the_command_line_wins()
    {
        var env = new Dictionary<string, string>
        {
            ["CICERONE_SYNC"] = "https://bucket/pack/", ["CICERONE_SYNC_KEY"] = "RWQ...", ["CICERONE_SYNC_EVERY"] = "5",
            ["CICERONE_METRICS"] = "0.0.0.0:9464", ["CICERONE_CONTENT"] = "/srv/screen/current",
        };
        // Both sources set the interval, 30 against 5, and the argument wins; the other values
        // come from the lookup.
        var o = OptionParser.Parse(["--sync-every", "30"], n => env.GetValueOrDefault(n));
        Assert.Equal(("https://bucket/pack/", "RWQ...", 30.0, "0.0.0.0:9464"), (o.SyncUrl, o.SyncKey, o.SyncEveryMinutes, o.MetricsAddress));
    }
}

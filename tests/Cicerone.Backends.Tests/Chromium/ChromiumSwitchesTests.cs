/*
 * Holds the Chromium launch switches, the lookup of the browser's program and the address rules to
 * fixed expectations. Each test is a table of cases passed straight to the code under test, so the
 * cases share no state and can run in any order.
 */
using Cicerone.Backends;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Backends.Tests.Chromium;

public class ChromiumSwitchesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_browser_runs_headless_over_a_pipe_and_keeps_its_sandbox_unless_root(bool root)
    {
        var s = ChromiumProcess.Switches("/tmp/profile", root);
        foreach (var needed in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
                                       "--disable-component-update", "--disable-sync", "--remote-debugging-pipe", "--user-data-dir=/tmp/profile" })
            Assert.Contains(needed, s);
        // Equality with root checks both directions: the switch must be there for root and must be
        // absent for any other user.
        Assert.Equal(root, s.Contains("--no-sandbox"));
        Assert.Equal(root, s.Contains("--no-zygote")); // the sandbox cannot start without its zygote
        Assert.Single(s, a => a.StartsWith("--disable-features="));  // a second one would override the first
        Assert.Single(s, a => a.StartsWith("--enable-features="));
        Assert.DoesNotContain(s, a => a.StartsWith("--remote-debugging-port") || a.StartsWith("--remote-debugging-address"));
    }

    [Theory]
    [InlineData("/nonexistent/chromium")]
    [InlineData("no-such-browser-program")]
    public void A_browser_that_is_not_there_is_not_found(string program) =>
        Assert.Null(new ChromiumOptions { Executable = program }.ResolveExecutable());

    [Theory]
    [InlineData("http://127.0.0.1/", true, true)]
    [InlineData("https://example.org/a?b#c", true, true)]
    [InlineData("about:blank", false, true)]
    [InlineData("chrome-error://chromewebdata/", false, true)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("data:text/html,hi", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("chrome://settings", false, false)]
    [InlineData("blob:https://example.org/1", false, false)]
    [InlineData("mailto:a@example.org", false, false)]
    [InlineData("guide-test:open", false, false)]
    public void Only_web_pages_load_and_only_the_browsers_own_blank_and_error_pages_besides(string url, bool load, bool navigate)
    {
        Assert.Equal(load, WebAddressRules.MayLoad(url));
        Assert.Equal(navigate, WebAddressRules.MayNavigate(url));
    }
}

/*
 * Runs a real browser through two visits to check that nothing stored in the first reaches the
 * second. The local server sets a cookie on one path and records the cookie sent with each
 * request, which is the evidence the test reads. The order matters: the cookie must be seen coming
 * back before the data is forgotten, or its absence afterwards would prove nothing.
 */
using System.Text;
using Cicerone.Backends;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Backends.Tests.Chromium;

/// <summary>
/// The browser forgets a visitor: a cookie a page set is sent back while the visit lasts, and after
/// <see cref="ChromiumEngine.ForgetStoredData"/> the next page sends none and the old profile folder is gone.
/// Real Chromium against a server on 127.0.0.1.
/// </summary>
public sealed class ForgetStoredDataTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    static void Load(IWebPage page, string url)
    {
        page.Navigate(url);
        var events = new List<WebPageEvent>();
        var until = DateTime.UtcNow + Bound;
        // Loading is followed by polling the page's events; a failure is looked for before a
        // finish, so a batch holding both counts as failed.
        while (DateTime.UtcNow < until)
        {
            page.TakeEvents(events);
            if (events.Any(e => e.Kind == WebPageEventKind.Failed)) throw new Xunit.Sdk.XunitException("the browser failed: " + events.First(e => e.Kind == WebPageEventKind.Failed).Text);
            if (events.Any(e => e.Kind == WebPageEventKind.Finished)) return;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"\"{url}\" did not finish loading");
    }

    static string CookieOf(LocalHttpServer server, string path)
    {
        // Takes the latest request for the path, and throws if the path was never requested. The
        // lock on Paths is held while Cookies is read.
        lock (server.Paths) return server.Cookies.Last(c => c.Path == path).Cookie;
    }

    [Fact]
    public void AfterForgettingTheNextPageHasNoCookieAndTheProfileIsGone()
    {
        // The cookie lasts an hour and covers every path, so neither its expiry nor its scope can
        // explain why "/again" comes without it.
        using var server = new LocalHttpServer(path => path switch
        {
            "/set" => new(200, Encoding.ASCII.GetBytes("<html>set</html>"), "Content-Type: text/html\r\nSet-Cookie: visitor=first; Max-Age=3600; Path=/\r\n"),
            _ => new(200, Encoding.ASCII.GetBytes("<html>page</html>"), "Content-Type: text/html\r\n"),
        });
        using var engine = new ChromiumEngine();
        var page = engine.CreatePage();
        page.SetViewport(320, 240, 1);
        Load(page, server.Url("set"));
        Load(page, server.Url("check"));
        Assert.Equal("visitor=first", CookieOf(server, "/check"));
        // Noted before forgetting, because the engine's process has a different profile folder
        // afterwards.
        string profile = engine.Process?.ProfileDir;
        Assert.NotNull(profile);
        page.Dispose();

        engine.ForgetStoredData();
        var next = engine.CreatePage();
        next.SetViewport(320, 240, 1);
        Load(next, server.Url("again"));
        Assert.Equal("", CookieOf(server, "/again"));
        Assert.NotEqual(profile, engine.Process?.ProfileDir);
        // The old folder may go some time after ForgetStoredData returns, so its removal is
        // awaited up to the bound.
        var until = DateTime.UtcNow + Bound;
        while (Directory.Exists(profile) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.False(Directory.Exists(profile), $"the first visitor's profile \"{profile}\" is still there");
        next.Dispose();
    }
}

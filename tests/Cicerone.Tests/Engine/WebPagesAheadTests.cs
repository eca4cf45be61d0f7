using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>Whether the content has pages that open in the web view, so the browser may start ahead.</summary>
public class WebPagesAheadTests
{
    static string Footer(string action) => ContentFolder.Buttons(("ui/Web", action, "https://example.org/"));

    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        // what, the second language's footer action, kiosk (links open inside), expected
        { "a webview button", "webview", false, true },
        { "a url link outside a kiosk opens the system browser", "url", false, false },
        { "a url link in a kiosk opens the web view", "url", true, true },
        { "other actions only", "map", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Web_pages_are_found_in_any_language(string what, string action, bool kiosk, bool expected)
    {
        using var content = new ContentFolder()
            .Settings()
            .Page("en", "main", "Start", footer: Footer("info"))
            .Page("de", "visit", "Besuch", footer: Footer(action))
            .Write("data/de/broken.xml", "<page><footer><action>web")
            .Write("ui/notes.xml", "<action>webview</action>"); // not a page document
        Assert.True(expected == WebPagesAhead.InContent(new ResourceStore(content.Root), kiosk), what);
    }

    [Fact]
    public void Content_without_page_documents_has_no_web_pages()
    {
        using var content = new ContentFolder().Write("layouts/t.xml", "<layout/>");
        Assert.False(WebPagesAhead.InContent(new ResourceStore(content.Root), true));
    }
}

using Xunit;

namespace Cicerone.Platform.Tests.Services;

/// <summary>What a document calls a web address is checked once and handed on in its checked, parsed form.</summary>
public class WebAddressTests
{
    [Theory]
    [InlineData("https://example.org/\nfile:///etc/passwd", "invisible character U+000A")]
    [InlineData("https://example.org/\r\nX", "invisible character U+000D")]
    [InlineData("https://exa\0mple.org/", "invisible character U+0000")]
    [InlineData("https://example.org/\u202Egpj.exe", "invisible character U+202E")]
    [InlineData("https://example.org/\u200Ea", "invisible character U+200E")]
    [InlineData("https://example.org/a\tb", "invisible character U+0009")]
    [InlineData("https://user:secret@example.org/", "user name or password")]
    [InlineData("https://user@example.org/", "user name or password")]
    [InlineData("file:///etc/passwd", "not an http or https address")]
    [InlineData("javascript:alert(1)", "not an http or https address")]
    [InlineData("//example.org/", "not an http or https address")]
    [InlineData("", "empty")]
    public void Addresses_that_could_be_read_two_ways_are_refused(string text, string problem)
    {
        Assert.Null(WebAddress.Parse(text, out var why));
        Assert.Contains(problem, why);
        var handed = new List<string>();
        Assert.False(new NetworkPolicy { BrowserLauncher = handed.Add }.OpenUrl(text));
        Assert.Empty(handed);
    }

    [Fact]
    public void An_address_longer_than_the_limit_is_refused()
    {
        var huge = "https://example.org/" + new string('a', 1_000_000);
        Assert.Null(WebAddress.Parse(huge, out var why));
        Assert.Contains("longer than 8192", why);
        Assert.NotNull(WebAddress.Parse("https://example.org/" + new string('a', 8000), out _));
    }

    [Theory]
    [InlineData("  https://example.org/a b", null)]
    [InlineData("  https://example.org/page  ", "https://example.org/page")]
    [InlineData("HTTPS://Example.ORG:443/x?q=1#f", "https://example.org/x?q=1#f")]
    [InlineData("http://example.org", "http://example.org/")]
    public void The_browser_gets_the_parsed_absolute_address(string text, string expected)
    {
        var handed = new List<string>();
        new NetworkPolicy { BrowserLauncher = handed.Add }.OpenUrl(text);
        if (expected == null) Assert.Empty(handed);
        else Assert.Equal(new[] { expected }, handed);
    }
}

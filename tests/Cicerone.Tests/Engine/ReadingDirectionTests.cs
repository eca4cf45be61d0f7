using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>The page language reaches the text (fonts, shaping) and sets the reading direction of the page.</summary>
public class ReadingDirectionTests : IDisposable
{
    readonly ContentFolder content = new();

    public ReadingDirectionTests() => content.Layout("main");

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("en", null, false)]
    [InlineData("ar", null, true)]
    [InlineData("fa-IR", null, true)]
    [InlineData("he", "ku", true)]
    // A language the settings name reads right to left too; the list is matched whole, any case.
    [InlineData("ku", "ckb KU, ks", true)]
    [InlineData("kur", "ku", false)]
    public void The_page_language_sets_the_reading_direction(string language, string extra, bool rightToLeft)
    {
        content.Write("data/settings.xml", $"<settings><title>Guide</title><defaultLanguage>{language}</defaultLanguage>"
            + (extra != null ? $"<rightToLeft>{extra}</rightToLeft>" : "") + "</settings>");
        content.Page(language, "main", "main " + language);
        using var run = new GuideRun(content);
        Assert.Equal("main " + language, run.Title);
        Assert.Equal(language, run.Host.Graph.Language);
        Assert.Equal(rightToLeft, run.Host.Graph.RightToLeft);
    }
}

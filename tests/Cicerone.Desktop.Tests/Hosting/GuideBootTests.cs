/*
 * Checks the window title that GuideBoot.ReadTitle takes from data/settings.xml. Only a non-empty
 * title directly below a settings root counts, with surrounding spaces trimmed.
 */
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

public sealed class GuideBootTests
{
    /// <summary>
    /// "Cicerone" is the fallback for an empty or nested title, another root element, broken XML, a
    /// document type with an entity, and, for null, no settings file at all.
    /// </summary>
    [Theory]
    [InlineData("<settings><title>Old Town Walk</title></settings>", "Old Town Walk")]
    [InlineData("<settings><defaultLanguage>en</defaultLanguage><title>  Muzej  </title></settings>", "Muzej")]
    [InlineData("<settings><title></title></settings>", "Cicerone")]
    [InlineData("<settings><colors><title>nested</title></colors></settings>", "Cicerone")]
    [InlineData("<scene><title>a page</title></scene>", "Cicerone")]
    [InlineData("<settings><title>broken", "Cicerone")]
    [InlineData("<!DOCTYPE settings [<!ENTITY x \"boom\">]><settings><title>&x;</title></settings>", "Cicerone")]
    [InlineData(null, "Cicerone")]
    public void Window_title_comes_from_the_settings_document(string settings, string expected)
    {
        using var content = new ContentFolder();
        if (settings != null) content.Write("data/settings.xml", settings);
        using var log = Log.Capture();
        Assert.Equal(expected, GuideBoot.ReadTitle(new ResourceStore(content.Path)));
    }
}

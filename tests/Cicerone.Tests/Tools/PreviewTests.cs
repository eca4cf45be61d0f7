using Cicerone.Tools;
using Cicerone.Tools.Preview;
using Xunit;

namespace Cicerone.Tests.Tools;

public class PreviewTests
{
    static string Doc(string type, params (string Action, string Data)[] links) =>
        $"<scene><type>{type}</type><body><tiles>" + string.Concat(links.Select(l => $"<tile><action>{l.Action}</action><data>{l.Data}</data></tile>")) + "</tiles></body></scene>";

    [Fact]
    public void PagesComeInReadingOrderFromTheStartPageThenTheOnesNothingOpens()
    {
        var dir = Directory.CreateTempSubdirectory("preview-").FullName;
        try
        {
            void Write(string lang, string name, string text) { Directory.CreateDirectory(Path.Combine(dir, "data", lang)); File.WriteAllText(Path.Combine(dir, "data", lang, name + ".xml"), text); }
            Write("en", "main", Doc("main", ("list", "sights"), ("url", "https://example.org"), ("info", "about"), ("info", "missing")));
            Write("en", "sights", Doc("list", ("info", "fortress"), ("back", ""), ("info", "main")));
            Write("en", "about", Doc("infoAlt"));
            Write("en", "fortress", Doc("info"));
            Write("en", "zebra", Doc("info"));
            Write("en", "broken", "<scene><type>info</type><body><tiles>");
            Write("de", "main", Doc("main", ("info", "onlyInGerman")));
            Write("de", "onlyInGerman", Doc("info"));
            Write("xx..", "main", Doc("main"));

            var languages = GuidePages.Languages(dir);
            Assert.Equal(new[] { "de", "en" }, languages);
            var pages = GuidePages.Of(dir, languages);
            Assert.Equal(new[] { "main", "onlyInGerman", "sights", "about", "fortress", "broken", "zebra" }, pages.Select(p => p.Document));
            Assert.Equal(new[] { true, true, true, true, true, false, false }, pages.Select(p => p.Reachable));
            Assert.Equal("info", pages.Single(p => p.Document == "broken").Type);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheSheetEscapesWhatTheContentNamesAndMarksBrokenPages()
    {
        var pages = new[] { new GuidePage("<img src=x onerror=alert(1)>", "info", true), new GuidePage("about", null, false) };
        var shots = new[]
        {
            new SheetShot(pages[0].Document, "en", "540x960", "540x960/en/<img src=x onerror=alert(1)>.png", null),
            new SheetShot("about", "en", "540x960", null, "the document cannot be read (no page type)"),
        };
        var findings = new[] { new Finding(Severity.Error, "data/en/about.xml", 3, "<b>unreadable</b>"), new Finding(Severity.Warning, "layouts/info.xml", 1, "elsewhere") };
        var html = ContactSheet.Html("Guide & <Co>", pages, new[] { "en" }, new[] { "540x960" }, shots, findings);
        Assert.DoesNotContain("<img src=x", html);
        Assert.DoesNotContain("<b>unreadable", html);
        Assert.Contains("Guide &amp; &lt;Co&gt;", html);
        Assert.Contains("href=\"540x960/en/%3Cimg%20src%3Dx%20onerror%3Dalert%281%29%3E.png\"", html);
        Assert.Contains("<td class=\"broken\">the document cannot be read (no page type)</td>", html);
        Assert.Contains("error: data/en/about.xml:3: &lt;b&gt;unreadable&lt;/b&gt;", html);
        Assert.DoesNotContain("elsewhere", html);
        Assert.Contains("nothing opens it", html);
    }

    [Theory]
    [InlineData("--out")]
    [InlineData("--size 0x0 --out /tmp/x")]
    [InlineData("--size 540x960,huge --out /tmp/x")]
    [InlineData("--lang klingon --out /tmp/x")]
    [InlineData("--content /nonexistent --out /tmp/x")]
    [InlineData("--frobnicate")]
    public void ABadCommandLineCannotRun(string args)
    {
        var output = new StringWriter();
        Assert.Equal(ExitCodes.CouldNotRun, PreviewCommand.Run(args.Split(' '), output));
    }
}

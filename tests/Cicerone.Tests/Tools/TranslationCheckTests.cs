using Cicerone.Tests.Support;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>Missing and stale translations as `check` and `translate status` count them (one rule).</summary>
public sealed class TranslationCheckTests : IDisposable
{
    // A kept name, a text to translate, a copy nobody translated, a number, and a model's file name.
    const string En = "<scene>\n  <type>main</type>\n  <header>\n    <title>Varenta</title>\n  </header>\n  <body>\n    <tiles><tilegroup>\n" +
        "      <tile><icon>ui/Map</icon><text>Fortress</text><action>none</action></tile>\n" +
        "      <tile><icon>ui/Map</icon><text>Harbour</text><action>none</action></tile>\n" +
        "      <tile><icon>ui/Map</icon><text>1566</text><action>none</action></tile>\n" +
        "    </tilegroup></tiles>\n    <model><name>models/ship</name></model>\n  </body>\n</scene>\n";

    readonly TranslateFolder folder = new TranslateFolder("en", "de")
        .Write("data/en/main.xml", En).Write("data/de/main.xml", En.Replace(">Fortress<", ">Festung<"));
    string content => folder.Content;
    string Xlf => folder.At("de.xlf");

    public void Dispose() => folder.Dispose();

    static readonly int Texts = 4 + Cicerone.BuiltInWords.All.Count; // the page's and the application's own

    string Tool(int expected, params string[] args)
    {
        var (code, output) = folder.Tool(args);
        Assert.True(code == expected, output);
        return output;
    }

    [Fact]
    public void CheckAndStatusReportOneMissingAndOneStaleText()
    {
        // The first export offers the copies without a target, so a tool asks for them; a file name is no text.
        Tool(0, "export", "--lang", "de", Xlf);
        var xlf = File.ReadAllText(Xlf);
        Assert.Contains("<source>Fortress</source>\n        <target state=\"translated\">Festung</target>", xlf);
        Assert.Contains("<source>Varenta</source>\n        <note>", xlf);
        Assert.Contains("<source>1566</source>\n        <target", xlf);
        Assert.DoesNotContain("models/ship", xlf);

        // The translator keeps the name and leaves the harbour; then the English fortress text changes.
        File.WriteAllText(Xlf, xlf.Replace("<source>Varenta</source>", "<source>Varenta</source><target>Varenta</target>"));
        Tool(0, "import", Xlf);
        File.WriteAllText(Path.Combine(content, "data", "en", "main.xml"), En.Replace(">Fortress<", ">Fortress and keep<"));

        var report = new ContentChecker(content) { Video = TestTools.Video }.Run();
        var finding = Assert.Single(report.Findings, f => f.File == "data/de");
        Assert.Equal($"warning: data/de: 1 of {Texts} texts missing, 1 stale (translate status --lang de lists them)", finding.ToString());
        var counted = Assert.Single(report.Translations);
        Assert.Equal(("de", Texts, 1, 1), (counted.Language, counted.Texts, counted.Missing, counted.Stale));

        var status = Tool(1, "status", "--lang", "de");
        Assert.Equal($"de: {Texts} texts, 1 missing, 1 stale\n" +
                     "  de/main.xml scene/body/tiles/tilegroup/tile/text (en/main.xml line 8): stale\n" +
                     "  de/main.xml scene/body/tiles/tilegroup/tile[2]/text (en/main.xml line 9): missing\n", status);
        // A re-export offers the kept name as translated.
        Tool(0, "export", "--lang", "de", Xlf);
        Assert.Contains("<source>Varenta</source>\n        <target state=\"translated\">Varenta</target>", File.ReadAllText(Xlf));
    }

    [Fact]
    public void AFinishedTranslationGivesNoFinding()
    {
        File.WriteAllText(Path.Combine(content, "data", "de", "main.xml"), En.Replace(">Fortress<", ">Festung<").Replace(">Harbour<", ">Hafen<").Replace(">Varenta<", ">Warenta<"));
        var report = new ContentChecker(content) { Video = TestTools.Video }.Run();
        Assert.DoesNotContain(report.Findings, f => f.File == "data/de");
        Assert.Equal(0, report.Translations.Single().Missing);
        Assert.Equal($"de: {Texts} texts, 0 missing, 0 stale\n", Tool(0, "status", "--lang", "de"));
    }

    [Theory]
    [InlineData("data/words.xml", "<words><language><code>de</code><word><key>picture/Bakc</key><text>Zurück</text></word></language></words>",
                "warning: data/words.xml:1: the key \"picture/Bakc\" names no word of the application", null)]
    [InlineData("data/words.xml", "<words>\n<language><code>de</code>\n<word><key>dispaly/close</key><text>Fertig</text></word></language></words>",
                "warning: data/words.xml:3: the key \"dispaly/close\" names no word of the application, so it is never used (did you mean \"display/close\"?)", null)]
    [InlineData("data/words.xml", "<words><language><code>de</code><word><key>position</key><text>Bild {0} von {2}</text></word></language></words>",
                "lacks {1}, so the number it stands for is not shown", "has {2}, which the guide shows as it stands (it fills in only {0} and {1})")]
    [InlineData("data/words.xml", "<words><language><word><key>position</key><text>Bild {0} von {1}</text></word></language></words>", "a <language> has no <code>", null)]
    [InlineData("data/words.xml", "<!DOCTYPE words [<!ENTITY a \"b\">]><words/>", "data/words.xml: cannot be read, so the guide uses its built-in words", null)]
    [InlineData("data/words.xml", "<kiosk/>", "is not a <words> document", null)]
    [InlineData("data/kiosk.xml", "<kiosk>\n  <language><code>de</code><countdown>Gleich geht es weiter.</countdown></language>\n</kiosk>",
                "warning: data/kiosk.xml:2: \"Gleich geht es weiter.\" lacks {seconds}", null)]
    // A content's own interface picture (ui/Tickets) may have a name of its own.
    [InlineData("data/words.xml", "<words><language><code>de</code><word><key>picture/Tickets</key><text>Karten</text></word></language></words>", null, null)]
    [InlineData("data/words.xml", "<words><language><code>de</code><word><key>picture/Tikets</key><text>Karten</text></word></language></words>", "the key \"picture/Tikets\" names no word", null)]
    public void The_kiosk_and_words_documents_are_checked_as_the_guide_reads_them(string file, string document, string finding, string another)
    {
        folder.Write(file, document);
        Directory.CreateDirectory(folder.At("ui"));
        File.WriteAllBytes(folder.At("ui/Tickets.png"), Convert.FromBase64String(Cicerone.Tests.Fixtures.ContentFolder.OnePixelPng));
        var found = new ContentChecker(content).Run().Findings.Where(f => f.File == file).Select(f => f.ToString()).ToList();
        var wanted = new[] { finding, another }.Where(w => w != null).ToList();
        Assert.Equal(wanted.Count, found.Count);
        foreach (var w in wanted) Assert.Contains(found, f => f.Contains(w, StringComparison.Ordinal));
    }

    [Fact]
    public void A_words_document_nested_a_hundred_thousand_deep_is_unreadable_not_a_crash()
    {
        folder.Write("data/words.xml", "<words>" + string.Concat(Enumerable.Repeat("<a>", 100_000)) + string.Concat(Enumerable.Repeat("</a>", 100_000)) + "</words>");
        var found = new ContentChecker(content).Run().Findings.Where(f => f.File == "data/words.xml").Select(f => f.ToString()).ToList();
        Assert.Contains(found, f => f.Contains("cannot be read, so the guide uses its built-in words", StringComparison.Ordinal));
    }
}

using Cicerone.Tools;
using Cicerone.Tools.Translate;
using Xunit;

namespace Cicerone.Tests.Tools;

public sealed class TranslateTests : IDisposable
{
    internal const string EnInfo = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<scene>\r\n  <type>info</type>\r\n  <header>\r\n    <title>Old Bridge</title>\r\n" +
        "    <buttons>\r\n      <button><icon>ui/Back</icon><action>back</action><data/></button>\r\n    </buttons>\r\n  </header>\r\n" +
        "  <footer><buttons><button><icon>ui/Map</icon><action>map</action><data>map</data><label>Map</label></button>\r\n" +
        "  <button><icon>ui/Audio</icon><action>audio</action><data>audio/en/bridge</data><label>Audio guide</label></button></buttons></footer>\r\n" +
        "  <body>\r\n    <!-- the story -->\r\n    <content>[size=46][b]Built in 1566[/b][/size]\nStone &amp; mortar, 28 m.</content>\r\n  </body>\r\n</scene>\r\n";
    internal const string DeInfo = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<scene>\n  <type>info</type>\n  <header>\n    <title>Alte Brücke</title>\n" +
        "    <buttons>\n      <button><icon>ui/Back</icon><action>back</action><data/></button>\n    </buttons>\n  </header>\n" +
        "  <footer><buttons><button><icon>ui/Map</icon><action>map</action><data>map</data><label>Karte</label></button>\n" +
        "  <button><icon>ui/Audio</icon><action>audio</action><data>audio/de/bridge</data><label/></button></buttons></footer>\n" +
        "  <body>\n    <content>[size=46][b]Erbaut 1566[/b][/size]\nStein und Mörtel, 28 m.</content>\n  </body>\n</scene>\n";

    readonly TranslateFolder folder = TranslateFolder.Bridge();
    string content => folder.Content;
    string Xlf => folder.At("de.xlf");
    string De(string name = "bridge.xml") => folder.At($"data/de/{name}");

    public void Dispose() => folder.Dispose();

    (int Code, string Output) Tool(params string[] args) => folder.Tool(args);

    string Export()
    {
        var (code, output) = Tool("export", "--lang", "de", Xlf);
        Assert.True(code == 0, output);
        return File.ReadAllText(Xlf);
    }

    [Fact]
    public void ExportOffersEveryTextWithItsTranslationAndPlaceholders()
    {
        var xlf = Export();
        Assert.Contains("<source>Old Bridge</source>", xlf);
        Assert.Contains("<target state=\"translated\">Alte Brücke</target>", xlf);
        Assert.Contains("<source><ph id=\"1\">[size=46]</ph><ph id=\"2\">[b]</ph>Built in 1566<ph id=\"3\">[/b]</ph><ph id=\"4\">[/size]</ph>\nStone &amp; mortar, 28 m.</source>", xlf);
        // An empty translation and a document the language lacks are offered without a target.
        Assert.Contains("<source>Audio guide</source>\n        <note>", xlf);
        Assert.Contains("original=\"tower.xml\"", xlf);
        Assert.DoesNotContain("ui/Back", xlf);
        Assert.DoesNotContain("audio/en", xlf);
    }

    [Fact]
    public void ImportChangesOnlyTheTextsCharactersAndTakesCodesFromTheDocument()
    {
        var xlf = Export();
        Assert.Equal(0, Tool("import", Xlf).Code);
        Assert.Equal(DeInfo, File.ReadAllText(De())); // a file given back unchanged changes nothing

        xlf = xlf.Replace("<target state=\"translated\">Alte Brücke</target>", "<target>Alte Brücke &lt;1566&gt; &amp; Tor</target>")
                 .Replace("<source>Audio guide</source>", "<source>Audio guide</source><target>Audioführer</target>")
                 .Replace("<ph id=\"2\">[b]</ph>Erbaut", "<ph id=\"2\">[color=#ff0000]</ph>Gebaut")
                 .Replace("<source>Clock Tower</source>", "<source>Clock Tower</source><target>Uhrturm</target>");
        File.WriteAllText(Xlf, xlf);
        var (code, output) = Tool("import", Xlf);
        Assert.True(code == 0, output);
        Assert.Equal(DeInfo.Replace("<title>Alte Brücke</title>", "<title>Alte Brücke &lt;1566&gt; &amp; Tor</title>")
                           .Replace("<label/>", "<label>Audioführer</label>")
                           .Replace("Erbaut", "Gebaut"), File.ReadAllText(De()));
        // The language lacked the tower: it is made from the source document, untranslated texts as they were.
        var tower = File.ReadAllText(De("tower.xml"));
        Assert.Equal(EnInfo.Replace("Old Bridge", "Uhrturm").Replace("<label>Audio guide</label>", "<label>Audioführer</label>"), tower);
        Assert.Contains("untranslated", output);
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(content, "data", "de")), f => f.EndsWith(".new"));
    }

    public static TheoryData<string, Func<string, string>, string> Refusals => new()
    {
        { "stale", x => x.Replace("<source>Old Bridge</source>", "<source>Old Bridge of 1566</source>"), "stale" },
        { "placeholder dropped", x => x.Replace("<ph id=\"4\">[/size]</ph>\nStein", "\nStein"), "placeholder 4 of the source is missing" },
        { "placeholder twice", x => x.Replace("<ph id=\"4\">[/size]</ph>\nStein", "<ph id=\"4\">[/size]</ph><ph id=\"4\"/>\nStein"), "placeholder 4 stands twice" },
        { "placeholder unknown", x => x.Replace("<ph id=\"4\">[/size]</ph>\nStein", "<ph id=\"4\">[/size]</ph><ph id=\"9\"/>\nStein"), "placeholder 9 is not in the source" },
        { "markup in words", x => x.Replace(">Karte</target>", ">[b]Karte[/b]</target>"), "markup of its own" },
        { "markup in a placeholder", x => x.Replace("<ph id=\"4\">[/size]</ph>\nStein", "<ph id=\"4\"><b>x</b></ph>\nStein"), "holds markup" },
        { "foreign inline element", x => x.Replace(">Karte</target>", "><g id=\"1\">Karte</g></target>"), "holds <g>" },
        { "no such text", x => x.Replace("id=\"scene/header/title\"", "id=\"scene/header/nothing\""), "no such text" },
        { "path as document", x => x.Replace("original=\"bridge.xml\"", "original=\"../../bridge.xml\""), "not a page document's name" },
        { "path as language", x => x.Replace("target-language=\"de\"", "target-language=\"../../etc\""), "not a language code" },
        { "same language", x => x.Replace("target-language=\"de\"", "target-language=\"en\""), "both en" },
        { "unknown language", x => x.Replace("target-language=\"de\"", "target-language=\"fr\""), "--new-language" },
        { "xliff 2", x => x.Replace("version=\"1.2\"", "version=\"2.1\""), "reads XLIFF 1.2" },
        { "not xliff", x => "<html><body>hello</body></html>", "not an XLIFF file" },
        { "dtd", x => "<?xml version=\"1.0\"?>\n<!DOCTYPE x [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]>\n" + x[(x.IndexOf("?>") + 2)..].Replace(">Karte<", ">&b;<"), "DTD" },
        { "truncated", x => x[..(x.Length / 2)], "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABrokenOrHostileFileIsRefusedAndNothingIsWritten(string name, Func<string, string> spoil, string reason)
    {
        var xlf = Export().Replace("<target state=\"translated\">Karte</target>", "<target state=\"translated\">Landkarte</target>");
        File.WriteAllText(Xlf, spoil(xlf.Replace("Landkarte", "Karte")).Replace(">Karte</target>", ">Landkarte</target>").Replace(">[b]Landkarte[/b]<", ">[b]Karte[/b]<"));
        var (code, output) = Tool("import", Xlf);
        Assert.True(code == 1, $"{name}: {output}");
        Assert.Contains(reason, output);
        Assert.Equal(DeInfo, File.ReadAllText(De()));
        Assert.False(File.Exists(De("tower.xml")));
    }

    [Fact]
    public void FilesThatAreNoFilesOrTooLargeAreRefusedBeforeReading()
    {
        var huge = Path.Combine(content, "huge.xlf");
        using (var f = File.Create(huge)) f.SetLength(XliffFile.MaxBytes + 1);
        Assert.Equal(2, Tool("import", Path.Combine(content, "missing.xlf")).Code);
        Assert.Equal(1, Tool("import", huge).Code);
        Assert.Equal(2, Tool("import", content).Code);
        Assert.Equal(DeInfo, File.ReadAllText(De()));
    }

    [Fact]
    public void StatusCountsMissingAndStaleTexts()
    {
        var (code, output) = Tool("status");
        Assert.Equal(1, code);
        // The empty label and the tower's four texts; the application's words have their built-in German.
        Assert.Contains($"de: {8 + Cicerone.BuiltInWords.All.Count} texts, 5 missing, 0 stale", output.Replace("\r", ""));

        File.WriteAllText(Xlf, Export().Replace("<source>Audio guide</source>", "<source>Audio guide</source><target>Audioführer</target>"));
        Assert.Equal(0, Tool("import", Xlf).Code);
        File.WriteAllText(Path.Combine(content, "data", "en", "bridge.xml"), EnInfo.Replace("<label>Audio guide</label>", "<label>Listen</label>"));
        Assert.Contains($"de: {8 + Cicerone.BuiltInWords.All.Count} texts, 3 missing, 1 stale", Tool("status").Output);
    }
}

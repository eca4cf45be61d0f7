/*
 * Takes the texts of data/kiosk.xml and the application's built-in words through export to XLIFF,
 * an edit of that file, and import. Kiosk texts return to data/kiosk.xml, while words that differ
 * from the built-in ones go to data/words.xml. The tests edit the exported text with string
 * replacement, so they depend on its exact layout, and they judge an import by its exit code, its
 * output and the files on disk.
 */
using Cicerone.Tools;
using Cicerone.Tools.Translate;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>The kiosk's and the application's own words in translation files.</summary>
public sealed class OwnTextsTranslateTests : IDisposable
{
    /// <summary>
    /// German has no touchToStart, which makes it the one missing text. The XML comment and the
    /// indentation are there so that an import that rewrites the whole document is noticed.
    /// </summary>
    const string Kiosk = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<!-- the kiosk's words -->\n<kiosk>\n  <language>\n    <code>en</code>\n" +
        "    <countdown>Starting over in {seconds} s.</countdown>\n    <touchToStart>Touch to start</touchToStart>\n  </language>\n" +
        "  <language>\n    <code>de</code>\n    <countdown>Neustart in {seconds} s.</countdown>\n  </language>\n</kiosk>\n";

    readonly TranslateFolder folder = new TranslateFolder("en", "de").Write("data/kiosk.xml", Kiosk);
    string content => folder.Content;
    string Xlf => folder.At("de.xlf");
    string KioskFile => folder.At("data/kiosk.xml");
    string WordsFile => folder.At("data/words.xml");

    public void Dispose() => folder.Dispose();

    (int Code, string Output) Tool(params string[] args) => folder.Tool(args);

    /// <summary>
    /// Stops the test with the tool's own output if the export fails. The file is called de.xlf
    /// whatever the language, so a later export replaces an earlier one.
    /// </summary>
    string Export(string lang = "de")
    {
        var (code, output) = Tool("export", "--lang", lang, Xlf);
        Assert.True(code == 0, output);
        return File.ReadAllText(Xlf);
    }

    /// <summary>
    /// The start of a unit up to the end of its source, left open so that callers can append a
    /// target or look at what follows. It must match the written layout to the space, since a
    /// Replace that finds nothing changes nothing and raises no error.
    /// </summary>
    static string Unit(string id, string source) => $"<trans-unit id=\"{id}\" resname=\"{id}\" xml:space=\"preserve\">\n        <source>{source}</source>";

    [Fact]
    public void Kiosk_and_application_words_go_out_as_files_of_their_own_and_come_back_into_the_content()
    {
        var xlf = Export();
        Assert.Contains("original=\"data/kiosk.xml\"", xlf);
        Assert.Contains(Unit("countdown", "Starting over in <ph id=\"1\">{seconds}</ph> s.") + "\n        <target state=\"translated\">Neustart in <ph id=\"1\">{seconds}</ph> s.</target>", xlf);
        // A note straight after the source shows that no target was written for the missing text.
        Assert.Contains(Unit("touchToStart", "Touch to start") + "\n        <note>", xlf);
        Assert.Contains(Unit("picture/Back", "Back") + "\n        <target state=\"translated\">Zurück</target>", xlf); // the built-in German
        Assert.Equal("de: 1 missing\n", Status());

        // Three kinds of edit: a missing text is filled in, a built-in word gets other wording,
        // and two placeholders swap their order.
        File.WriteAllText(Xlf, xlf
            .Replace(Unit("touchToStart", "Touch to start"), Unit("touchToStart", "Touch to start") + "<target>Bitte berühren</target>")
            .Replace("<target state=\"translated\">Zurück</target>", "<target>Zur Übersicht</target>")
            .Replace("<target state=\"translated\">Bild <ph id=\"1\">{0}</ph> von <ph id=\"2\">{1}</ph></target>",
                     "<target><ph id=\"2\">{1}</ph> Bilder, dieses <ph id=\"1\">{0}</ph></target>"));
        var (code, output) = Tool("import", Xlf);
        Assert.True(code == 0, output);
        // The kiosk document keeps its comment, its other languages and its spacing; the German gains the banner.
        Assert.Equal(Kiosk.Replace("<countdown>Neustart in {seconds} s.</countdown>\n", "<countdown>Neustart in {seconds} s.</countdown>\n    <touchToStart>Bitte berühren</touchToStart>\n"),
                     File.ReadAllText(KioskFile));
        // Only the words that differ from the built-in ones are written, and the guide reads them.
        var words = Cicerone.ContentWords.Parse(File.ReadAllText(WordsFile));
        Assert.Equal(2, words.Count);
        Assert.Equal("Zur Übersicht", words[("picture/Back", "de")]);
        // The ph elements are gone and their content is back in place, in the translator's order.
        Assert.Equal("{1} Bilder, dieses {0}", words[("position", "de")]);
        Assert.Equal("de: 0 missing\n", Status());

        // A second round trip changes nothing; a change of the English kiosk text makes the German stale.
        var before = (File.ReadAllText(KioskFile), File.ReadAllText(WordsFile));
        // The new export overwrites the edited file, so this import reads what the tool itself
        // wrote from the changed content.
        Export();
        Assert.Equal(0, Tool("import", Xlf).Code);
        Assert.Equal(before, (File.ReadAllText(KioskFile), File.ReadAllText(WordsFile)));
        File.WriteAllText(KioskFile, File.ReadAllText(KioskFile).Replace("Touch to start", "Touch the screen"));
        Assert.Contains("data/kiosk.xml (de) touchToStart: stale", Tool("status", "--lang", "de").Output);
    }

    /// <summary>
    /// Counts missing texts only in documents whose name starts with "data/", which leaves page
    /// documents such as "bridge.xml" out of the figure.
    /// </summary>
    string Status()
    {
        var s = TranslationStatus.Each(new LanguageFolder(content, "en"), new LanguageFolder(content, "de")).Where(t => t.Document.StartsWith("data/", StringComparison.Ordinal)).ToList();
        return $"de: {s.Count(t => t.State == TextState.Missing)} missing\n";
    }

    [Fact]
    public void A_new_language_gets_every_word_to_translate()
    {
        Directory.CreateDirectory(Path.Combine(content, "data", "fr"));
        var xlf = Export("fr");
        Assert.DoesNotContain("<target", xlf); // the application has no French: every word is offered untranslated
        var status = TranslationStatus.Of(new LanguageFolder(content, "en"), new LanguageFolder(content, "fr"));
        // The two extra texts are countdown and touchToStart from the kiosk document.
        Assert.Equal(Cicerone.BuiltInWords.All.Count + 2, status.Missing);

        File.WriteAllText(Xlf, xlf.Replace(Unit("picture/Home", "Home"), Unit("picture/Home", "Home") + "<target>Accueil</target>"));
        Assert.Equal(0, Tool("import", Xlf).Code);
        Assert.Equal("Accueil", Cicerone.ContentWords.Parse(File.ReadAllText(WordsFile))[("picture/Home", "fr")]);
        // The one translated word is the only entry under fr, so words left untranslated are not
        // written as empty ones. Carriage returns are removed to make the comparison independent
        // of line endings.
        Assert.Contains("<language>\n    <code>fr</code>\n    <word><key>picture/Home</key><text>Accueil</text></word>\n  </language>\n</words>", File.ReadAllText(WordsFile).Replace("\r", ""));
    }

    /// <summary>
    /// Each row holds a name for the failure message, a function that spoils the exported file and
    /// a part of the expected refusal. If the text to replace is not found, the file stays sound,
    /// the import succeeds and the test fails at the exit code. The path in the last row,
    /// data/../../kiosk.xml, would resolve to a file one level above the content folder.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refusals => new()
    {
        { "placeholder dropped", x => x.Replace("<target state=\"translated\">Neustart in <ph id=\"1\">{seconds}</ph> s.</target>", "<target>Neustart bald</target>"), "placeholder 1 of the source is missing" },
        { "placeholder typed as text", x => x.Replace("<target state=\"translated\">Zurück</target>", "<target>Zurück {minutes}</target>"), "markup of its own" },
        { "unknown key", x => x.Replace("id=\"picture/Back\"", "id=\"picture/Nothing\""), "no such text of its own" },
        { "stale", x => x.Replace("<source>Back</source>", "<source>Go back</source>"), "stale" },
        { "own file as a path", x => x.Replace("original=\"data/kiosk.xml\"", "original=\"data/../../kiosk.xml\""), "not a page document's name" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_spoilt_unit_refuses_the_whole_file_and_writes_nothing(string name, Func<string, string> spoil, string reason)
    {
        // A sound translation is added beside the spoilt unit. An import that took the good units
        // and skipped the bad one would change the kiosk document and be noticed below.
        File.WriteAllText(Xlf, spoil(Export()).Replace(
            Unit("touchToStart", "Touch to start"), Unit("touchToStart", "Touch to start") + "<target>Bitte berühren</target>"));
        var (code, output) = Tool("import", Xlf);
        Assert.True(code == 1, $"{name}: {output}");
        Assert.Contains(reason, output);
        Assert.Equal(Kiosk, File.ReadAllText(KioskFile));
        // No words file exists before an import, so its absence shows that none was written.
        Assert.False(File.Exists(WordsFile));
    }

    [Fact]
    public void A_kiosk_document_that_is_a_link_is_left_alone()
    {
        // The target lies inside the content folder, so the export must refuse the link as such
        // and not merely where it leads.
        var elsewhere = Path.Combine(content, "elsewhere.xml");
        File.WriteAllText(elsewhere, Kiosk);
        // The regular file has to go first, as a link cannot be created under a name that is
        // taken.
        File.Delete(KioskFile);
        File.CreateSymbolicLink(KioskFile, elsewhere);
        var (code, output) = Tool("export", "--lang", "de", Xlf);
        Assert.Equal(1, code);
        Assert.Contains("data/kiosk.xml is a link or not a regular file", output);
        Assert.Equal(Kiosk, File.ReadAllText(elsewhere));
    }
}

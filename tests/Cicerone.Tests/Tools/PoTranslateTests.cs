/*
 * Exports the texts of the bridge folder to a gettext PO file, edits or spoils it, imports it and
 * compares the German documents with DeInfo, the German bridge document shared with
 * TranslateTests. A good file must change just the edited texts; a refused one must leave the
 * content as it was. Edits are string replacements on the exported text, so they rely on its exact
 * form. The tests start msgfmt and mkfifo as programs, and both must be installed.
 */
using System.Diagnostics;
using Cicerone.Tools;
using Cicerone.Tools.Translate;
using Xunit;
using static Cicerone.Tests.Tools.TranslateTests;

namespace Cicerone.Tests.Tools;

/// <summary>gettext PO files for the same texts, with the same safety as XLIFF; GNU msgfmt is the outside judge of what is written.</summary>
public sealed class PoTranslateTests : IDisposable
{
    readonly TranslateFolder folder = TranslateFolder.Bridge();
    string content => folder.Content;
    string Po => folder.At("de.po");
    string De(string name = "bridge.xml") => folder.At($"data/de/{name}");

    public void Dispose() => folder.Dispose();

    (int Code, string Output) Tool(params string[] args) => folder.Tool(args);

    /// <summary>
    /// Writes de.po anew from the current content, replacing earlier edits, and fails with the
    /// tool's output if the export does not succeed.
    /// </summary>
    string Export()
    {
        var (code, output) = Tool("export", "--lang", "de", Po);
        Assert.True(code == 0, output);
        return File.ReadAllText(Po);
    }

    /// <summary>
    /// Lets msgfmt check the file and discards the compiled result; its exit code decides, and its
    /// error text becomes the failure message.
    /// </summary>
    static void MsgfmtAccepts(string po)
    {
        var psi = new ProcessStartInfo("msgfmt", new[] { "--check", "-o", "/dev/null", po }) { RedirectStandardError = true };
        using var msgfmt = Process.Start(psi)!;
        // Read before waiting, because a child that fills the pipe with nobody reading would never
        // end.
        var said = msgfmt.StandardError.ReadToEnd();
        Assert.True(msgfmt.WaitForExit(30_000), "msgfmt did not end");
        Assert.True(msgfmt.ExitCode == 0, said);
    }

    /// <summary>
    /// A text of several lines is written as an empty first string followed by one string per line,
    /// which the reader joins again. The ampersand stands as it is, since PO has no XML entities.
    /// </summary>
    const string Content = "msgid \"\"\n\"[size=46][b]Built in 1566[/b][/size]\\n\"\n\"Stone & mortar, 28 m.\"\n";

    [Fact]
    public void A_round_trip_through_po_puts_the_translations_in_and_changes_nothing_else()
    {
        var po = Export();
        MsgfmtAccepts(Po);
        // The context joins document and path with a bar, and import uses it to find the text
        // again.
        Assert.Contains("#: en/bridge.xml:5\nmsgctxt \"bridge.xml|scene/header/title\"\nmsgid \"Old Bridge\"\nmsgstr \"Alte Brücke\"\n", po);
        Assert.Contains(Content + "msgstr \"\"\n\"[size=46][b]Erbaut 1566[/b][/size]\\n\"\n\"Stein und Mörtel, 28 m.\"\n", po);
        // An empty msgstr stands for a text without a translation.
        Assert.Contains("msgctxt \"bridge.xml|scene/footer/buttons/button[2]/label\"\nmsgid \"Audio guide\"\nmsgstr \"\"\n", po);
        Assert.Contains("msgctxt \"data/words.xml|position\"\nmsgid \"picture {0} of {1}\"\nmsgstr \"Bild {0} von {1}\"\n", po);

        // The edits cover escaped quotes, characters that are special in XML, an empty label, and
        // size and bold tags nested the other way round. The last is allowed because the same tags
        // are still there.
        po = po.Replace("msgstr \"Alte Brücke\"", "msgstr \"Alte \\\"Brücke\\\" <1566> & Tor\"")
               .Replace("msgid \"Audio guide\"\nmsgstr \"\"\n", "msgid \"Audio guide\"\nmsgstr \"Audioführer\"\n")
               .Replace("\"[size=46][b]Erbaut 1566[/b][/size]\\n\"", "\"[b][size=46]Gebaut 1566[/size][/b]\\n\"")
               .Replace("msgid \"Clock Tower\"\nmsgstr \"\"", "msgid \"Clock Tower\"\nmsgstr \"Uhrturm\"")
               .Replace("msgstr \"Bild {0} von {1}\"", "msgstr \"{1} Bilder, dieses {0}\"");
        File.WriteAllText(Po, po);
        var (code, output) = Tool("import", Po);
        Assert.True(code == 0, output);
        // The expected document is DeInfo with the same edits in XML form: \" becomes a plain
        // quote, while < and & become entities. Comparing the whole text shows that nothing else
        // moved.
        var bridge = DeInfo.Replace("<title>Alte Brücke</title>", "<title>Alte \"Brücke\" &lt;1566&gt; &amp; Tor</title>")
                           .Replace("<label/>", "<label>Audioführer</label>")
                           .Replace("[size=46][b]Erbaut 1566[/b][/size]", "[b][size=46]Gebaut 1566[/size][/b]");
        Assert.Equal(bridge, File.ReadAllText(De()));
        // There is no German tower.xml before this import, so translating its title has to create
        // the document.
        Assert.Contains("<title>Uhrturm</title>", File.ReadAllText(De("tower.xml")));
        Assert.Equal("{1} Bilder, dieses {0}", Cicerone.ContentWords.Parse(File.ReadAllText(Path.Combine(content, "data", "words.xml")))[("position", "de")]);

        // What comes back out is what went in, and a second import changes nothing.
        po = Export();
        MsgfmtAccepts(Po);
        Assert.Contains("msgstr \"Alte \\\"Brücke\\\" <1566> & Tor\"", po);
        Assert.Contains("msgstr \"{1} Bilder, dieses {0}\"", po);
        Assert.Equal(0, Tool("import", Po).Code);
        Assert.Equal(bridge, File.ReadAllText(De()));
    }

    [Fact]
    public void A_fuzzy_entry_counts_as_untranslated()
    {
        // The flagged entry also gets a different text. Were the flag ignored, "Brücke?" would
        // replace the title; instead the import succeeds, reports the entry as untranslated and
        // keeps the German that was there.
        File.WriteAllText(Po, Export().Replace("msgctxt \"bridge.xml|scene/header/title\"", "#, fuzzy\nmsgctxt \"bridge.xml|scene/header/title\"")
                                      .Replace("msgstr \"Alte Brücke\"", "msgstr \"Brücke?\""));
        var (code, output) = Tool("import", Po);
        Assert.True(code == 0, output);
        Assert.Contains("untranslated: bridge.xml scene/header/title", output);
        Assert.Equal(DeInfo, File.ReadAllText(De()));
    }

    /// <summary>
    /// Each row spoils a sound export in one way and names a part of the refusal. "markup doubled"
    /// adds a second [b], so tags are counted and not just looked up by kind. "context twice" gives
    /// the title the context of a button label that already has an entry. "no header" drops
    /// everything before the first entry with a "#." comment, and "truncated" ends the file inside
    /// an open string.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refusals => new()
    {
        { "stale", x => x.Replace("msgid \"Old Bridge\"", "msgid \"Old Bridge of 1566\""), "stale" },
        { "markup dropped", x => x.Replace("\"[size=46][b]Erbaut", "\"[b]Erbaut"), "placeholder 1 of the source is missing" },
        { "markup added", x => x.Replace("msgstr \"Karte\"", "msgstr \"[i]Karte[/i]\""), "is not in the source" },
        { "markup doubled", x => x.Replace("Erbaut 1566[/b]", "Erbaut[b] 1566[/b]"), "is not in the source" },
        { "no such text", x => x.Replace("bridge.xml|scene/header/title", "bridge.xml|scene/header/nothing"), "no such text" },
        { "path as document", x => x.Replace("\"bridge.xml|scene/header/title\"", "\"../../bridge.xml|scene/header/title\""), "names no page document" },
        { "no separator", x => x.Replace("\"bridge.xml|scene/header/title\"", "\"bridge.xml scene/header/title\""), "names no page document" },
        { "no context", x => x.Replace("msgctxt \"bridge.xml|scene/header/title\"\n", ""), "has no msgctxt" },
        { "context twice", x => x.Replace("bridge.xml|scene/header/title", "bridge.xml|scene/footer/buttons/button/label"), "stands twice" },
        { "path as language", x => x.Replace("Language: de", "Language: ../../etc"), "not a language code" },
        { "no source language", x => x.Replace("\"X-Source-Language: en\\n\"\n", ""), "names no X-Source-Language" },
        { "unknown language", x => x.Replace("Language: de", "Language: fr"), "--new-language" },
        { "other charset", x => x.Replace("charset=UTF-8", "charset=ISO-8859-1"), "reads UTF-8" },
        { "plural", x => x.Replace("msgstr \"Karte\"", "msgid_plural \"Maps\"\nmsgstr[0] \"Karte\""), "plural forms" },
        { "unknown keyword", x => x.Replace("msgstr \"Karte\"", "msgstr \"Karte\"\nmsgfoo \"x\""), "no PO keyword" },
        { "unknown escape", x => x.Replace("msgstr \"Karte\"", "msgstr \"Kar\\x74e\""), "escape" },
        { "unclosed quote", x => x.Replace("msgstr \"Karte\"", "msgstr \"Karte"), "not in double quotes" },
        { "bare quote", x => x.Replace("msgstr \"Karte\"", "msgstr \"Ka\"rte\""), "not escaped" },
        { "stray string", x => "\"hello\"\n" + x, "outside an entry" },
        { "no header", x => x[x.IndexOf("\n\n#.", StringComparison.Ordinal)..], "no header" },
        { "truncated", x => x[..x.IndexOf("msgstr \"Karte\"", StringComparison.Ordinal)] + "msgstr \"Kar", "not in double quotes" },
        { "xml instead", x => "<xliff version=\"1.2\"/>", "no PO keyword" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_broken_or_hostile_po_file_is_refused_and_nothing_is_written(string name, Func<string, string> spoil, string reason)
    {
        // A sound translation for the tower goes in before the file is spoilt. If entries were
        // written as they are read, a German tower.xml could appear before the error was met.
        var po = Export().Replace("msgid \"Clock Tower\"\nmsgstr \"\"", "msgid \"Clock Tower\"\nmsgstr \"Uhrturm\"");
        File.WriteAllText(Po, spoil(po));
        var (code, output) = Tool("import", Po);
        Assert.True(code == 1, $"{name}: {output}");
        Assert.Contains(reason, output);
        Assert.Equal(DeInfo, File.ReadAllText(De()));
        Assert.False(File.Exists(De("tower.xml")));
    }

    /// <summary>
    /// 0xff and 0xfe occur nowhere in UTF-8, whereas a zero byte is valid UTF-8 and needs a check
    /// of its own, hence the two reasons.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x6d, 0x73, 0x67, 0x69, 0x64, 0x20, 0x22, 0xff, 0xfe, 0x22 }, "not UTF-8")]
    [InlineData(new byte[] { 0x6d, 0x73, 0x67, 0x69, 0x64, 0x20, 0x22, 0x00, 0x22 }, "NUL")]
    public void Bytes_that_are_no_text_are_refused(byte[] bytes, string reason)
    {
        File.WriteAllBytes(Po, bytes);
        var (code, output) = Tool("import", Po);
        Assert.Equal(1, code);
        Assert.Contains(reason, output);
    }

    [Fact]
    public void Files_that_are_no_files_or_too_large_are_refused_before_reading()
    {
        // SetLength makes the file one byte larger than the limit without any content being
        // written. The limit is the one of XliffFile, so both formats share it.
        using (var f = File.Create(Po)) f.SetLength(XliffFile.MaxBytes + 1);
        Assert.Equal(1, Tool("import", Po).Code);
        var fifo = Path.Combine(content, "pipe.po");
        // Nothing ever writes to this FIFO, so opening it for reading would wait forever; the
        // import has to look at the kind of file first. Any exit code but 0 will do here.
        using (var mk = Process.Start("mkfifo", fifo)!) Assert.True(mk.WaitForExit(30_000) && mk.ExitCode == 0);
        Assert.NotEqual(0, Tool("import", fifo).Code);
        Assert.Equal(DeInfo, File.ReadAllText(De()));
    }
}

/*
 * Spoils a freshly written content folder in one way per case and checks that ContentChecker
 * reports the damage and still finishes. The constructor writes the sound folder, the theory then
 * plants a link, a FIFO or a deeply nested document in it, and Check runs the checker over the
 * result. The planting has to come before Check, because the checker reads what is on disk.
 */
using Cicerone.Tests.Support;
using Cicerone.Testing;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>
/// Content folders a careless or hostile author may hand over: links, FIFOs and deep nesting are
/// findings of the check, never a crash, a hang or a walk outside the folder.
/// </summary>
public class HostileContentCheckTests : IDisposable
{
    readonly ContentFixture fixture = new();
    /// <summary>
    /// A real folder beside the content folder, so that a link into it truly leaves the content and
    /// its target exists.
    /// </summary>
    readonly string outside = Directory.CreateTempSubdirectory("cicerone-outside-").FullName;
    readonly string dir;

    /// <summary>
    /// xUnit builds a new instance for each case, so every case starts from an unspoilt folder.
    /// </summary>
    public HostileContentCheckTests() => dir = fixture.Write();

    public void Dispose()
    {
        fixture.Dispose();
        try { Directory.Delete(outside, true); } catch { }
    }

    /// <summary>
    /// The checker runs under the limit of Hostile.Within, so reading a FIFO or following a loop
    /// ends as a failed test and does not stall the run.
    /// </summary>
    CheckReport Check() => Hostile.Within(20, () => new ContentChecker(dir, bundledDir: "") { Video = TestTools.Video }.Run());

    static string All(CheckReport r) => string.Join("\n", r.Findings);

    /// <summary>
    /// Each row holds the name that picks the switch arm, the file the finding must be filed under
    /// and a part of its message. For the two picture cases the file is data/en/main.xml, the
    /// document that uses the picture, and not the picture itself.
    /// </summary>
    public static IEnumerable<object[]> Cases => new[]
    {
        new object[] { "document linked from outside", "data/en/secret.xml", "document \"secret\" is refused: it is a link that leads outside the content folder" },
        new object[] { "document behind a chain of links", "data/en/chain/doc.xml", "document \"chain/doc\" is refused: it is a link that leads outside the content folder" },
        new object[] { "FIFO document", "data/en/pipe.xml", "document \"pipe\" is refused: it is not a regular file" },
        new object[] { "link loop", "data/en/loop", "folder link leads back to a folder already checked" },
        new object[] { "picture behind a chain of links", "data/en/main.xml", "picture \"img/chain/secret\" is refused: it leads outside the content folder through a link" },
        new object[] { "FIFO picture", "data/en/main.xml", "picture \"img/pipe\" is refused: it is not a regular file" },
        new object[] { "deeply nested document", "data/en/deep.xml", "elements are nested deeper than 64 levels" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hostile_entry_is_one_finding_and_the_rest_is_still_checked(string name, string file, string message)
    {
        switch (name)
        {
            case "document linked from outside":
                // The title has a capital S while the refusal message names "secret" in lower
                // case. The case-sensitive search at the end therefore finds only text that was
                // read from the document.
                File.WriteAllText(Path.Combine(outside, "secret.xml"), ContentFixture.Doc("info", "<title>Secret</title>"));
                File.CreateSymbolicLink(Path.Combine(dir, file), Path.Combine(outside, "secret.xml"));
                break;
            case "document behind a chain of links":
                Directory.CreateDirectory(Path.Combine(outside, "sub"));
                File.WriteAllText(Path.Combine(outside, "sub", "doc.xml"), ContentFixture.Doc("info", "<title>Secret</title>"));
                Directory.CreateSymbolicLink(Path.Combine(dir, "data/en/hop"), outside);
                // The target "hop/sub" looks as if it stayed inside data/en. Only resolving hop as
                // well shows that chain/doc.xml is sub/doc.xml in the outside folder.
                Directory.CreateSymbolicLink(Path.Combine(dir, "data/en/chain"), "hop/sub");
                fixture.Replace("data/en/main.xml", "<data>fortress</data>", "<data>chain/doc</data>");
                // The folder was written in the constructor, so the changed text has to be written
                // to disk again for the checker to see it.
                File.WriteAllText(Path.Combine(dir, "data/en/main.xml"), fixture.Files["data/en/main.xml"]);
                break;
            case "picture behind a chain of links":
                Directory.CreateDirectory(Path.Combine(outside, "sub"));
                File.WriteAllBytes(Path.Combine(outside, "sub", "secret.png"), ContentFixture.TinyPng);
                Directory.CreateSymbolicLink(Path.Combine(dir, "img/hop"), outside);
                Directory.CreateSymbolicLink(Path.Combine(dir, "img/chain"), "hop/sub");
                fixture.Replace("data/en/main.xml", "<icon>img/fort</icon><text>Fortress", "<icon>img/chain/secret</icon><text>Fortress");
                File.WriteAllText(Path.Combine(dir, "data/en/main.xml"), fixture.Files["data/en/main.xml"]);
                break;
            case "FIFO picture":
                // Opening a FIFO for reading waits for a writer, and none ever comes here.
                Hostile.Fifo(Path.Combine(dir, "img/pipe.png"));
                fixture.Replace("data/en/main.xml", "<icon>img/fort</icon><text>Fortress", "<icon>img/pipe</icon><text>Fortress");
                File.WriteAllText(Path.Combine(dir, "data/en/main.xml"), fixture.Files["data/en/main.xml"]);
                break;
            case "FIFO document":
                Hostile.Fifo(Path.Combine(dir, file));
                break;
            case "link loop":
                // The link points to its own folder, so data/en/loop/loop and so on could be
                // followed without end.
                Directory.CreateSymbolicLink(Path.Combine(dir, file), ".");
                break;
            case "deeply nested document":
                File.WriteAllText(Path.Combine(dir, file), "<scene><type>info</type>" + string.Concat(Enumerable.Repeat("<a>", 100_000)) + string.Concat(Enumerable.Repeat("</a>", 100_000)) + "</scene>");
                break;
        }
        var report = Check();
        // Exactly one match is wanted: zero means the entry was missed, two that it was reported
        // twice. On failure the message lists every finding.
        Assert.True(report.Findings.Count(f => f.File == file && f.Message.Contains(message)) == 1, All(report));
        // Nothing from outside is read, and a loop adds no documents.
        Assert.DoesNotContain(report.Findings, f => f.Message.Contains("Secret"));
        Assert.InRange(report.Documents, 14, 15);
    }
}

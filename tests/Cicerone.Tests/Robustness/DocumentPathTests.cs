/*
 * Plants pictures, a clip and a document outside a copy of the sample guide, links to them from
 * inside it, and checks that the guide refuses to follow. Most cases write a bad path into one XML
 * field with Edit, boot a GuideRun on the copy and then read its log and view graph; the others
 * pass the path as a start page or an action. The edit must come before the run is created, since
 * the pages are built from the files on disk.
 */
using System.Xml.Linq;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Robustness;

/// <summary>
/// Resource paths written in page documents (tile icons, list pictures, bar icons, audio clips) that
/// try to leave the content folder are refused with a log line, and the page opens without them.
/// </summary>
public class DocumentPathTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so an edit made to this copy
    /// does not reach the next case.
    /// </summary>
    readonly SampleGuideCopy guide = new();
    readonly string outside = Directory.CreateTempSubdirectory("cicerone-outside-").FullName;

    public DocumentPathTests()
    {
        // A picture and a clip outside the content folder, linked from inside it.
        File.Copy(Path.Combine(guide.Content.Root, "ui", "Info.png"), Path.Combine(outside, "secret.png"));
        File.Copy(Directory.EnumerateFiles(Path.Combine(guide.Content.Root, "audio", "en")).First(), Path.Combine(outside, "secret.ogg"));
        File.CreateSymbolicLink(Path.Combine(guide.Content.Root, "img", "linked.png"), Path.Combine(outside, "secret.png"));
        File.CreateSymbolicLink(Path.Combine(guide.Content.Root, "audio", "linked.ogg"), Path.Combine(outside, "secret.ogg"));
        // A chain of two links: "hop" leads outside, "chain" leads into "hop" (img/chain -> hop/sub).
        Directory.CreateDirectory(Path.Combine(outside, "sub"));
        File.Copy(Path.Combine(outside, "secret.png"), Path.Combine(outside, "sub", "secret.png"));
        // The marker in the titles is what the test of linked documents looks for: a label
        // containing "OUTSIDE" can only come from this file.
        File.WriteAllText(Path.Combine(outside, "sub", "doc.xml"), File.ReadAllText(Path.Combine(guide.Content.Root, "data", "en", "sights.xml")).Replace("<title>", "<title>OUTSIDE "));
        foreach (var folder in new[] { "img", Path.Combine("data", "en") })
        {
            Directory.CreateSymbolicLink(Path.Combine(guide.Content.Root, folder, "hop"), outside);
            // The relative target is resolved from the folder that holds the link, so
            // img/chain/secret goes through img/hop/sub to sub/secret.png outside. Looking only at
            // the first link's target, "hop/sub", would seem to stay inside.
            Directory.CreateSymbolicLink(Path.Combine(guide.Content.Root, folder, "chain"), "hop/sub");
        }
    }

    public void Dispose()
    {
        guide.Dispose();
        // A failed cleanup of the temporary folder is ignored so that it cannot fail a test.
        try { Directory.Delete(outside, true); } catch { }
    }

    void Edit(string document, Func<XDocument, XElement> field, string value)
    {
        var file = Path.Combine(guide.Content.Root, "data", "en", document + ".xml");
        var doc = XDocument.Load(file);
        // A picker that finds no element returns null or throws, so a sample document lacking the
        // field fails the test here instead of passing without a bad path.
        field(doc).Value = value;
        doc.Save(file);
    }

    static XElement FirstTileIcon(XDocument d) => d.Descendants("tile").First().Element("icon");
    static XElement FirstListImage(XDocument d) => d.Descendants("listItem").First().Element("image");
    static XElement FirstHeaderIcon(XDocument d) => d.Root.Element("header").Descendants("icon").First();

    [Theory]
    [InlineData("main", "tile icon", "../../etc/passwd", "it must stay inside")]
    [InlineData("main", "tile icon", "/etc/passwd", "it must stay inside")]
    [InlineData("main", "tile icon", "img/../../x", "it must stay inside")]
    [InlineData("main", "tile icon", "img/linked", "it leads outside")]
    [InlineData("main", "tile icon", "img/chain/secret", "it leads outside")]
    [InlineData("sights", "list image", "../../etc/passwd", "it must stay inside")]
    [InlineData("sights", "list image", "img/linked", "it leads outside")]
    [InlineData("sights", "header icon", "/etc/passwd", "it must stay inside")]
    [InlineData("sights", "header icon", "img/linked", "it leads outside")]
    public void A_picture_path_leaving_the_content_folder_is_refused(string document, string field, string path, string reason)
    {
        // Any field name other than the first two falls through to the header icon.
        Edit(document, field switch { "tile icon" => FirstTileIcon, "list image" => FirstListImage, _ => FirstHeaderIcon }, path);
        using var run = new GuideRun(guide.Content, startPage: document == "main" ? null : "list:" + document);
        run.Host.RunUntilStable(120);

        // The log quotes the path as the document has it, without an extension. The reason tells a
        // path that climbs out by its own text, such as img/../../x, from one that passes through
        // a link, such as img/linked.
        Assert.Contains($"warning: Refused resource path \"{path}\": {reason} the content folder", run.Log.Lines);
        Assert.DoesNotContain(run.Host.Graph.AllViews().Select(v => v.GetComponent<Platform.Image>()?.picture), p => p != null && p.Path == path);
        // The short walk, one level deep, shows that the page still works without its picture; an
        // exception in a frame fails the test.
        new GuideWalker(run, tapBudget: 30) { MaxDepth = 1 }.Walk();
    }

    [Fact]
    public void A_document_behind_a_chain_of_links_is_not_read()
    {
        using var run = new GuideRun(guide.Content, startPage: "list:chain/doc");
        run.Host.RunUntilStable(120);

        Assert.Contains("warning: Refused resource path \"data/en/chain/doc\": it leads outside the content folder", run.Log.Lines);
        Assert.DoesNotContain(run.Host.Graph.AllViews(), v => v.GetComponent<TextLabel>()?.text?.Contains("OUTSIDE") == true);
    }

    [Theory]
    [InlineData("../../etc/passwd", "it must stay inside")]
    [InlineData("/dev/zero", "it must stay inside")]
    [InlineData("audio/../../x", "it must stay inside")]
    [InlineData("audio/linked", "it leads outside")]
    public void An_audio_path_leaving_the_content_folder_is_refused_when_its_button_is_tapped(string path, string reason)
    {
        // Single also checks the sample: the footer must hold exactly one button with the audio
        // action.
        Edit("sights", d => d.Root.Element("footer").Descendants("button").Single(b => b.Element("action")?.Value == "audio").Element("data"), path);
        using var run = new GuideRun(guide.Content, startPage: "list:sights");
        run.Host.RunUntilStable(120);

        Assert.True(run.Host.Tap(run.Find("FooterButton3")));
        run.Host.RunFrames(5);

        Assert.Contains($"warning: Refused resource path \"{path}\": {reason} the content folder", run.Log.Lines);
        // The refused path then counts as a missing clip, so two warnings are expected for one
        // tap.
        Assert.Contains($"warning: No audio clip \"{path}\"", run.Log.Lines);
        Assert.False(run.Host.Graph.AllViews().SelectMany(v => v.GetComponents<AudioSource>()).Any(s => s.isPlaying));
    }

    [Theory]
    [InlineData("audio", "audio/en/\0cathedral")]
    [InlineData("list", "sights\0")]
    [InlineData("info", "../../../etc/passwd")]
    [InlineData("language", "../../etc")]
    public void Action_data_with_a_nul_or_leaving_the_folder_is_refused(string action, string data)
    {
        using var run = new GuideRun(guide.Content);
        run.Act(action, data);
        run.Host.RunFrames(3);
        // Only the start of the line is compared, so the quoted path and the reason are left open
        // here.
        Assert.Contains(run.Log.Lines, l => l.StartsWith("warning: Refused resource path"));
        run.Back();
        run.Host.RunFrames(3);
        Assert.Equal("main", Layouts.CurrentName);
    }
}

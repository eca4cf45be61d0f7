/*
 * Runs the document dump command in process and checks its exit code together with the text it
 * prints. "inspect" takes a page type and a document, "settings" a settings document; both print
 * JSON, which the tests parse again. The document may be a path or a name looked up inside the
 * folder given by --content, with --lang choosing the language. A printed document or the help
 * gives 0; an unreadable or missing document and wrong arguments give 2.
 */
using System.Text.Json;
using Cicerone.Testing;
using Cicerone.Tests.Fixtures;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Engine;

public class DocumentDumpCommandTests : IDisposable
{
    readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    (int code, string output) Run(params string[] args)
    {
        // A new writer for each call keeps the output of one run out of the next.
        var writer = new StringWriter();
        int code = DocumentDumpCommand.Run(args, writer);
        return (code, writer.ToString());
    }

    [Fact]
    public void A_page_document_prints_as_json_keyed_by_the_record_members()
    {
        // The title holds a carriage return and a line feed, and both must come through. A parser
        // that normalises line ends would give a line feed alone.
        content.Write("map.xml", "<scene><type>map</type><header><title>Map\r\nof Ниш</title><buttons><button><icon>ui/Back</icon><action>back</action></button></buttons></header>" +
            "<body><markers><marker><name>Fortress</name><latitude>43.3247</latitude><longitude>21.8957</longitude></marker></markers></body></scene>");
        var (code, output) = Run("inspect", "map 2", Path.Combine(content.Root, "map.xml"));
        Assert.Equal(0, code);
        var root = JsonDocument.Parse(output).RootElement;
        // The names are compared in order, and sections missing from the document are listed too,
        // with null as their value.
        Assert.Equal(new[] { "type", "header", "footer", "stop", "body" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("map", root.GetProperty("type").GetString());
        Assert.Equal("Map\r\nof Ниш", root.GetProperty("header").GetProperty("title").GetString());
        var button = root.GetProperty("header").GetProperty("buttons")[0];
        Assert.Equal(JsonValueKind.Null, button.GetProperty("data").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("footer").ValueKind);
        var body = root.GetProperty("body");
        // The keys take their case from the record members, not from the XML: the element
        // "markers" prints as "Markers".
        Assert.Equal(JsonValueKind.Null, body.GetProperty("Directions").ValueKind);
        var marker = body.GetProperty("Markers").GetProperty("Marker")[0];
        Assert.Equal("Fortress", marker.GetProperty("Name").GetString());
        Assert.Contains("43.3247", marker.GetProperty("Latitude").GetRawText());
        Assert.Equal(JsonValueKind.Number, marker.GetProperty("Longitude").ValueKind);
        Assert.Contains("Ниш", output);
    }

    [Fact]
    public void A_settings_document_prints_colours_as_the_bytes_authors_write()
    {
        content.Write("settings.xml", "<settings><theme><foreground><r>255</r><a>255</a></foreground></theme><defaultLanguage>en</defaultLanguage></settings>");
        var (code, output) = Run("settings", Path.Combine(content.Root, "settings.xml"));
        Assert.Equal(0, code);
        var theme = JsonDocument.Parse(output).RootElement.GetProperty("theme");
        var fg = theme.GetProperty("foreground");
        // Red and alpha come back as 255, not as a fraction of 1, and the channels left out, green
        // and blue, read as 0.
        Assert.Equal((255.0, 0.0, 0.0, 255.0), (fg.GetProperty("r").GetDouble(), fg.GetProperty("g").GetDouble(), fg.GetProperty("b").GetDouble(), fg.GetProperty("a").GetDouble()));
        Assert.Equal(JsonValueKind.Null, theme.GetProperty("text").ValueKind);
    }

    [Fact]
    public void The_gallery_shows_its_zoom_limits()
    {
        content.Write("g.xml", "<scene><maxZoom>4</maxZoom></scene>");
        var (code, output) = Run("inspect", "gallery", Path.Combine(content.Root, "g.xml"));
        Assert.Equal(0, code);
        var root = JsonDocument.Parse(output).RootElement;
        Assert.Equal(4, root.GetProperty("maxZoom").GetDouble());
        // The document sets no minZoom, so the 1 is the default that the reader fills in.
        Assert.Equal(1, root.GetProperty("minZoom").GetDouble());
    }

    [Theory]
    [InlineData("<scene>\n<body><markers><marker><latitude>43,3</latitude></marker></markers></body></scene>", "element \"latitude\", line 2")]
    [InlineData("<page/>", "element \"page\", line 1")]
    [InlineData("<scene><header>", "line 1")]
    public void An_unreadable_document_prints_why_and_exits_with_2(string xml, string where)
    {
        content.Write("bad.xml", xml);
        var (code, output) = Run("inspect", "map", Path.Combine(content.Root, "bad.xml"));
        Assert.Equal(2, code);
        Assert.StartsWith("unreadable: ", output);
        Assert.Contains(where, output);
    }

    [Fact]
    public void Help_explains_the_arguments_and_names_the_page_types()
    {
        // The help request comes without a page type or document, which would otherwise be wrong
        // use and give 2.
        var (code, output) = Run("inspect", "--help");
        Assert.Equal(0, code);
        Assert.Contains("--content", output);
        Assert.Contains("Exit codes", output);
        foreach (var type in new[] { "info", "list", "gallery", "infoAlt" }) Assert.Contains(type, output);
    }

    /// <summary>
    /// Two rows give the path from the content root and two a bare page name with its language; the
    /// ".xml" ending is optional in both forms.
    /// </summary>
    [Theory]
    [InlineData("data/en/page.xml", null)]
    [InlineData("data/en/page", null)]
    [InlineData("page", "en")]
    [InlineData("page.xml", "en")]
    public void A_document_is_also_found_inside_the_content_folder(string name, string lang)
    {
        content.Write("data/en/page.xml", "<scene><header><title>Found</title></header></scene>");
        var args = new List<string> { "inspect", "info", name, "--content", content.Root };
        if (lang != null) args.AddRange(new[] { "--lang", lang });
        var (code, output) = Run(args.ToArray());
        Assert.Equal(0, code);
        Assert.Equal("Found", JsonDocument.Parse(output).RootElement.GetProperty("header").GetProperty("title").GetString());
    }

    [Fact]
    public void A_name_that_leaves_the_content_folder_is_not_looked_up_there()
    {
        content.Write("inner/data/secret.xml", "<scene/>");
        // From "inner", the path ../data/x.xml leads to this file. It has to exist, or the lookup
        // would fail for the wrong reason and prove nothing.
        content.Write("data/x.xml", "<scene/>");
        var (code, output) = Run("inspect", "info", "../data/x.xml", "--content", Path.Combine(content.Root, "inner"));
        Assert.Equal(2, code);
        Assert.Contains("there is no document", output);
    }

    [Fact]
    public void Missing_files_and_wrong_use_both_exit_with_2()
    {
        Assert.Equal(2, Run("inspect", "list", Path.Combine(content.Root, "none.xml")).code);
        // Here the document argument is missing, and on the next line the page type is unknown; on
        // the line above, the arguments are right but the file is absent.
        Assert.Equal(2, Run("inspect", "list").code);
        Assert.Equal(2, Run("inspect", "nosuchtype", "x.xml").code);
    }

    [Fact]
    public void A_FIFO_where_the_settings_should_be_is_not_waited_on_when_a_page_name_is_looked_up()
    {
        content.Write("data/rs/main.xml", "<scene><type>main</type></scene>");
        Hostile.Fifo(Path.Combine(content.Root, "data", "settings.xml"));
        // The time limit turns a blocked read of the FIFO into a failed test instead of a hang. No
        // --lang is passed, so the command has to settle the language by itself.
        var (code, output) = Hostile.Within(10, () => Run("inspect", "main", "main", "--content", content.Root));
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("\"type\"", output);
    }
}

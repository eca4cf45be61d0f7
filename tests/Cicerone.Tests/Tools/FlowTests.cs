/*
 * Checks flows, the YAML scripts that drive a guide step by step, from their text to their result.
 * The parser and option tests hand text to FlowParser.Parse and compare the described steps, the
 * header values, or the line and message of a FlowFormatException. The run tests write a flow
 * beside its content, pass it to FlowCommand.Run and read the exit code and printed lines. The
 * code is 0 when the flow passes, 1 when a step fails and 2 when a flow lacks a value it needs.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Support;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

public class FlowParserTests
{
    const string Header = "content: guide\nlanguage: de\nsize: 720x1280\n---\n";

    [Fact]
    public void ReadsTheHeaderAndEveryKindOfStep()
    {
        var flow = FlowParser.Parse(Header + """
            - tapOn: "Fortress"
            - tapOn: {id: "footer/2"}
            - tapOn: {view: "Image Slider"}
            - back
            - pressKey: Space
            - swipe: {direction: left, on: "Image Slider"}
            - scroll: {on: slider, amount: -3}
            - wait: 1.5
            - assertVisible: "Old walls"
            - assertNotVisible: {view: AudioControl}
            - assertPage: {type: info, document: fortress}
            - assertText: {view: CountText, text: "3/10"}
            - takeScreenshot: gallery
            """, "/flows/visit.yaml");
        // A relative content path is resolved against the flow file's folder: "guide" in
        // /flows/visit.yaml gives /flows/guide. GetFullPath puts the expected path in the
        // platform's own form.
        Assert.Equal(Path.GetFullPath("/flows/guide"), flow.Content);
        Assert.Equal("de", flow.Language);
        Assert.Equal((720, 1280), (flow.Width, flow.Height));
        // Describe() writes a step in one settled form, whatever way it was written. The plain
        // names after "on:" in swipe and scroll come back as view selectors, for example.
        Assert.Equal(new[]
        {
            "tapOn \"Fortress\"", "tapOn {id: \"footer/2\"}", "tapOn {view: \"Image Slider\"}", "back", "pressKey Space",
            "swipe left on {view: \"Image Slider\"}", "scroll -3 on {view: \"slider\"}", "wait 1.5", "assertVisible \"Old walls\"",
            "assertNotVisible {view: \"AudioControl\"}", "assertPage type \"info\" document \"fortress\"",
            "assertText {view: \"CountText\"} is \"3/10\"", "takeScreenshot \"gallery\"",
        }, flow.Steps.Select(s => s.Describe()));
        Assert.Equal(new[] { 5, 6, 7, 8 }, flow.Steps.Take(4).Select(s => s.Line));
    }

    /// <summary>
    /// Names are matched without regard to case and described in one spelling. In "Ctrl++" the
    /// first plus separates and the second is the key, which is described as Plus.
    /// </summary>
    [Theory]
    [InlineData("Tab", "pressKey Tab")]
    [InlineData("shift+tab", "pressKey Shift+Tab")]
    [InlineData("Ctrl++", "pressKey Ctrl+Plus")]
    [InlineData("Ctrl+-", "pressKey Ctrl+Minus")]
    [InlineData("7", "pressKey 7")]
    [InlineData("Enter", "pressKey Enter")]
    public void KeysAreNamedWithTheirModifiers(string written, string described)
    {
        var flow = FlowParser.Parse(Header + $"- pressKey: \"{written}\"\n", "/f.yaml");
        Assert.Equal(described, flow.Steps.Single().Describe());
    }

    [Fact]
    public void AFlowWithoutHeaderOpensTheBundledGuide()
    {
        var flow = FlowParser.Parse("- back\n", "/x/f.yaml");
        Assert.Null(flow.Content);
        Assert.Equal((540, 960), (flow.Width, flow.Height));
        Assert.Single(flow.Steps);
    }

    /// <summary>
    /// The Esc row puts a valid step first, so its 6 shows that the faulty step's own line is
    /// reported. NaN has its own row because it is neither below 0 nor above 1, so a plain range
    /// comparison would not catch it.
    /// </summary>
    [Theory]
    [InlineData("- tapOnn: \"Fortress\"\n", 5, "unknown step \"tapOnn\"")]
    [InlineData("- back\n- pressKey: Esc\n", 6, "\"Esc\" is not a key")]
    [InlineData("- pressKey: Hyper+Tab\n", 5, "\"Hyper\" in \"Hyper+Tab\" is not a modifier")]
    [InlineData("- pressKey: Shift\n", 5, "\"Shift\" is not a key")]
    [InlineData("- pressKey: 12\n", 5, "\"12\" is not a key")]
    [InlineData("- pressKey: Shift+\n", 5, "\"Shift+\" is not a key")]
    [InlineData("- swipe: {direction: sideways}\n", 5, "swipe direction \"sideways\"")]
    [InlineData("- wait: soon\n", 5, "is not a number of seconds")]
    [InlineData("- tapAt: {x: 1.5, y: 0}\n", 5, "tapAt x \"1.5\" is not a fraction")]
    [InlineData("- tapAt: {x: 0.5}\n", 5, "y")]
    [InlineData("- tapAt: {x: 0.5, y: NaN}\n", 5, "tapAt y \"NaN\"")]
    [InlineData("- assertText: {view: Title}\n", 5, "assertText needs \"text\"")]
    [InlineData("- tapOn: {view: a, id: b}\n", 5, "tapOn takes a text, or one of")]
    [InlineData("- takeScreenshot: ../up\n", 5, "must be a plain file name")]
    [InlineData("- forward\n", 5, "\"forward\" is not a step")]
    public void MistakesNameTheirLine(string steps, int line, string message)
    {
        var e = Assert.Throws<FlowFormatException>(() => FlowParser.Parse(Header + steps, "/f.yaml"));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("size: big\n---\n- back\n", 1, "size \"big\" is not WIDTHxHEIGHT")]
    [InlineData("colour: red\n---\n- back\n", 1, "unknown header entry \"colour\"")]
    [InlineData("language: en\n", 1, "the flow has no steps")]
    public void HeaderMistakesAreReported(string text, int line, string message)
    {
        var e = Assert.Throws<FlowFormatException>(() => FlowParser.Parse(text, "/f.yaml"));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }
}

public class FlowOptionTests
{
    /// <summary>
    /// Trimming the end lets a header come with or without a final line break and still be followed
    /// directly by the separator.
    /// </summary>
    static FlowFile Parse(string header, Dictionary<string, string> values = null) =>
        FlowParser.Parse(header.TrimEnd() + "\n---\n- back\n", "/flows/visit.yaml", values);

    [Fact]
    public void Options_are_read_by_the_guide_option_parser_and_the_header_entries_win()
    {
        // Mixes options whose value is the next entry with one joined by "=". The header sets
        // content, so /elsewhere loses to it, but it sets no language, so "rs" from the options
        // stands. A picture limit of 2 is read as 2,000,000.
        var flow = Parse("""
            content: guide
            options:
              - --directions
              - web
              - --directions-url=${server}
              - --kiosk
              - --lang
              - rs
              - --content
              - /elsewhere
              - --picture-limit
              - "2"
            """, new() { ["server"] = "http://127.0.0.1:4711" });
        var g = FlowCommand.GuideOptionsOf(flow);
        Assert.Equal(("web", "http://127.0.0.1:4711", true, "rs", 2_000_000L), (g.Directions, g.DirectionsUrl, g.UrlsInWebView, g.Language, g.PictureLimit));
        Assert.Equal(Path.GetFullPath("/flows/guide"), g.ContentDir);
        // The value is already filled in within the parsed list, so ${server} is replaced before
        // the option parser sees it.
        Assert.Equal("--directions-url=http://127.0.0.1:4711", flow.OptionList[2]);
    }

    [Theory]
    [InlineData("options: [--directions, everywhere]\n", "options: --directions wants offline, web or offline,web")]
    [InlineData("options: [--directions-url, \"file:///etc/passwd\"]\n", "options: --directions-url wants an http or https address")]
    [InlineData("options: [--no-such-thing]\n", "options: unknown option \"--no-such-thing\"")]
    [InlineData("options: [--directions-url, \"${server}\"]\n", "needs a value for ${server}: run the flow with --set server=VALUE")]
    [InlineData("options: [--frames, \"10\"]\n", "option --frames is not for flows")]
    [InlineData("options: [--size=800x600]\n", "option --size is not for flows: the header's size: sets the window size")]
    [InlineData("options: --kiosk\n", "options is a list of command-line options")]
    public void Option_mistakes_are_flow_mistakes_with_their_line(string header, string message)
    {
        var e = Assert.Throws<FlowFormatException>(() => Parse("language: en\n" + header));
        Assert.Equal(2, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_flow_command_passes_values_and_refuses_a_flow_that_lacks_one()
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-flow-").FullName;
        try
        {
            var file = Path.Combine(dir, "f.yaml");
            File.WriteAllText(file, "options: [--location, \"${where}\"]\n---\n- assertPage: {type: main}\n");
            var output = new StringWriter();
            // Without a value for "where" the flow is refused with 2, not the 1 of a failed step,
            // and the output names the --set argument to add.
            Assert.Equal(2, FlowCommand.Run(new[] { file }, output, TestTools.Host));
            Assert.Contains("--set where=VALUE", output.ToString());
            output = new StringWriter();
            // The header names no content, so this run opens the bundled guide, whose start page
            // must be of type main for the step to pass.
            Assert.True(FlowCommand.Run(new[] { file, "--set", "where=44.6226,19.899" }, output, TestTools.Host) == 0, output.ToString());
            Assert.Contains("options --location 44.6226,19.899", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class FlowRunTests
{
    /// <summary>A start page whose second header button opens a list page.</summary>
    static ContentFolder TwoPages()
    {
        var c = new ContentFolder().Settings().Layout("main").Layout("list");
        c.Pictures("ui/Back", "ui/Menu");
        c.Page("en", "main", "Start", header: ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Menu", "list", "places")));
        c.Page("en", "places", "Places");
        return c;
    }

    /// <summary>
    /// The flow file lies in the content folder itself, so "content: ." points at it. Carriage
    /// returns and trailing breaks are removed to make the last array entry the summary. Entry 0
    /// comes before the steps, so step n is at lines[n] while each earlier step prints one line.
    /// </summary>
    static (int code, string[] lines) RunFlow(ContentFolder content, string steps)
    {
        var file = Path.Combine(content.Root, "visit.yaml");
        File.WriteAllText(file, "content: .\nlanguage: en\n---\n" + steps);
        var output = new StringWriter();
        int code = FlowCommand.Run(new[] { file }, output, TestTools.Host);
        return (code, output.ToString().Replace("\r", "").TrimEnd().Split('\n'));
    }

    [Fact]
    public void PassingFlowNavigatesAndChecksThePages()
    {
        using var content = TwoPages();
        var (code, lines) = RunFlow(content, """
            - assertVisible: "Start"
            - assertPage: {type: main, document: main}
            - tapOn: {id: "header/1"}
            - assertPage: {type: list, document: places}
            - assertText: {view: PageTitle, text: "Places"}
            - assertNotVisible: "Start"
            - back
            - assertPage: {type: main}
            - takeScreenshot: start
            """);
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Equal("[3] tapOn {id: \"header/1\"} ... ok", lines[3]);
        // A skipped screenshot counts as neither passed nor failed, so nine steps give "8 passed,
        // 0 failed".
        Assert.StartsWith("[9] takeScreenshot \"start\" ... skipped", lines[9]);
        Assert.Equal("8 passed, 0 failed", lines[^1]);
    }

    [Fact]
    public void FailingStepStopsTheFlowAndSaysWhatWasOnScreen()
    {
        using var content = TwoPages();
        var (code, lines) = RunFlow(content, """
            - assertVisible: "Start"
            - tapOn: "Fortress"
            - back
            """);
        Assert.Equal(1, code);
        Assert.Equal("[2] tapOn \"Fortress\" ... FAILED", lines[2]);
        Assert.Contains(lines, l => l.Contains("expected a visible text \"Fortress\""));
        Assert.Contains(lines, l => l.Contains("visible texts: \"Start\""));
        // The third step must not be tried after the failure, and it is missing from the summary's
        // counts too.
        Assert.DoesNotContain(lines, l => l.StartsWith("[3]"));
        Assert.Equal("1 passed, 1 failed", lines[^1]);
    }

    /// <summary>
    /// Each row misspells HeaderButton1 for a different kind of step. The all-lowercase row shows
    /// that view names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("- tapOn: {view: HeaderButon1}\n")]
    [InlineData("- assertVisible: {view: headerbutton1}\n")]
    [InlineData("- assertText: {view: HeaderButtn1, text: x}\n")]
    [InlineData("- swipe: {direction: left, on: HeaderBtton1}\n")]
    public void A_view_name_that_names_nothing_lists_the_nearest_active_view_names(string step)
    {
        // The bundled layouts, whose header slots come from a template.
        using var content = new ContentFolder().Settings();
        content.Pictures("ui/Back", "ui/Menu");
        content.Page("en", "main", "Start", header: ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Menu", "list", "places")));
        var (code, lines) = RunFlow(content, step);
        Assert.Equal(1, code);
        // HeaderButton1 must come first in each row, as HeaderButton0 differs from what was
        // written by one more character.
        var near = Assert.Single(lines, l => l.Contains("nearest view names: "));
        // The names of the layout's own templates (the header's slots), nearest first; not the texts on screen.
        Assert.Contains("nearest view names: \"HeaderButton1\", \"HeaderButton0\"", near);
        Assert.DoesNotContain(lines, l => l.Contains("visible texts:"));
    }

    [Fact]
    public void WrongPageNamesWhatTheGuideShows()
    {
        using var content = TwoPages();
        var (code, lines) = RunFlow(content, "- assertPage: {type: info, document: fortress}\n");
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.Contains("the guide shows type \"main\", document \"main\" on layout \"main\""));
    }

    [Fact]
    public void A_page_whose_document_does_not_exist_fails_assertPage_with_the_reason()
    {
        using var content = TwoPages();
        // Writes the start page again, now with its second button leading to a document that does
        // not exist. The tap itself still passes. The next step asks for just the type and
        // document the button requested, so it can fail only because the page could not be shown.
        content.Page("en", "main", "Start", header: ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Menu", "list", "nowhere")));
        var (code, lines) = RunFlow(content, """
            - tapOn: {id: "header/1"}
            - assertPage: {type: list, document: nowhere}
            """);
        Assert.Equal(1, code);
        Assert.Equal("[2] assertPage type \"list\" document \"nowhere\" ... FAILED", lines[2]);
        Assert.Contains(lines, l => l.Contains("could not show it") && l.Contains("data/en/nowhere"));
    }

    [Fact]
    public void HiddenAndCoveredViewsAreNotVisible()
    {
        using var content = new ContentFolder().Settings();
        // Each view is out of sight for its own reason. Hidden is inactive. Under is covered by
        // the later, larger and opaque Cover. Far sits 900 units away from a 300 by 100 parent
        // that clips its children. Under is checked by its text and by its view name, so both
        // kinds of selector must respect covering.
        content.Layout("main", extraCanvasChildren:
            "<view name=\"Hidden\" active=\"false\" size=\"300 100\"><TextLabel text=\"Secret\"/></view>" +
            "<view name=\"Under\" size=\"300 100\"><TextLabel text=\"Below\"/></view>" +
            "<view name=\"Cover\" size=\"400 200\"><Image color=\"#000000FF\"/></view>" +
            "<view name=\"Clipped\" size=\"300 100\"><RectMask/><view name=\"Far\" pos=\"0 900\" size=\"300 100\"><TextLabel text=\"Outside\"/></view></view>");
        content.Page("en", "main", "Start");
        var (code, lines) = RunFlow(content, """
            - assertVisible: "Start"
            - assertNotVisible: "Secret"
            - assertNotVisible: "Below"
            - assertNotVisible: "Outside"
            - assertVisible: {view: Cover}
            - assertNotVisible: {view: Under}
            """);
        Assert.True(code == 0, string.Join("\n", lines));
    }
}

/*
 * Breaks a small, valid guide in one way at a time and requires the content checker to report each
 * mistake with the right severity, file, line and wording. The variants table holds the mistakes;
 * one theory looks each up by name, applies it to a fresh ContentFixture, writes the content to
 * disk and searches the report. FixtureIsClean gives that table its footing by showing that the
 * unbroken fixture has no findings. The remaining tests cover fonts, the command's text and JSON
 * output, its help and argument errors, and the bundled sample guide.
 */
using Cicerone.Tests.Support;
using System.Text.Json;
using Cicerone.Testing;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>
/// To cover a new mistake, add an entry to variants; VariantNames and the theory pick it up by its
/// key. Break edits the fixture in memory, Line computes the expected line from the edited fixture,
/// and Message is a fragment the finding must contain, so it can stop short of parts that vary,
/// such as a line number or a pixel limit.
/// </summary>
public class CheckTests
{
    /// <summary>One way of breaking the fixture and the finding it must give.</summary>
    public sealed record Variant(Action<ContentFixture> Break, Severity Severity, string File, Func<ContentFixture, int> Line, string Message);

    /// <summary>
    /// Returns a function instead of a number because the needle is often the broken text itself,
    /// which is in the fixture only after Break has run. The offset reaches a neighbouring line:
    /// At(file, "&lt;footer&gt;", 1) expects the finding on the line after the opening tag.
    /// Variants that give 0 directly expect a finding that names a file but no line, as when
    /// settings.xml is absent.
    /// </summary>
    static Func<ContentFixture, int> At(string file, string needle, int offset = 0) => f => f.LineOf(file, needle) + offset;

    /// <summary>
    /// These serve both as keys into the fixture's files and as the place a finding must name, so
    /// they are written relative to the content folder and with forward slashes.
    /// </summary>
    const string EnMain = "data/en/main.xml", DeMain = "data/de/main.xml";

    /// <summary>
    /// Near neighbours in the table mark where a rule changes. Stories missing only in "de" is a
    /// warning, since the "en" document is shown instead, but missing in both it is an error.
    /// Paragraph index 3 is refused for a gallery of 3 pictures because indexes start at 0 and end
    /// at 2. The goto data "44.8,20.4,15" passes in the clean fixture, while "44.8,20.4,15.5" must
    /// be refused. A misspelt element is a warning because the guide skips it; a misspelt page
    /// type, document or picture is an error.
    /// </summary>
    static readonly Dictionary<string, Variant> variants = new()
    {
        ["unreadable number"] = new(f => f.Replace("data/de/map.xml", "<latitude>44.82</latitude>", "<latitude>44,82</latitude>"),
            Severity.Error, "data/de/map.xml", At("data/de/map.xml", "44,82"), "cannot be read as a \"map\" page"),
        ["malformed xml"] = new(f => f.Replace("data/de/fortress.xml", "<title>Fortress</title>", "<title>Fortress</titel>"),
            Severity.Error, "data/de/fortress.xml", At("data/de/fortress.xml", "</titel>"), "cannot be read"),
        ["missing, fallback has it"] = new(f => f.Files.Remove("data/de/stories.xml"),
            Severity.Warning, DeMain, At(DeMain, "<data>stories</data>"), "document \"stories\" is missing in \"de\"; the guide shows the \"en\" one"),
        ["missing everywhere"] = new(f => { f.Files.Remove("data/de/stories.xml"); f.Files.Remove("data/en/stories.xml"); },
            Severity.Error, EnMain, At(EnMain, "<data>stories</data>"), "document \"stories\" is missing in \"en\""),
        ["no layout"] = new(f => f.Files.Remove("layouts/model.xml"),
            Severity.Error, EnMain, At(EnMain, "<data>ship</data>"), "page type \"model\" has no screen layout"),
        ["broken layout"] = new(f => f.Files["layouts/info.xml"] = "<layout>\n  <view name=\"Canvas\">\n    <NoSuchComponent/>\n  </view>\n</layout>\n",
            Severity.Error, "layouts/info.xml", f => 3, "screen layout \"info\" cannot be built"),
        ["broken unused layout"] = new(f => f.Files["layouts/map 2.xml"] = "<layout>\n  <view name=\"Canvas\" size=\"wide\"/>\n</layout>\n",
            Severity.Error, "layouts/map 2.xml", f => 2, "screen layout \"map 2\" cannot be built"),
        ["broken template"] = new(f => f.Files["Prefabs/Tile.xml"] = "<template>\n  <view name=\"Tile\"/>\n  <view name=\"Second\"/>\n</template>\n",
            Severity.Error, "Prefabs/Tile.xml", f => 1, "template \"Prefabs/Tile\" cannot be built"),
        ["picture"] = new(f => f.Replace(EnMain, "<icon>img/fort</icon><text>Fortress", "<icon>img/forttress</icon><text>Fortress"),
            Severity.Error, EnMain, At(EnMain, "img/forttress"), "picture \"img/forttress\" names nothing"),
        ["picture outside"] = new(f => f.Replace(EnMain, "<icon>img/fort</icon><text>Fortress", "<icon>../secret</icon><text>Fortress"),
            Severity.Error, EnMain, At(EnMain, "../secret"), "picture \"../secret\" leaves the content folder"),
        ["audio"] = new(f => f.Replace("data/en/places.xml", "audio/tour", "audio/tuor"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "audio/tuor"), "audio clip \"audio/tuor\" names nothing"),
        ["video"] = new(f => f.Replace("data/en/places.xml", "video/walk", "video/wlak"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "video/wlak"), "video clip \"video/wlak\" names nothing"),
        ["unplayable video"] = new(f => f.Files["video/walk.mp4"] = "not a video",
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "video/walk"), "video clip \"video/walk\" cannot be played"),
        ["video address"] = new(f => f.Replace("data/en/places.xml", "https://example.org/v.mp4", "stream at http://"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "stream at http://"), "video address \"stream at http://\" is not an http or https address"),
        ["model"] = new(f => f.Replace("data/en/ship.xml", "models/ship", "models/shipp"),
            Severity.Error, "data/en/ship.xml", At("data/en/ship.xml", "models/shipp"), "model \"models/shipp\" names nothing"),
        ["model unreadable"] = new(f => f.Replace("models/ship.obj", "f 1 2 3", "f 1 2 9"),
            Severity.Error, "data/en/ship.xml", At("data/en/ship.xml", "models/ship"), "model \"models/ship\" cannot be shown: line 4: vertex 9 does not exist (3 so far)"),
        ["model footer incomplete"] = new(f => f.Replace("data/en/ship.xml", "<icon>ui/Reset</icon>", "<icon>ui/a</icon>"),
            Severity.Warning, "data/en/ship.xml", At("data/en/ship.xml", "<footer>", 1), "model page footer lacks \"Reset\"; those controls will not work"),
        ["web address"] = new(f => f.Replace("data/en/places.xml", "<action>goto</action>", "<action>url</action>").Replace("data/en/places.xml", "44.8,20.4,15", "file:///etc/passwd"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "file:///etc/passwd"), "\"url\" address \"file:///etc/passwd\" is not an http or https address"),
        ["map not named map"] = new(f => { f.Replace(EnMain, "<data>map</data>", "<data>townmap</data>"); f.Files["data/en/townmap.xml"] = f.Files["data/en/map.xml"]; },
            Severity.Warning, EnMain, At(EnMain, "<data>townmap</data>"), "the \"map\" page \"townmap\" should be named \"map\""),
        ["language"] = new(f => f.Replace("data/en/places.xml", "<data>de</data>", "<data>fr</data>"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "<data>fr</data>"), "language \"fr\" names no language folder"),
        ["goto two numbers"] = new(f => f.Replace("data/en/places.xml", "44.8,20.4,15", "44.8,20.4"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "44.8,20.4"), "\"goto\" data \"44.8,20.4\" is not three numbers"),
        ["goto decimal comma"] = new(f => f.Replace("data/en/places.xml", "44.8,20.4,15", "44.8,20.4,15.5"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "15.5"), "is not three numbers"),
        ["short header"] = new(f => f.Replace("data/en/fortress.xml", "      <button><icon></icon><action></action><data></data></button>\n", ""),
            Severity.Error, "data/en/fortress.xml", At("data/en/fortress.xml", "<buttons>"), "header lists 1 button, but layout \"info\" has 2 header slots"),
        ["gallery header counts CountText"] = new(f => f.Replace("data/en/pictures.xml", "      <button><icon></icon><action></action><data></data></button>\n", ""),
            Severity.Error, "data/en/pictures.xml", At("data/en/pictures.xml", "<buttons>"), "header lists 1 button, but layout \"gallery\" has 2 header slots"),
        ["long footer"] = new(f => f.Replace("data/en/pictures.xml", ContentFixture.Buttons(4, "none"), ContentFixture.Buttons(5, "none")),
            Severity.Error, "data/en/pictures.xml", At("data/en/pictures.xml", "<footer>", 1), "footer lists 5 buttons, but layout \"gallery\" has 4 footer slots"),
        ["map layout without map view"] = new(f => f.Replace("layouts/map.xml", "<MapView mapType=\"google.terrain\"/>", ""),
            Severity.Error, "layouts/map.xml", f => 0, "map layout \"map\" has no map view"),
        ["map centre out of range"] = new(f => f.Replace("layouts/map.xml", "<MapView mapType=\"google.terrain\"/>", "<MapView mapType=\"google.terrain\" longitude=\"1e308\" zoom=\"40\"/>"),
            Severity.Error, "layouts/map.xml", f => 0, "map layout \"map\" has a number out of range: the layout's longitude 1E+308 is not a number from -180 to 180"),
        ["map style without pack"] = new(f => f.Replace("layouts/map.xml", "url=\"https://tiles.example/{z}/{x}/{y}.png\"", "pack=\"maps/none\""),
            Severity.Error, "layouts/map.xml", f => 0, "the map pack \"maps/none\" names nothing"),
        ["map labels missing"] = new(f => f.Replace("layouts/map.xml", "<MapView mapType=\"google.terrain\"/>", "<MapView mapType=\"google.terrain\"/><MapLabels source=\"maps/none.geojson\"/>"),
            Severity.Error, "layouts/map.xml", f => 0, "the map labels file \"maps/none.geojson\" names nothing"),
        ["map labels broken"] = new(f => { f.Replace("layouts/map.xml", "<MapView mapType=\"google.terrain\"/>", "<MapView mapType=\"google.terrain\"/><MapLabels source=\"maps/labels.geojson\"/>"); f.Files["maps/labels.geojson"] = "{\"type\": \"FeatureCollection\", \"features\": [{\"geometry\": {\"type\": \"LineString\"}}]}"; },
            Severity.Error, "layouts/map.xml", f => 0, "the map labels file \"maps/labels.geojson\": feature 0: its geometry is not a Point"),
        ["marker off the map"] = new(f => f.Replace("data/en/map.xml", "<latitude>44.83</latitude>", "<latitude>91</latitude>"),
            Severity.Error, "data/en/map.xml", At("data/en/map.xml", "<name>Tower</name>"), "outside the map"),
        ["marker without name"] = new(f => f.Replace("data/en/map.xml", "<name>Gate</name>", "<name></name>"),
            Severity.Error, "data/en/map.xml", At("data/en/map.xml", "<name></name>"), "marker has no name"),
        ["duplicate marker"] = new(f => f.Replace("data/en/map.xml", "<name>Tower</name>", "<name>Gate</name>"),
            Severity.Error, "data/en/map.xml", At("data/en/map.xml", "44.83"), "marker name \"Gate\" is already used on line"),
        ["empty gallery"] = new(f => f.Files["data/en/pictures.xml"] = ContentFixture.Doc("gallery", "<images>\n</images>", footer: ContentFixture.Buttons(4, "none")),
            Severity.Error, "data/en/pictures.xml", At("data/en/pictures.xml", "<images>"), "gallery has no pictures"),
        ["paragraph index"] = new(f => f.Replace("data/en/stories.xml", "<index>2</index>", "<index>3</index>"),
            Severity.Error, "data/en/stories.xml", At("data/en/stories.xml", "<index>3</index>"), "opens gallery \"pictures\" at index 3, but the gallery has 3 pictures"),
        ["slider position"] = new(f => f.Replace("data/en/fortress.xml", "<data>pictures</data><description>Gate</description></image>\n",
                "<data>pictures</data><description>Gate</description></image>\n      <image><icon>img/fort</icon><action>none</action></image>\n      <image><icon>img/fort</icon><action>gallery</action><data>pictures</data></image>\n"),
            Severity.Error, "data/en/fortress.xml", f => f.LineOf("data/en/fortress.xml", "<images>") + 4, "slider picture 4 opens gallery \"pictures\""),
        ["unreached"] = new(f => f.Files["data/en/orphan.xml"] = ContentFixture.Doc("info", "<title>Alone</title>"),
            Severity.Warning, "data/en/orphan.xml", f => 1, "document \"orphan\" is not reached from \"main\""),
        ["unreached and broken"] = new(f => f.Files["data/en/orphan.xml"] = ContentFixture.Doc("info", "<images>\n  <image><icon>img/nothing</icon></image>\n</images>"),
            Severity.Error, "data/en/orphan.xml", At("data/en/orphan.xml", "img/nothing"), "picture \"img/nothing\" names nothing"),
        ["marker count differs"] = new(f => f.Replace("data/de/map.xml", "<name>Tower</name>", "<name>Tower</name></marker><marker><name>Bridge</name>"),
            Severity.Warning, "data/de/map.xml", At("data/de/map.xml", "<body>"), "has 3 markers, but data/en/map.xml has 2"),
        ["picture count differs"] = new(f => f.Replace("data/de/stories.xml", "<p><text>First</text>", "<p><text>Zero</text></p><p><text>First</text><image><icon>img/fort</icon></image></p><p><text>Second</text>"),
            Severity.Warning, "data/de/stories.xml", At("data/de/stories.xml", "<body>"), "has 3 pictures, but data/en/stories.xml has 2"),
        ["tile count differs"] = new(f => f.Replace(DeMain, "<tile><icon>ui/a</icon><text>Map</text><action>map</action><data>map</data></tile>", ""),
            Severity.Warning, DeMain, At(DeMain, "<body>"), "has 4 tiles, but data/en/main.xml has 5"),
        ["settings"] = new(f => f.Replace("data/settings.xml", "</defaultLanguage>", "</default>"),
            Severity.Error, "data/settings.xml", f => 3, "settings cannot be read"),
        ["no settings"] = new(f => f.Files.Remove("data/settings.xml"),
            Severity.Error, "data/settings.xml", f => 0, "there is no settings document: the guide has no language to start in"),
        ["no default language"] = new(f => f.Replace("data/settings.xml", "  <defaultLanguage>en</defaultLanguage>\n", ""),
            Severity.Error, "data/settings.xml", f => 1, "the settings name no <defaultLanguage>"),
        ["default language without folder"] = new(f => f.Replace("data/settings.xml", "<defaultLanguage>en<", "<defaultLanguage>fr<"),
            Severity.Error, "data", f => 0, "the default language \"fr\" has no language folder"),
        ["picture header past its end"] = new(f => f.Bytes["img/fort.png"] = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x40 },
            Severity.Error, EnMain, At(EnMain, "<icon>img/fort</icon>"), "picture \"img/fort\" cannot be shown: it is not a readable PNG or JPEG: a JPEG segment at byte 2 is 64 bytes long, past the end"),
        ["picture claims gigapixels"] = new(f => f.Bytes["img/fort.png"] = Hostile.JpegClaiming(23000, 23000),
            Severity.Error, EnMain, At(EnMain, "<icon>img/fort</icon>"), "is 23000x23000 pixels, more than the"),
        ["zoom not a number"] = new(f => f.Replace("data/en/pictures.xml", "<type>gallery</type>", "<type>gallery</type>\n  <minZoom>NaN</minZoom>"),
            Severity.Error, "data/en/pictures.xml", At("data/en/pictures.xml", "<minZoom>"), "zoom limit NaN is not a positive number; the gallery uses 1"),
        ["zoom infinite"] = new(f => f.Replace("data/en/pictures.xml", "<type>gallery</type>", "<type>gallery</type>\n  <maxZoom>INF</maxZoom>"),
            Severity.Error, "data/en/pictures.xml", At("data/en/pictures.xml", "<maxZoom>"), "zoom limit infinity is not a positive number; the gallery uses 8"),
        ["zoom minimum above maximum"] = new(f => f.Replace("data/en/pictures.xml", "<type>gallery</type>", "<type>gallery</type>\n  <minZoom>4</minZoom>\n  <maxZoom>2</maxZoom>"),
            Severity.Error, "data/en/pictures.xml", At("data/en/pictures.xml", "<minZoom>"), "minZoom 4 is above maxZoom 2"),
        ["colour as text"] = new(f => f.Replace("data/settings.xml", "</defaultLanguage>\n", "</defaultLanguage>\n  <theme>\n    <foreground>#FF0000</foreground>\n  </theme>\n"),
            Severity.Error, "data/settings.xml", At("data/settings.xml", "<foreground>"), "colour \"foreground\" is written as the text \"#FF0000\""),
        ["colour without channels"] = new(f => f.Replace("data/settings.xml", "</defaultLanguage>\n", "</defaultLanguage>\n  <theme>\n    <icon></icon>\n  </theme>\n"),
            Severity.Warning, "data/settings.xml", At("data/settings.xml", "<icon>"), "colour \"icon\" has none of the channels r, g, b, a"),
        ["template contains itself"] = new(f => f.Files["Prefabs/Tile.xml"] = "<template>\n  <view name=\"Tile\">\n    <view template=\"Prefabs/Tile\"/>\n  </view>\n</template>\n",
            Severity.Error, "Prefabs/Tile.xml", f => 3, "template \"Prefabs/Tile\" contains itself (Tile → Tile)"),
        ["templates contain each other"] = new(f =>
            {
                f.Files["Prefabs/Tile.xml"] = "<template>\n  <view name=\"Tile\">\n    <view template=\"Prefabs/Inner\"/>\n  </view>\n</template>\n";
                // Here the reference is on the outermost view, not on a child, so the loop has to
                // be followed through both positions. The expected chain starts and ends at the
                // file reported: Tile → Inner → Tile.
                f.Files["Prefabs/Inner.xml"] = "<template>\n  <view name=\"Inner\" template=\"Prefabs/Tile\"/>\n</template>\n";
            },
            Severity.Error, "Prefabs/Tile.xml", f => 3, "contains itself (Tile → Inner → Tile)"),
        ["path network cut short"] = new(f => f.Files["maps/paths.geojson"] = "{\"type\":\"FeatureCollection\",\"features\":[{\"type\":\"Feature\",",
            Severity.Error, "maps/paths.geojson", f => 0, "the path network cannot be read: the path network is not JSON"),
        ["path network without paths"] = new(f => f.Files["maps/paths.geojson"] = "{\"type\":\"Point\",\"coordinates\":[19.8,45.2]}",
            Severity.Error, "maps/paths.geojson", f => 0, "holds no line string with two or more valid points; the route finder has no offline routes"),
        ["misspelt element"] = new(f => f.Replace("data/en/fortress.xml", "<title>Fortress</title>", "<titel>Fortress</titel>"),
            Severity.Warning, "data/en/fortress.xml", At("data/en/fortress.xml", "<titel>"), "element <titel> in <body> is not read by the guide and is skipped: did you mean <title>?"),
        ["unknown element, nothing near"] = new(f => f.Replace("data/en/fortress.xml", "<title>Fortress</title>", "<title>Fortress</title><subtitle>x</subtitle>"),
            Severity.Warning, "data/en/fortress.xml", At("data/en/fortress.xml", "<subtitle>"), "element <subtitle> in <body> is not read by the guide and is skipped (<body> holds"),
        ["misspelt list item"] = new(f => f.Replace("data/en/places.xml", "<listItem><image>ui/a</image><text>Tour", "<listitem><image>ui/a</image><text>Tour").Replace("data/en/places.xml", "audio/tour</data></listItem>", "audio/tour</data></listitem>"),
            Severity.Warning, "data/en/places.xml", At("data/en/places.xml", "<listitem>"), "element <listitem> in <list> is not read by the guide and is skipped: did you mean <listItem>?"),
        ["misspelt colour channel"] = new(f => f.Replace("data/settings.xml", "</defaultLanguage>\n", "</defaultLanguage>\n  <theme>\n    <icon><r>1</r><gg>2</gg></icon>\n  </theme>\n"),
            Severity.Warning, "data/settings.xml", At("data/settings.xml", "<gg>"), "element <gg> in <icon> is not read by the guide and is skipped: did you mean <g>?"),
        ["misspelt settings element"] = new(f => f.Replace("data/settings.xml", "<title>Test</title>", "<titel>Test</titel>"),
            Severity.Warning, "data/settings.xml", f => 2, "element <titel> in <settings> is not read by the guide and is skipped: did you mean <title>?"),
        ["attribute"] = new(f => f.Replace("data/en/fortress.xml", "<title>Fortress</title>", "<title lang=\"en\">Fortress</title>"),
            Severity.Warning, "data/en/fortress.xml", At("data/en/fortress.xml", "lang="), "attribute \"lang\" on <title> is not read: the guide reads elements only"),
        ["attribute for an element"] = new(f => f.Replace("data/en/fortress.xml", "<image><icon>img/fort</icon><action>none</action>", "<image icon=\"img/fort\"><icon>img/fort</icon><action>none</action>"),
            Severity.Warning, "data/en/fortress.xml", At("data/en/fortress.xml", "icon="), "attribute \"icon\" on <image> is not read: the guide reads elements only; write it as the element <icon>"),
        ["page type in other case"] = new(f => f.Replace(EnMain, "<action>info</action><data>fortress</data>", "<action>Info</action><data>fortress</data>"),
            Severity.Error, EnMain, At(EnMain, "<action>Info</action>"), "page type \"Info\" has no screen layout (layouts/Info.xml): did you mean \"info\"?"),
        ["misspelt action word"] = new(f => f.Replace("data/en/places.xml", "<action>audio</action>", "<action>auido</action>"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "<action>auido</action>"), "page type \"auido\" has no screen layout (layouts/auido.xml): did you mean \"audio\"?"),
        ["misspelt document"] = new(f => { f.Replace(EnMain, "<data>stories</data>", "<data>storeis</data>"); f.Replace(DeMain, "<data>stories</data>", "<data>storeis</data>"); },
            Severity.Error, EnMain, At(EnMain, "<data>storeis</data>"), "document \"storeis\" is missing in \"en\": did you mean \"stories\"?"),
        ["misspelt picture"] = new(f => f.Replace(EnMain, "<icon>img/fort</icon><text>Fortress", "<icon>img/frot</icon><text>Fortress"),
            Severity.Error, EnMain, At(EnMain, "img/frot"), "picture \"img/frot\" names nothing: did you mean \"img/fort\"?"),
        ["extension on a clip"] = new(f => f.Replace("data/en/places.xml", "<data>video/walk</data>", "<data>video/walk.mp4</data>"),
            Severity.Error, "data/en/places.xml", At("data/en/places.xml", "video/walk.mp4"), "video clip \"video/walk.mp4\" names nothing: resource paths have no extension; drop it and write \"video/walk\""),
        ["extension on a picture"] = new(f => f.Replace(EnMain, "<icon>img/fort</icon><text>Fortress", "<icon>img/fort.png</icon><text>Fortress"),
            Severity.Error, EnMain, At(EnMain, "img/fort.png"), "picture \"img/fort.png\" names nothing: resource paths have no extension; drop it and write \"img/fort\""),
        ["misspelt component in a layout"] = new(f => f.Files["layouts/info.xml"] = "<layout>\n  <view name=\"Canvas\">\n    <Imgae/>\n  </view>\n</layout>\n",
            Severity.Error, "layouts/info.xml", f => 3, "unknown component \"Imgae\" (did you mean \"Image\"?)"),
        ["misspelt view attribute in a layout"] = new(f => f.Files["layouts/info.xml"] = "<layout>\n  <view name=\"Canvas\" sise=\"10,10\"/>\n</layout>\n",
            Severity.Error, "layouts/info.xml", f => 2, "a view has no attribute \"sise\" (did you mean \"size\"?)"),
        ["page without document"] = new(f => f.Replace(EnMain, "<data>places</data>", "<data></data>"),
            Severity.Error, EnMain, At(EnMain, "<text>Places</text>"), "\"list\" names no document"),
    };

    /// <summary>
    /// Hands the theory only the keys. A Variant holds delegates, which xunit cannot serialize,
    /// whereas a plain string lets each mistake be listed and run under its own name.
    /// </summary>
    public static IEnumerable<object[]> VariantNames => variants.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Write puts the fixture on disk before the checker runs, so a change made to f after this
    /// call has no effect on the report. Tests that must set more on the checker, such as its
    /// fonts, build it themselves.
    /// </summary>
    static CheckReport Check(ContentFixture f) => new ContentChecker(f.Write(), bundledDir: "") { Video = TestTools.Video }.Run();

    /// <summary>Arabic and Chinese text with and without the system's fonts (an empty folder list stands for a machine without them).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_language_whose_text_has_no_installed_font_is_reported(bool systemFonts)
    {
        using var f = new ContentFixture();
        // One text holds two scripts, so that a single changed element must lead to two findings.
        // It goes into the German document because the message is expected to name the language
        // "de".
        f.Replace("data/de/main.xml", "<text>Fortress</text>", "<text>القلعة 中文</text>");
        var checker = new ContentChecker(f.Write(), bundledDir: "") { Video = TestTools.Video };
        // Keeps the default font directory but passes no system folders. It has to be set before
        // Run, which is why this test does not use Check.
        if (!systemFonts) checker.Fonts = new Platform.FontSet(Platform.FontSet.Default.Directory, Array.Empty<string>());
        var report = checker.Run();
        var fonts = report.Findings.Where(x => x.Message.Contains("no installed font")).ToList();
        // This case needs a machine with fonts for both Arabic and Chinese installed; without them
        // the findings are real and the test fails.
        if (systemFonts) { Assert.Empty(fonts); return; }
        // One finding per script, not per character or word: Arab and Hani are the script codes of
        // the two parts of the text.
        Assert.Equal(2, fonts.Count);
        Assert.All(fonts, x => Assert.Equal(Severity.Warning, x.Severity));
        // Each script must name its own font package, since installing the one for Arabic would
        // not help with Chinese.
        Assert.Contains(fonts, x => x.File == "data/de/main.xml" && x.Message.Contains("language \"de\" has Arab text") && x.Message.Contains("fonts-noto-core"));
        Assert.Contains(fonts, x => x.Message.Contains("Hani text") && x.Message.Contains("fonts-noto-cjk"));
    }

    /// <summary>
    /// The other fixture tests lean on this one. If the unbroken content had a finding of its own,
    /// a variant might match that instead of the mistake it makes, and the exact counts in the
    /// command and JSON tests would be off.
    /// </summary>
    [Fact]
    public void FixtureIsClean()
    {
        using var f = new ContentFixture();
        var report = Check(f);
        Assert.Empty(report.Findings);
        // Adding a document to the fixture changes this count, and with it the 14 in the command's
        // summary line and the 15 in the JSON test, which adds one orphan.
        Assert.Equal(14, report.Documents);
        Assert.Equal(2, report.Languages);
    }

    [Theory]
    [MemberData(nameof(VariantNames))]
    public void FindsEachKindOfMistakeWithItsPlace(string name)
    {
        var v = variants[name];
        using var f = new ContentFixture();
        // The order matters: Break must come before Check, which writes the files, and before
        // Line, which looks for text that Break may have put there.
        v.Break(f);
        var report = Check(f);
        int line = v.Line(f);
        var all = string.Join("\n", report.Findings);
        // One matching finding is enough, so an error variant may cause others as a side effect.
        // Severity, file, line and message must all fit the same finding; a right message on the
        // wrong line does not count. On failure the text lists what was found, which is usually
        // enough to tell a moved line from a changed wording.
        Assert.True(report.Findings.Any(x => x.Severity == v.Severity && x.File.EndsWith(v.File) && x.Line == line && x.Message.Contains(v.Message)),
            $"expected {v.Severity} {v.File}:{line} \"{v.Message}\"; found:\n{all}");
        // A mistake meant as a warning must not bring an error with it, because an error would
        // make the command fail for content the guide can still show.
        if (v.Severity == Severity.Warning) Assert.Equal(0, report.Errors);
    }

    [Fact]
    public void CommandPrintsFindingsAndSummaryAndFailsOnErrors()
    {
        using var f = new ContentFixture();
        f.Replace(EnMain, "<icon>img/fort</icon><text>Fortress", "<icon>img/forttress</icon><text>Fortress");
        var dir = f.Write();
        var output = new StringWriter();
        int code = CheckCommand.Run(new[] { "check", "--content", dir }, output, TestTools.Host);
        // Trimming the end first drops the last line break, so lines[^1] is the summary and not an
        // empty string. Removing '\r' lets whole lines be compared on Windows too.
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // The bare number is deliberate to compare with: scripts see 1, not the constant's name,
        // so renumbering the exit codes would show up here.
        Assert.Equal(1, code);
        // Contains on an array compares whole elements, so this fixes the full format, severity,
        // file, line and message, and also that nothing follows. "img/forttress" must therefore
        // get no "did you mean", unlike "img/frot" in the variants, which is close enough to
        // "img/fort" to get one.
        Assert.Contains($"error: data/en/main.xml:{f.LineOf(EnMain, "forttress")}: picture \"img/forttress\" names nothing", lines);
        // Covers both number forms in one line: "1 error" in the singular and "0 warnings" in the
        // plural.
        Assert.Equal("checked 14 documents in 2 languages: 1 error, 0 warnings", lines[^1]);
    }

    [Fact]
    public void JsonOutputCarriesTheSameFindings()
    {
        using var f = new ContentFixture();
        // A document that nothing links to gives warnings but no errors, so the run can show
        // findings and still exit with 0.
        f.Files["data/en/orphan.xml"] = ContentFixture.Doc("info", "<title>Alone</title>");
        var output = new StringWriter();
        // The arguments start with an option here, not with the word "check" as in the other
        // tests, so Run has to accept both forms.
        int code = CheckCommand.Run(new[] { "--json", "--content", f.Write() }, output, TestTools.Host);
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output.ToString());
        var root = json.RootElement;
        // The fixture's 14 documents and the orphan: a document is counted even when no page leads
        // to it.
        Assert.Equal(15, root.GetProperty("documents").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(2, root.GetProperty("warnings").GetInt32()); // the orphan, and its two texts missing in de
        // Single also asserts that "en" has no entry of its own, although the fixture has two
        // languages: only "de" is measured for translation.
        var translation = Assert.Single(root.GetProperty("translations").EnumerateArray());
        // The texts to translate are 33 from the content, orphan included, plus the guide's
        // built-in words. The second part is taken from the code so that a new built-in word does
        // not break the test, but a text added to the fixture changes the 33.
        Assert.Equal(("de", 33 + Cicerone.BuiltInWords.All.Count, 2, 0), (translation.GetProperty("language").GetString(), translation.GetProperty("texts").GetInt32(),
                                        translation.GetProperty("missing").GetInt32(), translation.GetProperty("stale").GetInt32()));
        // Leaves out the finding on the folder data/de, which reports the missing translations, so
        // that exactly the orphan's finding remains.
        var finding = Assert.Single(root.GetProperty("findings").EnumerateArray(), f => f.GetProperty("file").GetString() != "data/de");
        Assert.Equal("warning", finding.GetProperty("severity").GetString());
        Assert.Equal("data/en/orphan.xml", finding.GetProperty("file").GetString());
        // The complaint is about the document as a whole, not one of its elements, so it points at
        // the first line.
        Assert.Equal(1, finding.GetProperty("line").GetInt32());
        Assert.Contains("not reached", finding.GetProperty("message").GetString());
        // Quotes are written as authors read them, not as \u0022.
        Assert.Contains("document \\\"orphan\\\" is not reached", output.ToString());
        Assert.DoesNotContain("\\u0022", output.ToString());
    }

    /// <summary>
    /// Holds both commands to the same help layout, so a section dropped from one of them fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData("check")]
    [InlineData("flow")]
    public void Help_describes_options_output_and_exit_codes(string tool)
    {
        var output = new StringWriter();
        int code = tool == "check" ? CheckCommand.Run(new[] { "check", "--help" }, output, TestTools.Host) : FlowCommand.Run(new[] { "flow", "--help" }, output);
        Assert.Equal(0, code);
        var text = output.ToString();
        Assert.Contains("Options:", text);
        Assert.Contains("Output:", text);
        Assert.Contains("Exit codes", text);
        // Each tool must list an option of its own, which shows that the text belongs to the
        // command asked and is not shared between them.
        Assert.Contains(tool == "check" ? "--json" : "--window", text);
    }

    /// <summary>
    /// Two different mistakes with the same result: an option that does not exist, and a real
    /// option at the end of the line without the value it needs.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--content")]
    public void BadArgumentsAreAUsageError(string arg)
    {
        var output = new StringWriter();
        // 2 keeps a mistyped command apart from 1, which means that the content was checked and
        // has errors.
        Assert.Equal(2, CheckCommand.Run(new[] { "check", arg }, output, TestTools.Host));
        Assert.Contains("usage: cicerone check", output.ToString());
    }

    /// <summary>The sample has no errors; what it lacks for visitors who cannot see or hear is told once per language, and nothing else.</summary>
    [Fact]
    public void SampleContentIsClean()
    {
        // Reads the guide that ships with the program instead of a fixture, so editing the sample
        // content can make this test fail.
        var report = new ContentChecker(GuideOptions.BundledContentDir) { Video = TestTools.Video }.Run();
        Assert.True(report.Errors == 0, string.Join("\n", report.Findings));
        var other = report.Findings.Where(f => !(f.File.StartsWith("data/", StringComparison.Ordinal) && f.Line == 0 && f.File.Count(c => c == '/') == 1
            && (f.Message.Contains("without a <description>") || f.Message.Contains("without a transcript") || f.Message.Contains("without captions"))));
        Assert.Empty(other);
        // Without this, a run that read no documents and reported nothing would pass as clean.
        Assert.True(report.Documents > 0);
    }
}

/*
 * Pins down how DocumentReader turns an XML string into typed page records. The tests pass small
 * inline documents to the generic Read, through a short helper, or to the overload that takes a
 * Type, then look at the ReadResult. A good read has Ok set and the record in Value; a failed one
 * has Ok false, no Value, and an Error with the line and, where known, the element. The successful
 * reads also fix what missing, empty, repeated, reordered and unknown elements turn into. The
 * tests share only constant input, so they can run in any order.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Engine;

public class DocumentReaderTests
{
    /// <summary>
    /// The root defaults to "scene" because page documents use it; the theme test passes "settings"
    /// instead. A root that differs from this argument fails the read.
    /// </summary>
    static ReadResult<T> Read<T>(string xml, string root = "scene") where T : class => DocumentReader.Read<T>(xml, root);

    /// <summary>
    /// The second button has an empty action and no data element, so this one document covers both
    /// the empty and the absent case. The tiles are split three and three to make grouping and
    /// order visible.
    /// </summary>
    const string Menu = """
        <scene>
          <type>main</type>
          <header><title>Menu</title><buttons><button><icon>ui/A</icon><action>list</action><data>a</data></button><button><icon>ui/B</icon><action></action></button></buttons></header>
          <footer><buttons/></footer>
          <body>
            <tiles>
              <tilegroup><tile><text>1</text></tile><tile><text>2</text></tile><tile><text>3</text></tile></tilegroup>
              <tilegroup><tile><text>4</text></tile><tile><text>5</text></tile><tile><text>6</text></tile></tilegroup>
            </tiles>
          </body>
        </scene>
        """;

    /// <summary>
    /// Holds the same data as Menu with the children of scene in the opposite order. The colour
    /// element, with text and nested elements, stands ahead of tiles to show that skipping it
    /// leaves the reader at the right place for what follows.
    /// </summary>
    const string MenuReordered = """
        <scene>
          <body>
            <colour>red<inner><deeper/></inner></colour>
            <tiles>
              <tilegroup><tile><text>1</text></tile><tile><text>2</text></tile><tile><text>3</text></tile></tilegroup>
              <tilegroup><tile><text>4</text></tile><tile><text>5</text></tile><tile><text>6</text></tile></tilegroup>
            </tiles>
          </body>
          <footer><buttons/></footer>
          <header><title>Menu</title><buttons><button><icon>ui/A</icon><action>list</action><data>a</data></button><button><icon>ui/B</icon><action></action></button></buttons></header>
          <type>main</type>
        </scene>
        """;

    [Theory]
    [InlineData(Menu)]
    [InlineData(MenuReordered)]
    public void A_tile_menu_reads_in_document_order_whatever_the_element_order(string xml)
    {
        var r = Read<MainScene>(xml);
        Assert.True(r.Ok, r.Error);
        var page = r.Value;
        Assert.Equal("main", page.type);
        Assert.Equal("Menu", page.header.title);
        // An element that is present but empty reads as "", while the missing data element on the
        // next line reads as null. Callers can tell the two apart.
        Assert.Equal(new[] { "list", "" }, page.header.buttons.Select(b => b.action));
        Assert.Null(page.header.buttons[1].data);
        Assert.Empty(page.footer.buttons);
        // Flattening the groups checks the order between groups and inside them at once. The count
        // of two below is still needed, because six tiles merged into one group would pass this
        // line.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, page.body.Tiles.Tilegroup.SelectMany(g => g.Tile).Select(t => t.Text));
        Assert.Equal(2, page.body.Tiles.Tilegroup.Count);
        Assert.Null(page.body.toast);
    }

    /// <summary>
    /// Pairs header content with the title it must give. Entities and CDATA are decoded, but white
    /// space stays, and "\r\n" must survive although XML parsers normally turn it into "\n". When
    /// title is repeated the last one wins, and Title does not match title, so that row expects
    /// null.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "<title>a &amp; b &lt;c&gt; &#x10D;&#263;</title>", "a & b <c> čć" },
        { "<title><![CDATA[<b>bold</b> & more]]></title>", "<b>bold</b> & more" },
        { "<title>  two\r\nlines\t </title>", "  two\r\nlines\t " },
        { "<title>cr&#13;&#10;lf</title>", "cr\r\nlf" },
        { "<title>unix\nline</title>", "unix\nline" },
        { "<title/>", "" },
        { "<title></title>", "" },
        { "<title>first</title><title>last</title>", "last" },
        { "<title lang=\"en\">attributes are ignored</title>", "attributes are ignored" },
        { "<Title>wrong case</Title>", null },
        { "", null },
        { "<title>Ђурђевдан</title>", "Ђурђевдан" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_are_kept_exactly_as_written(string headerContent, string expected)
    {
        // The row with empty content still produces a header element, so header is a record and
        // only its title is null.
        var r = Read<ListScene>($"<scene><header>{headerContent}</header></scene>");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, r.Value.header.title);
    }

    /// <summary>
    /// White space around a number is dropped and exponents are accepted, so " -1.5e1 " gives -15.
    /// A repeated element takes the last value, here 4 after +3, and a missing one leaves 0.
    /// </summary>
    public static TheoryData<string, float, float> Numbers => new()
    {
        { "<latitude>44.8</latitude><longitude>20.4</longitude>", 44.8f, 20.4f },
        { "<latitude> -1.5e1 </latitude>", -15f, 0f },
        { "<latitude>\n 7 \n</latitude>", 7f, 0f },
        { "<latitude>+3</latitude><latitude>4</latitude>", 4f, 0f },
        { "", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_use_the_invariant_form_and_absent_numbers_are_zero(string markerContent, float latitude, float longitude)
    {
        var r = Read<MapScene>($"<scene><body><markers><marker>{markerContent}</marker></markers></body></scene>");
        Assert.True(r.Ok, r.Error);
        // The row with no content is an empty marker element, and it must still count as one
        // marker with both coordinates at zero.
        var m = Assert.Single(r.Value.body.Markers.Marker);
        Assert.Equal(latitude, m.Latitude);
        Assert.Equal(longitude, m.Longitude);
    }

    [Fact]
    public void Waypoints_are_read_in_double_precision()
    {
        // The value has more digits than a float can hold, about seven, so passing through float
        // on the way would break the exact comparison below. Marker coordinates, by contrast, are
        // compared as floats.
        var r = Read<MapScene>("<scene><body><directions><upperdropdown><waypoint><latitude>44.81234567891</latitude></waypoint></upperdropdown></directions></body></scene>");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(44.81234567891, r.Value.body.Directions.Upperdropdown.Waypoint[0].Latitude);
        Assert.Null(r.Value.body.Directions.Lowerdropdown);
    }

    [Theory]
    [InlineData("<scene><body><markers><marker><latitude>44,8</latitude></marker></markers></body></scene>", "latitude", 1)]
    [InlineData("<scene>\n<body><markers><marker><latitude></latitude></marker></markers></body></scene>", "latitude", 2)]
    [InlineData("<scene><body><markers><marker>\n\n<longitude>east</longitude></marker></markers></body></scene>", "longitude", 3)]
    [InlineData("<scene><body><directions><upperdropdown><waypoint><longitude>1.0.0</longitude></waypoint></upperdropdown></directions></body></scene>", "longitude", 1)]
    [InlineData("<page><type>main</type></page>", "page", 1)]
    [InlineData("<scene><header><title>unclosed</header></scene>", null, 1)]
    [InlineData("<scene><header><title>text <b>with an element</b></title></header></scene>", "title", 1)]
    public void Bad_numbers_wrong_roots_and_broken_markup_fail_the_whole_read_naming_where(string xml, string element, int line)
    {
        var r = DocumentReader.Read(typeof(MapScene), xml, "scene");
        Assert.False(r.Ok);
        // Nothing read before the failing point is handed out, so a caller never gets a
        // half-filled record.
        Assert.Null(r.Value);
        Assert.Equal(line, r.Line);
        // The unclosed title row has null here because only the line is fixed for broken markup,
        // not the element name.
        if (element != null)
        {
            Assert.Equal(element, r.Element);
            Assert.Contains($"\"{element}\"", r.Error);
        }
        Assert.Contains($"line {line}", r.Error);
    }

    /// <summary>
    /// The forbidden characters arrive as character references, which look like plain ASCII in the
    /// source. The last row is one past the highest code point, U+10FFFF; splitting 0x110000 into
    /// UTF-16 halves gives 0xD800 + 0x400 = 0xDC00 for the first half, the character the message
    /// must name.
    /// </summary>
    [Theory]
    [InlineData("&#0;", "U+0000")]
    [InlineData("&#x1;", "U+0001")]
    [InlineData("&#xD800;", "U+D800")]
    [InlineData("&#xDFFF;x", "U+DFFF")]
    [InlineData("&#xFFFE;", "U+FFFE")]
    [InlineData("&#xFFFF;", "U+FFFF")]
    [InlineData("&#x110000;", "U+DC00")]
    public void Characters_XML_forbids_make_the_document_unreadable(string text, string character)
    {
        var r = Read<InfoScene>($"<scene>\n<header><title>a{text}b</title></header></scene>");
        Assert.False(r.Ok);
        Assert.Equal(2, r.Line);
        Assert.Contains($"the text holds the character {character}, which XML does not allow", r.Error);
    }

    /// <summary>
    /// These sit right beside the forbidden ranges: tab, line feed and carriage return are the
    /// permitted control characters, U+E000 follows the last surrogate and U+FFFD precedes U+FFFE.
    /// The emoji is stored as two surrogates, so a proper pair has to pass although a lone half
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("&#x9;&#xA;&#xD;", "\t\n\r")]
    [InlineData("&#x1F600;", "😀")]
    [InlineData("&#xFFFD;&#xE000;", "\uFFFD\uE000")]
    public void Characters_XML_allows_are_read(string text, string expected)
    {
        var r = Read<InfoScene>($"<scene><header><title>{text}</title></header></scene>");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, r.Value.header.title);
    }

    [Fact]
    public void Optional_numbers_have_no_value_when_absent()
    {
        // Scale, ymin and the rotation's x are left out and must be null, unlike marker
        // coordinates, which fall back to zero. That lets a model tell "not given" from a real 0.
        var r = Read<ModelScene>("<scene><body><model><name>m</name><rotation><y> 90 </y></rotation><ymax>2</ymax></model></body></scene>");
        Assert.True(r.Ok, r.Error);
        var model = r.Value.body.model;
        Assert.Null(model.Scale);
        Assert.Null(model.ymin);
        Assert.Equal(2f, model.ymax);
        Assert.Null(model.Rotation.X);
        Assert.Equal(90f, model.Rotation.Y);

        var scaled = Read<ModelScene>("<scene><body><model><scale>1.5</scale></model></body></scene>");
        Assert.Equal(1.5f, scaled.Value.body.model.Scale);
    }

    [Fact]
    public void Image_index_is_optional()
    {
        var r = Read<InfoScene>("<scene><body><images><image><icon>a</icon></image><image><index>3</index></image></images></body></scene>");
        Assert.True(r.Ok, r.Error);
        // The first image has no index and must give null, since 0 could be mistaken for a given
        // index.
        Assert.Equal(new int?[] { null, 3 }, r.Value.body.Images.Image.Select(i => i.Index));
    }

    /// <summary>
    /// Covers no buttons element, an empty one, and one holding just an unknown child and loose
    /// text. Loose text is ignored in a list, whereas a child element inside a text field such as
    /// title fails the read.
    /// </summary>
    [Theory]
    [InlineData("<header><title>x</title></header>")]
    [InlineData("<header><buttons/></header>")]
    [InlineData("<header><buttons><other/>text</buttons></header>")]
    public void Header_buttons_are_an_empty_list_when_none_are_given(string header)
    {
        var r = Read<InfoScene>($"<scene>{header}</scene>");
        Assert.True(r.Ok, r.Error);
        Assert.NotNull(r.Value.header.buttons);
        Assert.Empty(r.Value.header.buttons);
    }

    [Fact]
    public void Repeated_elements_need_not_be_adjacent_and_are_never_null()
    {
        // The junk element between the two p elements must neither end the list nor start a second
        // one.
        var r = Read<InfoAltScene>("<scene><body><pList><p><text>1</text></p><junk/><p><text>2</text><image><icon>i</icon></image></p></pList></body></scene>");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(new[] { "1", "2" }, r.Value.body.PList.P.Select(p => p.Text));
        Assert.Null(r.Value.body.PList.P[0].Image);
        Assert.Equal("i", r.Value.body.PList.P[1].Image.Icon);

        // Names match by case, so ListItem is skipped as unknown. The list element itself is
        // present, which gives a record with an empty collection, while the absent image stays
        // null.
        var empty = Read<ListScene>("<scene><body><list><ListItem><text>wrong case</text></ListItem></list></body></scene>");
        Assert.True(empty.Ok, empty.Error);
        Assert.NotNull(empty.Value.body.list.ListItem);
        Assert.Empty(empty.Value.body.list.ListItem);
        Assert.Null(empty.Value.body.image);
    }

    [Fact]
    public void A_repeated_single_record_takes_the_last_occurrence()
    {
        // The second model replaces the first as a whole. Merging them field by field would leave
        // the first one's scale of 2 behind.
        var r = Read<ModelScene>("<scene><body><model><name>first</name><scale>2</scale></model><model><name>second</name></model></body></scene>");
        Assert.True(r.Ok, r.Error);
        Assert.Equal("second", r.Value.body.model.Name);
        Assert.Null(r.Value.body.model.Scale);
    }

    [Fact]
    public void Gallery_zoom_limits_keep_their_initial_values_unless_given()
    {
        // With neither element given, the limits stay at 8 and 1 rather than dropping to zero like
        // other absent numbers.
        var plain = Read<GalleryScene>("<scene><body/></scene>").Value;
        Assert.Equal((8f, 1f), (plain.maxZoom, plain.minZoom));
        var given = Read<GalleryScene>("<scene><maxZoom>4</maxZoom><minZoom>0.5</minZoom></scene>").Value;
        Assert.Equal((4f, 0.5f), (given.maxZoom, given.minZoom));
    }

    [Fact]
    public void Theme_colours_are_bytes_over_255_and_absent_channels_are_zero()
    {
        // Channels are divided by 255, so 51, 102 and 204 become 0.2, 0.4 and 0.8. The foreground
        // omits g and b, which count as zero.
        var r = Read<Settings>("<settings><theme><foreground><r>255</r><a>255</a></foreground><background><r>51</r><g>102</g><b>204</b><a>0</a></background></theme><defaultLanguage>en</defaultLanguage></settings>", "settings");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(new Color(1, 0, 0, 1), r.Value.theme.foreground);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f, 0), r.Value.theme.background);
        Assert.Null(r.Value.theme.text);
        Assert.Equal("en", r.Value.defaultLanguage);

        // 256 is one past the largest byte, so the read fails instead of wrapping or clamping, and
        // the error names the innermost element.
        var bad = Read<Settings>("<settings><theme><text><r>256</r></text></theme></settings>", "settings");
        Assert.False(bad.Ok);
        Assert.Equal("r", bad.Element);
    }

    /// <summary>
    /// Covers document type declarations, an undefined entity, extreme nesting, truncated markup
    /// and input that is not XML. The second row has a plain empty scene after its DOCTYPE, so the
    /// declaration alone must be enough to fail the read.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        "<!DOCTYPE scene [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><scene><type>&x;</type></scene>",
        "<!DOCTYPE scene SYSTEM \"http://example.invalid/x.dtd\"><scene/>",
        "<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;&lol;\">]><scene><type>&lol2;</type></scene>",
        "<scene><type>&undefined;</type></scene>",
        "<scene>" + string.Concat(Enumerable.Repeat("<x>", 5000)) + string.Concat(Enumerable.Repeat("</x>", 5000)) + "</scene>",
        "<scene><header>" + string.Concat(Enumerable.Repeat("<title>", 100)) + "</header></scene>",
        "<scene><header><title>cut off",
        "not xml at all",
        "\0\0\0",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_or_broken_documents_fail_without_throwing(string xml)
    {
        // An exception from this call would fail the test by itself; callers rely on getting a
        // result with a message instead.
        var r = DocumentReader.Read(typeof(MainScene), xml, "scene");
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void Deep_nesting_within_the_limit_reads()
    {
        // Forty unknown elements inside scene and body reach depth 42, which must be accepted,
        // while the 5000 levels above must not. The toast after them shows that reading resumes
        // correctly once they are skipped.
        var inner = string.Concat(Enumerable.Repeat("<x>", 40)) + string.Concat(Enumerable.Repeat("</x>", 40));
        var r = Read<MainScene>($"<scene><body>{inner}<toast>ok</toast></body></scene>");
        Assert.True(r.Ok, r.Error);
        Assert.Equal("ok", r.Value.body.toast);
    }
}

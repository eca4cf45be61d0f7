/*
 * Checks page geometry at fixed window sizes. Each test builds a page in its own PageFixture,
 * reads the WorldRect of named views and compares those rectangles with the window or with each
 * other. WorldRect is in window pixels with y growing upward: the footer starts at 0 and the
 * header ends at the window height. Sizes given in canvas units are multiplied by the Canvas
 * ScaleFactor before they are compared. Tests that need longer text rewrite the content XML
 * through contentEdit, so the page is built from the changed document.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Pages;

/// <summary>The layouts from a tall phone to a wide landscape window: bars apart, nothing overlapping, columns capped.</summary>
public class LayoutFitTests
{
    /// <summary>
    /// Crosses seven pages with five window sizes, giving 35 rows. A page string is the page kind,
    /// a colon and the document name, the form PageFixture takes.
    /// </summary>
    public static TheoryData<string, int, int> Pages()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var page in new[] { "main:main", "list:list", "info:info", "infoAlt:alt", "infoFinal:final", "infoFinaldarvelo:darvelo", "gallery:gallery" })
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 800), (1920, 1080), (720, 1560) })
                data.Add(page, w, h);
        return data;
    }

    /// <summary>
    /// Both axes must intersect by more than half a pixel, so rectangles that merely touch, or meet
    /// with a rounding error, count as apart. With a.xMax at 100, a neighbour starting at 99.6 is
    /// clear because 99.6 is not below 99.5, while one starting at 99 overlaps if the vertical
    /// ranges meet too.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    /// <summary>
    /// Header, body and footer have to tile the window from top to bottom; the content column is
    /// then checked against a width cap that depends on the page.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void BarsAndContentFitTheWindow(string page, int width, int height)
    {
        using var f = new PageFixture(page, width, height);
        var header = f.Find("header").WorldRect;
        var footer = f.Find("footer").WorldRect;
        var body = f.Find("body").WorldRect;
        Assert.Equal(height, header.yMax, 1);
        Assert.Equal(0, footer.y, 1);
        // Together with the two checks before it, this leaves no gap and no overlap: the body's
        // top is the header's bottom and its bottom is the footer's top, so the three heights add
        // up to the window height.
        Assert.Equal(header.y, body.yMax, 1);
        Assert.Equal(footer.yMax, body.y, 1);
        Assert.True(body.height > height * 0.5f, $"the page area is only {body.height} of {height} pixels");

        foreach (var bar in new[] { "header", "footer" })
        {
            // Inactive children are left out, because a hidden button may share its place with a
            // visible one without harm.
            var parts = f.Find(bar).Children.Where(c => c.ActiveSelf).Select(c => (c.name, rect: c.WorldRect)).ToList();
            foreach (var p in parts)
                Assert.True(p.rect.x >= -0.5f && p.rect.xMax <= width + 0.5f, $"{bar}/{p.name} leaves the window");
            // Starting j at i + 1 compares each pair once and keeps a part from being tested
            // against itself, which would always overlap.
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(Overlap(parts[i].rect, parts[j].rect), $"{bar}: {parts[i].name} overlaps {parts[j].name}");
        }

        // A page that has no view named slider is held to the bar checks alone.
        var content = f.Find("slider");
        if (content != null)
        {
            var r = content.WorldRect;
            Assert.True(r.x >= -0.5f && r.xMax <= width + 0.5f, "the content is wider than the window");
            // Columns are capped (in canvas units) and centred: the gallery 1080; tiles and the pages that
            // set a picture beside their text 1800 (a narrower single column inside it where they stack).
            float cap = page.StartsWith("main") || page.StartsWith("infoAlt") || TwoColumnPages.Contains(page) ? 1800 : 1080;
            var canvas = f.Find("Canvas").GetComponent<Canvas>();
            // The cap is in canvas units while the width is in pixels, hence the scale; the extra
            // pixel absorbs rounding.
            Assert.True(r.width <= cap * canvas.ScaleFactor + 1, $"content {r.width} px wide");
            Assert.Equal(width / 2f, r.center.X, 1);
        }
    }

    /// <summary>
    /// Groups stand in one column in the tall windows and in two in the wide ones, down to 800 by
    /// 600. Tiles inside a group stay three across at every size listed.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1, 3)]
    [InlineData(1080, 1920, 1, 3)]
    [InlineData(1280, 800, 2, 3)]
    [InlineData(1920, 1080, 2, 3)]
    [InlineData(1024, 768, 2, 3)]
    [InlineData(800, 600, 2, 3)]
    [InlineData(720, 1560, 1, 3)]
    public void TileGroupsAndColumnsFollowTheWidth(int width, int height, int groupColumns, int tileColumns)
    {
        using var f = new PageFixture("main:main", width, height);
        var slider = f.Find("slider");
        Assert.Equal(groupColumns, slider.GetComponent<GroupColumns>().Columns);
        var groups = slider.Children.ToList();
        // The column counts are what the layout components report; the rectangle checks below
        // confirm that the views were really placed without collisions.
        Assert.All(groups, g => Assert.Equal(tileColumns, g.GetComponent<GridLayoutGroup>().Columns));
        var groupRects = groups.Select(g => g.WorldRect).ToList();
        for (int i = 0; i < groupRects.Count; i++)
        {
            Assert.True(groupRects[i].x >= -0.5f && groupRects[i].xMax <= width + 0.5f, $"group {i} leaves the window");
            for (int j = i + 1; j < groupRects.Count; j++)
                Assert.False(Overlap(groupRects[i], groupRects[j]), $"groups {i} and {j} overlap");
        }
        foreach (var g in groups)
        {
            var outer = g.WorldRect;
            var tiles = g.Children.Select(t => t.WorldRect).ToList();
            for (int i = 0; i < tiles.Count; i++)
            {
                Assert.True(tiles[i].x >= outer.x && tiles[i].xMax <= outer.xMax + 0.5f && tiles[i].y >= outer.y - 0.5f && tiles[i].yMax <= outer.yMax + 0.5f,
                    $"tile {i} of {g.name} sticks out of its group's panel");
                for (int j = i + 1; j < tiles.Count; j++)
                    Assert.False(Overlap(tiles[i], tiles[j]), $"tiles {i} and {j} overlap");
            }
        }
    }

    /// <summary>
    /// The titles cover a short word, one long word that cannot wrap at a space, and phrases that
    /// need two lines. Festung, with 7 letters, is the only one under the 10 character limit at the
    /// end, so it alone must keep font size 56; the others must land between 34 and 55 inclusive.
    /// </summary>
    [Theory]
    [InlineData("info:info", "Festung", 540, 960)]
    [InlineData("info:info", "Sehenswürdigkeitenverzeichnisse", 540, 960)]
    [InlineData("info:info", "Städtisches Kunst- und Kulturhistorisches Museum am Fluss", 540, 960)]
    [InlineData("info:info", "Städtisches Kunst- und Kulturhistorisches Museum am Fluss", 1280, 800)]
    [InlineData("gallery:gallery", "Domkirche St. Lucian und Kreuzgang am Domplatz", 540, 960)]
    public void LongTitlesStayWholeInsideTheHeader(string page, string title, int width, int height)
    {
        // The part after the colon is also the file name: "info:info" gives "info" and so
        // data/en/info.xml.
        var document = page.Substring(page.IndexOf(':') + 1);
        using var f = new PageFixture(page, width, height, beforeBoot: null, contentEdit: c =>
        {
            var path = Path.Combine(c.Root, "data", "en", document + ".xml");
            var text = File.ReadAllText(path);
            // The 7 is the length of the opening tag, so start points at the first character of
            // the old title and end just past its last one. The new title goes in as raw XML, so a
            // test title must not contain characters such as & or <.
            int start = text.IndexOf("<title>") + 7, end = text.IndexOf("</title>");
            File.WriteAllText(path, text.Substring(0, start) + title + text.Substring(end));
        });
        var view = f.Find("PageTitle");
        var label = view.GetComponent<TextLabel>();
        Assert.Equal(title, label.text);
        // Text measurements are paired with the label's own rect, not with WorldRect, which is in
        // window pixels.
        var r = view.rect;
        int lines = label.LineCountFor(r.width);
        Assert.True(lines <= 2, $"{lines} lines");
        Assert.True(label.PreferredHeightFor(r.width) <= r.height + 0.5f, $"the title is {label.PreferredHeightFor(r.width)} high in {r.height}");
        // No word is broken inside: each word alone fits the width.
        var probe = new TextLabel { fontSize = label.fontSize, fontStyle = label.fontStyle, wrap = false };
        // The probe has the label's final font size and style but no wrapping, so PreferredWidth
        // is the full width of a word on one line. Splitting only at spaces leaves "Kunst-" with
        // its hyphen.
        foreach (var word in title.Split(' '))
        {
            probe.text = word;
            Assert.True(probe.PreferredWidth <= r.width, $"\"{word}\" is wider than the title");
        }
        // A short title keeps the bar's size; a long one gets smaller, but stays readable.
        if (title.Length < 10) Assert.Equal(56, label.fontSize);
        else Assert.InRange(label.fontSize, 34, 55);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheToastKeepsItsSizeInTallAndFlatWindows(int width, int height)
    {
        using var f = new PageFixture("info:info", width, height);
        Noty.Show("No Internet!", 10, "ui/Info", 0, 0, 0);
        // The toast has to be laid out before its rectangle is read.
        f.Settle();
        var box = Views.FindComponent<Noty>().view.WorldRect;
        var body = f.Find("body").WorldRect;
        float scale = f.Find("Canvas").GetComponent<Canvas>().ScaleFactor;
        // The toast is 200 canvas units high whatever the window's shape, at most 1000 wide,
        // centred on the body, and sits 120 units above the body's lower edge, which is the
        // footer's top.
        Assert.Equal(200 * scale, box.height, 1);
        Assert.True(box.width <= 1000 * scale + 1, $"the toast is {box.width} px wide");
        Assert.Equal(body.center.X, box.center.X, 1);
        Assert.Equal(body.y + 120 * scale, box.y, 1);
    }

    /// <summary>
    /// Tall windows expect bars of 160 and 152 canvas units, wide ones 124 and 116.
    /// </summary>
    [Theory]
    [InlineData("main:main", 540, 960, 160, 152)]
    [InlineData("info:info", 1080, 1920, 160, 152)]
    [InlineData("main:main", 1280, 800, 124, 116)]
    [InlineData("gallery:gallery", 1920, 1080, 124, 116)]
    public void FlatWindowsGetLowerBars(string page, int width, int height, float headerUnits, float footerUnits)
    {
        using var f = new PageFixture(page, width, height);
        float scale = f.Find("Canvas").GetComponent<Canvas>().ScaleFactor;
        Assert.Equal(headerUnits * scale, f.Find("header").WorldRect.height, 1);
        Assert.Equal(footerUnits * scale, f.Find("footer").WorldRect.height, 1);
        // The title still fits the lower bar.
        var title = f.Find("PageTitle");
        var label = title.GetComponent<TextLabel>();
        Assert.True(label.PreferredHeightFor(title.rect.width) <= title.rect.height + 0.5f);
    }

    /// <summary>
    /// BarsAndContentFitTheWindow looks up the whole page string here to choose the 1800 cap over
    /// 1080. A page that gains two columns belongs both in this list and in the rows of
    /// PictureAndText.
    /// </summary>
    static readonly string[] TwoColumnPages = { "list:list", "info:info", "infoFinal:final", "infoFinaldarvelo:darvelo" };

    /// <summary>The top picture and the text after it of each two-column page.</summary>
    public static TheoryData<string, string, string, int, int> PictureAndText()
    {
        // Four pages in four windows give 16 rows. Each page names its own picture and text views,
        // since these differ from page to page.
        var data = new TheoryData<string, string, string, int, int>();
        foreach (var (page, picture, text) in new[] { ("info:info", "Image Slider", "Article"), ("infoFinal:final", "Image Slider", "Paragraphs"),
                     ("infoFinaldarvelo:darvelo", "Image Slider", "Paragraphs"), ("list:list", "topImage", "Entries") })
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 800), (1920, 1080) })
                data.Add(page, picture, text, w, h);
        return data;
    }

    /// <summary>
    /// A tall window stacks the picture (16:9, never taller than half the window) over the text in one
    /// column of aligned edges; a wide one sets the picture beside the text, the two columns of one
    /// width and level at the top, the picture as tall as the page area so no half of it stays blank.
    /// </summary>
    [Theory]
    [MemberData(nameof(PictureAndText))]
    public void WideWindowsSetThePictureBesideTheText(string page, string pictureName, string textName, int width, int height)
    {
        using var f = new PageFixture(page, width, height);
        var picture = f.Find(pictureName).WorldRect;
        var text = f.Find(textName).WorldRect;
        var column = f.Find("slider").WorldRect;
        // The window's shape alone selects the expected layout; no row is square.
        if (width < height)
        {
            Assert.Equal(16f / 9f, picture.width / picture.height, 2);
            // At 540 by 960 even a picture of full window width is only 540 * 9 / 16 = 303.75
            // pixels high, well below the limit of 481.
            Assert.True(picture.height <= height * 0.5f + 1, $"the picture is {picture.height} of {height} px high");
            Assert.Equal(column.x, picture.x, 1);
            Assert.Equal(column.x, text.x, 1);
            Assert.Equal(picture.width, text.width, 1);
            Assert.True(text.yMax <= picture.y + 0.5f, "the text starts below the picture");
        }
        else
        {
            var area = f.Find("Viewport").WorldRect;
            Assert.Equal(column.x, picture.x, 1);
            // The columns touch, so any visible spacing has to lie inside one of the two
            // rectangles.
            Assert.Equal(picture.xMax, text.x, 1);
            Assert.Equal(picture.width, text.width, 1);
            Assert.Equal(picture.yMax, text.yMax, 1);
            Assert.Equal(area.yMax, picture.yMax, 1);
            Assert.Equal(area.height, picture.height, 1);
            Assert.Equal(width / 2f, column.center.X, 1);
        }
    }

    /// <summary>
    /// Scrolling a long text in a wide window moves the text and keeps the picture beside it at the
    /// top of the page area, down to the end of the content; a tall window scrolls the picture away.
    /// </summary>
    [Theory]
    [InlineData("info:info", "Image Slider", "Article", 1280, 800)]
    [InlineData("info:info", "Image Slider", "Article", 1920, 1080)]
    [InlineData("list:list", "topImage", "Entries", 1280, 800)]
    [InlineData("info:info", "Image Slider", "Article", 540, 960)]
    [InlineData("list:list", "topImage", "Entries", 540, 960)]
    public void A_picture_beside_the_text_stays_in_view_while_the_text_scrolls(string page, string pictureName, string textName, int width, int height)
    {
        using var f = new PageFixture(page, width, height, contentEdit: c =>
        {
            foreach (var doc in new[] { "info.xml", "list.xml" })
            {
                var path = Path.Combine(c.Root, "data", "en", doc);
                var xml = File.ReadAllText(path);
                // Both documents are rewritten on every run, though a page shows just one. The
                // info text becomes 120 copies of a sentence; in the list, twelve items are added
                // after each existing one, so n items become 13n. Replace changes nothing when its
                // search text is absent, so these strings must match the fixture content exactly.
                xml = doc == "info.xml"
                    ? xml.Replace("<content>[b]Old[/b] town</content>", "<content>" + string.Concat(Enumerable.Repeat("A long line of text about the old town that wraps. ", 120)) + "</content>")
                    : xml.Replace("</listItem>", "</listItem>" + string.Concat(Enumerable.Repeat("<listItem><image>img/p1</image><text>More</text><action>none</action><data></data></listItem>", 12)));
                File.WriteAllText(path, xml);
            }
        });
        var area = f.Find("Viewport").WorldRect;
        var scroll = f.Find("Scroll").GetComponent<ScrollView>();
        // Position 1 is the top and 0 the end, so the steps run downward. The order matters: each
        // step expects the text to have moved up by more than 10 pixels since the one before.
        foreach (var (at, label) in new[] { (0.5f, "half way"), (0f, "at the end") })
        {
            var textBefore = f.Find(textName).WorldRect;
            scroll.verticalNormalizedPosition = at;
            f.Host.RunFrames(2);
            var picture = f.Find(pictureName).WorldRect;
            var text = f.Find(textName).WorldRect;
            Assert.True(text.yMax > textBefore.yMax + 10, $"{label}: the text did not scroll");
            // In a wide window the picture must still fill the page area exactly, without reaching
            // below the content's lower edge. In a tall one it must have left through the top,
            // wholly or by more than 10 pixels.
            if (width > height)
            {
                Assert.Equal(area.yMax, picture.yMax, 1);
                Assert.Equal(area.y, picture.y, 1);
                Assert.True(picture.y >= f.Find("slider").WorldRect.y - 0.5f, $"{label}: the picture runs past the content's end");
            }
            else
                Assert.True(picture.y > area.yMax - 0.5f || picture.yMax > area.yMax + 10, $"{label}: the picture stayed put in a tall window");
        }
    }

    /// <summary>A plain paragraph stacks text, picture and caption in a tall window, and in a wide one sets the text on the left, the picture and its caption on the right, level at the top.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Paragraphs_set_their_picture_beside_the_text_in_wide_windows(int width, int height)
    {
        using var f = new PageFixture("infoAlt:alt", width, height, contentEdit: c =>
        {
            // Swaps a paragraph that has only text for one with text, picture and description, so
            // that all three views are shown.
            var path = Path.Combine(c.Root, "data", "en", "alt.xml");
            File.WriteAllText(path, File.ReadAllText(path).Replace("<p><text>[b]Bold[/b] words</text></p>",
                "<p><text>A heading\nA text long enough to wrap onto a few lines in any of these windows, as paragraphs do.</text><image><icon>img/p3</icon><description>Under the picture</description><action>none</action></image></p>"));
        });
        // Picks the first paragraph whose three children are all active; their order is text,
        // picture, caption. First throws if there is none.
        var paragraph = f.Find("slider").Children.First(p => p.ChildCount == 3 && Enumerable.Range(0, 3).All(i => p.GetChild(i).ActiveSelf));
        var text = paragraph.GetChild(0).WorldRect;
        var picture = paragraph.GetChild(1).WorldRect;
        var caption = paragraph.GetChild(2).WorldRect;
        // This holds in both layouts, so it is checked before the window's shape is considered.
        Assert.True(caption.yMax <= picture.y + 0.5f, "the caption is under its picture");
        if (width < height)
        {
            Assert.True(picture.yMax <= text.y + 0.5f, "the picture is under the text");
            Assert.Equal(text.x, caption.x, 1);
        }
        else
        {
            Assert.True(picture.x >= text.xMax, "the picture is right of the text");
            // Level tops mean equal yMax, because y grows upward; the caption then lines up with
            // the picture's left edge instead of the text's.
            Assert.Equal(text.yMax, picture.yMax, 1);
            Assert.Equal(picture.x, caption.x, 1);
        }
    }
}

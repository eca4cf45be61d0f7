using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Pages;

/// <summary>The layouts from a tall phone to a wide landscape window: bars apart, nothing overlapping, columns capped.</summary>
public class LayoutFitTests
{
    public static TheoryData<string, int, int> Pages()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var page in new[] { "main:main", "list:list", "info:info", "infoAlt:alt", "infoFinal:final", "infoFinaldarvelo:darvelo", "gallery:gallery" })
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 800), (1920, 1080), (720, 1560) })
                data.Add(page, w, h);
        return data;
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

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
        Assert.Equal(header.y, body.yMax, 1);
        Assert.Equal(footer.yMax, body.y, 1);
        Assert.True(body.height > height * 0.5f, $"the page area is only {body.height} of {height} pixels");

        foreach (var bar in new[] { "header", "footer" })
        {
            var parts = f.Find(bar).Children.Where(c => c.ActiveSelf).Select(c => (c.name, rect: c.WorldRect)).ToList();
            foreach (var p in parts)
                Assert.True(p.rect.x >= -0.5f && p.rect.xMax <= width + 0.5f, $"{bar}/{p.name} leaves the window");
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(Overlap(parts[i].rect, parts[j].rect), $"{bar}: {parts[i].name} overlaps {parts[j].name}");
        }

        var content = f.Find("slider");
        if (content != null)
        {
            var r = content.WorldRect;
            Assert.True(r.x >= -0.5f && r.xMax <= width + 0.5f, "the content is wider than the window");
            // Columns are capped (in canvas units) and centred: text pages 1080, the list 1200, tiles 1640.
            float cap = page.StartsWith("main") ? 1640 : page.StartsWith("list") ? 1200 : 1080;
            var canvas = f.Find("Canvas").GetComponent<Canvas>();
            Assert.True(r.width <= cap * canvas.ScaleFactor + 1, $"content {r.width} px wide");
            Assert.Equal(width / 2f, r.center.X, 1);
        }
    }

    [Theory]
    [InlineData(540, 960, 3)]
    [InlineData(1080, 1920, 3)]
    [InlineData(1280, 800, 4)]
    [InlineData(1920, 1080, 4)]
    public void TileColumnsFollowTheWidth(int width, int height, int columns)
    {
        using var f = new PageFixture("main:main", width, height);
        var grid = f.Find("slider").GetChild(0).GetComponent<GridLayoutGroup>();
        Assert.Equal(columns, grid.Columns);
        var tiles = f.Find("slider").GetChild(0).Children.Select(t => t.WorldRect).ToList();
        for (int i = 0; i < tiles.Count; i++)
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.False(Overlap(tiles[i], tiles[j]), $"tiles {i} and {j} overlap");
    }
}

using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Text;

/// <summary>Very long texts cost what is on screen, not what is written: glyphs off screen are not drawn.</summary>
public class OffScreenTextTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-text-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(false, "one unwrapped line running off the right edge")]
    [InlineData(true, "thousands of wrapped lines running off the bottom edge")]
    public void Only_glyphs_on_screen_are_drawn(bool wrap, string what)
    {
        var text = string.Concat(Enumerable.Repeat("word ", 20000));
        Directory.CreateDirectory(Path.Combine(dir, "layouts"));
        File.WriteAllText(Path.Combine(dir, "layouts", "long.xml"), $"""
            <layout><view name="Canvas"><Canvas/>
              <view name="label" anchors="0 1 1 1" pivot="0.5 1" size="0 200"><TextLabel text="{text}" fontSize="40" wrap="{wrap.ToString().ToLowerInvariant()}"/></view>
              <view name="short" anchors="0 0 0 0" pivot="0 0" size="400 100"><TextLabel text="end" fontSize="40"/></view>
            </view></layout>
            """);
        using var host = new HeadlessHost(new ResourceStore(dir), 540, 960);
        Assert.True(host.LoadLayout("long"));
        host.RunFrames(2);

        var glyphs = host.LastDrawList.Commands.ToArray().Where(c => c.kind == DrawKind.Quad && c.source?.name == "label").ToList();
        Assert.NotEmpty(glyphs);
        // A 540x960 screen holds a few thousand glyphs of this size at most, far fewer than the 80000 written.
        Assert.True(glyphs.Count < 5000, $"{what}: {glyphs.Count} glyphs drawn");
        // A line that crosses the screen's edge is drawn whole, so a glyph may lie up to a line beyond it.
        Assert.All(glyphs, g => Assert.True(Math.Min(g.tl.X, g.br.X) <= 540 && Math.Max(g.tl.Y, g.bl.Y) >= -40, $"{what}: a glyph far off screen was drawn at {g.bl} {g.tr}"));
        Assert.Contains(host.LastDrawList.Commands.ToArray(), c => c.source?.name == "short");
    }
}

/*
 * Renders a small layout in a headless host and inspects the glyph quads that come out. The
 * constructor writes the layout into a temporary folder, Render loads it at a given window size
 * and draws one frame, and Dispose removes the folder. Comparing several window sizes separates
 * what must follow the pixels from what must not.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Text;

/// <summary>Labels in a laid-out screen, drawn by the interface pass at different window sizes.</summary>
public class TextOnScreenTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-text-").FullName;

    public TextOnScreenTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "layouts"));
        File.WriteAllText(Path.Combine(dir, "layouts", "words.xml"), """
            <layout>
              <view name="Canvas">
                <Canvas/>
                <view name="label" anchorMin="0,1" anchorMax="1,1" pivot="0.5,1" pos="0,-100" size="-100,400">
                  <RichTextLabel text="Tvrđava &lt;b&gt;Жар&lt;/b&gt; Straße" fontSize="60" alignment="UpperCenter"/>
                </view>
              </view>
            </layout>
            """);
    }

    public void Dispose() => Directory.Delete(dir, true);

    (List<DrawCommand> quads, float preferred) Render(int width, int height)
    {
        using var host = new HeadlessHost(new ResourceStore(dir), width, height);
        Assert.True(host.LoadLayout("words"));
        host.Frame();
        var label = host.Graph.Find("label").GetComponent<TextLabel>();
        // Filtering by source keeps quads of other views out of the count.
        var quads = host.LastDrawList.Commands.ToArray().Where(c => c.kind == DrawKind.Quad && c.source == label.view).ToList();
        return (quads, label.PreferredWidth);
    }

    [Fact]
    public void Glyphs_are_rasterised_for_the_window_size_while_measurements_stay_the_same()
    {
        var (full, w1) = Render(1080, 1920);
        var (half, w2) = Render(540, 960);
        var (wide, w3) = Render(1280, 800);
        Assert.Equal(w1, w2);
        Assert.Equal(w1, w3);
        // The visible letters number 7 + 3 + 6 = 16; the two spaces and the bold tags produce no
        // quads.
        Assert.Equal(16, full.Count);
        Assert.Equal(full.Count, half.Count);
        Assert.Equal(full.Count, wide.Count);
        // Y grows upward here, so the height runs from the lowest bottom corner to the highest top
        // corner.
        float Height(List<DrawCommand> q) => q.Max(c => c.tl.Y) - q.Min(c => c.bl.Y);
        Assert.InRange(Height(half) / Height(full), 0.45f, 0.55f);
        // Different texture extents show that the glyph was rasterised again for the smaller
        // window rather than one image being scaled.
        Assert.NotEqual(full[0].uv1 - full[0].uv0, half[0].uv1 - half[0].uv0);
    }
}

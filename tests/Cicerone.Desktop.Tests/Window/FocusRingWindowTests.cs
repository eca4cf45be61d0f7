using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>The keyboard focus ring as the window draws it.</summary>
[Collection(WindowCollection.Name)]
public sealed class FocusRingWindowTests(WindowFixture window)
{
    const string Grey = "#404040";

    /// <summary>
    /// One button on a grey page: canvas (200,400)-(600,600), window pixels (100,200)-(300,300).
    /// After Tab the ring's blue band and its white halo show just outside each side of the button,
    /// and before it nothing but grey does.
    /// </summary>
    [SkippableFact]
    public void Tab_draws_a_blue_ring_with_a_white_halo_round_the_focused_button()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder().Layout("t", ContentFolder.Canvas(
            $"<view name=\"button\" anchors=\"0 0 0 0\" pivot=\"0 0\" pos=\"200 400\" size=\"400 200\"><Image color=\"{Grey}\"/><Button/></view>", Grey));
        using var host = WindowFixture.Load(content, "t");
        var keys = new HashSet<Key>();
        host.InputSource = () => new RawInput { mousePosition = new System.Numerics.Vector2(-1, -1), pointerOutside = true, keysDown = new HashSet<Key>(keys) };

        var before = WindowFixture.Capture(host);
        keys.Add(Key.Tab);
        host.Frame();
        keys.Clear();
        var after = WindowFixture.Capture(host);
        Assert.Equal("button", host.Core.Focus.Current.View?.name);

        var blue = Ring(new FocusRingStyle().color);
        // Outward from the middle of each side: (start x, start y, step x, step y).
        var sides = new (string side, int x, int y, int dx, int dy)[]
        {
            ("right", 300, 250, 1, 0), ("left", 99, 250, -1, 0), ("top", 200, 300, 0, 1), ("bottom", 200, 199, 0, -1),
        };
        foreach (var (side, x, y, dx, dy) in sides)
        {
            var seen = Enumerable.Range(0, 14).Select(i => after.At(x + i * dx, y + i * dy)).Select(p => ((int)p.r, (int)p.g, (int)p.b)).ToList();
            int band = seen.FindIndex(p => Near(p, blue, 40));
            Assert.True(band > 0, $"{side}: no blue band outside the button: {string.Join(" ", seen)}");
            Assert.True(seen.Take(band).Any(p => p.Item1 > 200 && p.Item2 > 200 && p.Item3 > 200), $"{side}: no white halo inside the band: {string.Join(" ", seen)}");
            Assert.True(seen.Skip(band).Any(p => p.Item1 > 200 && p.Item2 > 200 && p.Item3 > 200), $"{side}: no white halo outside the band: {string.Join(" ", seen)}");
            Assert.True(Near(seen[^1], Pixels.Hex(Grey), 8), $"{side}: the ring reaches too far: {string.Join(" ", seen)}");
            var plain = Enumerable.Range(0, 14).Select(i => before.At(x + i * dx, y + i * dy)).Select(p => ((int)p.r, (int)p.g, (int)p.b));
            Assert.All(plain, p => Assert.True(Near(p, Pixels.Hex(Grey), 8), $"{side}: before Tab ({p}) is not the page's grey"));
        }
        // Inside the button nothing changed.
        Assert.Equal(before.At(200, 250), after.At(200, 250));
    }

    static (int, int, int) Ring(Color c) => ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));

    static bool Near((int r, int g, int b) p, (int r, int g, int b) q, int tolerance) =>
        Math.Abs(p.r - q.r) <= tolerance && Math.Abs(p.g - q.g) <= tolerance && Math.Abs(p.b - q.b) <= tolerance;
}

namespace Cicerone.Desktop.Tests;

public static class Pixels
{
    /// <summary>Asserts the pixel at window pixel (x, y up from the bottom-left) within a small tolerance.</summary>
    public static void AssertColor(CapturedFrame frame, int x, int yUp, (int r, int g, int b) expected, int tolerance = 6, string what = null)
    {
        var (r, g, b, _) = frame.At(x, yUp);
        bool ok = Math.Abs(r - expected.r) <= tolerance && Math.Abs(g - expected.g) <= tolerance && Math.Abs(b - expected.b) <= tolerance;
        Assert.True(ok, $"{what ?? "pixel"} at ({x}, {yUp}) is ({r}, {g}, {b}), expected ({expected.r}, {expected.g}, {expected.b})");
    }

    public static (int, int, int) Hex(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16), Convert.ToInt32(hex.Substring(3, 2), 16), Convert.ToInt32(hex.Substring(5, 2), 16));
}

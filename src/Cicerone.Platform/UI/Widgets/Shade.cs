namespace Cicerone.Platform;

/// <summary>
/// A soft shadow: the view's rect filled with its colour fading smoothly to nothing, downwards
/// (a shadow under a bar at the top) or upwards (over a bar at the bottom). The fade is a picture
/// drawn filtered, so it has no bands at any size.
/// </summary>
public sealed class Shade : Graphic
{
    /// <summary>True: the colour is at the bottom edge and fades upwards.</summary>
    public bool up;

    public Shade() { raycastTarget = false; color = Color.Black.WithAlpha(0.2f); }

    public override void Draw(DrawContext ctx, Rect rect) =>
        DrawShapes.Quad(ctx, rect, Tinted(ctx), up ? SoftShade.Up : SoftShade.Down, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
}

/// <summary>The fades behind <see cref="Shade"/>: white whose opacity eases from full to none (ease-out, like a real shadow's falloff).</summary>
public static class SoftShade
{
    const int Steps = 64;
    static Picture down, up;

    /// <summary>Opaque at the top row, clear at the bottom.</summary>
    public static Picture Down => down ??= Make(fromTop: true);
    /// <summary>Opaque at the bottom row, clear at the top.</summary>
    public static Picture Up => up ??= Make(fromTop: false);

    static Picture Make(bool fromTop)
    {
        var rgba = new byte[Steps * 4];
        for (int row = 0; row < Steps; row++)
        {
            float t = row / (float)(Steps - 1);          // 0 at the top row
            float from = fromTop ? t : 1 - t;             // distance from the dark edge
            float a = (1 - from) * (1 - from);            // quadratic falloff
            rgba[row * 4] = rgba[row * 4 + 1] = rgba[row * 4 + 2] = 255;
            rgba[row * 4 + 3] = (byte)MathF.Round(a * 255);
        }
        return new Picture(fromTop ? "shade down" : "shade up", 1, Steps, rgba);
    }
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Draws the newest picture of a web page over its rect; takes the pointer even before the first picture.</summary>
public sealed class WebPageGraphic : Graphic
{
    public Picture picture;
    /// <summary>Drawn where no picture is yet (transparent while the page loads behind the scenes).</summary>
    public Color emptyColor = Color.Clear;

    public override void Draw(DrawContext ctx, Rect rect)
    {
        var tint = Tinted(ctx);
        if (picture == null)
        {
            DrawShapes.Quad(ctx, rect, emptyColor.WithAlpha(emptyColor.a * tint.a));
            return;
        }
        DrawShapes.Quad(ctx, rect, tint, picture, Vector2.Zero, Vector2.One);
    }
}

/// <summary>The close mark of the web view's bar: a cross of two strokes.</summary>
public sealed class WebCloseMark : Graphic
{
    public float thickness = 8f;

    public WebCloseMark() { raycastTarget = false; }

    public override void Draw(DrawContext ctx, Rect rect)
    {
        var c = Tinted(ctx);
        float s = MathF.Min(rect.width, rect.height) * 0.5f;
        var m = rect.center;
        DrawShapes.Line(ctx, new Vector2(m.X - s / 2, m.Y - s / 2), new Vector2(m.X + s / 2, m.Y + s / 2), thickness, c);
        DrawShapes.Line(ctx, new Vector2(m.X - s / 2, m.Y + s / 2), new Vector2(m.X + s / 2, m.Y - s / 2), thickness, c);
    }
}

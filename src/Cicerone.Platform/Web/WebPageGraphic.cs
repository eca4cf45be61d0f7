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

/// <summary>A mark of the web view drawn in strokes, for a bar button or the loading panel without a picture.</summary>
public sealed class WebMark : Graphic
{
    public enum Kind { Close, Back, Forward, Spinner }

    public Kind kind;
    public float thickness = 8f;

    public WebMark() { raycastTarget = false; }

    public void Set(Kind k, Color c) { kind = k; color = c; }

    public override void Draw(DrawContext ctx, Rect rect)
    {
        var c = Tinted(ctx);
        float s = MathF.Min(rect.width, rect.height) * 0.5f;
        var m = rect.center;
        switch (kind)
        {
            case Kind.Close:
                DrawShapes.Line(ctx, new Vector2(m.X - s / 2, m.Y - s / 2), new Vector2(m.X + s / 2, m.Y + s / 2), thickness, c);
                DrawShapes.Line(ctx, new Vector2(m.X - s / 2, m.Y + s / 2), new Vector2(m.X + s / 2, m.Y - s / 2), thickness, c);
                break;
            case Kind.Back:
            case Kind.Forward:
                float d = kind == Kind.Back ? -1 : 1;
                DrawShapes.Line(ctx, new Vector2(m.X - d * s / 4, m.Y + s / 2), new Vector2(m.X + d * s / 4, m.Y), thickness, c);
                DrawShapes.Line(ctx, new Vector2(m.X + d * s / 4, m.Y), new Vector2(m.X - d * s / 4, m.Y - s / 2), thickness, c);
                break;
            case Kind.Spinner:
                // Three quarters of a ring, fading towards its tail.
                for (int i = 0; i < 12; i++)
                {
                    float a0 = i * MathF.PI * 1.5f / 12, a1 = (i + 1) * MathF.PI * 1.5f / 12;
                    var p0 = m + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * s * 0.8f;
                    var p1 = m + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * s * 0.8f;
                    DrawShapes.Line(ctx, p0, p1, thickness, c.WithAlpha(c.a * (0.2f + 0.8f * i / 11f)));
                }
                break;
        }
    }
}

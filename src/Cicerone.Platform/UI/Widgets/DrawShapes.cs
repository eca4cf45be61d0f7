using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Shapes the built-in widget looks are made of, in the local units of the view being drawn.</summary>
public static class DrawShapes
{
    /// <summary>True when a local-to-screen matrix neither turns nor shears (rects stay upright rects on screen).</summary>
    internal static bool AxisAligned(in Matrix4x4 m) => MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;

    /// <summary>A rounded rectangle (a plain quad when the view is turned).</summary>
    public static void RoundedRect(DrawContext ctx, Rect local, float radius, Color c)
    {
        if (AxisAligned(ctx.Matrix))
        {
            var a = ctx.ToScreen(local.x, local.y); var b = ctx.ToScreen(local.xMax, local.yMax);
            ctx.List.RoundedRect(ctx.Source, Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), radius * ctx.PixelScale, c);
            return;
        }
        Quad(ctx, local, c);
    }

    public static void Quad(DrawContext ctx, Rect local, Color c) => Quad(ctx, local, c, null, Vector2.Zero, Vector2.One);

    /// <summary>A quad showing the part <paramref name="uv0"/>..<paramref name="uv1"/> of a picture (a solid fill without one).</summary>
    public static void Quad(DrawContext ctx, Rect local, Color c, Picture picture, Vector2 uv0, Vector2 uv1) =>
        ctx.List.Quad(ctx.Source, ctx.ToScreen(local.x, local.y), ctx.ToScreen(local.x, local.yMax), ctx.ToScreen(local.xMax, local.yMax), ctx.ToScreen(local.xMax, local.y), picture, uv0, uv1, c);

    /// <summary>A straight stroke of <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Line(DrawContext ctx, Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness / 2);
        ctx.List.Quad(ctx.Source, ctx.ToScreen(a.X - n.X, a.Y - n.Y), ctx.ToScreen(a.X + n.X, a.Y + n.Y), ctx.ToScreen(b.X + n.X, b.Y + n.Y), ctx.ToScreen(b.X - n.X, b.Y - n.Y), null, Vector2.Zero, Vector2.One, c);
    }
}

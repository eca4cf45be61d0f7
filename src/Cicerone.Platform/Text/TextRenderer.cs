using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Emits the quads of laid-out text into a draw list. Glyph origins are snapped to whole screen
/// pixels when the view is not rotated, so bitmaps rasterised at the drawn size map one to one onto
/// the screen; lines outside the current clip are skipped.
/// </summary>
internal static class TextRenderer
{
    public static (float h, float v) AlignFactors(TextAlign a)
    {
        int i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }

    /// <summary>The alignment with left and right swapped (centred ones stay).</summary>
    public static TextAlign Mirror(TextAlign a) => ((int)a % 3) switch
    {
        0 => a + 2,
        2 => a - 2,
        _ => a,
    };

    /// <summary>Top of the text block in the rect's space: text taller than the rect overflows downward.</summary>
    public static float BlockTop(Rect rect, float textHeight, float vertical) =>
        rect.yMax - (textHeight <= rect.height ? (rect.height - textHeight) * vertical : 0);

    public static void Draw(DrawContext ctx, View source, Rect rect, TextLayout layout, TextAlign align, Color tint, FontSet fonts)
    {
        if (layout.lineCount == 0 || tint.a <= 0.001f) return;
        float ps = ctx.PixelScale;
        if (!(ps > 1e-4f) || float.IsInfinity(ps)) return;
        var shape = layout.shape;
        var sprites = shape.SpritesFor(fonts, ps);
        var glyphs = shape.glyphs;
        var m = ctx.Matrix;
        var ex = new Vector2(m.M11, m.M12) / ps;
        var ey = new Vector2(m.M21, m.M22) / ps;
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        bool snap = DrawShapes.AxisAligned(m);
        // The screen bounds the clip too: a long unwrapped line outside any mask runs far off screen.
        var clip = ctx.List.CurrentClip.Intersect(ctx.Screen);
        var (hf, vf) = AlignFactors(align);
        float top = BlockTop(rect, layout.height, vf);
        var list = ctx.List;

        for (int li = 0; li < layout.lineCount; li++)
        {
            ref var line = ref layout.lines[li];
            float left = rect.x + (rect.width - line.width) * hf;
            float lineTop = top - line.top, lineBottom = lineTop - line.height;
            if (!Visible(ctx, left, lineBottom, left + line.width, lineTop, clip))
            {
                // Upright text runs downward on screen: once a line is below the clip, so are the rest.
                if (snap && m.M22 > 0 && ctx.ToScreen(left, lineTop).Y < clip.y) break;
                continue;
            }
            float baseline = lineTop - line.ascent;
            var lineOrigin = ctx.ToScreen(left, baseline);
            for (int j = line.start; j < line.end; j++)
            {
                var s = sprites[j];
                if (s.IsEmpty) continue;
                ref var g = ref glyphs[j];
                var o = lineOrigin + axisX * layout.x[j];
                if (g.dy != 0) o += axisY * g.dy;
                if (snap) o = new Vector2(MathF.Round(o.X), MathF.Round(o.Y));
                // Text larger than the raster limit is drawn from the capped bitmap, scaled.
                float f = g.size * ps > FontSet.MaxRasterPixels + 0.5f ? MathF.Round(g.size * ps) / FontSet.MaxRasterPixels : 1f;
                var dx0 = ex * (s.x0 * f); var dx1 = ex * ((s.x0 + s.w) * f);
                if (snap && (MathF.Max(o.X + dx0.X, o.X + dx1.X) < clip.x || MathF.Min(o.X + dx0.X, o.X + dx1.X) > clip.xMax)) continue;
                var dyTop = ey * (-s.y0 * f); var dyBottom = ey * (-(s.y0 + s.h) * f);
                // Colour glyphs (emoji) keep their own colours; only the fade reaches them.
                var c = s.color ? new Color(1, 1, 1, tint.a) : g.hasColor ? g.color.WithAlpha(g.color.a * tint.a) : tint;
                list.Quad(source, o + dx0 + dyBottom, o + dx0 + dyTop, o + dx1 + dyTop, o + dx1 + dyBottom, s.page, s.uv0, s.uv1, c);
            }
        }
    }

    static bool Visible(DrawContext ctx, float x0, float y0, float x1, float y1, Rect clip)
    {
        var a = ctx.ToScreen(x0, y0); var b = ctx.ToScreen(x1, y1);
        var c = ctx.ToScreen(x0, y1); var d = ctx.ToScreen(x1, y0);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return min.X <= clip.xMax && max.X >= clip.x && min.Y <= clip.yMax && max.Y >= clip.y;
    }
}

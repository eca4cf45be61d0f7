using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// How the focus ring looks: a band in <see cref="color"/> with a thin <see cref="halo"/> on both
/// sides, so it shows on light and dark colours alike (on the theme's own colour the halo does).
/// Sizes are canvas units, scaled with the interface like everything else.
/// </summary>
public sealed class FocusRingStyle
{
    public Color color = new(0.05f, 0.33f, 0.80f, 1);
    public Color halo = Color.White;
    public float width = 8;
    public float haloWidth = 3;
    /// <summary>Space between the item and the ring.</summary>
    public float gap = 3;
    public float cornerRadius = 14;
}

/// <summary>Draws the ring as quads along a rounded rectangle (the draw list's rounded rectangles are filled).</summary>
public static class FocusRing
{
    public static void Draw(DrawList list, Rect item, float scale, FocusRingStyle style, View source)
    {
        float s = scale > 0 && float.IsFinite(scale) ? scale : 1;
        float gap = style.gap * s, w = style.width * s, h = style.haloWidth * s;
        float radius = style.cornerRadius * s;
        // Middle of the coloured band, then the halo outside it and inside it.
        float mid = gap + h + w / 2;
        // An item at the screen's edge (a full-width list row) gets its ring inside the screen.
        var path = Inflate(item, mid);
        float band = w / 2 + h;
        var inside = new Rect(band, band, Device.ScreenWidth - 2 * band, Device.ScreenHeight - 2 * band);
        if (inside.width > 0 && inside.height > 0)
        {
            var clamped = Rect.FromMinMax(Vector2.Max(path.min, inside.min), Vector2.Min(path.max, inside.max));
            if (clamped.width > 2 * band && clamped.height > 2 * band) path = clamped;
        }
        Stroke(list, path, radius + mid, w + 2 * h, style.halo, source);
        Stroke(list, path, radius + mid, w, style.color, source);
    }

    static Rect Inflate(Rect r, float d) => new(r.x - d, r.y - d, r.width + 2 * d, r.height + 2 * d);

    /// <summary>A band of <paramref name="width"/> centred on the outline of a rounded rectangle, clockwise (y up) like every quad.</summary>
    public static void Stroke(DrawList list, Rect r, float radius, float width, Color color, View source)
    {
        radius = Math.Clamp(radius, width / 2, Math.Min(r.width, r.height) / 2);
        Span<Vector2> path = stackalloc Vector2[4 * (Segments + 1)];
        int n = 0;
        var centres = new[]
        {
            (new Vector2(r.x + radius, r.yMax - radius), MathF.PI),
            (new Vector2(r.xMax - radius, r.yMax - radius), MathF.PI / 2),
            (new Vector2(r.xMax - radius, r.y + radius), 0f),
            (new Vector2(r.x + radius, r.y + radius), -MathF.PI / 2),
        };
        foreach (var (c, start) in centres)
            for (int i = 0; i <= Segments; i++)
            {
                float a = start - MathF.PI / 2 * i / Segments;
                path[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        float half = width / 2;
        for (int i = 0; i < n; i++)
        {
            var p0 = path[i];
            var p1 = path[(i + 1) % n];
            var o0 = Outward(p0, r, radius) * half;
            var o1 = Outward(p1, r, radius) * half;
            list.Quad(source, p0 - o0, p0 + o0, p1 + o1, p1 - o1, null, Vector2.Zero, Vector2.One, color);
        }
    }

    const int Segments = 8;

    /// <summary>The outward normal at a point of the outline: from the nearest corner centre.</summary>
    static Vector2 Outward(Vector2 p, Rect r, float radius)
    {
        var c = new Vector2(Math.Clamp(p.X, r.x + radius, r.xMax - radius), Math.Clamp(p.Y, r.y + radius, r.yMax - radius));
        var d = p - c;
        float len = d.Length();
        return len > 1e-4f ? d / len : Vector2.Zero;
    }
}

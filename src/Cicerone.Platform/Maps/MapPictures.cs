namespace Cicerone.Platform;

/// <summary>Pictures the map view draws with when the layout gives none: a pin, the device dot, antialiased strokes.</summary>
internal static class MapPictures
{
    static Picture pin, device, disc;
    static readonly Dictionary<int, Picture> strokes = new();

    /// <summary>A red map pin with a white centre, 96 x 128, its point at the bottom centre.</summary>
    public static Picture Pin => pin ??= Draw("map pin", 96, 128, (x, y) =>
    {
        // head: circle of radius 40 centred at (48, 44); body: the tangent lines to the point (48, 126)
        float dx = x - 48, dy = y - 44;
        float head = 40 - MathF.Sqrt(dx * dx + dy * dy);
        float t = Math.Clamp((y - 44) / (126 - 44), 0, 1);
        float half = 40 * MathF.Sqrt(MathF.Max(0, 1 - t * t)) * (1 - t) + 0.01f;
        float body = y >= 44 ? half - MathF.Abs(dx) : -1;
        float inside = MathF.Max(head, body);
        float hole = 15 - MathF.Sqrt(dx * dx + dy * dy);
        float shade = Math.Clamp(0.5f + (-dx - dy) / 160f, 0, 1);
        var red = new Color(0.78f + 0.12f * shade, 0.16f + 0.06f * shade, 0.14f + 0.05f * shade, 1);
        var edge = new Color(0.55f, 0.09f, 0.08f, 1);
        var c = inside < 3 ? Lerp(edge, red, Math.Clamp(inside / 3, 0, 1)) : red;
        if (hole > -1) c = Lerp(c, Color.White, Math.Clamp(hole + 1, 0, 1) / 1f);
        return c.WithAlpha(Math.Clamp(inside + 0.5f, 0, 1));
    });

    /// <summary>The device position: a blue dot in a white ring with a soft halo, 64 x 64.</summary>
    public static Picture Device => device ??= Draw("device position", 64, 64, (x, y) =>
    {
        float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32));
        var blue = new Color(0.10f, 0.45f, 0.91f, 1);
        if (d < 13) return blue.WithAlpha(Math.Clamp(13.5f - d, 0, 1));
        if (d < 18) return Lerp(blue, Color.White, Math.Clamp(d - 12.5f, 0, 1));
        return blue.WithAlpha(0.22f * Math.Clamp((31 - d) / 13f, 0, 1));
    });

    /// <summary>A white disc with a soft edge (round joins of lines).</summary>
    public static Picture Disc => disc ??= Draw("disc", 32, 32, (x, y) =>
    {
        float d = MathF.Sqrt((x - 16) * (x - 16) + (y - 16) * (y - 16));
        return Color.White.WithAlpha(Math.Clamp(15.5f - d, 0, 1));
    });

    /// <summary>A white stroke profile across a line of <paramref name="pixels"/> width plus one pixel of fade each side.</summary>
    public static Picture Stroke(float pixels, out float drawnWidth)
    {
        int key = Math.Clamp((int)MathF.Round(pixels * 2), 1, 128);
        float w = key / 2f;
        float full = w + 2;
        drawnWidth = full;
        lock (strokes)
        {
            if (strokes.TryGetValue(key, out var p)) return p;
            p = MakeStroke(w, full);
            strokes[key] = p;
            return p;
        }
    }

    // Apart from Stroke, so the closure of the drawing is made only for a new width, never on a cached one (every frame).
    static Picture MakeStroke(float w, float full)
    {
        int texels = (int)MathF.Ceiling(full * 2);
        return Draw("stroke " + w, 2, texels, (x, y) =>
        {
            float pos = (y / texels) * full - full / 2;
            return Color.White.WithAlpha(Math.Clamp(w / 2 + 0.5f - MathF.Abs(pos), 0, 1));
        });
    }

    static Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Fills a picture from a function of the pixel centre (premultiplied later by the renderer's blending).</summary>
    static Picture Draw(string name, int w, int h, Func<float, float, Color> shade)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shade(x + 0.5f, y + 0.5f);
                var (r, g, b, a) = c.ToBytes();
                int i = (y * w + x) * 4;
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
            }
        return new Picture(name, w, h, rgba);
    }
}

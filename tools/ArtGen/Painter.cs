/*
 * Draws the primitives and natural effects that picture scenes are built from, onto one canvas of
 * known size. Static helpers make colours and paints, small shape methods put them on the canvas,
 * and the sky, cloud, terrain and water methods combine both. Calls paint over earlier ones, so a
 * scene must run from the background to the front, with whole-picture effects such as Vignette and
 * Wash at the end. The methods share the random stream, so the order and number of draws shape a
 * picture as much as the seed does.
 */
using SkiaSharp;

namespace ArtGen;

public enum Roof { Gable, Hip, Flat, Step, Spire }

/// <summary>
/// Drawing kit for the illustrations: skies, light, terrain, water with reflections and the town's
/// recurring buildings. All randomness comes from <see cref="R"/>, seeded per picture.
/// </summary>
public sealed partial class Painter
{
    public readonly SKCanvas C;
    public readonly float W, H;
    /// <summary>
    /// One extra, missing or reordered draw shifts every later value, so an edit early in a scene
    /// also changes what is drawn after it.
    /// </summary>
    public readonly Random R;
    /// <summary>True for night scenes: windows glow, stone darkens.</summary>
    public bool Night;
    /// <summary>True for winter scenes: snow lies on the roofs.</summary>
    public bool Snow;

    /// <summary>
    /// W and H serve as the picture bounds in the full-width methods, so they must match the canvas
    /// area that the scene should cover.
    /// </summary>
    public Painter(SKCanvas canvas, float w, float h, int seed)
    {
        C = canvas; W = w; H = h; R = new Random(seed);
    }

    // ---------- numbers and colours ----------

    public float Rand(float a, float b) => a + (float)R.NextDouble() * (b - a);
    public int RandInt(int a, int bExclusive) => R.Next(a, bExclusive);
    public bool Chance(double p) => R.NextDouble() < p;
    /// <summary>
    /// Takes one draw and needs at least one item, because an empty array fails on the index.
    /// </summary>
    public T Pick<T>(params T[] items) => items[R.Next(items.Length)];

    public static SKColor Hex(string hex) => SKColor.Parse(hex);
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Without the clamp, a t outside 0 to 1 could push a channel past the byte range. Mixing
        // 200 towards 100 at 0.25 gives 175; fractions are cut off.
        t = Math.Clamp(t, 0, 1);
        return new SKColor((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
    /// <summary>
    /// White is given the alpha of c first, so the mix changes the colour and leaves the
    /// transparency as it was.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Replaces the alpha instead of scaling it; callers who want a fraction multiply c.Alpha
    /// themselves.
    /// </summary>
    public static SKColor A(SKColor c, int alpha) => c.WithAlpha((byte)Math.Clamp(alpha, 0, 255));

    // ---------- paints ----------

    public static SKPaint Solid(SKColor c) => new() { IsAntialias = true, Color = c };
    public static SKPaint StrokeP(SKColor c, float width) => new()
    { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    /// <summary>
    /// Colours are spread evenly and the end colours continue outside the range: three colours from
    /// 0 to 200 put the second at 100. The positions are canvas coordinates, not relative to the
    /// shape being filled.
    /// </summary>
    public static SKPaint Vertical(float y0, float y1, params SKColor[] cols) => new()
    { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), cols, SKShaderTileMode.Clamp) };
    public static SKPaint Horizontal(float x0, float x1, params SKColor[] cols) => new()
    { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0), cols, SKShaderTileMode.Clamp) };
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] cols) => new()
    { IsAntialias = true, Shader = SKShader.CreateLinearGradient(a, b, cols, SKShaderTileMode.Clamp) };
    /// <summary>
    /// The radius is held at 1 or more so that tiny shapes still get a usable gradient.
    /// </summary>
    public static SKPaint Radial(float x, float y, float r, params SKColor[] cols) => new()
    { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), Math.Max(1, r), cols, SKShaderTileMode.Clamp) };

    public void Rect(float l, float t, float r, float b, SKColor c) { using var p = Solid(c); C.DrawRect(new SKRect(l, t, r, b), p); }
    /// <summary>
    /// The paint still belongs to the caller here, while the colour overload creates and disposes
    /// its own.
    /// </summary>
    public void Rect(float l, float t, float r, float b, SKPaint p) => C.DrawRect(new SKRect(l, t, r, b), p);
    public void Circle(float x, float y, float r, SKColor c) { using var p = Solid(c); C.DrawCircle(x, y, r, p); }
    public void Oval(float l, float t, float r, float b, SKColor c) { using var p = Solid(c); C.DrawOval(new SKRect(l, t, r, b), p); }
    public void Oval(float l, float t, float r, float b, SKPaint p) => C.DrawOval(new SKRect(l, t, r, b), p);
    public void Line(float x0, float y0, float x1, float y1, SKColor c, float width) { using var p = StrokeP(c, width); C.DrawLine(x0, y0, x1, y1, p); }
    public void Poly(SKColor c, params float[] xy) { using var p = Solid(c); Poly(p, xy); }
    /// <summary>
    /// Takes x, y pairs and needs at least one; an odd count fails on the index. The last point is
    /// joined to the first.
    /// </summary>
    public void Poly(SKPaint p, params float[] xy)
    {
        using var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        path.Close();
        C.DrawPath(path, p);
    }

    // ---------- sky and light ----------

    public void Sky(float bottom, params SKColor[] cols)
    {
        // The gradient ends at bottom but the rectangle fills the picture, so the last colour
        // carries on below the horizon.
        using var p = Vertical(0, bottom, cols);
        C.DrawRect(new SKRect(0, 0, W, H), p);
    }

    public void Glow(float x, float y, float r, SKColor c)
    {
        // The alpha falls to a third halfway out and to zero at the rim, such as 90, 30, 0.
        // Keeping the same colour at zero alpha lets the edge fade without a visible ring.
        using var p = Radial(x, y, r, c, A(c, c.Alpha / 3), A(c, 0));
        C.DrawCircle(x, y, r, p);
    }

    public void Sun(float x, float y, float r, SKColor core, SKColor halo)
    {
        // Both halos lie under the disc, a wide faint one and a tight strong one; the alpha passed
        // in with halo is ignored.
        Glow(x, y, r * 7, A(halo, 90));
        Glow(x, y, r * 2.6f, A(halo, 150));
        using var p = Radial(x - r * 0.2f, y - r * 0.2f, r * 1.2f, Lighter(core, 0.6f), core);
        C.DrawCircle(x, y, r, p);
    }

    public void Moon(float x, float y, float r, SKColor sky)
    {
        Glow(x, y, r * 6, new SKColor(200, 215, 255, 60));
        Circle(x, y, r, new SKColor(246, 240, 214));
        Circle(x - r * 0.3f, y + r * 0.25f, r * 0.18f, new SKColor(226, 218, 190));
        Circle(x + r * 0.25f, y - r * 0.3f, r * 0.12f, new SKColor(230, 222, 196));
        // Cuts the crescent by covering part of the disc. It reaches 1.31 r to the right of the
        // centre, past the moon's own edge, so sky must match the background there.
        Circle(x + r * 0.45f, y - r * 0.25f, r * 0.86f, sky);
    }

    public void Stars(int n, float maxY, float maxSize = 2.2f)
    {
        for (int i = 0; i < n; i++)
        {
            // The second random factor pulls stars upwards, so they thin out towards maxY.
            float x = Rand(0, W), y = Rand(0, maxY) * Rand(0.2f, 1f);
            float s = Rand(0.5f, maxSize);
            // Stays between 32 (80 * 0.4 at maxY) and 255, so the cast to byte cannot overflow.
            int a = (int)(Rand(80, 255) * (1 - y / maxY * 0.6f));
            Circle(x, y, s, new SKColor(255, 250, 235, (byte)a));
            // With the default size, just the stars above 1.87 get a glow.
            if (s > maxSize * 0.85f) Glow(x, y, s * 5, new SKColor(255, 250, 235, 60));
        }
    }

    public void Cloud(float x, float y, float width, SKColor light, SKColor shade)
    {
        // Puffs along a dome, on a flat base with rounded ends; lit from above, shaded underneath.
        float s = width / 220f;
        using var path = new SKPath();
        int puffs = RandInt(4, 7);
        var tops = new List<(float x, float y, float r)>();
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float px = x - width / 2 + t * width + Rand(-8, 8) * s;
            // Runs from near 0 at the ends to 1 in the middle, which makes the central puffs
            // larger and higher.
            float dome = MathF.Sin(t * MathF.PI);
            float pr = (20 + 34 * dome) * s * Rand(0.85f, 1.15f);
            float py = y - 10 * s - dome * 26 * s;
            path.AddCircle(px, py, pr);
            tops.Add((px, py, pr));
        }
        float baseH = 26 * s;
        path.AddRoundRect(new SKRect(x - width / 2 - 14 * s, y - baseH, x + width / 2 + 14 * s, y + 6 * s), baseH * 0.6f, baseH * 0.6f);
        using var flat = new SKPath();
        // The upper reach of 300 s clears the tallest puff, so the intersection trims just what
        // hangs below the flat base.
        flat.AddRect(new SKRect(x - width, y - 300 * s, x + width, y + 6 * s));
        // Op returns null when it fails; the untrimmed path is then used.
        using var cloud = path.Op(flat, SKPathOp.Intersect) ?? path;
        var b = cloud.Bounds;
        using (var p = Vertical(b.Top, b.Bottom, light, Mix(light, shade, 0.55f), shade))
            C.DrawPath(cloud, p);
        // Soft highlights on the upper-left of the biggest puffs.
        C.Save();
        // Keeps the highlights inside the cloud outline, since their circles are offset from the
        // puffs.
        C.ClipPath(cloud, SKClipOperation.Intersect, true);
        foreach (var (px, py, pr) in tops.OrderByDescending(t => t.r).Take(2))
            using (var hp = Radial(px - pr * 0.35f, py - pr * 0.45f, pr * 0.9f, A(Lighter(light, 0.5f), 120), A(light, 0)))
                C.DrawCircle(px - pr * 0.35f, py - pr * 0.45f, pr * 0.9f, hp);
        C.Restore();
    }

    public void Clouds(int n, float yMin, float yMax, SKColor light, SKColor shade, float minW = 140, float maxW = 320)
    {
        // Spread over the width in bins so clouds rarely pile up; farther (higher) ones smaller and paler.
        var order = Enumerable.Range(0, n).OrderBy(_ => R.Next()).ToList();
        // The shuffled order decides which cloud covers its neighbour, so overlaps do not all run
        // left to right.
        foreach (int i in order)
        {
            // With W = 1200 and n = 4 a bin is 325 wide, and the first cloud's centre falls
            // between about -1 and 226.
            float x = (i + Rand(0.15f, 0.85f)) * (W + 100) / n - 50;
            float y = Rand(yMin, yMax);
            // Is 0 at yMin and 1 at yMax; the lower limit of 1 avoids dividing by zero when both
            // heights are equal.
            float depth = (y - yMin) / Math.Max(1, yMax - yMin);
            float w = Rand(minW, maxW) * (0.75f + 0.35f * depth);
            Cloud(x, y, w, A(light, (int)(light.Alpha * (0.8f + 0.2f * depth))), shade);
        }
    }

    /// <summary>A soft band of haze (mist, dust, light) between two heights.</summary>
    public void Haze(float y0, float y1, SKColor c)
    {
        float mid = (y0 + y1) / 2;
        using var p = Vertical(y0, y1, A(c, 0), c, A(c, 0));
        C.DrawRect(new SKRect(0, y0, W, y1), p);
        _ = mid;
    }

    public void Vignette(float strength = 0.45f)
    {
        // Half the diagonal puts the darkest stop exactly in the corners. At 1200 by 800 that is
        // about 721, and the middle stays clear out to about 447.
        float r = MathF.Sqrt(W * W + H * H) / 2;
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H / 2), r, new[] { SKColors.Transparent, SKColors.Transparent, new SKColor(10, 8, 20, (byte)(255 * strength)) }, new[] { 0f, 0.62f, 1f }, SKShaderTileMode.Clamp)
        };
        C.DrawRect(new SKRect(0, 0, W, H), p);
    }

    /// <summary>A warm or cool wash over the whole picture, for the time of day.</summary>
    public void Wash(SKColor c, SKBlendMode mode = SKBlendMode.SoftLight)
    {
        // The blend works on pixels already on the canvas, so the wash affects just what was drawn
        // before it.
        using var p = new SKPaint { Color = c, BlendMode = mode };
        C.DrawRect(new SKRect(0, 0, W, H), p);
    }

    // ---------- terrain ----------

    /// <summary>The top line of a ridge: a sum of a few sines with random phases.</summary>
    public SKPath RidgePath(float baseY, float amp, float wavelength, float bottom, int steps = 120)
    {
        float p1 = Rand(0, 6.28f), p2 = Rand(0, 6.28f), p3 = Rand(0, 6.28f);
        using var dummy = new SKPath();
        // The caller must dispose the returned path. It starts and ends 10 beyond the picture
        // sides so that no edge shows.
        var path = new SKPath();
        path.MoveTo(-10, bottom);
        for (int i = 0; i <= steps; i++)
        {
            float x = -10 + (W + 20) * i / steps;
            float k = x / wavelength * MathF.PI * 2;
            // The weights add up to 1, so the line never leaves baseY plus or minus amp.
            float y = baseY - amp * (0.55f * MathF.Sin(k + p1) + 0.3f * MathF.Sin(k * 2.3f + p2) + 0.15f * MathF.Sin(k * 5.1f + p3));
            path.LineTo(x, y);
        }
        path.LineTo(W + 10, bottom);
        path.Close();
        return path;
    }

    public void Ridge(float baseY, float amp, float wavelength, SKColor top, SKColor bottomCol, float bottom = -1)
    {
        // A negative bottom stands for the lower edge of the picture.
        if (bottom < 0) bottom = H;
        using var path = RidgePath(baseY, amp, wavelength, bottom);
        using var p = Vertical(baseY - amp, bottom, top, bottomCol);
        C.DrawPath(path, p);
    }

    /// <summary>A rounded hill between two x positions whose crest is at (cx, top).</summary>
    public SKPath HillPath(float x0, float x1, float cx, float top, float baseY)
    {
        var path = new SKPath();
        path.MoveTo(x0, baseY);
        // The handles beside the crest lie at the crest's own height on both sides, so the two
        // curves meet there without a kink.
        path.CubicTo(x0 + (cx - x0) * 0.45f, baseY - (baseY - top) * 0.2f, cx - (cx - x0) * 0.45f, top, cx, top);
        path.CubicTo(cx + (x1 - cx) * 0.45f, top, x1 - (x1 - cx) * 0.45f, baseY - (baseY - top) * 0.2f, x1, baseY);
        path.Close();
        return path;
    }

    public void Hill(float x0, float x1, float cx, float top, float baseY, SKColor light, SKColor dark)
    {
        using var path = HillPath(x0, x1, cx, top, baseY);
        using var p = Linear(new SKPoint(cx - (x1 - x0) * 0.25f, top), new SKPoint(cx + (x1 - x0) * 0.2f, baseY), light, dark);
        C.DrawPath(path, p);
    }

    // ---------- water ----------

    public void Water(float y, SKColor top, SKColor bottom, float yEnd = -1)
    {
        if (yEnd < 0) yEnd = H;
        using var p = Vertical(y, yEnd, top, bottom);
        C.DrawRect(new SKRect(0, y, W, yEnd), p);
    }

    public void Shimmer(float y0, float y1, int n, SKColor c, float x0 = 0, float x1 = -1)
    {
        if (x1 < 0) x1 = W;
        for (int i = 0; i < n; i++)
        {
            float y = Rand(y0, y1);
            float t = (y - y0) / Math.Max(1, y1 - y0);
            // Strokes grow longer and thicker towards y1, which reads as nearer water. They start
            // at x, so they may run past x1.
            float len = Rand(10, 60) * (0.5f + t);
            float x = Rand(x0, x1);
            Line(x, y, x + len, y, A(c, (int)(c.Alpha * Rand(0.3f, 1f))), 1.5f + 2 * t);
        }
    }

    /// <summary>A glittering column of light on water below a light source.</summary>
    public void LightPath(float x, float y0, float y1, float width, SKColor c)
    {
        for (int i = 0; i < 70; i++)
        {
            float t = Rand(0, 1);
            float y = y0 + (y1 - y0) * t;
            float spread = width * (0.3f + t);
            // Multiplying two random values gathers strokes near the axis, while the spread widens
            // from 0.3 to 1.3 times width on the way down.
            float cx = x + Rand(-spread, spread) * Rand(0.2f, 1f);
            float len = Rand(8, 40) * (0.4f + t);
            Line(cx - len / 2, y, cx + len / 2, y, A(c, (int)(c.Alpha * Rand(0.3f, 1f) * (1 - t * 0.5f))), 2 + 3 * t);
        }
    }

    /// <summary>Draws something, then its mirror image below the water line, dimmed and tinted.</summary>
    public void Reflect(float waterY, SKColor tint, int alpha, Action draw)
    {
        // The callback runs twice, so it must be repeatable and leave the canvas state balanced.
        // Random draws inside it would give the mirror image different details from the scene
        // above.
        draw();
        C.Save();
        C.ClipRect(new SKRect(0, waterY, W, H));
        using (var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)alpha) })
        {
            // The layer fades the mirrored scene as a whole; fading shape by shape would let
            // hidden shapes show through.
            C.SaveLayer(layer);
            // Together with the flip this maps y to 2 * waterY - y: with the water at 500, a point
            // at 420 lands at 580.
            C.Translate(0, waterY * 2);
            C.Scale(1, -1);
            draw();
            C.Restore();
        }
        using var t = Vertical(waterY, H, A(tint, 90), A(tint, 200));
        C.DrawRect(new SKRect(0, waterY, W, H), t);
        C.Restore();
    }

    // ---------- perspective ----------

    /// <summary>The matrix mapping the rectangle onto the quad (tl, tr, br, bl).</summary>
    public static SKMatrix RectToQuad(SKRect r, SKPoint tl, SKPoint tr, SKPoint br, SKPoint bl)
    {
        // Unit square to quad (Heckbert), then the rectangle to the unit square.
        float dx1 = tr.X - br.X, dx2 = bl.X - br.X, dx3 = tl.X - tr.X + br.X - bl.X;
        float dy1 = tr.Y - br.Y, dy2 = bl.Y - br.Y, dy3 = tl.Y - tr.Y + br.Y - bl.Y;
        // Is zero when tr, br and bl lie on one line, so the quad must not be degenerate. For a
        // parallelogram dx3 and dy3 are zero, g and h vanish and the mapping is plain affine.
        float den = dx1 * dy2 - dx2 * dy1;
        float g = (dx3 * dy2 - dx2 * dy3) / den;
        float h = (dx1 * dy3 - dx3 * dy1) / den;
        float a = tr.X - tl.X + g * tr.X, b = bl.X - tl.X + h * bl.X, c = tl.X;
        float d = tr.Y - tl.Y + g * tr.Y, e = bl.Y - tl.Y + h * bl.Y, f = tl.Y;
        var sq = new SKMatrix { ScaleX = a, SkewX = b, TransX = c, SkewY = d, ScaleY = e, TransY = f, Persp0 = g, Persp1 = h, Persp2 = 1 };
        // The translation acts before the scale, so for a rectangle of 1000 by 800 at the origin
        // the point (500, 400) becomes (0.5, 0.5). Width and height must not be zero.
        var toUnit = SKMatrix.CreateScale(1 / r.Width, 1 / r.Height).PreConcat(SKMatrix.CreateTranslation(-r.Left, -r.Top));
        return sq.PreConcat(toUnit);
    }

    /// <summary>Draws flat content (in the rectangle's coordinates) onto a quad in perspective.</summary>
    public void OnQuad(SKRect r, SKPoint tl, SKPoint tr, SKPoint br, SKPoint bl, Action draw)
    {
        C.Save();
        // The clip follows the matrix, so it is given in flat coordinates and ends up as the
        // outline of the quad.
        C.Concat(RectToQuad(r, tl, tr, br, bl));
        C.ClipRect(r);
        draw();
        C.Restore();
    }
}

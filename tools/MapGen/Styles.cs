/*
 * Turns a tile address into an encoded 256 x 256 picture by painting the town's geometry, which is
 * held in metres. Draw asks Projection for the tile's scale and offset, lays the ground, sets the
 * canvas to metres with north up, and lets Features paint the layers from back to front, with
 * detail added by zoom. Positions and random-looking variation come from metre coordinates and
 * fixed seeds, not from the tile, which is what makes neighbouring tiles meet. The house list is
 * worked out once and shared by all drawers.
 */
using SkiaSharp;
using Cicerone.Platform;
using static MapGen.Town;

namespace MapGen;

/// <summary>Draws one tile of the town in a style: the street map or the aerial-looking one.</summary>
public sealed class TileDrawer
{
    /// <summary>
    /// The style selects the colours, the kind of ground and the file encoding; the pack's "format"
    /// metadata in Program.cs has to agree with the last.
    /// </summary>
    public enum Style { Streets, Aerial }

    readonly Style style;
    readonly SKTypeface regular, bold, italic;

    public TileDrawer(Style style, string fontDir)
    {
        this.style = style;
        regular = SKTypeface.FromFile(Path.Combine(fontDir, "NotoSans-Regular.ttf"));
        bold = SKTypeface.FromFile(Path.Combine(fontDir, "NotoSans-Bold.ttf"));
        italic = SKTypeface.FromFile(Path.Combine(fontDir, "NotoSans-Italic.ttf"));
    }

    static SKColor C(string hex) => SKColor.Parse(hex);

    public byte[] Draw(TileId t)
    {
        // Ground writes raw bytes in this order, red, green, blue, alpha, so the colour type
        // cannot change alone.
        using var bitmap = new SKBitmap(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            var (k, ox, oy) = Projection.ForTile(t);
            // Ground sets each pixel to an opaque colour, so the aerial style needs no Clear.
            if (style == Style.Aerial) Ground(bitmap, t, k, ox, oy);
            else canvas.Clear(C("#F1EEE8"));
            canvas.Save();
            // Translate is in pixels and must precede Scale; the negative y scale turns north up.
            // With k = 0.5 and offset (100, 80), the point 40 m east and 20 m north lands on pixel
            // (120, 70).
            canvas.Translate((float)ox, (float)oy);
            canvas.Scale((float)k, (float)-k);
            Features(canvas, t.Z, (float)k);
            // Brings back the plain pixel coordinates after the features are drawn.
            canvas.Restore();
        }
        using var pixmap = bitmap.PeekPixels();
        // Noisy aerial ground compresses poorly without loss, so it goes to JPEG with reduced
        // colour resolution; the flat street colours stay exact as PNG at the highest compression
        // level.
        using var data = style == Style.Aerial
            ? pixmap.Encode(new SKJpegEncoderOptions(58, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
            : pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        return data.ToArray();
    }

    // ---- aerial ground: fields and meadows from value noise in metres, so tiles join seamlessly ----

    static double Hash(long x, long y, int seed)
    {
        // The products may overflow, and wrapping is part of the mixing; a checked build would
        // otherwise throw.
        unchecked
        {
            ulong h = (ulong)(x * 73856093L ^ y * 19349663L ^ seed * 83492791L);
            h ^= h >> 33; h *= 0xff51afd7ed558ccdUL; h ^= h >> 33; h *= 0xc4ceb9fe1a85ec53UL; h ^= h >> 33;
            // Keeps 24 bits and divides by their largest value, so the result runs from 0 to 1
            // with both ends possible. Callers that use it as an index must allow for exactly 1.
            return (h & 0xFFFFFF) / (double)0xFFFFFF;
        }
    }

    /// <summary>
    /// Smooth random field from 0 to 1: hashes the four corners of the cell around the point and
    /// blends them. Adjacent cells share corners, so the field has no jumps.
    /// </summary>
    static double Noise(double x, double y, double cell, int seed)
    {
        double gx = x / cell, gy = y / cell;
        // Floor, not a cast, because coordinates west and south of the anchor are negative. For x
        // = -130 and a cell of 260, gx is -0.5, giving cell -1 and fraction 0.5.
        long ix = (long)Math.Floor(gx), iy = (long)Math.Floor(gy);
        double fx = gx - ix, fy = gy - iy;
        // Flattens the blend at the cell edges so that no creases show; 0.25 becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        double a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        // Bilinear blend: at fx = fy = 1 the terms cancel down to d, the opposite corner.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static void Ground(SKBitmap bmp, TileId t, double k, double ox, double oy)
    {
        var px = bmp.GetPixelSpan();
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                // Undoes the transform in Draw for the pixel's centre, which is why y is negated;
                // both must change together or the ground slips under the features.
                double mx = (x + 0.5 - ox) / k, my = -(y + 0.5 - oy) / k;
                // Fields: patches of a few hundred metres in greens and straw; fine grain at close zoom.
                double field = Noise(mx, my, 260, 1);
                // Fine grain is worked out only above half a pixel per metre. Further out its
                // cells would shrink to a few pixels or less, so 0.5 stands in, which makes shade
                // zero.
                double grain = k > 0.5 ? Noise(mx, my, 9, 2) * 0.5 + Noise(mx, my, 3.5, 3) * 0.5 : 0.5;
                double broad = Noise(mx, my, 2200, 4);
                double r = 112 + 40 * field + 20 * broad, g = 128 + 22 * field + 10 * broad, b = 78 + 8 * field;
                // A hard threshold on the smooth field gives the straw patches their sharp edges.
                if (field > 0.68) { r += 38; g += 26; b += 6; }
                // Ranges from -8 to 8 and lightens or darkens the three channels, blue less than
                // the others.
                double shade = (grain - 0.5) * 16;
                int i = (y * 256 + x) * 4;
                px[i] = (byte)Math.Clamp(r + shade, 0, 255);
                px[i + 1] = (byte)Math.Clamp(g + shade, 0, 255);
                px[i + 2] = (byte)Math.Clamp(b + shade * 0.6, 0, 255);
                px[i + 3] = 255;
            }
    }

    // ---- features, in metres (y north) ----

    static SKPath Polygon(SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>
    /// Leaves the path open and needs at least one point. As with Polygon and Smooth, the caller
    /// disposes the path.
    /// </summary>
    static SKPath Line(SKPoint[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i]);
        return p;
    }

    /// <summary>
    /// Rounds an outline by using its points as curve controls and the midpoints between them as
    /// joints, so the curve passes near the inner points and not through them.
    /// </summary>
    static SKPath Smooth(SKPoint[] pts, bool closed)
    {
        var p = new SKPath();
        int n = pts.Length;
        SKPoint Mid(int a, int b) => new((pts[a % n].X + pts[b % n].X) / 2, (pts[a % n].Y + pts[b % n].Y) / 2);
        if (closed)
        {
            p.MoveTo(Mid(0, 1));
            // Indexes wrap at n. For a triangle, the third curve bends round point 0 and ends at
            // Mid(3, 4), which is Mid(0, 1), where the path began.
            for (int i = 1; i <= n; i++) p.QuadTo(pts[i % n], Mid(i, i + 1));
            p.Close();
        }
        else
        {
            p.MoveTo(pts[0]);
            // An open line keeps its true first and last points. With two points the loop does not
            // run and a straight line remains.
            for (int i = 1; i < n - 1; i++) p.QuadTo(pts[i], Mid(i, i + 1));
            p.LineTo(pts[n - 1]);
        }
        return p;
    }

    static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };
    /// <summary>
    /// Width is in metres, because the canvas is scaled. Round caps close the gaps where separate
    /// streets meet; vine rows and bridges override them.
    /// </summary>
    static SKPaint Stroke(SKColor c, float w) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Later layers cover earlier ones, so the order of the calls is the stacking order.
    /// </summary>
    void Features(SKCanvas c, int z, float k)
    {
        bool aerial = style == Style.Aerial;
        // Used below for minimum sizes: at k = 0.25 a pixel is 4 m, so a 2.2 pixel minimum is 8.8
        // m.
        float px = 1 / k; // one pixel in metres

        // mountain, forest, vineyards, hill
        using (var mountain = Fill(aerial ? C("#5F6B43").WithAlpha(120) : C("#E6E1D3")))
            c.DrawCircle(Mountain.x, Mountain.y, Mountain.r, mountain);
        using (var forest = Fill(aerial ? C("#3F5A34") : C("#C9DDB4")))
            c.DrawPath(Smooth(Forest, true), forest);
        if (aerial && z >= 15) Treetops(c, Forest, k, 5);
        using (var vine = Fill(aerial ? C("#8C9550") : C("#E4EBC4")))
            c.DrawPath(Smooth(Vineyards, true), vine);
        if (z >= 14) VineRows(c, k, aerial);
        using (var hill = Fill(aerial ? C("#8E8A7C").WithAlpha(210) : C("#E3DCCD")))
            c.DrawOval(FortressHill.x, FortressHill.y, FortressHill.rx, FortressHill.ry, hill);

        // built-up areas and the park
        if (z >= 11)
        {
            using var built = Fill(aerial ? C("#A39A8C").WithAlpha(205) : C("#E9E2D9"));
            foreach (var area in new[] { OldTown, NewTownNorth, SouthBank, Harbourside }) c.DrawPath(Smooth(area, true), built);
        }
        using (var park = Fill(aerial ? C("#587A3E") : C("#C4E2A8")))
            c.DrawPath(Polygon(Park), park);
        // Treetops clips to the smoothed outline while the park is filled with straight edges, so
        // crowns keep out of its sharp corners.
        if (aerial && z >= 16) Treetops(c, Park, k, 7);

        // water
        using (var water = Fill(aerial ? C("#2B5563").WithAlpha(238) : C("#A9D3E0")))
        {
            c.DrawPath(Smooth(Lake, true), water);
            // The minimum width keeps the river visible at the far zooms, where its true width is
            // under a pixel or two.
            using var river = Stroke(water.Color, Math.Max(RiverWidth, 2.2f * px));
            c.DrawPath(Smooth(River, false), river);
        }
        if (aerial)
        {
            using var shore = Stroke(C("#C9BC97").WithAlpha(150), Math.Max(6, 1.2f * px));
            c.DrawPath(Smooth(Lake, true), shore);
        }
        // Drawn after the water, or the lake would cover them.
        using (var land = Fill(aerial ? C("#6F8A4E") : C("#D9E8C4")))
            foreach (var (x, y, rx, ry) in Islands) c.DrawOval(x, y, rx, ry, land);
        // Far zooms stop here: one dot stands for the town, and squares, roads, railway and
        // landmarks are left out.
        if (z <= 11) { TownDot(c, px, aerial); return; }

        // squares, roads, railway, bridges
        using (var square = Fill(aerial ? C("#C9BFAE") : C("#F4EEDF")))
        {
            c.DrawPath(Polygon(MarketSquare), square);
            c.DrawPath(Polygon(CathedralSquare), square);
        }
        // Comes before Roads so that the streets are painted over any house edge reaching into
        // them.
        if (z >= (aerial ? 16 : 17)) Buildings(c, aerial);
        Roads(c, z, px, aerial);
        Railway(c, z, px, aerial);
        Landmarks(c, z, px, aerial);
    }

    void TownDot(SKCanvas c, float px, bool aerial)
    {
        using var dot = Fill(aerial ? C("#B8A98F") : C("#D4C6B4"));
        // At least 4 pixels in radius: when a pixel is 300 m, the dot grows from 900 to 1200 m.
        c.DrawCircle(100, 400, Math.Max(900, 4 * px), dot);
    }

    static void Treetops(SKCanvas c, SKPoint[] area, float k, int cell)
    {
        using var clip = Smooth(area, true);
        c.Save();
        c.ClipPath(clip, antialias: true);
        // The grid starts from the area's bounds and not the tile's, so a crown cut by a tile edge
        // continues in the next tile.
        var b = clip.Bounds;
        using var dark = Fill(C("#2E4527").WithAlpha(150));
        float step = cell * 2.2f;
        for (float y = b.Top; y < b.Bottom; y += step)
            for (float x = b.Left; x < b.Right; x += step)
            {
                double h = Hash((long)(x / step), (long)(y / step), 9);
                // Leaves roughly a third of the grid cells empty.
                if (h < 0.35) continue;
                // h is now 0.35 to 1, so with a cell of 5 the radius runs from about 3.9 to 5.5 m.
                // The same h also shifts the crown sideways, and a second hash shifts it in y.
                c.DrawCircle(x + (float)(h - 0.5) * step, y + (float)(Hash((long)x, (long)y, 5) - 0.5) * step, cell * (0.6f + (float)h * 0.5f), dark);
            }
        // Lifts the clip, which would otherwise cut off the layers drawn next.
        c.Restore();
    }

    static void VineRows(SKCanvas c, float k, bool aerial)
    {
        using var clip = Smooth(Vineyards, true);
        c.Save();
        c.ClipPath(clip, antialias: true);
        var b = clip.Bounds;
        // Rows stand 10 m apart, or 3.2 pixels if that is more, so they do not merge when zoomed
        // out: at k = 0.1 the gap is 32 m.
        float gap = Math.Max(10, 3.2f / k);
        using var row = Stroke(aerial ? C("#5E6B31") : C("#CBD9A3"), Math.Max(2.5f, 0.9f / k));
        row.StrokeCap = SKStrokeCap.Butt;
        // Plots in alternating directions, as terraces on a slope are.
        for (float px0 = b.Left; px0 < b.Right; px0 += 420)
            for (float py0 = b.Top; py0 < b.Bottom; py0 += 300)
            {
                // Hashing the plot's corner gives it the same direction in each tile that shows
                // it.
                bool across = Hash((long)px0, (long)py0, 7) > 0.5;
                // Rows are stepped over the plot's 300 m side when they run across and over its
                // 420 m side otherwise. They stop 8 m short of the plot's edges, which leaves a 16
                // m lane between plots.
                for (float t = 6; t < (across ? 300 : 420) - 6; t += gap)
                    if (across) c.DrawLine(px0 + 8, py0 + t, px0 + 412, py0 + t, row);
                    else c.DrawLine(px0 + t, py0 + 8, px0 + t, py0 + 292, row);
            }
        c.Restore();
    }

    /// <summary>Houses along the streets and lanes of the built-up areas, placed once from fixed seeds.</summary>
    static readonly Lazy<List<(SKPoint[] quad, double h)>> Houses = new(PlaceHouses);

    /// <summary>
    /// Tries places for houses on both sides of each street segment, two rows deep, and keeps those
    /// that pass the tests below. Houses runs it once, when Buildings first reads the list, since
    /// the tests are too slow to repeat per tile.
    /// </summary>
    static List<(SKPoint[] quad, double h)> PlaceHouses()
    {
        var houses = new List<(SKPoint[], double)>();
        // Footpaths are left out, so they get no houses and do not keep houses away either.
        var lines = Streets.Where(s => s.Kind != Road.Path).Select(s => s.Points).Concat(Alleys).ToList();
        foreach (var pts in lines)
            for (int i = 1; i < pts.Length; i++)
            {
                var a = pts[i - 1]; var b = pts[i];
                float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
                // Also keeps the division by len below clear of zero.
                if (len < 1) continue;
                float ux = dx / len, uy = dy / len, nx = -uy, ny = ux;
                // Stays 14 m from both ends to keep corners open. A 60 m segment gets places at 14
                // and 35 m; one of 28 m or less gets none.
                for (float t = 14; t < len - 14; t += 21)
                    for (int side = -1; side <= 1; side += 2)
                        for (int row = 0; row < 2; row++)
                        {
                            // The front row is centred 19 m from the street's centre line and the
                            // back row 43 m. The deepest house is 20 m, so the front stays 9 m
                            // from the centre, just clear of a 16 m main road.
                            float off = 19 + row * 24;
                            float cx = a.X + ux * t + nx * side * off, cy = a.Y + uy * t + ny * side * off;
                            // A house's own segment passes at 19 m; the 13 m test is there for
                            // other streets that cross or bend close by.
                            if (!InBuiltArea(cx, cy) || NearRoad(cx, cy, lines, 13)) continue;
                            double h = Hash((long)cx, (long)cy, 11);
                            // Depth is 11 to 20 m and width 15 to 20 m, under the 21 m step, so
                            // neighbours in a row do not touch. Swapped arguments and another seed
                            // make width vary separately from depth.
                            float depth = 11 + (float)h * 9, width = 15 + (float)Hash((long)cy, (long)cx, 12) * 5;
                            float bx = nx * side, by = ny * side;
                            // Corners 0 and 1 face the street, 2 and 3 the back. Buildings relies
                            // on this order for its visibility test and the roof ridge.
                            var quad = new[]
                            {
                                new SKPoint(cx - ux * width / 2 - bx * depth / 2, cy - uy * width / 2 - by * depth / 2),
                                new SKPoint(cx + ux * width / 2 - bx * depth / 2, cy + uy * width / 2 - by * depth / 2),
                                new SKPoint(cx + ux * width / 2 + bx * depth / 2, cy + uy * width / 2 + by * depth / 2),
                                new SKPoint(cx - ux * width / 2 + bx * depth / 2, cy - uy * width / 2 + by * depth / 2),
                            };
                            // The house placed first wins where two streets claim the same spot,
                            // so the order of the streets affects the result.
                            if (houses.Any(o => SKPoint.Distance(o.Item1[0], quad[0]) < 9)) continue;
                            houses.Add((quad, h));
                        }
            }
        return houses;
    }

    static bool NearRoad(float x, float y, List<SKPoint[]> lines, float d)
    {
        foreach (var pts in lines)
            for (int i = 1; i < pts.Length; i++)
                if (SegmentDistance(pts[i - 1], pts[i], x, y) < d) return true;
        return false;
    }

    /// <summary>
    /// Projects the point onto the segment, clamped to its ends. The small minimum divisor covers a
    /// segment of no length, where the distance is simply that to a.
    /// </summary>
    static float SegmentDistance(SKPoint a, SKPoint b, float x, float y)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float t = Math.Clamp(((x - a.X) * dx + (y - a.Y) * dy) / Math.Max(1e-6f, dx * dx + dy * dy), 0, 1);
        float ex = a.X + t * dx - x, ey = a.Y + t * dy - y;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    void Buildings(SKCanvas c, bool aerial)
    {
        var roofs = new[] { C("#B5533C"), C("#A2452F"), C("#C46A45"), C("#9C5A44"), C("#8E3B2B") };
        using var wall = Fill(C("#D9CEC1"));
        using var shadow = Fill(C("#000000").WithAlpha(45));
        // The tile's extent converted to metres, so that houses elsewhere in town are skipped
        // before a path is built.
        var visible = c.LocalClipBounds;
        foreach (var (quad, h) in Houses.Value)
        {
            if (!visible.Contains(quad[0]) && !visible.Contains(quad[2])) continue;
            using var path = Polygon(quad);
            if (aerial)
            {
                // Moves the shadow 3 m east and 3 m south, as y grows northward here; Restore
                // keeps the shift from the roof.
                c.Save(); c.Translate(3, -3); c.DrawPath(path, shadow); c.Restore();
                // The remainder handles h = 1, which would otherwise give index 5 in a list of
                // five; h = 0.5 gives roof 2.
                using var roof = Fill(roofs[(int)(h * roofs.Length) % roofs.Length]);
                c.DrawPath(path, roof);
                using var ridge = Stroke(C("#000000").WithAlpha(40), 1.2f);
                // Joins the middles of the two side walls, so the ridge runs parallel to the
                // street.
                c.DrawLine((quad[0].X + quad[3].X) / 2, (quad[0].Y + quad[3].Y) / 2, (quad[1].X + quad[2].X) / 2, (quad[1].Y + quad[2].Y) / 2, ridge);
            }
            else c.DrawPath(path, wall);
        }
    }

    static bool InBuiltArea(float x, float y)
    {
        foreach (var area in new[] { OldTown, NewTownNorth, SouthBank, Harbourside })
        {
            using var p = Smooth(area, true);
            // The first area holding the point settles the answer, since the exclusions are the
            // same for all areas. Area outlines are smoothed as they are drawn, while squares and
            // park keep their straight edges.
            if (p.Contains(x, y)) return !Inside(MarketSquare, x, y) && !Inside(CathedralSquare, x, y) && !Inside(Park, x, y) && Math.Abs(DistanceToRiver(x, y)) > RiverWidth / 2 + 12;
        }
        return false;
    }

    static bool Inside(SKPoint[] poly, float x, float y) { using var p = Polygon(poly); return p.Contains(x, y); }

    /// <summary>
    /// Measures to the straight lines between the river's points, whereas the drawn river is
    /// smoothed, so the two differ a little at bends.
    /// </summary>
    static float DistanceToRiver(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 1; i < River.Length; i++)
        {
            var a = River[i - 1]; var b = River[i];
            float dx = b.X - a.X, dy = b.Y - a.Y;
            // Divides by the squared length, so neighbouring River points must be distinct.
            float t = Math.Clamp(((x - a.X) * dx + (y - a.Y) * dy) / (dx * dx + dy * dy), 0, 1);
            float ex = a.X + t * dx - x, ey = a.Y + t * dy - y;
            best = Math.Min(best, MathF.Sqrt(ex * ex + ey * ey));
        }
        return best;
    }

    void Roads(SKCanvas c, int z, float px, bool aerial)
    {
        // True width in metres, but not below a number of pixels: for 16 m and 3.2 pixels, a pixel
        // of 10 m gives 32 m and one of 2 m gives 16 m.
        float W(float metres, float minPx) => Math.Max(metres, minPx * px);
        if (z >= 16)
        {
            using var alley = Stroke(aerial ? C("#B9B1A3") : C("#FFFFFF"), W(5, 1.6f));
            foreach (var a in Alleys) c.DrawPath(Line(a), alley);
        }
        // All casings are drawn before any fill. In a single pass, the casing of a later street
        // would cut across the earlier one at a junction.
        foreach (var pass in new[] { 0, 1 })
            foreach (var s in Streets)
            {
                // Main roads have no limit here, streets start at zoom 13, paths at 14 and lanes
                // at 15.
                if (s.Kind == Road.Lane && z < 15 || s.Kind == Road.Path && z < 14 || s.Kind == Road.Street && z < 13) continue;
                var (metres, minPx, fill) = s.Kind switch
                {
                    Road.Main => (16f, 3.2f, aerial ? C("#CFC8BA") : C("#F9DA8F")),
                    Road.Street => (11f, 2.4f, aerial ? C("#C2BBAD") : C("#FFFFFF")),
                    Road.Lane => (7f, 2f, aerial ? C("#BDB5A6") : C("#FFFFFF")),
                    _ => (3f, 1.4f, aerial ? C("#D8CCA6") : C("#B98F64")),
                };
                // These two are picked by name, so renaming them in Town straightens them. The
                // route network uses the raw points, not the curve.
                using var path = s.Name == "Pine Trail" || s.Name == "Vine Lane" ? Smooth(s.Points, false) : Line(s.Points);
                if (pass == 0)
                {
                    if (s.Kind == Road.Path || aerial) continue;
                    // Adds 0.8 pixels on each side, the same outline at any zoom.
                    using var casing = Stroke(C("#C9B9A4"), W(metres, minPx) + 1.6f * px);
                    c.DrawPath(path, casing);
                }
                else
                {
                    using var paint = Stroke(fill, W(metres, minPx));
                    // Dash lengths are multiples of px, so the pattern looks the same at any zoom;
                    // the round caps narrow the gaps.
                    if (s.Kind == Road.Path) paint.PathEffect = SKPathEffect.CreateDash(new[] { 4 * px, 3 * px }, 0);
                    c.DrawPath(path, paint);
                }
            }
    }

    static void Railway(SKCanvas c, int z, float px, bool aerial)
    {
        using var bed = Stroke(aerial ? C("#7E776C") : C("#9A9A9A"), Math.Max(6, 2.2f * px));
        c.DrawLine(-9000, RailwayY, 9000, RailwayY - 600, bed);
        if (!aerial && z >= 14)
        {
            // White dashes over the grey bed, about half as wide, leave its edges showing as
            // rails.
            using var ties = Stroke(C("#FFFFFF"), Math.Max(3, 1.1f * px));
            ties.PathEffect = SKPathEffect.CreateDash(new[] { 6 * px, 6 * px }, 0);
            c.DrawLine(-9000, RailwayY, 9000, RailwayY - 600, ties);
        }
    }

    /// <summary>
    /// Painted last, over roads and houses. Most sizes have a pixel minimum so the sights stay
    /// visible when zoomed out; the zoom itself decides only whether the cable car appears.
    /// </summary>
    void Landmarks(SKCanvas c, int z, float px, bool aerial)
    {
        var stone = aerial ? C("#D2C8B4") : C("#CDB9A0");
        var dark = aerial ? C("#6B6358") : C("#8C735A");
        using var stoneFill = Fill(stone);
        using var outline = Stroke(dark, Math.Max(2, 1.2f * px));
        // fortress walls and keep
        using (var walls = Polygon(FortressWalls))
        {
            c.DrawPath(walls, stoneFill);
            c.DrawPath(walls, outline);
        }
        using (var keep = Fill(dark)) c.DrawRect(FortressKeep.X - 22, FortressKeep.Y - 22, 44, 44, keep);
        foreach (var p in FortressWalls) c.DrawCircle(p, Math.Max(9, 1.2f * px), stoneFill);
        // the cathedral: a cross of nave and transept with two towers at the west front
        using (var church = Fill(aerial ? C("#7A8A86") : C("#C7B7A6")))
        {
            // DrawRect takes the corner with the lowest x and y, and y grows northward. The nave
            // reaches 40 m either side of the centre, and the towers join its southern end at Y -
            // 40.
            c.DrawRect(Cathedral.X - 16, Cathedral.Y - 40, 32, 80, church);
            c.DrawRect(Cathedral.X - 34, Cathedral.Y + 6, 68, 22, church);
            c.DrawRect(Cathedral.X - 20, Cathedral.Y - 56, 14, 16, church);
            c.DrawRect(Cathedral.X + 6, Cathedral.Y - 56, 14, 16, church);
        }
        // museum on the river bank, clock tower in the square
        using (var museum = Fill(aerial ? C("#B09C84") : C("#D8C3A8")))
            c.DrawRect(Museum.X - 34, Museum.Y - 13, 68, 26, museum);
        using (var tower = Fill(aerial ? C("#5E8C74") : C("#B89F86"))) c.DrawCircle(ClockTower, Math.Max(7, 1.5f * px), tower);
        // bridges over the river
        using (var bridge = Stroke(aerial ? C("#C8BCA5") : C("#F2E7D2"), Math.Max(14, 3 * px)))
        {
            bridge.StrokeCap = SKStrokeCap.Butt;
            // The bridge ends are literal positions, so moving the river in Town does not move
            // them.
            c.DrawLine(0, -70, 0, 70, bridge);
            c.DrawLine(1005, -340, 1015, -190, bridge);
        }
        // harbour pier and lighthouse
        using (var pier = Stroke(aerial ? C("#BDB29C") : C("#D9CDB8"), Math.Max(12, 2.2f * px))) c.DrawLine(Pier[0], Pier[1], pier);
        using (var light = Fill(C("#D23B2F"))) c.DrawCircle(Lighthouse, Math.Max(8, 2.4f * px), light);
        // cable car line up Mount Vida
        if (z >= 13)
        {
            using var cable = Stroke(aerial ? C("#E0E0E0").WithAlpha(200) : C("#5A5A66"), Math.Max(2, 1.2f * px));
            cable.PathEffect = SKPathEffect.CreateDash(new[] { 10 * px, 4 * px }, 0);
            c.DrawLine(ValleyStation, Summit, cable);
            using var stationFill = Fill(aerial ? C("#C44B3A") : C("#5A5A66"));
            // Drawn after the cable so the stations cover its ends.
            c.DrawCircle(ValleyStation, Math.Max(8, 2 * px), stationFill);
            c.DrawCircle(Summit, Math.Max(8, 2 * px), stationFill);
        }
        using (var st = Fill(aerial ? C("#8F4E3C") : C("#C9B9A8"))) c.DrawRect(Station.X - 45, Station.Y - 12, 90, 24, st);
    }
}

/*
 * Draws the buildings of a scene, from single windows up to whole landmarks. A building is placed
 * by the line it stands on, baseY, and grows upwards by subtracting from it, as y points down.
 * Larger pieces are made from smaller ones: HouseRow calls House, which calls Windows; the church
 * and the clock tower share PointedArch and Clock; the fortress uses Battlements. Shapes go
 * straight onto the canvas, so the order of calls decides what hides what, and parts further back
 * must come first. Night changes colours and lights windows inside these methods, so callers pass
 * daytime colours and set the mode before drawing.
 */
using SkiaSharp;

namespace ArtGen;

public sealed partial class Painter
{
    /// <summary>
    /// Daytime wall colours, from which HouseRow picks. House mixes in the night tint itself, so
    /// darkened values here would be darkened twice.
    /// </summary>
    public static readonly SKColor[] Plaster =
    {
        Hex("#E9C99A"), Hex("#E4A87C"), Hex("#D98F6B"), Hex("#F1DDB8"), Hex("#C9B79C"), Hex("#B8C7B0"),
        Hex("#E6B8A2"), Hex("#F0E4CC"), Hex("#CFA66F"), Hex("#A9BFC6"), Hex("#DDB36A"), Hex("#C98B7A"),
    };
    public static readonly SKColor[] RoofTiles = { Hex("#B5533C"), Hex("#A2452F"), Hex("#C46A45"), Hex("#8E3B2B"), Hex("#9C5A44"), Hex("#6E5B57") };

    /// <summary>
    /// A lit window is warm whatever the time of day; Windows is what limits lit to the night.
    /// Unlit panes share one dark colour at night and vary between three by day.
    /// </summary>
    public SKColor Window(bool lit)
    {
        if (lit) return Pick(Hex("#FFD27A"), Hex("#FFC35C"), Hex("#FFE3A3"), Hex("#FFB14E"));
        return Night ? Hex("#1E2433") : Pick(Hex("#3E4F63"), Hex("#4A5D72"), Hex("#34465A"));
    }

    /// <summary>Windows in a grid on a facade; at night some glow.</summary>
    public void Windows(float l, float t, float r, float b, int cols, int rows, bool arched = false, float litShare = 0.55f)
    {
        // House can pass 0 floors through to here, which gives a blank facade; the check also
        // keeps the divisions below from dividing by zero.
        if (cols <= 0 || rows <= 0) return;
        float cw = (r - l) / cols, rh = (b - t) / rows;
        // A pane takes 46 percent of its cell's width and 58 percent of its height; the rest is
        // wall. A facade 88 wide with 2 columns has cells of 44 and panes of about 20.
        float ww = cw * 0.46f, wh = rh * 0.58f;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                float x = l + cw * (col + 0.5f) - ww / 2, y = t + rh * (row + 0.5f) - wh / 2;
                // By day the && stops before Chance, so litShare has no effect then and no chance
                // is drawn.
                bool lit = Night && Chance(litShare);
                var wc = Window(lit);
                // The glow goes under the pane, which then covers its middle and keeps a crisp
                // edge.
                if (lit) Glow(x + ww / 2, y + wh / 2, ww * 2.2f, A(wc, 70));
                using var p = Solid(wc);
                var rect = new SKRect(x, y, x + ww, y + wh);
                if (arched)
                {
                    using var path = new SKPath();
                    // The sides stop at half a width below the top, where the half circle starts
                    // on the left and sweeps 180 degrees over to the right. The shape holds as
                    // long as the pane is at least half as tall as it is wide.
                    path.MoveTo(x, y + wh); path.LineTo(x, y + ww / 2);
                    path.ArcTo(new SKRect(x, y, x + ww, y + ww), 180, 180, false);
                    path.LineTo(x + ww, y + wh); path.Close();
                    C.DrawPath(path, p);
                }
                else
                {
                    C.DrawRect(rect, p);
                    if (!lit && !Night) Poly(A(SKColors.White, 40), x, y, x + ww * 0.6f, y, x, y + wh * 0.5f);
                    // Shutters on some windows.
                }
                // The sill sticks out 1 pixel on both sides and is fainter at night, so that it
                // does not outshine the glowing panes.
                Line(x - 1, y + wh + 1.5f, x + ww + 1, y + wh + 1.5f, A(SKColors.White, Night ? 30 : 90), 2.5f);
            }
    }

    /// <summary>One town house: plastered facade with windows, door and a tiled roof.</summary>
    public void House(float x, float baseY, float w, float h, SKColor wall, SKColor roof, Roof kind, int floors = -1, bool shade = true)
    {
        // The tint comes first because roof shading, plinth and chimney are derived from these two
        // colours and so darken with them.
        if (Night) wall = Mix(wall, Hex("#2A3050"), 0.62f);
        if (Night) roof = Mix(roof, Hex("#1C1F33"), 0.55f);
        // This is the height of the eaves, not of the building: the roof is added on top of h. A
        // gabled house 100 wide and 150 high reaches 150 + 42 = 192.
        float top = baseY - h;
        using (var p = Horizontal(x, x + w, Lighter(wall, 0.08f), Darker(wall, 0.1f)))
            C.DrawRect(new SKRect(x, top, x + w, baseY), p);
        float roofH = kind switch { Roof.Gable => w * 0.42f, Roof.Hip => w * 0.28f, Roof.Step => w * 0.5f, Roof.Spire => w * 1.1f, _ => 8 };
        switch (kind)
        {
            case Roof.Gable:
                // The roof overhangs the wall by 6 pixels on each side. The second polygon darkens
                // the right half, from the ridge to the right eave, as if light came from the
                // left.
                Poly(roof, x - 6, top, x + w / 2, top - roofH, x + w + 6, top);
                Poly(Darker(roof, 0.25f), x + w / 2, top - roofH, x + w + 6, top, x + w / 2, top);
                break;
            case Roof.Hip:
                // The ridge spans the middle half of the width, 25 to 75 percent, and the shaded
                // triangle covers just the part right of it.
                Poly(roof, x - 8, top, x + w * 0.25f, top - roofH, x + w * 0.75f, top - roofH, x + w + 8, top);
                Poly(Darker(roof, 0.2f), x + w * 0.75f, top - roofH, x + w + 8, top, x + w * 0.75f, top);
                break;
            case Roof.Step:
                {
                    int steps = 4;
                    // Collects the outline of a stepped gable as x, y pairs, from the left eave
                    // up, across the top and down to the right eave. The order matters, since Poly
                    // joins the points in sequence.
                    var pts = new List<float> { x, top };
                    for (int i = 0; i < steps; i++)
                    {
                        // With w = 80 and roofH = 40 a step is 10 wide and 10 high: i = 0 rises at
                        // x from 0 to 10 above the eaves, i = 3 rises at x + 30 from 30 to 40.
                        float sx = x + w / 2 * i / steps, sy = top - roofH * (i + 1) / steps;
                        pts.AddRange(new[] { sx, sy + roofH / steps, sx, sy });
                    }
                    // Counts down to mirror the left side. For w = 80 it begins at x + 50, so the
                    // top step is 20 wide, from x + 30 to x + 50.
                    for (int i = steps - 1; i >= 0; i--)
                    {
                        float sx = x + w - w / 2 * i / steps, sy = top - roofH * (i + 1) / steps;
                        pts.AddRange(new[] { sx, sy, sx, sy + roofH / steps });
                    }
                    pts.AddRange(new[] { x + w, top });
                    // The same gradient over the same span as the facade, so the gable looks like
                    // one piece with the wall below it. The roof colour plays no part in this
                    // kind.
                    using var p = Horizontal(x, x + w, Lighter(wall, 0.08f), Darker(wall, 0.1f));
                    Poly(p, pts.ToArray());
                    Windows(x + w * 0.35f, top - roofH * 0.6f, x + w * 0.65f, top - roofH * 0.1f, 1, 1, true);
                }
                break;
            case Roof.Spire:
                Poly(roof, x - 4, top, x + w / 2, top - roofH, x + w + 4, top);
                Poly(Darker(roof, 0.25f), x + w / 2, top - roofH, x + w + 4, top, x + w / 2, top);
                break;
            default:
                Rect(x - 4, top - 8, x + w + 4, top, Darker(wall, 0.25f));
                break;
        }
        // Snow lies on gabled and hipped roofs; the stepped, spired and flat kinds stay bare.
        if (Snow && (kind == Roof.Gable || kind == Roof.Hip))
        {
            float sh = roofH * 0.75f;
            // The gable's snow starts a quarter of the way up the slope, and its corners move
            // inwards by the same quarter of the run, so they stay on the roof's edge. For w = 100
            // the run is 56, which puts the left corner at x - 6 + 14 = x + 8.
            if (kind == Roof.Gable)
                Poly(Hex("#F4F7FB"), x - 6 + (w / 2 + 6) * 0.25f, top - roofH * 0.25f, x + w / 2, top - roofH - 3, x + w + 6 - (w / 2 + 6) * 0.25f, top - roofH * 0.25f);
            else
                Poly(Hex("#F4F7FB"), x - 2, top - roofH * 0.2f, x + w * 0.25f, top - roofH - 3, x + w * 0.75f, top - roofH - 3, x + w + 2, top - roofH * 0.2f);
            _ = sh;
        }
        // Houses up to 60 wide get no chimney, and for them Chance is not called. It is painted
        // after the snow, which therefore does not cover it.
        if (kind == Roof.Gable && w > 60 && Chance(0.5))
        {
            // At 20 to 35 percent of the width plus its own 8 percent, the chimney ends before the
            // ridge at 50 and stays on the lighter left slope.
            float cx = x + w * Rand(0.2f, 0.35f);
            Rect(cx, top - roofH * 0.75f, cx + w * 0.08f, top - roofH * 0.35f, Darker(roof, 0.35f));
        }
        // A negative count means one floor for each full 55 pixels of height, at least one: h =
        // 150 gives 2. Columns work alike with 36 pixels of width, so w = 100 also gives 2.
        if (floors < 0) floors = Math.Max(1, (int)(h / 55));
        int cols = Math.Max(1, (int)(w / 36));
        float doorH = Math.Min(h * 0.22f, 46);
        // The grid ends 4 pixels above the top of the door, so windows and door do not overlap
        // however wide the house is.
        Windows(x + w * 0.06f, top + h * 0.06f, x + w * 0.94f, baseY - doorH - 4, cols, floors);
        // Door and plinth.
        float dw = Math.Min(w * 0.24f, 26);
        float dx = x + w / 2 - dw / 2 + (cols % 2 == 0 ? 0 : 0);
        // The plinth runs across the whole front, so it has to be painted before the door, which
        // covers it in the middle.
        Rect(x, baseY - 8, x + w, baseY, Darker(wall, 0.22f));
        using (var door = Solid(Darker(Pick(Hex("#6B3E2E"), Hex("#3F5A4A"), Hex("#2F4660"), Hex("#7A4B2A")), Night ? 0.5f : 0)))
        {
            var r = new SKRect(dx, baseY - doorH, dx + dw, baseY);
            // Rounding by half the width gives the door an arched top but also rounds its foot.
            // The rectangle drawn next fills the lower part and makes the bottom corners square
            // again.
            C.DrawRoundRect(new SKRoundRect(r, dw / 2, dw / 2), door);
            C.DrawRect(new SKRect(dx, baseY - doorH + dw / 2, dx + dw, baseY), door);
        }
        if (shade) Rect(x, top, x + w, top + 6, A(SKColors.Black, 35));
    }

    /// <summary>A row of varied houses standing shoulder to shoulder.</summary>
    public void HouseRow(float x0, float x1, float baseY, float minH, float maxH, float minW = 60, float maxW = 120, float haze = 0, SKColor hazeCol = default)
    {
        float x = x0;
        // Houses are added until the row has reached x1, so the last one may stick out past it by
        // almost maxW. When x0 is not below x1 nothing is drawn. minW must be above 2, or x may
        // fail to advance and the loop may not end.
        while (x < x1)
        {
            float w = Rand(minW, maxW), h = Rand(minH, maxH);
            var wall = Pick(Plaster);
            var roof = Pick(RoofTiles);
            // Mixing towards hazeCol makes a row look further away. At 0 the colour is not read,
            // which is why it may keep its default. The night tint is applied afterwards, in
            // House.
            if (haze > 0) { wall = Mix(wall, hazeCol, haze); roof = Mix(roof, hazeCol, haze); }
            // The thresholds add up: 55 percent gabled, 25 hipped, 12 stepped and the remaining 8
            // flat. Spires are not used in rows.
            var kind = R.NextDouble() switch { < 0.55 => Roof.Gable, < 0.8 => Roof.Hip, < 0.92 => Roof.Step, _ => Roof.Flat };
            House(x, baseY, w, h, wall, roof, kind);
            // Neighbours overlap by 2 pixels so that no sky shows between them; the later house
            // lies on top.
            x += w - 2;
        }
    }

    /// <summary>A distant silhouette of roofs, for depth.</summary>
    public void RoofSilhouette(float x0, float x1, float baseY, float minH, float maxH, SKColor c, bool lights = false)
    {
        // The whole skyline is one path filled once, so roofs standing side by side show no seams.
        // The colour is used as given, without a night tint.
        using var path = new SKPath();
        path.MoveTo(x0, baseY);
        float x = x0;
        // Lights are gathered while the outline grows and painted at the end, since filling the
        // path would hide lights drawn earlier.
        var lit = new List<SKPoint>();
        while (x < x1)
        {
            float w = Rand(30, 80), h = Rand(minH, maxH);
            path.LineTo(x, baseY - h);
            // About 70 percent of the blocks get a pitched roof, rising 35 percent of their width;
            // the others stay flat on top.
            if (Chance(0.7)) path.LineTo(x + w / 2, baseY - h - w * 0.35f);
            path.LineTo(x + w, baseY - h);
            // Up to three lights per block, kept 6 pixels from its sides and foot and 4 below its
            // eaves. The heights should be above 10, or the vertical range turns upside down.
            if (lights)
                for (int i = 0; i < 3; i++) if (Chance(0.45)) lit.Add(new SKPoint(x + Rand(6, w - 6), baseY - Rand(6, h - 4)));
            x += w;
        }
        // The last block may end past x1; this line leads from there back to the foot at x1 before
        // the path is closed.
        path.LineTo(x1, baseY);
        path.Close();
        using var p = Solid(c);
        C.DrawPath(path, p);
        foreach (var pt in lit) { Rect(pt.X - 2, pt.Y - 3, pt.X + 2, pt.Y + 3, Hex("#FFCF73")); Glow(pt.X, pt.Y, 10, A(Hex("#FFCF73"), 60)); }
    }

    /// <summary>A pointed arch opening.</summary>
    public SKPath PointedArch(float l, float t, float r, float b)
    {
        // The width sets the arch: the sides are straight up to 0.6 of the width below the tip,
        // and two curves then meet in a point at the top middle. The opening must be at least that
        // tall. A 72 wide arch, for example, starts to bend 43 below its tip.
        float w = r - l;
        // A new path goes to the caller, who has to dispose it.
        var p = new SKPath();
        p.MoveTo(l, b);
        p.LineTo(l, t + w * 0.6f);
        p.QuadTo(l, t + w * 0.1f, l + w / 2, t);
        p.QuadTo(r, t + w * 0.1f, r, t + w * 0.6f);
        p.LineTo(r, b);
        p.Close();
        return p;
    }

    /// <summary>
    /// Makes and disposes its own paint; the overload below leaves the paint to the caller. The
    /// path stays the caller's in both.
    /// </summary>
    public void Fill(SKPath path, SKColor c) { using var p = Solid(c); C.DrawPath(path, p); }
    public void Fill(SKPath path, SKPaint p) => C.DrawPath(path, p);

    /// <summary>The twin-towered church of St. Lucian, facing the viewer.</summary>
    public void Cathedral(float cx, float baseY, float s, SKColor stone, SKColor roof)
    {
        // Stone and roof are tinted before other shades are derived. Sizes below are for s = 1 and
        // scale with it; the crosses on the spires reach 360 + 175 = 535 above baseY.
        if (Night) { stone = Mix(stone, Hex("#2B3154"), 0.55f); roof = Mix(roof, Hex("#1A1D30"), 0.5f); }
        var dark = Darker(stone, 0.2f);
        // Nave behind the front.
        float nw = 260 * s, nh = 210 * s;
        Rect(cx - nw / 2, baseY - nh, cx + nw / 2, baseY, dark);
        Poly(roof, cx - nw / 2 - 6 * s, baseY - nh, cx, baseY - nh - 110 * s, cx + nw / 2 + 6 * s, baseY - nh);
        // Central gable front.
        float fw = 170 * s, fh = 250 * s;
        using (var p = Horizontal(cx - fw / 2, cx + fw / 2, Lighter(stone, 0.1f), Darker(stone, 0.08f)))
        {
            Rect(cx - fw / 2, baseY - fh, cx + fw / 2, baseY, p);
            Poly(p, cx - fw / 2, baseY - fh, cx, baseY - fh - 95 * s, cx + fw / 2, baseY - fh);
        }
        // Rose window.
        float ry = baseY - fh + 30 * s, rr = 34 * s;
        Circle(cx, ry, rr + 5 * s, dark);
        var glass = Night ? Hex("#FFC46B") : Hex("#2D3F66");
        Circle(cx, ry, rr, glass);
        // Twelve spokes, 30 degrees apart, run from the centre over the glass; the hub painted
        // afterwards hides the spot where they meet.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            Line(cx, ry, cx + MathF.Cos(a) * rr, ry + MathF.Sin(a) * rr, dark, 2.5f * s);
        }
        Circle(cx, ry, rr * 0.3f, dark);
        if (Night) Glow(cx, ry, rr * 3, A(Hex("#FFB64D"), 90));
        // Portal.
        using (var portal = PointedArch(cx - 36 * s, baseY - 130 * s, cx + 36 * s, baseY))
        {
            Fill(portal, dark);
        }
        // The door is smaller than the portal by 10 on each side and 20 at the top, and the dark
        // portal shows around it as a frame.
        using (var door = PointedArch(cx - 26 * s, baseY - 110 * s, cx + 26 * s, baseY))
            Fill(door, Night ? Hex("#FFB65C") : Hex("#4A2E22"));
        // Towers.
        foreach (int side in new[] { -1, 1 })
        {
            // The tower's centre is half the front plus half the tower from the middle: 85 + 34 =
            // 119. Its inner edge is thus at 85, flush with the front. A new tower width needs a
            // new 34 here.
            float tx = cx + side * (fw / 2 + 34 * s);
            float tw = 68 * s, th = 360 * s;
            using (var p = Horizontal(tx - tw / 2, tx + tw / 2, Lighter(stone, 0.12f), Darker(stone, 0.15f)))
                Rect(tx - tw / 2, baseY - th, tx + tw / 2, baseY, p);
            Rect(tx - tw / 2 - 5 * s, baseY - th, tx + tw / 2 + 5 * s, baseY - th + 10 * s, dark);
            Rect(tx - tw / 2 - 4 * s, baseY - th * 0.55f, tx + tw / 2 + 4 * s, baseY - th * 0.55f + 6 * s, dark);
            for (int k = 0; k < 3; k++)
            {
                // The window tops are 320, 240 and 160 above the ground. At night the lowest one,
                // k = 2, is lit in both towers.
                float wy = baseY - th + 40 * s + k * 80 * s;
                using var win = PointedArch(tx - 11 * s, wy, tx + 11 * s, wy + 44 * s);
                bool lit = Night && k == 2;
                Fill(win, lit ? Hex("#FFC46B") : Hex("#283754"));
            }
            // Spire with a copper-green roof.
            var copper = Night ? Hex("#2E4D4B") : Hex("#5E9C8F");
            Poly(copper, tx - tw / 2 - 4 * s, baseY - th, tx, baseY - th - 150 * s, tx + tw / 2 + 4 * s, baseY - th);
            Poly(Darker(copper, 0.25f), tx, baseY - th - 150 * s, tx + tw / 2 + 4 * s, baseY - th, tx, baseY - th);
            Line(tx, baseY - th - 150 * s, tx, baseY - th - 175 * s, Hex("#D9B35B"), 3 * s);
            Line(tx - 7 * s, baseY - th - 166 * s, tx + 7 * s, baseY - th - 166 * s, Hex("#D9B35B"), 3 * s);
        }
        // Clock between the towers.
        Clock(cx, baseY - fh - 35 * s, 16 * s);
    }

    /// <summary>
    /// Takes the finished radius in pixels, scaled by the caller. Everything is a share of r, and
    /// the rim adds another 18 percent outside it.
    /// </summary>
    public void Clock(float x, float y, float r)
    {
        Circle(x, y, r + r * 0.18f, Night ? Hex("#3A3422") : Hex("#6B5A3A"));
        Circle(x, y, r, Night ? Hex("#FFE7A8") : Hex("#F4ECD6"));
        if (Night) Glow(x, y, r * 3, A(Hex("#FFE7A8"), 90));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Twelve hour marks, from 78 to 92 percent of the radius. The lower limits on line
            // width, here and for the hands, keep a small distant dial readable.
            Line(x + MathF.Cos(a) * r * 0.78f, y + MathF.Sin(a) * r * 0.78f, x + MathF.Cos(a) * r * 0.92f, y + MathF.Sin(a) * r * 0.92f, Hex("#3A3024"), Math.Max(1, r * 0.08f));
        }
        // The hands are fixed, so every clock shows the same time. The longer one reaches about
        // 0.76 r and stops just short of the hour marks.
        Line(x, y, x + r * 0.45f, y - r * 0.35f, Hex("#2A2218"), Math.Max(1.5f, r * 0.1f));
        Line(x, y, x - r * 0.1f, y - r * 0.75f, Hex("#2A2218"), Math.Max(1.2f, r * 0.07f));
    }

    /// <summary>The slender clock tower of the market square.</summary>
    public void ClockTower(float cx, float baseY, float s, SKColor stone)
    {
        if (Night) stone = Mix(stone, Hex("#2B3154"), 0.55f);
        // For s = 1 the shaft is 90 by 420. Cornice, belfry, roof and finial add 14 + 80 + 140, so
        // the tower needs 654 of room above baseY.
        float tw = 90 * s, th = 420 * s;
        using (var p = Horizontal(cx - tw / 2, cx + tw / 2, Lighter(stone, 0.14f), Darker(stone, 0.16f)))
            Rect(cx - tw / 2, baseY - th, cx + tw / 2, baseY, p);
        var dark = Darker(stone, 0.25f);
        // The three bands sit at a quarter, half and three quarters of the height: 105, 210 and
        // 315. The windows below hang 30 under them, and the clock fits between the top band and
        // the cornice.
        for (int k = 1; k < 4; k++) Rect(cx - tw / 2 - 4 * s, baseY - th * k / 4, cx + tw / 2 + 4 * s, baseY - th * k / 4 + 7 * s, dark);
        for (int k = 0; k < 3; k++)
        {
            float wy = baseY - th * (k + 1) / 4 + 30 * s;
            using var win = PointedArch(cx - 10 * s, wy, cx + 10 * s, wy + 40 * s);
            Fill(win, Night && k == 1 ? Hex("#FFC46B") : Hex("#2C3A55"));
        }
        // Belfry with arches, clock, onion roof.
        float by = baseY - th;
        Rect(cx - tw / 2 - 8 * s, by - 14 * s, cx + tw / 2 + 8 * s, by, dark);
        Clock(cx, by + 52 * s, 30 * s);
        float bh = 80 * s;
        Rect(cx - tw / 2 + 6 * s, by - 14 * s - bh, cx + tw / 2 - 6 * s, by - 14 * s, stone);
        for (int k = 0; k < 2; k++)
        {
            // The openings run from -29 to -5 and from 5 to 29 around cx, so the pair is
            // symmetric; 16, 34 and the width 24 depend on each other.
            float ax = cx - tw / 2 + 16 * s + k * 34 * s;
            using var arch = PointedArch(ax, by - 14 * s - bh + 12 * s, ax + 24 * s, by - 20 * s);
            Fill(arch, Night ? Hex("#141A2C") : Hex("#3A3A44"));
        }
        float oy = by - 14 * s - bh;
        var copper = Night ? Hex("#2E4D4B") : Hex("#5E9C8F");
        using (var onion = new SKPath())
        {
            // Half the width of the onion at its foot, about 56. The control points at 1.15 times
            // that push the sides outwards before they curve in to the tip, 110 above.
            float ow = tw * 0.62f;
            onion.MoveTo(cx - ow, oy);
            onion.CubicTo(cx - ow * 1.15f, oy - 50 * s, cx - 6 * s, oy - 60 * s, cx, oy - 110 * s);
            onion.CubicTo(cx + 6 * s, oy - 60 * s, cx + ow * 1.15f, oy - 50 * s, cx + ow, oy);
            onion.Close();
            using var p = Horizontal(cx - ow, cx + ow, Lighter(copper, 0.2f), Darker(copper, 0.3f));
            Fill(onion, p);
        }
        // Starts 2 below the tip of the onion, so that rod and roof overlap.
        Line(cx, oy - 108 * s, cx, oy - 140 * s, Hex("#D9B35B"), 3 * s);
        Circle(cx, oy - 124 * s, 5 * s, Hex("#D9B35B"));
    }

    /// <summary>Orlovac fortress: curtain walls with battlements, round towers and a square keep.</summary>
    public void Fortress(float cx, float baseY, float s, SKColor stone, bool flag = true)
    {
        if (Night) stone = Mix(stone, Hex("#283052"), 0.6f);
        var dark = Darker(stone, 0.22f);
        var light = Lighter(stone, 0.12f);
        // Keep.
        float kw = 120 * s, kh = 260 * s, kx = cx + 30 * s;
        using (var p = Horizontal(kx - kw / 2, kx + kw / 2, light, dark)) Rect(kx - kw / 2, baseY - kh, kx + kw / 2, baseY, p);
        Battlements(kx - kw / 2 - 6 * s, kx + kw / 2 + 6 * s, baseY - kh, 14 * s, stone);
        for (int k = 0; k < 3; k++)
        {
            float wy = baseY - kh + 40 * s + k * 60 * s;
            Rect(kx - 8 * s, wy, kx + 8 * s, wy + 26 * s, Night && k == 1 ? Hex("#FFC46B") : Hex("#2A2C38"));
        }
        if (flag)
        {
            // The pole stands on top of the battlements: 14 is the height passed to Battlements
            // for the keep. The flag's two curved edges bend the same way, which makes it look
            // blown by the wind.
            float fy = baseY - kh - 14 * s;
            Line(kx, fy, kx, fy - 70 * s, Hex("#3B3B3B"), 3 * s);
            using var fl = new SKPath();
            fl.MoveTo(kx, fy - 70 * s); fl.QuadTo(kx + 25 * s, fy - 78 * s, kx + 50 * s, fy - 64 * s); fl.LineTo(kx + 50 * s, fy - 44 * s);
            fl.QuadTo(kx + 25 * s, fy - 56 * s, kx, fy - 48 * s); fl.Close();
            Fill(fl, Night ? Hex("#7A2A2F") : Hex("#C0392B"));
        }
        // Curtain wall.
        float ww = 460 * s, wh = 120 * s;
        using (var p = Vertical(baseY - wh, baseY, light, dark)) Rect(cx - ww / 2, baseY - wh, cx + ww / 2, baseY, p);
        Battlements(cx - ww / 2, cx + ww / 2, baseY - wh, 12 * s, stone);
        // Gate.
        using (var gate = new SKPath())
        {
            // Rectangle and circle form one shape: the circle's centre is on the rectangle's top
            // edge and its radius is half the width, so the upper half makes a round arch, 80 high
            // in total.
            gate.AddRect(new SKRect(cx - 85 * s, baseY - 60 * s, cx - 45 * s, baseY));
            gate.AddCircle(cx - 65 * s, baseY - 60 * s, 20 * s);
            Fill(gate, Night ? Hex("#1B1A22") : Hex("#3A2E28"));
        }
        // Round towers at the ends.
        foreach (float tx in new[] { cx - ww / 2, cx + ww / 2, cx - ww / 5 })
        {
            // The third tower is recognised by repeating the expression from the list above, 56 by
            // 170 instead of 78 by 190. Change its position in both places, or it gets the size of
            // the end towers.
            float tw = (tx == cx - ww / 5 ? 56 : 78) * s, th = (tx == cx - ww / 5 ? 170 : 190) * s;
            using (var p = Horizontal(tx - tw / 2, tx + tw / 2, light, Lighter(stone, 0.05f), Darker(stone, 0.3f)))
                Rect(tx - tw / 2, baseY - th, tx + tw / 2, baseY, p);
            Battlements(tx - tw / 2 - 4 * s, tx + tw / 2 + 4 * s, baseY - th, 12 * s, stone);
            Rect(tx - 4 * s, baseY - th + 36 * s, tx + 4 * s, baseY - th + 60 * s, Hex("#22232C"));
            if (Chance(0.6))
            {
                var roof = Night ? Hex("#3A2328") : Hex("#8E3B2B");
                // The cone starts 12 above the tower, the height of its battlements, so it rests
                // on them. Each tower decides for itself whether it has one.
                Poly(roof, tx - tw / 2 - 8 * s, baseY - th - 12 * s, tx, baseY - th - 80 * s, tx + tw / 2 + 8 * s, baseY - th - 12 * s);
                Poly(Darker(roof, 0.3f), tx, baseY - th - 80 * s, tx + tw / 2 + 8 * s, baseY - th - 12 * s, tx, baseY - th - 12 * s);
            }
        }
        // Stone texture: a few courses.
        for (int i = 0; i < 40; i++)
        {
            // The lines cover the width of the wall, and as they come last they also cross the
            // towers in front. The margins of 6 and 10 do not scale, so wh must stay above 16. The
            // longest line reaches 24 s past the right end, still within the tower there.
            float x = cx - ww / 2 + Rand(0, ww), y = baseY - Rand(6, wh - 10);
            Line(x, y, x + Rand(10, 24) * s, y, A(dark, 120), 1.5f);
        }
    }

    /// <summary>The hilltop the fortress stands on: a plateau that hides the foot of its walls.</summary>
    public void Foot(float cx, float baseY, float s, SKColor light, SKColor dark, float spread = 1)
    {
        if (Night) { light = Mix(light, Hex("#141a36"), 0.6f); dark = Mix(dark, Hex("#141a36"), 0.6f); }
        using var path = new SKPath();
        // Call this after Fortress with the same cx, baseY and s: the crest lies at least 6 s
        // above baseY and so covers the foot of the walls. It is 500 s wide, while spread moves
        // just the outer ends of the slopes.
        float half = 250 * s, side = 520 * s * spread;
        path.MoveTo(cx - side, baseY + 160 * s);
        path.CubicTo(cx - side * 0.7f, baseY + 40 * s, cx - half - 60 * s, baseY - 6 * s, cx - half, baseY - 6 * s);
        // Eleven points, 50 s apart, are raised by up to 6 s at random, which gives the crest an
        // uneven line.
        for (int i = 0; i <= 10; i++) path.LineTo(cx - half + 2 * half * i / 10f, baseY - 6 * s - Rand(0, 6) * s);
        path.CubicTo(cx + half + 60 * s, baseY - 6 * s, cx + side * 0.7f, baseY + 40 * s, cx + side, baseY + 160 * s);
        path.Close();
        using var p = Linear(new SKPoint(cx - half, baseY), new SKPoint(cx + half, baseY + 160 * s), light, dark);
        Fill(path, p);
        // Rocky outcrops and shrubs along the crest.
        for (int i = 0; i < 9; i++)
        {
            // Each of the nine rocks gets a shrub up to 30 s to its side, placed from the same
            // point, so rocks and greenery appear in clusters.
            float x = cx + Rand(-half, half), y = baseY + Rand(0, 30) * s;
            Poly(Darker(dark, 0.15f), x - 16 * s, y + 10 * s, x - 4 * s, y - 8 * s, x + 14 * s, y + 10 * s);
            Circle(x + Rand(-30, 30) * s, y - 2 * s, Rand(7, 13) * s, Mix(light, dark, Rand(0.2f, 0.8f)));
        }
    }

    /// <summary>
    /// Adds merlons above top, from l to r. The caller scales mh, which has to be above zero,
    /// because the loop's step is derived from it and would otherwise not advance.
    /// </summary>
    public void Battlements(float l, float r, float top, float mh, SKColor c)
    {
        Rect(l, top - 4, r, top + 2, Darker(c, 0.1f));
        float mw = mh * 1.1f;
        // Merlons and gaps are equally wide. One is started while more than half its width is
        // left, and Math.Min trims it at r. A wall of 460 with mh = 12 has merlons of 13.2 every
        // 26.4: 18 in all, the last starting at 448.8 and cut to 11.2.
        for (float x = l; x < r - mw * 0.5f; x += mw * 2)
            Rect(x, top - mh, Math.Min(x + mw, r), top, c);
    }
}

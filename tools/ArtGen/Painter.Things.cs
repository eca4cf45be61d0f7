/*
 * Draws the props that scenes are built from, such as trees, boats, buildings and people, straight
 * onto the painter's canvas. A method takes an anchor point, often the ground line baseY, plus a
 * size in pixels, and paints back to front, because later shapes cover earlier ones; y grows
 * downwards, so heights are subtracted. Groups such as tree lines, lantern strings and crowds
 * place and vary single props by calling their methods. Where Night is read, colours are blended
 * towards dark blue and lamps or windows are lit. Illustrations creates the painter with a seed
 * fixed per scene, so adding, removing or reordering random calls can change whatever is drawn
 * afterwards.
 */
using SkiaSharp;

namespace ArtGen;

public sealed partial class Painter
{
    /// <summary>
    /// TreeLine picks from this palette by chance, so adding, removing or reordering entries can
    /// recolour existing scenes.
    /// </summary>
    public static readonly SKColor[] Leaves = { Hex("#4F8A4B"), Hex("#3F7A47"), Hex("#6A9A4A"), Hex("#2F6B4F"), Hex("#7FA655"), Hex("#56804A") };

    /// <summary>
    /// The tree stands on baseY and reaches about 1.65 times size above it: the crown centre lies
    /// 1.15 sizes up and its main circle has a radius of half a size.
    /// </summary>
    public void RoundTree(float x, float baseY, float size, SKColor leaf)
    {
        if (Night) leaf = Mix(leaf, Hex("#14223A"), 0.6f);
        var trunk = Night ? Hex("#2A2224") : Hex("#6B4A34");
        // The trunk runs up to 0.9 sizes, past the crown's lower edge at 0.65, so its top end is
        // hidden once the crown is painted over it.
        Rect(x - size * 0.06f, baseY - size * 0.9f, x + size * 0.06f, baseY, trunk);
        float cy = baseY - size * 1.15f;
        var dark = Darker(leaf, 0.25f);
        var light = Lighter(leaf, 0.18f);
        // Seven dark circles of random radius around a flattened ring give the crown its uneven,
        // shaded rim. They must come before the leaf-coloured circle, which covers their middle
        // and leaves only the rim visible.
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.PI * 2;
            Circle(x + MathF.Cos(a) * size * 0.3f, cy + MathF.Sin(a) * size * 0.22f + size * 0.05f, size * Rand(0.3f, 0.42f), dark);
        }
        Circle(x, cy, size * 0.5f, leaf);
        // The two highlights sit up and to the left, matching the light side used for Cypress and
        // Lantern.
        Circle(x - size * 0.15f, cy - size * 0.16f, size * 0.28f, light);
        Circle(x - size * 0.2f, cy - size * 0.22f, size * 0.12f, Lighter(light, 0.15f));
    }

    /// <summary>
    /// The drawn tree is taller than h: the third tier starts at 0.12 + 2 * 0.28 = 0.68 h and its
    /// tip is 0.45 h higher, at 1.13 h above baseY.
    /// </summary>
    public void Conifer(float x, float baseY, float h, SKColor c)
    {
        if (Night) c = Mix(c, Hex("#14223A"), 0.6f);
        Rect(x - h * 0.03f, baseY - h * 0.15f, x + h * 0.03f, baseY, Night ? Hex("#2A2224") : Hex("#5A3E2C"));
        // Tiers go from the bottom up, so a higher one overlaps the tip of the one below: the
        // first tip is at 0.57 h, the second tier's base at 0.40 h. Half-widths shrink from 0.34 h
        // to 0.26 h and 0.18 h.
        for (int i = 0; i < 3; i++)
        {
            float t0 = baseY - h * 0.12f - h * 0.28f * i, w = h * (0.34f - i * 0.08f);
            var col = Mix(c, Lighter(c, 0.15f), i / 3f);
            Poly(col, x - w, t0, x, t0 - h * 0.45f, x + w, t0);
            // Repaints the right half of the tier darker, which gives it a shaded side.
            Poly(Darker(col, 0.22f), x, t0 - h * 0.45f, x + w, t0, x, t0);
        }
    }

    public void Cypress(float x, float baseY, float h, SKColor c)
    {
        if (Night) c = Mix(c, Hex("#14223A"), 0.6f);
        using var path = new SKPath();
        float w = h * 0.14f;
        path.MoveTo(x, baseY - h);
        // One curve runs down the right side and its mirror image runs back up the left, so the
        // outline closes at the tip. The curves stay inside their control points and bulge to
        // roughly 0.86 w, a little within the gradient's span.
        path.CubicTo(x + w * 1.3f, baseY - h * 0.6f, x + w, baseY - h * 0.1f, x, baseY);
        path.CubicTo(x - w, baseY - h * 0.1f, x - w * 1.3f, baseY - h * 0.6f, x, baseY - h);
        using var p = Horizontal(x - w, x + w, Lighter(c, 0.15f), Darker(c, 0.3f));
        Fill(path, p);
    }

    /// <summary>
    /// Fills the stretch from x0 up to x1 with trees of random size and spacing. minS and maxS must
    /// be positive, because the random step made from them is what moves x to the end of the loop.
    /// </summary>
    public void TreeLine(float x0, float x1, float baseY, float minS, float maxS, float haze = 0, SKColor hazeCol = default, bool conifers = false)
    {
        for (float x = x0; x < x1; x += Rand(minS * 0.6f, maxS * 0.9f))
        {
            var c = Pick(Leaves);
            // Haze is mixed in here, before the tree methods apply their night tint, so at night
            // the tint lies over the hazed colour.
            if (haze > 0) c = Mix(c, hazeCol, haze);
            float s = Rand(minS, maxS);
            // A mixed line turns about one tree in five into a conifer. The factor 2.2 is needed
            // because Conifer takes a height, while RoundTree takes a crown-based size.
            if (conifers || Chance(0.2)) Conifer(x, baseY + Rand(0, 6), s * 2.2f, c);
            else RoundTree(x, baseY + Rand(0, 6), s, c);
        }
    }

    /// <summary>A stone bridge whose arches stand in the water.</summary>
    public void Bridge(float x0, float x1, float deckY, float waterY, int arches, SKColor stone)
    {
        if (Night) stone = Mix(stone, Hex("#2B3154"), 0.55f);
        using var path = new SKPath();
        path.AddRect(new SKRect(x0, deckY, x1, waterY + 4));
        float span = (x1 - x0) / arches;
        using var holes = new SKPath();
        for (int i = 0; i < arches; i++)
        {
            // Each opening leaves 12 % of the span free on both sides, so inner piers are twice as
            // wide as the end ones. With x0 = 0, x1 = 300 and three arches, the span is 100 and
            // the openings are 12 to 88, 112 to 188 and 212 to 288.
            float l = x0 + span * i + span * 0.12f, r = x0 + span * (i + 1) - span * 0.12f;
            float rise = (waterY - deckY) * 0.72f;
            // The openings reach 2 pixels below the wall's bottom edge at waterY + 4, so the
            // subtraction leaves no strip of stone across their feet.
            holes.MoveTo(l, waterY + 6);
            holes.LineTo(l, waterY - rise * 0.35f);
            // The curve does not reach its control points: its crown is at 0.25 * 0.35 + 0.75 *
            // 1.05 = 0.875 of the rise, which is 63 % of the way from the water to the deck.
            holes.CubicTo(l, waterY - rise * 1.05f, r, waterY - rise * 1.05f, r, waterY - rise * 0.35f);
            holes.LineTo(r, waterY + 6);
            holes.Close();
        }
        using var bridge = path.Op(holes, SKPathOp.Difference);
        using var p = Vertical(deckY, waterY, Lighter(stone, 0.1f), Darker(stone, 0.2f));
        Fill(bridge, p);
        Rect(x0 - 4, deckY - 14, x1 + 4, deckY, Darker(stone, 0.1f));
        // The posts overlap the parapet below and the handrail above by 2 pixels each, so no gap
        // shows between them.
        for (float x = x0; x < x1; x += 14) Rect(x, deckY - 24, x + 5, deckY - 12, Darker(stone, 0.15f));
        Rect(x0 - 4, deckY - 28, x1 + 4, deckY - 22, Darker(stone, 0.05f));
        // Starting half a span in and stepping by whole spans puts one lamp over the middle of
        // each arch.
        if (Night)
            for (float x = x0 + span / 2; x < x1; x += span)
            {
                Line(x, deckY - 28, x, deckY - 62, Hex("#1A1A22"), 3);
                Circle(x, deckY - 66, 5, Hex("#FFE2A0"));
                Glow(x, deckY - 66, 40, A(Hex("#FFC86B"), 120));
            }
    }

    /// <summary>
    /// The hull is about two sizes long and y lies near its waterline, with the bottom only 0.12
    /// sizes below. A caller that sets sail should pass sailCol too, since its default is
    /// transparent black. Without a sail the boat gets a cabin, whose window is lit at night.
    /// </summary>
    public void Boat(float x, float y, float size, SKColor hull, bool sail = false, SKColor sailCol = default)
    {
        if (Night) hull = Mix(hull, Hex("#1A1E33"), 0.5f);
        using var path = new SKPath();
        path.MoveTo(x - size, y - size * 0.22f);
        path.LineTo(x + size, y - size * 0.3f);
        path.QuadTo(x + size * 0.75f, y + size * 0.12f, x + size * 0.45f, y + size * 0.12f);
        path.LineTo(x - size * 0.6f, y + size * 0.12f);
        path.QuadTo(x - size * 0.9f, y + size * 0.05f, x - size, y - size * 0.22f);
        path.Close();
        using var p = Vertical(y - size * 0.3f, y + size * 0.12f, Lighter(hull, 0.1f), Darker(hull, 0.35f));
        Fill(path, p);
        Line(x - size * 0.95f, y - size * 0.2f, x + size * 0.95f, y - size * 0.28f, Lighter(hull, 0.5f), size * 0.05f);
        if (sail)
        {
            if (Night) sailCol = Mix(sailCol, Hex("#2A3050"), 0.5f);
            Line(x, y - size * 0.25f, x, y - size * 1.7f, Hex("#4A3A2E"), size * 0.04f);
            using var s = new SKPath();
            s.MoveTo(x + size * 0.05f, y - size * 1.65f);
            s.QuadTo(x + size * 0.75f, y - size * 0.9f, x + size * 0.8f, y - size * 0.38f);
            s.LineTo(x + size * 0.05f, y - size * 0.38f);
            s.Close();
            using var sp = Horizontal(x, x + size * 0.8f, sailCol, Darker(sailCol, 0.15f));
            Fill(s, sp);
            using var s2 = new SKPath();
            s2.MoveTo(x - size * 0.05f, y - size * 1.45f);
            s2.LineTo(x - size * 0.05f, y - size * 0.38f);
            s2.LineTo(x - size * 0.6f, y - size * 0.38f);
            s2.Close();
            Fill(s2, Darker(sailCol, 0.08f));
        }
        else
        {
            Rect(x - size * 0.3f, y - size * 0.55f, x + size * 0.25f, y - size * 0.25f, Night ? Hex("#3A3F58") : Hex("#F1EDE4"));
            Rect(x - size * 0.22f, y - size * 0.48f, x + size * 0.17f, y - size * 0.36f, Night ? Hex("#FFD27A") : Hex("#5C7893"));
        }
    }

    /// <summary>
    /// beamAngle is in degrees, with 0 pointing right and 90 straight down because y grows
    /// downwards. A negative value, the default, means no beam, and by day the angle is ignored.
    /// </summary>
    public void Lighthouse(float x, float baseY, float h, float beamAngle = -1)
    {
        float bw = h * 0.16f, tw = h * 0.1f;
        var white = Night ? Hex("#8A90A8") : Hex("#F4EFE6");
        var red = Night ? Hex("#6B2A33") : Hex("#C8453B");
        using var body = new SKPath();
        body.MoveTo(x - bw / 2, baseY); body.LineTo(x - tw / 2, baseY - h); body.LineTo(x + tw / 2, baseY - h); body.LineTo(x + bw / 2, baseY); body.Close();
        using (var p = Horizontal(x - bw / 2, x + bw / 2, white, Darker(white, 0.22f))) Fill(body, p);
        C.Save();
        // The red bands are plain rectangles wider than the tower, and this clip trims them to its
        // tapering sides. The matching Restore has to come before the gallery, which sticks out
        // beyond the body and would otherwise be cut off.
        C.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 4; i++)
        {
            float y0 = baseY - h * (0.1f + i * 0.24f);
            using var rp = Horizontal(x - bw / 2, x + bw / 2, red, Darker(red, 0.3f));
            Rect(x - bw, y0 - h * 0.1f, x + bw, y0, rp);
        }
        C.Restore();
        // Gallery and lantern room.
        float gy = baseY - h;
        Rect(x - tw * 0.8f, gy - 6, x + tw * 0.8f, gy + 2, Hex("#2E2E36"));
        var lamp = Night ? Hex("#FFF1B8") : Hex("#E8E2C8");
        Rect(x - tw * 0.45f, gy - h * 0.11f, x + tw * 0.45f, gy - 6, lamp);
        if (Night)
        {
            Glow(x, gy - h * 0.06f, h * 0.5f, A(Hex("#FFF1B8"), 160));
            if (beamAngle >= 0)
            {
                float a = beamAngle * MathF.PI / 180;
                float len = W;
                var tip = new SKPoint(x + MathF.Cos(a) * len, gy - h * 0.06f + MathF.Sin(a) * len);
                // A vector at right angles to the beam, 9 % of its length. Adding and subtracting
                // it at the tip opens the beam into a triangle of about 10 degrees.
                var n = new SKPoint(-MathF.Sin(a) * len * 0.09f, MathF.Cos(a) * len * 0.09f);
                using var beam = Linear(new SKPoint(x, gy), tip, A(Hex("#FFF4C8"), 120), A(Hex("#FFF4C8"), 0));
                Poly(beam, x, gy - h * 0.06f, tip.X + n.X, tip.Y + n.Y, tip.X - n.X, tip.Y - n.Y);
            }
        }
        Poly(red, x - tw * 0.6f, gy - h * 0.11f, x, gy - h * 0.19f, x + tw * 0.6f, gy - h * 0.11f);
        Line(x, gy - h * 0.19f, x, gy - h * 0.23f, Hex("#2E2E36"), 3);
    }

    /// <summary>
    /// The glow is painted first so that it lies behind the body. Night is not consulted, so a
    /// lantern looks lit by day as well.
    /// </summary>
    public void Lantern(float x, float y, float r, SKColor c)
    {
        Glow(x, y, r * 5, A(c, 110));
        using var p = Radial(x - r * 0.2f, y - r * 0.3f, r * 1.3f, Lighter(c, 0.7f), c, Darker(c, 0.25f));
        C.DrawOval(new SKRect(x - r, y - r * 1.2f, x + r, y + r * 1.2f), p);
        Rect(x - r * 0.45f, y - r * 1.35f, x + r * 0.45f, y - r * 1.1f, Hex("#3A2A22"));
        Rect(x - r * 0.35f, y + r * 1.1f, x + r * 0.35f, y + r * 1.3f, Hex("#3A2A22"));
    }

    /// <summary>A string of lanterns sagging between two points.</summary>
    public void LanternString(float x0, float y0, float x1, float y1, float sag, int n, float r, params SKColor[] cols)
    {
        // Adds a parabola to the straight line between the ends. 4t(1 - t) is 0 at both ends and 1
        // in the middle, so sag is the drop in pixels at mid-string: with both ends at y = 100 and
        // sag 20, t = 0.25 gives 115 and t = 0.5 gives 120.
        SKPoint At(float t) => new(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t + sag * 4 * t * (1 - t));
        using var path = new SKPath();
        path.MoveTo(At(0));
        for (int i = 1; i <= 30; i++) path.LineTo(At(i / 30f));
        using var sp = StrokeP(A(Hex("#1A1420"), 200), 1.6f);
        sp.StrokeCap = SKStrokeCap.Butt;
        C.DrawPath(path, sp);
        // Leaves both ends free, so n gaps hold n - 1 lanterns: n = 5 hangs four, at 0.2, 0.4, 0.6
        // and 0.8. As soon as one hangs, cols must hold at least one colour.
        for (int i = 1; i < n; i++)
        {
            var pt = At(i / (float)n);
            Line(pt.X, pt.Y, pt.X, pt.Y + r * 0.8f, A(Hex("#1A1420"), 200), 1.2f);
            Lantern(pt.X, pt.Y + r * 2f, r * Rand(0.85f, 1.1f), cols[R.Next(cols.Length)]);
        }
    }

    /// <summary>
    /// Coat colours that Crowd picks from; Person itself takes whatever colour it is given.
    /// </summary>
    public static readonly SKColor[] Clothes = { Hex("#2F4858"), Hex("#86BBD8"), Hex("#F26419"), Hex("#33658A"), Hex("#F6AE2D"), Hex("#8E5572"), Hex("#4C6A4F"), Hex("#C94C4C"), Hex("#5B5F97"), Hex("#E0D6C8") };

    /// <summary>A simple figure, seen from the side or front, for scale and life.</summary>
    public void Person(float x, float baseY, float h, SKColor coat, bool silhouette = false)
    {
        // Skin, hair and legs are picked before the darkening below, so the same picks are made
        // for a lit figure and a silhouette.
        var skin = Pick(Hex("#E8B996"), Hex("#C98E6A"), Hex("#8D5B3E"), Hex("#F1CBA8"));
        var hair = Pick(Hex("#2B1D16"), Hex("#5A3A22"), Hex("#B08850"), Hex("#3A3A3A"), Hex("#C9C1B8"));
        var legs = Pick(Hex("#2E3440"), Hex("#3B4A5E"), Hex("#5A4A3A"));
        if (Night || silhouette) { coat = Mix(coat, Hex("#15182A"), 0.7f); skin = Mix(skin, Hex("#15182A"), 0.7f); hair = Mix(hair, Hex("#15182A"), 0.7f); legs = Mix(legs, Hex("#15182A"), 0.7f); }
        float hw = h * 0.13f;
        Rect(x - hw * 0.8f, baseY - h * 0.45f, x - hw * 0.1f, baseY, legs);
        Rect(x + hw * 0.1f, baseY - h * 0.45f, x + hw * 0.8f, baseY, legs);
        // The coat is drawn after the legs and ends at 0.38 h, below their top at 0.45 h, which
        // hides the join.
        using (var body = new SKPath())
        {
            body.MoveTo(x - hw * 1.1f, baseY - h * 0.38f);
            body.LineTo(x - hw, baseY - h * 0.78f);
            body.QuadTo(x, baseY - h * 0.86f, x + hw, baseY - h * 0.78f);
            body.LineTo(x + hw * 1.1f, baseY - h * 0.38f);
            body.Close();
            Fill(body, coat);
        }
        Circle(x, baseY - h * 0.9f, h * 0.1f, skin);
        using var hp = new SKPath();
        // Starting at 180 degrees and sweeping 180 more follows the upper half of the oval, so the
        // filled arc caps the head and leaves the lower face free.
        hp.AddArc(new SKRect(x - h * 0.105f, baseY - h * 1.005f, x + h * 0.105f, baseY - h * 0.795f), 180, 180);
        Fill(hp, hair);
    }

    public void Crowd(float x0, float x1, float baseY, float h, int n, bool silhouette = false)
    {
        var list = new List<(float x, float dy, float hh)>();
        for (int i = 0; i < n; i++) list.Add((Rand(x0, x1), Rand(0, h * 0.15f), h * Rand(0.85f, 1.1f)));
        // Figures with a larger dy stand lower in the picture and so seem nearer. Sorting by it
        // paints them last, over those behind. This is why all positions are collected before any
        // figure is drawn.
        foreach (var p in list.OrderBy(p => p.dy)) Person(p.x, baseY + p.dy, p.hh, Pick(Clothes), silhouette);
    }

    /// <summary>A market stall with a striped awning and crates of produce.</summary>
    public void Stall(float x, float baseY, float w, float h, SKColor a, SKColor b)
    {
        if (Night) { a = Mix(a, Hex("#1E2138"), 0.45f); b = Mix(b, Hex("#1E2138"), 0.45f); }
        var wood = Night ? Hex("#3A2C26") : Hex("#8A5A3C");
        Rect(x + 4, baseY - h, x + 10, baseY, wood);
        Rect(x + w - 10, baseY - h, x + w - 4, baseY, wood);
        // Counter with produce.
        Rect(x, baseY - h * 0.42f, x + w, baseY - h * 0.34f, Darker(wood, 0.1f));
        Rect(x + 4, baseY - h * 0.34f, x + w - 4, baseY, Darker(wood, 0.3f));
        var fruit = new[] { Hex("#E94F37"), Hex("#F6AE2D"), Hex("#7DB05A"), Hex("#8E3B66"), Hex("#F28C28"), Hex("#E8D36A") };
        // Crates are about 45 pixels wide or more, but never fewer than two: w = 200 gives 4
        // crates of 50. Under a width of about 26 the range for placing fruit, 5 to cw - 8, would
        // turn around.
        int crates = Math.Max(2, (int)(w / 45));
        float cw = w / crates;
        for (int i = 0; i < crates; i++)
        {
            var f = Pick(fruit);
            if (Night) f = Mix(f, Hex("#1E2138"), 0.35f);
            float cx0 = x + i * cw + 3, cy = baseY - h * 0.42f;
            for (int k = 0; k < 7; k++)
                Circle(cx0 + Rand(5, cw - 8), cy - Rand(2, 12), Rand(4, 6.5f), Mix(f, Lighter(f, 0.3f), Rand(0, 1)));
        }
        // Awning with stripes and a scalloped edge.
        float ay = baseY - h, ah = h * 0.22f;
        // For w = 200 this gives 9 stripes of about 24.4 pixels across the 220-pixel front edge.
        // An odd count puts colour a at both ends, an even count ends on b.
        int stripes = Math.Max(4, (int)(w / 22));
        float sw = (w + 20) / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var col = i % 2 == 0 ? a : b;
            // The lower edge overhangs the stall by 10 pixels on each side, while the upper edge
            // is drawn at 96 % of that width, so the awning narrows towards the top.
            Poly(col, x - 10 + i * sw, ay, x - 10 + (i + 1) * sw, ay, x - 4 + (i + 1) * sw * 0.96f, ay - ah, x - 4 + i * sw * 0.96f, ay - ah);
            using var sc = new SKPath();
            // Sweeping 180 degrees from 0 follows the lower half of the circle, so each stripe
            // ends in a scallop hanging half a stripe width below the awning.
            sc.AddArc(new SKRect(x - 10 + i * sw, ay - sw / 2, x - 10 + (i + 1) * sw, ay + sw / 2), 0, 180);
            Fill(sc, col);
        }
        if (Night)
            Glow(x + w / 2, baseY - h * 0.6f, w * 0.6f, A(Hex("#FFC86B"), 90));
    }

    /// <summary>Vine rows on a slope: curved rows of small leafy knots following the hill.</summary>
    public void VineRows(SKPath hill, int rows, SKColor leaf, SKColor soil, float tilt = 0)
    {
        var b = hill.Bounds;
        C.Save();
        // Rows run 20 pixels past the hill's bounds on both sides, and this clip cuts them to its
        // outline so that no row end shows.
        C.ClipPath(hill, SKClipOperation.Intersect, true);
        for (int i = 0; i < rows; i++)
        {
            float t = (i + 0.5f) / rows;
            // The mostly quadratic spacing crowds rows near the top, which reads as distance. Four
            // rows fall at about 3, 18, 43 and 78 % of the hill's height, and size grows with t to
            // match.
            float y = b.Top + (b.Bottom - b.Top) * (t * t * 0.85f + t * 0.15f);
            float size = 3 + 11 * t;
            using var soilLine = StrokeP(A(soil, 150), size * 0.5f);
            using var row = new SKPath();
            row.MoveTo(b.Left - 20, y + tilt * 60);
            // A positive tilt lowers the left end and raises the right. The middle bows upwards by
            // half the control point's offset, from about 20 pixels in far rows to 5 in near ones.
            row.QuadTo(b.MidX, y - 30 * (1 - t) - 10, b.Right + 20, y - tilt * 60);
            C.DrawPath(row, soilLine);
            using var measure = new SKPathMeasure(row);
            float len = measure.Length;
            // Measuring along the curve keeps the knots evenly spaced however the row bends. The
            // step follows size, so near rows have larger knots further apart.
            for (float d = 0; d < len; d += size * 1.4f)
            {
                measure.GetPosition(d, out var pt);
                var c = Mix(leaf, Lighter(leaf, 0.25f), Rand(0, 1));
                if (Night) c = Mix(c, Hex("#14223A"), 0.6f);
                Circle(pt.X, pt.Y - size * 0.6f, size * Rand(0.55f, 0.8f), c);
            }
        }
        C.Restore();
    }

    public void Barrel(float x, float y, float r, SKColor wood)
    {
        // Seen end-on: rings of staves and iron hoops.
        using (var p = Radial(x - r * 0.2f, y - r * 0.2f, r * 1.2f, Lighter(wood, 0.2f), wood, Darker(wood, 0.35f)))
            C.DrawCircle(x, y, r, p);
        using var hoop = StrokeP(Hex("#2C2622"), r * 0.08f);
        C.DrawCircle(x, y, r * 0.92f, hoop);
        C.DrawCircle(x, y, r * 0.7f, StrokeP(A(Darker(wood, 0.4f), 160), r * 0.03f));
        // Stave joints are vertical chords, shortened by the circle equation: at i = 3 the offset
        // is 0.66 r and the half-length about 0.66 r. The middle one stops at the hoop's inner
        // edge, 0.88 r. Max would only matter from i = 5, where the root would turn negative.
        for (int i = -3; i <= 3; i++)
            Line(x + i * r * 0.22f, y - MathF.Sqrt(MathF.Max(0, 1 - (i * 0.22f) * (i * 0.22f))) * r * 0.88f,
                 x + i * r * 0.22f, y + MathF.Sqrt(MathF.Max(0, 1 - (i * 0.22f) * (i * 0.22f))) * r * 0.88f, A(Darker(wood, 0.4f), 120), r * 0.02f);
        Circle(x, y + r * 0.45f, r * 0.08f, Hex("#3A2A20"));
    }

    /// <summary>
    /// s scales the whole cabin, 84 by 70 units. The hanger's top is at y - 70 * s, so to hang it
    /// from a cable pass the cable's height plus 70 * s.
    /// </summary>
    public void Gondola(float x, float y, float s, SKColor body)
    {
        Line(x, y - 70 * s, x, y - 30 * s, Hex("#2E2E36"), 4 * s);
        Rect(x - 18 * s, y - 34 * s, x + 18 * s, y - 28 * s, Hex("#2E2E36"));
        var r = new SKRect(x - 42 * s, y - 30 * s, x + 42 * s, y + 40 * s);
        using (var p = Vertical(r.Top, r.Bottom, Lighter(body, 0.15f), Darker(body, 0.2f)))
            C.DrawRoundRect(new SKRoundRect(r, 14 * s), p);
        var glass = Night ? Hex("#FFD98A") : Hex("#A9D3E6");
        // Both windows share a gradient that spans the full cabin, so they show only its upper,
        // lighter part.
        using (var gp = Vertical(r.Top, r.Bottom, Lighter(glass, 0.2f), glass))
        {
            C.DrawRoundRect(new SKRoundRect(new SKRect(x - 34 * s, y - 22 * s, x - 3 * s, y + 8 * s), 6 * s), gp);
            C.DrawRoundRect(new SKRoundRect(new SKRect(x + 3 * s, y - 22 * s, x + 34 * s, y + 8 * s), 6 * s), gp);
        }
        Rect(x - 42 * s, y + 20 * s, x + 42 * s, y + 26 * s, A(SKColors.White, 160));
    }

    public void Pylon(float x, float baseY, float h, SKColor c)
    {
        Poly(c, x - h * 0.1f, baseY, x - h * 0.03f, baseY - h, x + h * 0.03f, baseY - h, x + h * 0.1f, baseY);
        for (int i = 1; i < 6; i++)
        {
            // hw follows the mast's taper, from 0.1 h at the foot to 0.03 h at the top; halfway
            // up, at i = 3, it is 0.065 h. Each brace climbs one sixth of the height, so the fifth
            // ends level with the top.
            float y = baseY - h * i / 6f, hw = h * (0.1f - 0.07f * i / 6f);
            Line(x - hw, y, x + hw, y - h / 6f, Lighter(c, 0.2f), 2);
        }
        Rect(x - h * 0.12f, baseY - h - 6, x + h * 0.12f, baseY - h, Darker(c, 0.2f));
    }

    public void Fireworks(float x, float y, float r, SKColor c)
    {
        int n = RandInt(18, 28);
        for (int i = 0; i < n; i++)
        {
            // Rays are spread evenly and then nudged by up to 0.05 radians. Even 28 rays are about
            // 0.22 apart, so neighbours cannot swap places.
            float a = i * MathF.PI * 2 / n + Rand(-0.05f, 0.05f);
            float l = r * Rand(0.7f, 1f);
            // Rays begin at a quarter of their length, leaving the centre open, and their outer
            // ends drop by 8 % as if falling. The spark below repeats the same end point, so both
            // must change together.
            Line(x + MathF.Cos(a) * l * 0.25f, y + MathF.Sin(a) * l * 0.25f, x + MathF.Cos(a) * l, y + MathF.Sin(a) * l + l * 0.08f, A(c, 200), 2.2f);
            Circle(x + MathF.Cos(a) * l, y + MathF.Sin(a) * l + l * 0.08f, 2.6f, Lighter(c, 0.5f));
        }
        Glow(x, y, r * 1.3f, A(c, 60));
    }
}

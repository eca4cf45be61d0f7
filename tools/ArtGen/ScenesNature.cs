/*
 * Paints outdoor scenes as layered vector drawings on a Painter, using SkiaSharp paths and
 * gradients. RegisterNature ties each image name and size to a scene method, and the scenes draw
 * in absolute coordinates that assume exactly that size. Within a scene, order is depth: sky comes
 * first, then distant land, water and foreground, with the vignette last, so moving a call changes
 * what covers what. Scenes over water often hand their shoreline to Reflect as a delegate and then
 * lay translucent water on top. Night scenes set p.Night before they draw, and Pier, Rocks and
 * Farmhouse hold shapes used inside larger scenes.
 */
using SkiaSharp;
using static ArtGen.Painter;

namespace ArtGen;

static partial class Illustrations
{
    /// <summary>
    /// The width and height here must agree with the numbers inside the scene. ForestTrail, for
    /// instance, fills 0 to 1200 by 0 to 800, so a larger size would leave bare canvas and a
    /// smaller one would crop it. LighthouseSunset is the one composed upright, 800 by 1200.
    /// </summary>
    static partial void RegisterNature()
    {
        Add("harbour_boats", 1200, 800, HarbourBoats);
        Add("lighthouse_sunset", 800, 1200, LighthouseSunset);
        Add("lighthouse_night", 1200, 800, LighthouseNight, 0.6f);
        Add("lake_morning", 1200, 800, LakeMorning);
        Add("river_sunrise", 1200, 800, RiverSunrise);
        Add("vineyard_hills", 1200, 800, VineyardHills);
        Add("vineyard_autumn", 1200, 800, VineyardAutumn);
        Add("cablecar", 1200, 800, CableCar, 0.55f);
        Add("cablecar_summit", 1200, 800, CableCarSummit);
        Add("forest_trail", 1200, 800, ForestTrail);
        Add("fortress_view", 1200, 800, FortressView);
        Add("festival_lanterns", 1200, 800, FestivalLanterns);
        Add("festival_square", 1200, 800, FestivalSquare);
    }

    /// <summary>
    /// Draws a deck 14 units thick whose top is y, with posts from its underside down to y + depth.
    /// Depth counts from the deck top, so it must exceed 14 for posts to show. For x0 = 100, x1 =
    /// 700, y = 560, depth = 80, ten posts stand at x = 110, 170 and so on to 650, spanning 574 to
    /// 640. A post that starts just short of x1 can stick out past the deck by up to 10.
    /// </summary>
    static void Pier(Painter p, float x0, float x1, float y, float depth)
    {
        var wood = p.Night ? Hex("#3A2C2A") : Hex("#8A5E3C");
        p.Rect(x0, y, x1, y + 14, Vertical(y, y + 14, Lighter(wood, 0.15f), Darker(wood, 0.2f)));
        for (float x = x0 + 10; x < x1; x += 60) p.Rect(x, y + 14, x + 10, y + depth, Darker(wood, 0.3f));
    }

    static void HarbourBoats(Painter p)
    {
        p.Sky(460, Hex("#4A8CCB"), Hex("#A6D3EE"), Hex("#F5EBD6"));
        p.Clouds(5, 60, 240, Hex("#FFFFFF"), Hex("#D4E2EE"));
        float water = 470;
        // Everything in the delegate rests on or ends at the water height, which is what makes it
        // a shoreline to mirror. The pier, boats and crowd are drawn later, straight onto the
        // canvas, so they take no part in it.
        p.Reflect(water, Hex("#1F5F7A"), 150, () =>
        {
            p.Ridge(400, 50, 700, Hex("#93ADC4"), Hex("#A4BACB"), water);
            p.HouseRow(-20, 760, water, 110, 180, 70, 110);
            p.Lighthouse(1000, water, 240);
            p.Rect(900, water - 20, 1220, water, Hex("#8E8A80"));
        });
        // Both colours are partly transparent because this goes over what Reflect has painted.
        // Opaque colours, as LighthouseSunset uses where there is no Reflect call, would wipe the
        // reflection out.
        p.Water(water, A(Hex("#5FA9C9"), 60), A(Hex("#174E6A"), 220));
        p.Shimmer(water + 6, 800, 120, A(SKColors.White, 130));
        Pier(p, 100, 700, 560, 80);
        p.Boat(260, 660, 80, Hex("#F0ECE2"), true, Hex("#F6EEDF"));
        p.Boat(520, 700, 90, Hex("#1F6F78"));
        p.Boat(860, 620, 70, Hex("#B4453A"), true, Hex("#F3D9A6"));
        p.Boat(1050, 730, 60, Hex("#2F5D8A"));
        // The 560 repeats the pier's deck height and 150 to 650 lies inside its 100 to 700 span,
        // so the crowd has to move whenever the pier does.
        p.Crowd(150, 650, 560, 44, 5);
        // Gulls.
        for (int i = 0; i < 7; i++)
        {
            float x = p.Rand(100, 1100), y = p.Rand(90, 330);
            using var b = StrokeP(Hex("#F7F7F7"), 3.5f);
            using var path = new SKPath();
            // Two curves meet at the body (x, y), each wing reaching 16 to its side. The control
            // points sit 10 higher, and a quadratic curve rises half as far as its control point,
            // so the wings arch 5 units.
            path.MoveTo(x - 16, y); path.QuadTo(x - 7, y - 10, x, y); path.QuadTo(x + 7, y - 10, x + 16, y);
            p.C.DrawPath(path, b);
        }
        p.Vignette(0.25f);
    }

    /// <summary>
    /// Lays a row of boulders along baseY without gaps: centres are at most 80 apart, while each
    /// boulder is at least 80 wide and so reaches 40 or more to either side. Heights run from 45%
    /// to 90% of h, so h = 140 gives 63 to 126. Centres start at x0 and stop before x1, but the
    /// outer boulders can spill up to 80 past either end.
    /// </summary>
    static void Rocks(Painter p, float x0, float x1, float baseY, float h, SKColor c)
    {
        // Rounded boulders with a lit upper side.
        for (float x = x0; x < x1; x += p.Rand(40, 80))
        {
            float w = p.Rand(80, 160), hh = h * p.Rand(0.45f, 0.9f);
            var col = Mix(c, Darker(c, 0.3f), p.Rand(0, 1));
            using var rock = new SKPath();
            // The outline climbs from the left foot to a top slightly right of centre, then falls
            // more gently to the right foot, and Close adds the flat base. With w = 100 the feet
            // are at x - 50 and x + 50 and the top at x + 5.
            rock.MoveTo(x - w / 2, baseY);
            rock.CubicTo(x - w / 2, baseY - hh * 0.7f, x - w * 0.2f, baseY - hh, x + w * 0.05f, baseY - hh);
            rock.CubicTo(x + w * 0.35f, baseY - hh, x + w / 2, baseY - hh * 0.5f, x + w / 2, baseY);
            rock.Close();
            p.Fill(rock, Linear(new SKPoint(x - w * 0.3f, baseY - hh), new SKPoint(x + w * 0.3f, baseY), Lighter(col, 0.2f), col, Darker(col, 0.35f)));
        }
    }

    static void LighthouseSunset(Painter p)
    {
        p.Sky(760, Hex("#2C3770"), Hex("#A4508B"), Hex("#F08A5D"), Hex("#FBD38D"));
        p.Sun(540, 740, 54, Hex("#FFF3C4"), Hex("#FF9F5A"));
        p.Clouds(6, 200, 560, A(Hex("#F9B49A"), 220), A(Hex("#9C4F7A"), 210), 160, 300);
        float water = 780;
        p.Water(water, Hex("#E7956B"), Hex("#2A2F5C"));
        // The x of 540 repeats the sun's, which keeps the streak of light directly beneath it. The
        // other scenes that pair a sun or moon with LightPath follow the same rule.
        p.LightPath(540, water + 4, 1200, 90, A(Hex("#FFE0A0"), 220));
        // The tower goes between two rows of rocks: this row is behind it, with tops from 834 to
        // 897 around its foot at 860, and the darker row based at 1060 is painted afterwards as
        // the nearer one.
        Rocks(p, 60, 520, 960, 140, Hex("#3A2F3F"));
        p.Lighthouse(290, 860, 520);
        Rocks(p, -40, 700, 1060, 150, Hex("#2A2233"));
        p.Shimmer(water + 6, 1200, 100, A(Hex("#FFD9A0"), 120));
        p.Boat(640, 960, 50, Hex("#2A2233"), true, Hex("#3A2F45"));
        p.Vignette(0.4f);
    }

    static void LighthouseNight(Painter p)
    {
        // Set ahead of all drawing, because helpers read the flag at the moment they paint, as
        // Pier does when it picks its wood colour. Anything drawn before this would use the
        // earlier value.
        p.Night = true;
        p.Sky(520, Hex("#040817"), Hex("#0F1A3E"), Hex("#223066"));
        p.Stars(300, 460);
        p.Moon(1030, 120, 30, Hex("#071033"));
        float water = 560;
        p.Water(water, Hex("#132253"), Hex("#03060F"));
        p.Ridge(560, 30, 600, Hex("#0E1430"), Hex("#0B1026"), water + 2);
        p.LightPath(1030, water + 4, 800, 50, A(Hex("#DCE4FF"), 140));
        Rocks(p, 520, 1000, 700, 120, Hex("#161A2E"));
        p.Lighthouse(760, 660, 360, 200);
        p.Rect(0, 720, 1200, 800, Vertical(720, 800, Hex("#0C0F1E"), Hex("#05060C")));
        Rocks(p, -40, 1240, 790, 110, Hex("#0F1222"));
        p.Shimmer(water + 6, 700, 60, A(Hex("#A9B8FF"), 90));
        p.Vignette(0.45f);
    }

    static void LakeMorning(Painter p)
    {
        var mist = Hex("#EAD9CF");
        p.Sky(480, Hex("#A7BDD9"), Hex("#E9C9C0"), Hex("#F6E4D2"));
        p.Sun(360, 380, 26, Hex("#FFFBEA"), Hex("#FFD2A8"));
        float water = 480;
        p.Reflect(water, Hex("#6C8AA8"), 170, () =>
        {
            // Mist stands in for distance: this far ridge is mixed 45% and 35% towards it, the
            // nearer one below only 35% and 25%. Keep the larger share on the farther layer or the
            // depth reverses.
            p.Ridge(380, 90, 900, Mix(Hex("#7C8FB5"), mist, 0.45f), Mix(Hex("#7C8FB5"), mist, 0.35f), water);
            p.Ridge(430, 50, 600, Mix(Hex("#4E6E86"), mist, 0.35f), Mix(Hex("#4E6E86"), mist, 0.25f), water);
            p.TreeLine(-30, 1230, water - 4, 14, 22, 0.35f, mist, true);
        });
        p.Haze(400, 540, A(mist, 200));
        p.Water(water, A(Hex("#F5E2D4"), 60), A(Hex("#5A7A98"), 180));
        p.LightPath(360, water + 4, 800, 40, A(Hex("#FFF7E0"), 180));
        p.Shimmer(water + 10, 800, 60, A(SKColors.White, 110));
        // A rowing boat with a fisher.
        p.Boat(760, 640, 70, Hex("#7A4B2A"));
        p.Person(740, 600, 60, Hex("#2F4858"));
        // The rod ends at (900, 520), where the thinner, fainter fishing line starts, so both
        // calls must share that point.
        p.Line(760, 590, 900, 520, Hex("#3A2A1E"), 2.5f);
        p.Line(900, 520, 905, 650, A(Hex("#3A2A1E"), 150), 1);
        // Reeds in the foreground.
        for (int i = 0; i < 90; i++)
        {
            float x = p.Rand(-20, 380), h = p.Rand(60, 170);
            using var reed = StrokeP(Mix(Hex("#4E5A3A"), Hex("#8A8A5A"), p.Rand(0, 1)), p.Rand(2, 4));
            using var path = new SKPath();
            // Reeds are rooted at 810, below the 800 canvas edge, so their cut ends stay out of
            // view. Heights of 60 to 170 put the tips between 750 and 640, and the tip leans up to
            // 30 sideways against 10 for the control point, which bends the stem.
            path.MoveTo(x, 810); path.QuadTo(x + p.Rand(-10, 10), 810 - h / 2, x + p.Rand(-30, 30), 810 - h);
            p.C.DrawPath(path, reed);
        }
        p.Vignette(0.3f);
    }

    static void RiverSunrise(Painter p)
    {
        p.Sky(460, Hex("#3B4B86"), Hex("#C96F86"), Hex("#F7B27A"), Hex("#FFE3B0"));
        p.Sun(700, 440, 40, Hex("#FFF6D6"), Hex("#FFB068"));
        p.Clouds(4, 180, 330, A(Hex("#FFC9A8"), 200), A(Hex("#B5607E"), 180));
        float water = 470;
        p.Reflect(water, Hex("#4A3A66"), 150, () =>
        {
            p.Ridge(430, 40, 800, Hex("#8A5E86"), Hex("#7A5678"), water);
            p.Hill(-100, 560, 180, 300, water, Hex("#5E4A6E"), Hex("#4A3C5A"));
            p.Fortress(200, 330, 0.36f, Hex("#B99A8E"));
            // Repeats the position and scale of the fortress and the two colours of the hill, so
            // that its base blends into the slope. Change the three calls together.
            p.Foot(200, 330, 0.36f, Hex("#5E4A6E"), Hex("#4A3C5A"));
            p.RoofSilhouette(380, 1220, water, 20, 50, Hex("#5A4466"));
        });
        p.Water(water, A(Hex("#FFC9A0"), 70), A(Hex("#3A3058"), 160));
        p.LightPath(700, water + 4, 800, 70, A(Hex("#FFE4B0"), 210));
        p.Shimmer(water + 8, 800, 90, A(Hex("#FFD9B0"), 120), 250, 1000);
        // The river bends towards the viewer between green banks.
        using (var bank = new SKPath())
        {
            // The gradient starts at 540, the highest control point, rather than at the 560 where
            // the edge begins. A Bézier curve stays within its control points, so the bank cannot
            // rise above the gradient's range.
            bank.MoveTo(0, 560); bank.CubicTo(300, 540, 420, 620, 260, 800); bank.LineTo(0, 800); bank.Close();
            p.Fill(bank, Vertical(540, 800, Hex("#5E6E4A"), Hex("#2E3A2A")));
        }
        using (var bank2 = new SKPath())
        {
            bank2.MoveTo(1200, 520); bank2.CubicTo(950, 560, 860, 680, 1000, 800); bank2.LineTo(1200, 800); bank2.Close();
            p.Fill(bank2, Vertical(520, 800, Hex("#6E7A4E"), Hex("#2E3A2A")));
        }
        p.Person(1060, 700, 90, Hex("#2F4858"), true);
        p.Line(1075, 640, 880, 560, Hex("#1A1A1A"), 2.5f);
        p.Line(880, 560, 870, 650, A(Hex("#1A1A1A"), 150), 1);
        p.Cypress(120, 640, 200, Hex("#2E3A2A"));
        p.Cypress(60, 660, 160, Hex("#2E3A2A"));
        p.Vignette(0.35f);
    }

    /// <summary>
    /// Everything scales with s from the corner at x. The taller wing starts at 140 * s, 10 * s
    /// inside the 150 * s main block, so no gap opens between them. At s = 0.7 the block is 105
    /// wide, the wing begins at 98, and the whole house spans 147.
    /// </summary>
    static void Farmhouse(Painter p, float x, float baseY, float s)
    {
        p.House(x, baseY, 150 * s, 90 * s, Hex("#F1E2C4"), Hex("#B5533C"), Roof.Hip, 1);
        p.House(x + 140 * s, baseY, 70 * s, 120 * s, Hex("#E9D3AA"), Hex("#A2452F"), Roof.Gable, 2);
    }

    static void VineyardHills(Painter p)
    {
        p.Sky(460, Hex("#3F88C5"), Hex("#93C8E8"), Hex("#EEF2E2"));
        p.Clouds(5, 70, 230, Hex("#FFFFFF"), Hex("#D6E4EC"));
        p.Ridge(380, 40, 800, Hex("#A3B9C9"), Hex("#B3C6CE"));
        // Flat ground beneath the hills, which keeps the sky from showing where they don't
        // overlap. Its colour equals the lower colour of the far hill, so that hill melts into it.
        p.Rect(0, 420, 1200, 800, Hex("#86A860"));
        // One path serves both the fill and the vine rows, so the rows follow the hill they lie
        // on. The fill has to come first or it would cover them, and the path is disposed only
        // after both uses.
        using (var far = p.HillPath(-200, 800, 300, 360, 620)) { p.Fill(far, Vertical(360, 620, Hex("#A8C27A"), Hex("#86A860"))); p.VineRows(far, 10, Hex("#6F9A4A"), Hex("#9C8A5A")); }
        using (var mid = p.HillPath(400, 1400, 950, 340, 660)) { p.Fill(mid, Vertical(340, 660, Hex("#9DC06A"), Hex("#76A052"))); p.VineRows(mid, 12, Hex("#5E8E3E"), Hex("#A08C5C"), 0.2f); }
        Farmhouse(p, 880, 356, 0.7f);
        p.Cypress(850, 360, 110, Hex("#3E6B45"));
        p.Cypress(1060, 356, 120, Hex("#3E6B45"));
        using (var near = p.HillPath(-300, 1500, 500, 520, 900)) { p.Fill(near, Vertical(520, 900, Hex("#8CB85A"), Hex("#4F7D3A"))); p.VineRows(near, 9, Hex("#4E7E34"), Hex("#8E7448"), -0.1f); }
        p.Cypress(160, 640, 220, Hex("#35603E"));
        p.Cypress(220, 660, 170, Hex("#35603E"));
        p.Vignette(0.25f);
    }

    static void VineyardAutumn(Painter p)
    {
        p.Sky(460, Hex("#5C7FB8"), Hex("#F2B880"), Hex("#FCE2B0"));
        p.Sun(300, 360, 34, Hex("#FFF3C8"), Hex("#FFB35C"));
        p.Ridge(380, 40, 700, Hex("#B08A8A"), Hex("#C29A8C"));
        p.Rect(0, 400, 1200, 800, Hex("#C28A48"));
        using (var far = p.HillPath(300, 1500, 900, 360, 620)) { p.Fill(far, Vertical(360, 620, Hex("#D9A45A"), Hex("#B57F3E"))); p.VineRows(far, 10, Hex("#C9762E"), Hex("#8A5E3A"), 0.15f); }
        Farmhouse(p, 820, 376, 0.6f);
        using (var near = p.HillPath(-300, 1500, 600, 480, 900)) { p.Fill(near, Vertical(480, 900, Hex("#D8953E"), Hex("#8A4E2A"))); p.VineRows(near, 8, Hex("#B5512E"), Hex("#6E4428"), -0.1f); }
        using (var road = new SKPath())
        {
            // The road runs up one edge to the crest and back along the other. It is 60 tall at
            // the left border (640 to 700) and about 20 wide at the far end, and that narrowing
            // makes it recede.
            road.MoveTo(-20, 640); road.CubicTo(200, 600, 420, 560, 780, 400); road.LineTo(800, 402); road.CubicTo(470, 580, 240, 640, -20, 700); road.Close();
            p.Fill(road, Vertical(400, 700, Hex("#E6C99A"), Hex("#C9A06A")));
        }
        p.Cypress(120, 620, 200, Hex("#4A5A34"));
        p.Cypress(170, 640, 160, Hex("#4A5A34"));
        p.Cypress(1100, 560, 180, Hex("#4A5A34"));
        // Harvest crates and pickers.
        for (int i = 0; i < 4; i++)
        {
            // Crates stand at x = 260, 460, 660 and 860, with y alternating between 700 and 730.
            // Grapes are centred 0 to 12 above the rim and at least 8 in from the sides, and the
            // picker stands 40 beyond the crate's right edge.
            float x = 260 + i * 200, y = 700 + (i % 2) * 30;
            p.Rect(x, y - 40, x + 70, y, Vertical(y - 40, y, Hex("#B07A44"), Hex("#7A4E2A")));
            for (int k = 0; k < 10; k++) p.Circle(x + p.Rand(8, 62), y - 40 - p.Rand(0, 12), p.Rand(6, 9), Mix(Hex("#5A2A5E"), Hex("#8E3B66"), p.Rand(0, 1)));
            p.Person(x + 110, y + 10, 120, p.Pick(Clothes));
        }
        // Tints everything painted so far, so anything added after it would miss the warm cast.
        p.Wash(A(Hex("#FFB56B"), 60));
        p.Vignette(0.3f);
    }

    static void CableCar(Painter p)
    {
        p.Sky(560, Hex("#3C7FC0"), Hex("#8CC4E6"), Hex("#E8F1F2"));
        p.Clouds(5, 80, 300, Hex("#FFFFFF"), Hex("#D4E2EC"));
        p.Ridge(300, 110, 800, Hex("#B7C9DA"), Hex("#C4D3DE"));
        p.Ridge(420, 80, 600, Hex("#7FA08A"), Hex("#6E917A"));
        p.Hill(-200, 700, 100, 160, 900, Hex("#6F9A5A"), Hex("#3F6B3C"));
        p.TreeLine(-20, 420, 330, 16, 26, 0, default, true);
        p.Ridge(660, 40, 500, Hex("#6FA35A"), Hex("#4F7D45"));
        p.RoofSilhouette(500, 1220, 700, 20, 60, Hex("#C28B6E"));
        p.HouseRow(600, 1220, 740, 60, 100, 50, 80);
        // Cables from the valley station to the summit.
        static float Cable(float x) => 150 + (x - 80) / 1140f * 490;
        // Cable(x) gives the height of the upper rope, the straight line from (80, 150) to (1220,
        // 640) drawn next, so its constants and those endpoints must change together. Here
        // Cable(620) is about 382, so a pylon based at 600 gets a height of about 218 and just
        // meets the rope.
        p.Pylon(620, 600, 600 - Cable(620), Hex("#7C8591"));
        p.Line(1220, 640, 80, 150, Hex("#2E2E36"), 3);
        p.Line(1220, 660, 80, 170, Hex("#2E2E36"), 3);
        // The drop below the rope is 70 times the cabin's own scale, so cabins of different sizes
        // hang in proportion: 84 for this one, 56 for the next.
        p.Gondola(860, Cable(860) + 70 * 1.2f, 1.2f, Hex("#C0392B"));
        p.Gondola(360, Cable(360) + 70 * 0.8f, 0.8f, Hex("#1F6F78"));
        // The station is painted after the ropes to hide their upper ends, at heights 150 and 170
        // on x = 80. The roof overhangs its walls by 10 on each side.
        p.Rect(40, 130, 170, 200, Hex("#E6DCC8"));
        p.Poly(Hex("#8E3B2B"), 30, 130, 100, 96, 180, 130);
        p.Vignette(0.25f);
    }

    static void CableCarSummit(Painter p)
    {
        p.Sky(500, Hex("#2F6DB0"), Hex("#86BEE4"), Hex("#EEF3F2"));
        p.Clouds(3, 60, 180, Hex("#FFFFFF"), Hex("#D4E2EC"));
        var haze = Hex("#DCE8EE");
        p.Ridge(360, 70, 600, Mix(Hex("#7F95B5"), haze, 0.5f), Mix(Hex("#7F95B5"), haze, 0.45f));
        p.Ridge(420, 60, 500, Mix(Hex("#5F8A7A"), haze, 0.4f), Mix(Hex("#5F8A7A"), haze, 0.35f));
        // The valley far below: a patchwork of fields, woods, the winding river and the town.
        p.Rect(0, 440, 1200, 640, Vertical(440, 640, Mix(Hex("#8DB06A"), haze, 0.45f), Mix(Hex("#6E9A4A"), haze, 0.1f)));
        var fields = new[] { Hex("#A8C27A"), Hex("#C9C27A"), Hex("#7FA65A"), Hex("#D8C08A"), Hex("#5E8A4A"), Hex("#B5A86A") };
        for (int row = 0; row < 6; row++)
        {
            // Row edges grow with the square of the row number, so bands widen towards the viewer:
            // row 0 spans 444 to 457.5, row 1 ends at 482. Each y1 equals the next row's y0, so
            // rows meet exactly. Whatever falls below 620 is covered by the terrace later.
            float y0 = 444 + row * row * 5.5f + row * 8, y1 = 444 + (row + 1) * (row + 1) * 5.5f + (row + 1) * 8;
            // The loop header has no step: x advances by the field's width at the end of the body,
            // and since that is at least 50 the loop ends. The random start at or left of zero
            // keeps field borders from lining up between rows.
            for (float x = -40 + p.Rand(0, 40); x < 1240;)
            {
                float w = p.Rand(50, 130) * (1 + row * 0.35f);
                var c = Mix(fields[p.RandInt(0, fields.Length)], haze, 0.4f - row * 0.06f);
                // Slants the field borders away from x = 600, as if seen in perspective: the lower
                // edge shifts 24 left at x = 0 and 24 right at x = 1200.
                float sk = (x - 600) * 0.04f;
                p.Poly(c, x + 2, y0 + 1, x + w - 2, y0 + 1, x + w - 2 + sk, y1 - 1, x + 2 + sk, y1 - 1);
                x += w;
            }
        }
        for (int i = 0; i < 9; i++)
        {
            float fx = p.Rand(0, 1200), fy = p.Rand(470, 600);
            // Tree size follows closeness: the factor is about 0.42 at fy = 470 and 1.5 at fy =
            // 600. It stays positive because fy never drops to 420.
            for (int k = 0; k < 8; k++) p.Circle(fx + p.Rand(-40, 40), fy + p.Rand(-6, 6), p.Rand(7, 12) * (fy - 420) / 120f, Mix(Hex("#3F6B3C"), haze, 0.3f));
        }
        using (var river = new SKPath())
        {
            // Traces the upper bank from left to right, then the lower bank back. The gap between
            // them is 22 at the left, about 20 in the middle and 12 at the right, so the river
            // thins out as it goes.
            river.MoveTo(-20, 500); river.CubicTo(250, 470, 420, 560, 640, 520); river.CubicTo(820, 490, 980, 470, 1220, 480);
            river.LineTo(1220, 492); river.CubicTo(980, 484, 830, 506, 650, 540); river.CubicTo(420, 585, 250, 495, -20, 522); river.Close();
            p.Fill(river, Vertical(470, 590, Mix(Hex("#CFE6F0"), haze, 0.2f), Hex("#8EC3DC")));
        }
        p.RoofSilhouette(520, 780, 532, 8, 22, Mix(Hex("#C2765A"), haze, 0.2f));
        p.Cathedral(640, 528, 0.16f, Mix(Hex("#E3C9A8"), haze, 0.3f), Mix(Hex("#9C4A3A"), haze, 0.3f));
        p.Hill(940, 1180, 1060, 470, 540, Mix(Hex("#7E8A5A"), haze, 0.3f), Mix(Hex("#5E6E48"), haze, 0.3f));
        p.Fortress(1060, 478, 0.12f, Mix(Hex("#D9C4A3"), haze, 0.2f), false);
        // Summit terrace in the foreground.
        p.Rect(0, 620, 1200, 800, Vertical(620, 800, Hex("#A7927A"), Hex("#7A6654")));
        for (float x = 0; x < 1200; x += 40) p.Line(x, 620, x - 40, 800, A(Hex("#5A4A3C"), 60), 1.5f);
        p.Rect(0, 600, 1200, 620, Hex("#5A4A3C"));
        for (float x = 10; x < 1200; x += 60) p.Rect(x, 560, x + 8, 620, Hex("#4A3A2E"));
        p.Rect(0, 556, 1200, 566, Hex("#4A3A2E"));
        // Painted after the railing, so these people stand on the viewer's side of it.
        p.Crowd(200, 560, 700, 130, 3);
        // A viewing telescope.
        p.Rect(880, 560, 896, 700, Hex("#2F3640"));
        p.Rect(850, 530, 940, 570, Hex("#4A6A8A"));
        // The lens is centred on the tube's right end, and its radius of 20 is half the tube's
        // height, so it caps the tube exactly.
        p.Circle(940, 550, 20, Hex("#2F3640"));
        p.Vignette(0.25f);
    }

    static void ForestTrail(Painter p)
    {
        p.Rect(0, 0, 1200, 800, Vertical(0, 800, Hex("#CFE3C8"), Hex("#7FA36A")));
        p.Glow(760, 160, 500, A(Hex("#FFF6D0"), 200));
        // Layers of trees, lighter at the back.
        for (int layer = 0; layer < 4; layer++)
        {
            // Runs from 0 at the back to 1 at the front, and the float divisor avoids integer
            // division. Back trees are 156 to 252 tall and 50 to 90 apart, front ones 338 to 546
            // tall and 100 to 180 apart.
            float t = layer / 3f;
            var col = Mix(Hex("#B8D2B0"), Hex("#2E5A3A"), t);
            for (float x = -40; x < 1240; x += p.Rand(50, 90) * (1 + t))
                p.Conifer(x, 520 + layer * 60, p.Rand(260, 420) * (0.6f + t * 0.7f), col);
        }
        // Light rays.
        for (int i = 0; i < 6; i++)
        {
            float x = 600 + i * 70;
            // Rays fan out from (760, 100) and fade to nothing at the bottom. Each base is 80 wide
            // while rays step by 70, so neighbours overlap by 10 there.
            using var ray = Linear(new SKPoint(760, 100), new SKPoint(x - 200, 800), A(Hex("#FFF8D8"), 90), A(Hex("#FFF8D8"), 0));
            p.Poly(ray, 760, 100, x - 250, 800, x - 170, 800);
        }
        // The trail.
        using (var path = new SKPath())
        {
            path.MoveTo(620, 560); path.CubicTo(560, 640, 760, 700, 520, 800); path.LineTo(860, 800); path.CubicTo(900, 700, 640, 640, 660, 560); path.Close();
            p.Fill(path, Vertical(560, 800, Hex("#D8C39A"), Hex("#A88A5E")));
        }
        p.Rect(0, 740, 1200, 800, A(Hex("#2E4A2A"), 100));
        p.Conifer(120, 820, 620, Hex("#24452E"));
        p.Conifer(1080, 830, 680, Hex("#24452E"));
        p.Person(650, 620, 70, Hex("#C94C4C"));
        p.Person(690, 628, 66, Hex("#33658A"));
        // Ferns and flowers.
        for (int i = 0; i < 80; i++)
        {
            float x = p.Rand(0, 1200), y = p.Rand(700, 800);
            // Keeps the trail clear, since its bottom edge runs from 520 to 860. Skipped plants
            // are not replaced, so fewer than 80 may appear.
            if (x > 500 && x < 880) continue;
            p.Circle(x, y, p.Rand(6, 14), Mix(Hex("#3F6B3A"), Hex("#7FA65A"), p.Rand(0, 1)));
        }
        p.Vignette(0.35f);
    }

    static void FortressView(Painter p)
    {
        // From the ramparts: battlements in front, the valley and the river town below.
        var haze = Hex("#E8EEF0");
        p.Sky(450, Hex("#3E86C6"), Hex("#96C8E8"), Hex("#EFF2EC"));
        p.Clouds(4, 60, 220, Hex("#FFFFFF"), Hex("#D6E4EC"));
        p.Ridge(330, 50, 700, Mix(Hex("#8EA6C0"), haze, 0.5f), Mix(Hex("#8EA6C0"), haze, 0.45f));
        p.Ridge(380, 40, 500, Mix(Hex("#7EA080"), haze, 0.4f), Mix(Hex("#7EA080"), haze, 0.35f));
        p.Rect(0, 400, 1200, 800, Vertical(400, 800, Mix(Hex("#8DB56A"), haze, 0.2f), Hex("#5E8A4A")));
        using (var river = new SKPath())
        {
            river.MoveTo(-20, 470); river.CubicTo(400, 420, 700, 540, 1220, 440); river.LineTo(1220, 480); river.CubicTo(700, 600, 400, 470, -20, 520); river.Close();
            p.Fill(river, Vertical(420, 560, Hex("#A6D0E2"), Hex("#5C9CC0")));
        }
        p.Cathedral(520, 470, 0.35f, Hex("#E3C9A8"), Hex("#9C4A3A"));
        p.HouseRow(180, 1000, 520, 40, 70, 30, 55);
        p.HouseRow(100, 1100, 580, 50, 80, 36, 60);
        p.Bridge(720, 1000, 505, 525, 4, Hex("#C9A98A"));
        // Rampart stones in the foreground.
        var stone = Hex("#BFA98A");
        p.Rect(0, 650, 1200, 800, Vertical(650, 800, Lighter(stone, 0.1f), Darker(stone, 0.25f)));
        for (float x = 0; x < 1200; x += 180)
        {
            // Battlements are 110 wide every 180, leaving gaps of 70 to look through. They reach
            // down to 660, 10 into the wall that starts at 650, so no seam shows.
            p.Rect(x, 560, x + 110, 660, Vertical(560, 660, Lighter(stone, 0.15f), Darker(stone, 0.1f)));
            p.Rect(x, 560, x + 110, 570, Lighter(stone, 0.2f));
        }
        // Joint lines are 28 apart, and even rows start at -45 while odd ones start at 0. That
        // half-block shift gives a masonry bond, and drawing 86 of every 90 units leaves small
        // breaks.
        for (int row = 0; row < 5; row++)
            for (float x = (row % 2) * 45 - 45; x < 1200; x += 90)
                p.Line(x, 670 + row * 28, x + 86, 670 + row * 28, A(Darker(stone, 0.35f), 80), 2);
        p.Person(980, 650, 150, Hex("#F26419"));
        p.Vignette(0.3f);
    }

    static void FestivalLanterns(Painter p)
    {
        p.Night = true;
        p.Sky(520, Hex("#070B22"), Hex("#1B1F4A"), Hex("#4A2E5E"));
        p.Stars(180, 360);
        float water = 520;
        var lanternCols = new[] { Hex("#FF9F43"), Hex("#FFC857"), Hex("#FF6B6B"), Hex("#FFD98A") };
        p.Reflect(water, Hex("#0A0E28"), 150, () =>
        {
            p.RoofSilhouette(-10, 1210, 470, 40, 110, Hex("#1A1A36"), true);
            p.Cathedral(820, 470, 0.5f, Hex("#E7D3B5"), Hex("#A04A38"));
            p.Rect(0, 468, 1200, water, Vertical(468, water, Hex("#3A2A5A"), Hex("#2A1E4A")));
            p.Bridge(520, 1220, 440, water, 3, Hex("#C9A98A"));
            // This string ends at (560, 380), where the next begins, so the two read as one run.
            // Both are inside the delegate and so belong to the reflected shoreline.
            p.LanternString(-20, 330, 560, 380, 60, 10, 9, lanternCols);
            p.LanternString(560, 380, 1220, 330, 50, 10, 9, lanternCols);
        });
        p.Water(water, A(Hex("#2A1E4A"), 80), A(Hex("#05060F"), 200));
        // Floating lanterns on the river and rising into the sky.
        for (int i = 0; i < 40; i++)
        {
            // Nearness from about 0.08 at y = 560 to 0.96 at y = 790. It sets both the lantern's
            // radius, roughly 4.6 to 11.7, and the length and offset of the glint beneath it.
            float y = p.Rand(560, 790), t = (y - 540) / 260f;
            float x = p.Rand(0, 1200);
            // The 4 is the length of lanternCols written by hand, with the upper bound excluded.
            // If the array gets shorter, this and the sky lanterns below must follow or the index
            // can run out of range.
            p.Lantern(x, y, 4 + 8 * t, lanternCols[p.RandInt(0, 4)]);
            p.Line(x - 10 * t, y + 10 + 10 * t, x + 10 * t, y + 10 + 10 * t, A(Hex("#FFC857"), 90), 2);
        }
        for (int i = 0; i < 26; i++) p.Lantern(p.Rand(0, 1200), p.Rand(40, 280), p.Rand(3, 7), lanternCols[p.RandInt(0, 4)]);
        p.Shimmer(water + 6, 800, 90, A(Hex("#FFB65C"), 110));
        p.Vignette(0.45f);
    }

    static void FestivalSquare(Painter p)
    {
        p.Night = true;
        p.Sky(520, Hex("#060A20"), Hex("#1A1E4A"), Hex("#3E2A5A"));
        p.Stars(120, 300);
        p.Fireworks(300, 150, 110, Hex("#FF6B6B"));
        p.Fireworks(880, 110, 90, Hex("#FFD166"));
        p.Fireworks(620, 230, 70, Hex("#6BD3FF"));
        p.ClockTower(600, 560, 0.8f, Hex("#D9C09A"));
        // The two rows of houses leave 520 to 680 open, so the clock tower at x = 600, painted
        // before them, stays visible between them.
        p.HouseRow(-20, 520, 560, 190, 250, 80, 120);
        p.HouseRow(680, 1220, 560, 190, 250, 80, 120);
        p.Rect(0, 560, 1200, 800, Vertical(560, 800, Hex("#4A3A4E"), Hex("#1E1828")));
        var cols = new[] { Hex("#FF9F43"), Hex("#FFC857"), Hex("#FF6B6B"), Hex("#9BE564"), Hex("#6BD3FF") };
        p.LanternString(-20, 340, 600, 420, 60, 12, 8, cols);
        p.LanternString(600, 420, 1220, 330, 60, 12, 8, cols);
        p.LanternString(-20, 420, 1220, 440, 90, 22, 7, cols);
        // Musicians' stage and the crowd.
        p.Rect(470, 600, 730, 640, Hex("#5A2E2E"));
        // The glow falls after the stage and before the musicians, which puts the light behind
        // them. The musicians' y of 600 is the stage's top edge.
        p.Glow(600, 590, 220, A(Hex("#FFC86B"), 120));
        p.Person(540, 600, 70, Hex("#C94C4C"));
        p.Person(600, 600, 74, Hex("#F6AE2D"));
        p.Person(660, 600, 70, Hex("#33658A"));
        p.Crowd(0, 1200, 700, 110, 26);
        p.Vignette(0.45f);
    }
}

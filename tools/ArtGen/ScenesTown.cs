/*
 * Paints the town pictures of the illustration set, each as a fixed sequence of calls on a
 * Painter. RegisterTown passes each scene method to Add with a name and a pixel size, and the
 * scene then works in literal coordinates for that size. Drawing runs from the backdrop to the
 * foreground, because later shapes cover earlier ones, so the order of calls is the depth order.
 * What carries over between calls is the painter itself: its canvas, its random numbers and the
 * Night and Snow flags, which have to be set before the calls they should affect.
 */
using SkiaSharp;
using static ArtGen.Painter;

namespace ArtGen;

static partial class Illustrations
{
    /// <summary>
    /// The sizes here and the coordinates in the scenes belong together: a scene registered at 1200
    /// by 800 uses literals such as 600 for its middle and 800 for its bottom edge. Changing a size
    /// here does not rescale the drawing. A scene method that is not listed here is not registered
    /// by this class.
    /// </summary>
    static partial void RegisterTown()
    {
        Add("town_panorama", 1200, 800, TownPanorama, 0.62f);
        Add("fortress_day", 1200, 800, FortressDay, 0.6f);
        Add("fortress_night", 1200, 800, FortressNight, 0.55f);
        Add("fortress_gate", 1200, 800, FortressGate);
        Add("cathedral_front", 1200, 800, CathedralFront);
        Add("cathedral_night", 800, 1200, CathedralNight);
        Add("clocktower", 800, 1200, ClockTowerScene);
        Add("market_square", 1200, 800, MarketSquare, 0.45f);
        Add("market_produce", 1200, 800, MarketProduce);
        Add("cafe_terrace", 1200, 800, CafeTerrace);
        Add("oldtown_street", 1200, 800, OldTownStreet);
        Add("oldtown_roofs", 1200, 800, OldTownRoofs);
        Add("winter_town", 1200, 800, WinterTown);
        Add("bridge_river", 1200, 800, BridgeRiver);
        Add("museum_facade", 1200, 800, MuseumFacade);
        Add("park_fountain", 1200, 800, ParkFountain);
    }

    // Golden hour over the whole town: fortress hill, towers, the old town and the stone bridge.
    static void TownPanorama(Painter p)
    {
        // The far ridge's colours are mixed with this haze while the nearer ridge gets plain ones,
        // so distance shows as a shift in colour.
        var haze = Hex("#F6C68B");
        p.Sky(520, Hex("#3D4F8C"), Hex("#B46C8A"), Hex("#F29E6B"), Hex("#FCD9A0"));
        p.Sun(300, 430, 34, Hex("#FFF3C4"), Hex("#FFB35C"));
        p.Clouds(5, 110, 290, A(Hex("#FCD6B8"), 235), A(Hex("#B86A86"), 220));
        p.Ridge(430, 50, 700, Mix(Hex("#7A6A9C"), haze, 0.35f), Mix(Hex("#8C6E8E"), haze, 0.3f));
        p.Ridge(470, 34, 520, Hex("#7E5E7A"), Hex("#6E5470"));
        // Fortress hill on the right.
        p.Hill(640, 1300, 960, 330, 600, Hex("#7E8A5A"), Hex("#4E5A3E"));
        p.Fortress(960, 352, 0.62f, Hex("#CDB79A"));
        // Repeats the fortress's x, y and scale and the hill's two colours. Move or recolour one
        // of the three and the others must follow, or the foot no longer fits the slope it blends
        // into.
        p.Foot(960, 352, 0.62f, Hex("#7E8A5A"), Hex("#4E5A3E"));
        // Height of the waterline, used by the reflection, water, light path and shimmer. The
        // house row's base is a literal 610 and must be changed along with it.
        float water = 610;
        // Only what the callback draws is handed to Reflect. The sky, hill and fortress are
        // already on the canvas, and the bridge and boats come later so that they lie over the
        // water.
        p.Reflect(water, Hex("#2E4A6E"), 150, () =>
        {
            p.RoofSilhouette(0, 1200, 560, 40, 90, Hex("#8A5E6E"));
            p.Cathedral(420, 560, 0.62f, Hex("#E3C9A8"), Hex("#9C4A3A"));
            p.HouseRow(-20, 1220, 610, 70, 120, 55, 95);
        });
        p.Water(water, A(Hex("#F3B27A"), 0), A(Hex("#2E3F66"), 120));
        // The 300 repeats the sun's x, which keeps the streak of light under the sun.
        p.LightPath(300, water + 6, 800, 60, A(Hex("#FFE3A6"), 200));
        p.Bridge(560, 1200, 650, 700, 5, Hex("#C9A98A"));
        p.Boat(260, 735, 46, Hex("#2F5D7C"), true, Hex("#F4E9D8"));
        p.Boat(820, 770, 36, Hex("#8E3B2B"));
        p.Shimmer(water + 10, 800, 80, A(Hex("#FFE0B0"), 140));
        // Comes last here and in the other scenes, so that it acts on the finished picture and no
        // later shape escapes it.
        p.Vignette(0.35f);
    }

    /// <summary>
    /// The two near hills are painted after the path and the tree lines, so they hide whatever they
    /// overlap. The round trees, cypress and crowd follow, to stand in front of them.
    /// </summary>
    static void FortressDay(Painter p)
    {
        p.Sky(600, Hex("#3F88C5"), Hex("#8CC6E8"), Hex("#E6F2F4"));
        p.Clouds(7, 90, 330, Hex("#FFFFFF"), Hex("#D3E2EE"));
        p.Ridge(470, 60, 900, Hex("#9BB7C9"), Hex("#A9C2CF"));
        p.Ridge(520, 40, 600, Hex("#7FA37E"), Hex("#6C9270"));
        p.Hill(250, 1250, 720, 330, 820, Hex("#8DB56A"), Hex("#4F7D45"));
        p.Fortress(720, 380, 0.9f, Hex("#D9C4A3"));
        p.Foot(720, 380, 0.9f, Hex("#8DB56A"), Hex("#4F7D45"));
        // Winding path up the hill.
        using (var path = new SKPath())
        {
            // One closed outline: the left edge climbs from (300, 800) to (620, 470), a 20 px step
            // crosses over, and the right edge returns to (380, 800). The path is therefore 80 px
            // wide at the bottom and 20 px at the top, which makes it recede.
            path.MoveTo(300, 800); path.CubicTo(500, 690, 420, 560, 620, 470); path.LineTo(640, 470); path.CubicTo(470, 580, 560, 700, 380, 800); path.Close();
            p.Fill(path, Hex("#E2CFA6"));
        }
        p.TreeLine(-20, 320, 620, 26, 40);
        p.TreeLine(960, 1220, 600, 24, 38);
        p.Hill(-200, 700, 150, 620, 820, Hex("#6FA35A"), Hex("#3F6B3C"));
        p.Hill(800, 1500, 1200, 640, 820, Hex("#6FA35A"), Hex("#3F6B3C"));
        // Fixed entries of Leaves instead of a random pick, so these two trees keep their colours.
        // The palette must hold at least three entries.
        p.RoundTree(120, 720, 70, Leaves[0]);
        p.RoundTree(1080, 730, 60, Leaves[2]);
        p.Cypress(200, 740, 150, Hex("#3E6B45"));
        p.Crowd(470, 600, 640, 26, 4);
        p.Vignette(0.25f);
    }

    static void FortressNight(Painter p)
    {
        // The flag sits on the painter, not on a single call, so it holds for all calls that
        // follow until it is changed.
        p.Night = true;
        var sky = Hex("#0E1634");
        p.Sky(600, Hex("#060A1E"), sky, Hex("#2A3466"), Hex("#4A4C7E"));
        p.Stars(260, 520);
        p.Moon(240, 150, 40, Hex("#0B1230"));
        p.Ridge(500, 40, 800, Hex("#1C2348"), Hex("#1A1F3E"));
        p.Hill(200, 1300, 700, 340, 760, Hex("#26305A"), Hex("#141a36"));
        // Painted before the fortress, so the light spreads behind the walls and not over them.
        p.Glow(700, 330, 420, A(Hex("#FFB65C"), 70));
        p.Fortress(700, 380, 0.95f, Hex("#D9C4A3"));
        // Foot alone is drawn with the flag off. It receives the hill's own dark colours, and the
        // flag goes back on straight afterwards for the lights and the lit silhouettes.
        p.Night = false;
        p.Foot(700, 380, 0.95f, Hex("#26305A"), Hex("#141a36"));
        p.Night = true;
        // Floodlights at the wall foot.
        foreach (float x in new[] { 520f, 700, 880 }) p.Glow(x, 385, 120, A(Hex("#FFCB7A"), 110));
        float water = 690;
        p.Reflect(water, Hex("#0A1130"), 120, () =>
        {
            p.RoofSilhouette(-10, 1210, 700, 30, 80, Hex("#151A33"), true);
        });
        p.Water(water, A(Hex("#1A2550"), 100), A(Hex("#050818"), 200));
        // The 240 is the moon's x, so the two must be moved together.
        p.LightPath(240, water + 4, 800, 50, A(Hex("#E6E9FF"), 150));
        p.Shimmer(water + 10, 800, 60, A(Hex("#FFCB7A"), 120));
        p.Vignette(0.45f);
    }

    static void FortressGate(Painter p)
    {
        p.Sky(500, Hex("#5A9BD3"), Hex("#A9D4EC"), Hex("#F1EEDC"));
        p.Clouds(5, 80, 240, Hex("#FFFFFF"), Hex("#DCE6EE"));
        var stone = Hex("#CDB592");
        // A big curtain wall filling the view, with the arched gate and a drawbridge.
        p.Rect(0, 300, 1200, 640, Vertical(300, 640, Lighter(stone, 0.12f), Darker(stone, 0.2f)));
        p.Battlements(0, 1200, 300, 34, stone);
        // Masonry courses: twelve rows 28 px apart, from y 320 to 628, which stays inside the
        // wall's 300 to 640. Dashes of 76 px on an 80 px pitch leave the joints. Even rows start
        // at -40 and odd rows at 0, so the joints shift by half a block from one course to the
        // next.
        for (int row = 0; row < 12; row++)
            for (float x = (row % 2) * 40 - 40; x < 1200; x += 80)
                p.Line(x, 320 + row * 28, x + 76, 320 + row * 28, A(Darker(stone, 0.3f), 70), 2);
        // The towers stand 370 px either side of the middle at 600. The f on the first number
        // makes the whole array float, which the loop variable needs.
        foreach (float tx in new[] { 230f, 970 })
        {
            p.Rect(tx - 110, 180, tx + 110, 640, Horizontal(tx - 110, tx + 110, Lighter(stone, 0.2f), stone, Darker(stone, 0.3f)));
            p.Battlements(tx - 120, tx + 120, 180, 36, stone);
            p.Rect(tx - 10, 260, tx + 10, 330, Hex("#2A2622"));
            p.Line(tx, 180, tx, 70, Hex("#3B3B3B"), 4);
            p.Poly(Hex("#C0392B"), tx, 70, tx + 80, 90, tx, 112);
        }
        using (var gate = new SKPath())
        {
            // The arch is a rectangle plus a circle of radius 100 centred on its top edge. Under
            // Skia's default winding fill the overlapping half stays solid; an even-odd fill would
            // cut a hole there.
            gate.AddRect(new SKRect(500, 420, 700, 640));
            gate.AddCircle(600, 420, 100);
            using var frame = new SKPath();
            frame.AddRect(new SKRect(480, 420, 720, 640));
            frame.AddCircle(600, 420, 120);
            // The frame has the same shape as the gate but is 20 px larger, and it must be filled
            // first: the gate then covers its middle and leaves a 20 px rim of stone.
            p.Fill(frame, Darker(stone, 0.15f));
            p.Fill(gate, Vertical(320, 640, Hex("#2A2420"), Hex("#4A3C30")));
        }
        // Portcullis.
        for (float x = 510; x < 700; x += 24) p.Line(x, 330, x, 470, A(Hex("#1A1614"), 220), 5);
        for (float y = 350; y < 470; y += 24) p.Line(505, y, 695, y, A(Hex("#1A1614"), 220), 4);
        p.Rect(0, 640, 1200, 800, Vertical(640, 800, Hex("#B9A27E"), Hex("#8F7A5A")));
        p.Poly(Vertical(640, 800, Hex("#8A5E3C"), Hex("#6A4428")), 500, 640, 700, 640, 780, 800, 420, 800);
        // The factor 0.5 is the slope of the deck's sides, which widen by 80 px over 160 px of
        // height. At y = 650 a plank runs from 495 to 705, exactly from edge to edge. If the deck
        // polygon changes, this factor must change too.
        for (float y = 650; y < 800; y += 16) p.Line(420 + (800 - y) * 0.5f, y, 780 - (800 - y) * 0.5f, y, A(Hex("#3A2A1C"), 120), 2);
        p.Crowd(300, 460, 700, 90, 3);
        p.Crowd(760, 1000, 720, 96, 4);
        p.Vignette(0.3f);
    }

    static void CathedralFront(Painter p)
    {
        p.Sky(560, Hex("#4F93CF"), Hex("#9FCCEB"), Hex("#F4EAD5"));
        p.Clouds(5, 80, 260, Hex("#FFFFFF"), Hex("#D8E4EE"));
        p.HouseRow(-20, 330, 640, 200, 270, 80, 120);
        p.HouseRow(870, 1220, 640, 200, 270, 80, 120);
        p.Cathedral(600, 640, 1.05f, Hex("#E7D3B5"), Hex("#A04A38"));
        // Paved square in front.
        p.Rect(0, 640, 1200, 800, Vertical(640, 800, Hex("#D8C6A8"), Hex("#B8A080")));
        // Joints fan out from a common point: 20 px apart at the top of the square and 110 px at
        // the bottom, so they would meet about 36 px above its upper edge. The outermost run far
        // past the canvas sides to fill the lower corners.
        for (int i = -12; i <= 12; i++) p.Line(600 + i * 20, 640, 600 + i * 110, 800, A(Hex("#8F7A5E"), 90), 1.5f);
        // Each step is a quarter of the distance from 620, so the gaps widen towards the viewer:
        // 7.5 px at first, then about 9.4. The start must lie below 620 on the canvas, since at
        // exactly 620 the step would be zero and the loop would not end.
        for (float y = 650; y < 800; y += (y - 620) * 0.25f) p.Line(0, y, 1200, y, A(Hex("#8F7A5E"), 80), 1.5f);
        p.Crowd(120, 1080, 720, 80, 14);
        p.Vignette(0.25f);
    }

    static void CathedralNight(Painter p)
    {
        p.Night = true;
        p.Sky(900, Hex("#050A1E"), Hex("#16204A"), Hex("#3B3F78"), Hex("#6A5A8A"));
        p.Stars(200, 600);
        p.Moon(640, 180, 34, Hex("#0A1130"));
        p.Glow(400, 700, 500, A(Hex("#FFB65C"), 80));
        p.Cathedral(400, 1000, 1.25f, Hex("#E7D3B5"), Hex("#A04A38"));
        // Painted after the cathedral, unlike in the daytime view, so the houses at both sides
        // overlap it and frame it.
        p.HouseRow(-60, 120, 1000, 260, 340, 80, 110);
        p.HouseRow(680, 860, 1000, 260, 340, 80, 110);
        p.Rect(0, 1000, 800, 1200, Vertical(1000, 1200, Hex("#2A2A44"), Hex("#141426")));
        foreach (float x in new[] { 150f, 650 })
        {
            p.Line(x, 1080, x, 940, Hex("#101018"), 6);
            p.Circle(x, 930, 10, Hex("#FFE2A0"));
            p.Glow(x, 930, 110, A(Hex("#FFC86B"), 140));
            // A second, fainter glow at the foot of the post, alpha 60 against 140 at the lamp,
            // serves as the pool of light on the ground.
            p.Glow(x, 1090, 140, A(Hex("#FFC86B"), 60));
        }
        p.Crowd(220, 580, 1110, 90, 5);
        p.Vignette(0.5f);
    }

    static void ClockTowerScene(Painter p)
    {
        p.Sky(900, Hex("#3D7FC1"), Hex("#8BC2E6"), Hex("#EFE7D2"));
        p.Clouds(4, 120, 420, Hex("#FFFFFF"), Hex("#D5E2EC"));
        p.HouseRow(-30, 260, 1000, 330, 430, 90, 130);
        p.HouseRow(540, 830, 1000, 330, 430, 90, 130);
        p.ClockTower(400, 1000, 1.45f, Hex("#D9C09A"));
        p.Rect(0, 1000, 800, 1200, Vertical(1000, 1200, Hex("#D8C6A8"), Hex("#B09878")));
        // The distance from 980 grows by a factor of 1.22 on each pass, starting at 30, so the
        // paving lines spread out towards the viewer. The start value has to stay above 980 for y
        // to advance.
        for (float y = 1010; y < 1200; y += (y - 980) * 0.22f) p.Line(0, y, 800, y, A(Hex("#8F7A5E"), 90), 1.5f);
        p.Crowd(60, 740, 1090, 100, 9);
        // Pigeons.
        for (int i = 0; i < 6; i++)
        {
            float x = p.Rand(200, 700), y = p.Rand(180, 420);
            // Paint and path wrap native Skia objects. Declared inside the loop body with using,
            // they are released at the end of each pass.
            using var b = StrokeP(Hex("#33384A"), 3);
            using var path = new SKPath();
            // Two arcs meet at the bird's body (x, y), giving a 28 px wingspan. A quadratic curve
            // reaches only half the height of its control point here, so each wing rises 4 px, not
            // 8.
            path.MoveTo(x - 14, y); path.QuadTo(x - 6, y - 8, x, y); path.QuadTo(x + 6, y - 8, x + 14, y);
            p.C.DrawPath(path, b);
        }
        p.Vignette(0.25f);
    }

    static void MarketSquare(Painter p)
    {
        p.Sky(500, Hex("#5FA3D8"), Hex("#A8D2EC"), Hex("#F6ECD6"));
        p.Clouds(4, 70, 200, Hex("#FFFFFF"), Hex("#DCE6EE"));
        p.ClockTower(540, 520, 0.9f, Hex("#D9C09A"));
        p.HouseRow(-20, 470, 520, 170, 230, 70, 110);
        p.HouseRow(610, 1220, 520, 170, 230, 70, 110);
        p.Rect(0, 520, 1200, 800, Vertical(520, 800, Hex("#E2CFAE"), Hex("#BFA684")));
        for (float y = 530; y < 800; y += (y - 500) * 0.2f) p.Line(0, y, 1200, y, A(Hex("#8F7A5E"), 70), 1.5f);
        // This crowd is drawn before the stalls and stands behind them; the second one, lower on
        // the canvas, is drawn after them and stands in front.
        p.Crowd(40, 1160, 575, 55, 10);
        var awnings = new[] { (Hex("#C0392B"), Hex("#F5EEDC")), (Hex("#1F6F78"), Hex("#F5EEDC")), (Hex("#E08E2B"), Hex("#F5EEDC")), (Hex("#2F5D8A"), Hex("#F5EEDC")), (Hex("#7A9A3A"), Hex("#F5EEDC")) };
        float x = 20;
        for (int i = 0; i < 5; i++)
        {
            var (a, b) = awnings[i];
            // Stalls start at x = 20, 256, 492, 728 and 964, with alternate ones 20 px lower to
            // break the line. The loop count also indexes awnings, so it must not exceed the
            // number of colour pairs.
            p.Stall(x, 700 + (i % 2) * 20, 200, 150, a, b);
            x += 236;
        }
        p.Crowd(60, 1140, 785, 120, 8);
        p.Vignette(0.25f);
    }

    static void MarketProduce(Painter p)
    {
        p.Rect(0, 0, 1200, 800, Vertical(0, 800, Hex("#F3E3C3"), Hex("#D7BE96")));
        // Striped awning filling the top.
        for (int i = 0; i < 14; i++)
        {
            // Stripes are 90 px wide on a 90 px pitch, so they touch without gaps, and lean 10 px
            // to the right at the lower edge. The last one reaches past x = 1200, which keeps the
            // right side covered.
            var col = i % 2 == 0 ? Hex("#C0392B") : Hex("#F7F0E1");
            p.Poly(col, i * 90 - 20, 0, i * 90 + 70, 0, i * 90 + 80, 150, i * 90 - 10, 150);
            using var sc = new SKPath();
            // The arc starts at the right and sweeps 180 degrees clockwise, which is the lower
            // half of the circle. Its centre lies at y = 150, on the stripe's lower edge, so the
            // scallop hangs down to 195 in the stripe's own colour.
            sc.AddArc(new SKRect(i * 90 - 10, 105, i * 90 + 80, 195), 0, 180);
            p.Fill(sc, col);
        }
        // A translucent band that starts just above the scallop tips at 195, as the awning's
        // shadow on the wall.
        p.Rect(0, 190, 1200, 230, A(SKColors.Black, 30));
        // Baskets of fruit and vegetables.
        var goods = new[] { Hex("#E94F37"), Hex("#F6AE2D"), Hex("#7DB05A"), Hex("#8E3B66"), Hex("#F28C28"), Hex("#E8D36A"), Hex("#B3261E"), Hex("#5C8F3A") };
        // The second row sits 220 px lower and 60 px further right than the first, so its baskets
        // fall between those behind. Its last basket is centred at 1130 and is cut off by the
        // canvas edge.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 5; i++)
            {
                float cx = 130 + i * 235 + row * 60, cy = 420 + row * 220;
                var wood = Hex("#A2703F");
                p.Poly(Vertical(cy, cy + 120, Lighter(wood, 0.1f), Darker(wood, 0.3f)), cx - 110, cy, cx + 110, cy, cx + 90, cy + 120, cx - 90, cy + 120);
                for (int k = 0; k < 4; k++) p.Line(cx - 105 + k * 3, cy + 20 + k * 28, cx + 105 - k * 3, cy + 20 + k * 28, A(Darker(wood, 0.4f), 140), 3);
                // Stepping by 3 through eight colours gives no repeats within a row: indexes 0, 3,
                // 6, 1, 4 in the first and 5, 0, 3, 6, 1 in the second. A goods count divisible by
                // 3 would bring repeats.
                var f = goods[(i * 3 + row * 5) % goods.Length];
                for (int k = 0; k < 26; k++)
                {
                    // The last term pushes fruit down the further it lies from the basket's
                    // middle, about 17 px at 95 px out, so the pile forms a dome.
                    float fx = cx + p.Rand(-95, 95), fy = cy - p.Rand(-4, 36) + MathF.Abs(fx - cx) * 0.18f;
                    float r = p.Rand(15, 21);
                    // The gradient's centre is moved up and left by 0.35 of the radius, so each
                    // fruit looks round and lit from the upper left.
                    using var fp = Radial(fx - r * 0.35f, fy - r * 0.35f, r * 1.4f, Lighter(f, 0.45f), f, Darker(f, 0.3f));
                    p.C.DrawCircle(fx, fy, r, fp);
                    // A leaf goes on fruits 0, 3, 6 and so on, nine per basket. It is drawn along
                    // with its fruit, so fruits placed later can cover it.
                    if (k % 3 == 0) p.Poly(Hex("#4F7D3A"), fx, fy - r, fx + 8, fy - r - 8, fx + 3, fy - r + 2);
                }
            }
        p.Vignette(0.3f);
    }

    static void CafeTerrace(Painter p)
    {
        p.Night = true;
        p.Sky(600, Hex("#1B2A55"), Hex("#5A4D8C"), Hex("#D98A7A"), Hex("#F2C08A"));
        p.Stars(60, 200, 1.6f);
        p.HouseRow(-20, 1220, 560, 260, 360, 110, 170);
        p.Rect(0, 560, 1200, 800, Vertical(560, 800, Hex("#5A4A58"), Hex("#2E2634")));
        for (float y = 570; y < 800; y += (y - 540) * 0.2f) p.Line(0, y, 1200, y, A(Hex("#1A1420"), 90), 1.5f);
        // The two strings start and end outside the canvas and overlap between x = 580 and 620, so
        // no gap shows in the middle.
        p.LanternString(-20, 230, 620, 250, 60, 12, 7, Hex("#FFD27A"), Hex("#FFE7A8"));
        p.LanternString(580, 250, 1220, 220, 70, 12, 7, Hex("#FFD27A"), Hex("#FFE7A8"));
        // Tables with umbrellas and chairs.
        for (int i = 0; i < 4; i++)
        {
            // The y here is the ground under the table, and every part below is measured from it.
            // Moving one table takes only this line.
            float x = 170 + i * 290, y = 690 + (i % 2) * 30;
            var umb = i % 2 == 0 ? Hex("#B4453A") : Hex("#E7DCC4");
            p.Line(x, y - 40, x, y - 240, Hex("#2A2222"), 5);
            using (var u = new SKPath())
            {
                u.MoveTo(x - 130, y - 200); u.QuadTo(x, y - 300, x + 130, y - 200); u.Close();
                // The canopy's control point lies at y - 300, but the curve itself peaks at y -
                // 250. Filling after the pole hides the pole's tip at y - 240 inside the canopy.
                p.Fill(u, Vertical(y - 300, y - 200, Lighter(umb, 0.1f), Darker(umb, 0.3f)));
            }
            // The wide glow goes down before the table top, so the table stays crisp. The candle's
            // own glow is added after the flame and lies over it.
            p.Glow(x, y - 60, 120, A(Hex("#FFC86B"), 110));
            p.Oval(x - 70, y - 58, x + 70, y - 38, Hex("#E8DFD0"));
            p.Line(x, y - 40, x, y, Hex("#2A2222"), 6);
            p.Line(x - 30, y, x + 30, y, Hex("#2A2222"), 5);
            p.Circle(x - 12, y - 64, 8, Hex("#FFEFC4"));
            p.Glow(x - 12, y - 64, 40, A(Hex("#FFD27A"), 180));
            p.Rect(x + 20, y - 78, x + 30, y - 58, Hex("#7A2A3A"));
            p.Person(x - 95, y + 10, 120, Pick(p, Clothes));
            p.Person(x + 95, y + 10, 120, Pick(p, Clothes));
        }
        p.Vignette(0.45f);
    }

    /// <summary>
    /// Draws an index from the painter's random numbers. It needs a non-empty array and relies on
    /// RandInt leaving out its upper bound, because cols.Length itself is not a valid index.
    /// </summary>
    static SKColor Pick(Painter p, SKColor[] cols) => cols[p.RandInt(0, cols.Length)];

    static void OldTownStreet(Painter p)
    {
        // A narrow lane in one-point perspective: facades recede to the vanishing point.
        float vx = 620, vy = 420;
        p.Sky(420, Hex("#6AAEE0"), Hex("#BFE0F0"), Hex("#F7EBD0"));
        p.Clouds(3, 60, 160, Hex("#FFFFFF"), Hex("#DCE6EE"), 100, 180);
        // The tower's base at vy + 40 nearly meets the far end of the lane at vy + 42, so it
        // closes the view. The facades and the lane are painted over it.
        p.ClockTower(vx, vy + 40, 0.45f, Hex("#D9C09A"));
        foreach (int side in new[] { -1, 1 })
        {
            // The outer edge of this side of the street: facades run from here inwards to the
            // vanishing point, left ones with rising x and right ones with falling x.
            float near = side < 0 ? 0 : 1200;
            for (int i = 0; i < 6; i++)
            {
                float t0 = i / 6f, t1 = (i + 1) / 6f;
                // Eases equal steps into shrinking ones, so houses get narrower with distance. Of
                // six steps the first covers about 28 percent of the depth (0 to 0.28) and the
                // last about 4 percent (0.96 to 1).
                float ease0 = 1 - MathF.Pow(1 - t0, 1.8f), ease1 = 1 - MathF.Pow(1 - t1, 1.8f);
                // Each side aims 60 px beyond the vanishing point but stops at 82 percent of the
                // way, which leaves the lane open. The left row ends at 680 * 0.82, about x = 558,
                // and the right row at about x = 675.
                float x0 = near + (vx - near + side * -60) * ease0 * 0.82f, x1 = near + (vx - near + side * -60) * ease1 * 0.82f;
                float top0 = 0 + (vy - 180) * ease0 * 0.82f + 40, top1 = 0 + (vy - 180) * ease1 * 0.82f + 40;
                float bot0 = 800 + (vy + 40 - 800) * ease0 * 0.82f, bot1 = 800 + (vy + 40 - 800) * ease1 * 0.82f;
                // One random offset per house varies the roof height. It is scaled by 1 - ease, so
                // 30 px at the near edge of the street shrinks to about 1 px on the furthest
                // house.
                float jitter = p.Rand(-30, 30);
                var wall = p.Pick(Plaster);
                var quadTop0 = top0 + jitter * (1 - ease0); var quadTop1 = top1 + jitter * (1 - ease1);
                var tl = new SKPoint(x0, quadTop0); var tr = new SKPoint(x1, quadTop1);
                var br = new SKPoint(x1, bot1); var bl = new SKPoint(x0, bot0);
                // On the right side the near edge has the larger x, so the corners come out
                // mirrored. Swapping the pairs puts tl and bl back on the left, which the drawing
                // mapped onto the quad needs to avoid being flipped.
                if (side > 0) { (tl, tr) = (tr, tl); (bl, br) = (br, bl); }
                var facade = new SKRect(0, 0, 400, 600);
                // Inside the callback coordinates are those of a flat 400 by 600 facade, not of
                // the canvas; the perspective comes from the mapping to the four corners. The same
                // numbers therefore serve near and far houses.
                p.OnQuad(facade, tl, tr, br, bl, () =>
                {
                    p.Rect(0, 0, 400, 600, Horizontal(0, 400, Lighter(wall, 0.08f), Darker(wall, side < 0 ? 0.05f : 0.2f)));
                    p.Windows(30, 40, 370, 440, 3, 3, p.Chance(0.3));
                    p.Rect(0, 570, 400, 600, Darker(wall, 0.25f));
                    p.Rect(150, 470, 250, 600, Hex("#5A3A28"));
                    if (p.Chance(0.6))
                    {
                        var aw = p.Pick(Hex("#1F6F78"), Hex("#B4453A"), Hex("#2F5D8A"));
                        // Painted after the door, so the awning hides the door's top 30 units,
                        // from 470 to 500.
                        p.Poly(aw, 20, 440, 380, 440, 400, 500, 0, 500);
                    }
                    p.Rect(0, 0, 400, 20, A(SKColors.Black, 50));
                });
                // Eaves.
                var roof = p.Pick(RoofTiles);
                p.Poly(roof, tl.X, tl.Y, tr.X, tr.Y, tr.X, tr.Y - 22 * (1 - ease1 * 0.7f), tl.X, tl.Y - 22 * (1 - ease0 * 0.7f));
            }
        }
        // Cobbled lane.
        p.Poly(Vertical(vy + 40, 800, Hex("#B9A58A"), Hex("#8C7A64")), 0, 800, 1200, 800, vx + 70, vy + 42, vx - 70, vy + 42);
        // Squaring t crowds the joints at the far end: the first lies under 2 px below the lane's
        // top, the last at about y = 753. Half the width grows from 70 towards 600 in the same
        // proportion, as the lane does, and the lines thicken from about 1 to almost 3 px.
        for (int i = 1; i < 14; i++)
        {
            float t = i / 14f; float y = vy + 42 + (800 - vy - 42) * t * t;
            float half = 70 + (600 - 70) * t * t;
            p.Line(vx - half, y, vx + half, y, A(Hex("#6E5E4A"), 100), 1 + 2 * t);
        }
        p.Crowd(440, 800, 660, 80, 5);
        p.Crowd(560, 680, 520, 36, 4);
        p.Vignette(0.35f);
    }

    static void OldTownRoofs(Painter p)
    {
        // The view from the cathedral tower: roofs stepping away to the river, the fortress beyond.
        var haze = Hex("#F4C9A0");
        p.Sky(430, Hex("#5E8FC8"), Hex("#E9B08E"), Hex("#FBE2B8"));
        p.Sun(980, 250, 28, Hex("#FFF4C8"), Hex("#FFB869"));
        p.Clouds(3, 90, 200, A(Hex("#FFE6CC"), 220), A(Hex("#D7A0A0"), 200), 120, 220);
        p.Ridge(330, 40, 600, Mix(Hex("#8A8AB0"), haze, 0.4f), Mix(Hex("#9A90AA"), haze, 0.3f));
        p.Hill(700, 1350, 1000, 250, 420, Mix(Hex("#8A9A62"), haze, 0.3f), Mix(Hex("#5E6E48"), haze, 0.2f));
        p.Fortress(1000, 272, 0.4f, Mix(Hex("#D9C4A3"), haze, 0.2f));
        p.Foot(1000, 272, 0.4f, Mix(Hex("#8A9A62"), haze, 0.3f), Mix(Hex("#5E6E48"), haze, 0.2f));
        // River with the bridge.
        p.Rect(0, 395, 1200, 430, Vertical(395, 430, Hex("#9CC3D6"), Hex("#6E9EBA")));
        p.Bridge(120, 560, 392, 430, 5, Mix(Hex("#C9A98A"), haze, 0.3f));
        p.Shimmer(398, 428, 30, A(SKColors.White, 120));
        // Rows of roofs, far to near: each block is a wall strip with a roof seen slightly from above.
        float y = 440;
        // Seven rows, far to near, with scale growing from 0.45 to 1.65 and row height from 18 to
        // 66 px. Each row starts 1.15 row heights below the one before, and its roofs rise over
        // the walls behind, so the rows must be painted in this order.
        for (int row = 0; row < 7; row++)
        {
            float sc = 0.45f + row * 0.2f;
            float rowH = 40 * sc;
            // Haze share of a row's colours, from 0.35 at the back to 0.05 in front. With seven
            // rows it stays positive; Math.Max below keeps it at zero if more rows push it
            // negative.
            float fade = 0.35f - row * 0.05f;
            // Every row starts a random distance off the left edge, so house joints do not line up
            // from row to row.
            float x = -p.Rand(0, 60);
            while (x < 1250)
            {
                float w = p.Rand(70, 170) * sc;
                // About one slot in eight holds a tree and no house. It advances by only 0.8 of
                // the slot's width, so the next house moves up close to the crown.
                if (p.Chance(0.12)) { p.RoundTree(x + w / 2, y + rowH * 0.6f, 36 * sc, Mix(p.Pick(Leaves), haze, Math.Max(0, fade))); x += w * 0.8f; continue; }
                var roof = Mix(p.Pick(RoofTiles), haze, Math.Max(0, fade));
                var wall = Mix(p.Pick(Plaster), haze, Math.Max(0, fade));
                float wallH = rowH * p.Rand(0.5f, 0.9f);
                float roofDepth = rowH * p.Rand(0.9f, 1.4f);
                // y is the eaves line of the row: the wall hangs below it and the roof rises above
                // it to top.
                float top = y - roofDepth;
                p.Rect(x, y, x + w, y + wallH, Horizontal(x, x + w, wall, Darker(wall, 0.12f)));
                // Both the width and the divisor contain sc, so the number of windows depends only
                // on the unscaled width: 70 gives 2, and 169 gives 4. The floor of 1 guards
                // against a zero count if narrower houses are allowed.
                p.Windows(x + 4, y + wallH * 0.15f, x + w - 4, y + wallH * 0.9f, Math.Max(1, (int)(w / (34 * sc))), 1);
                if (p.Chance(0.6))
                {
                    // Ridge along the street: a lit front slope below a shaded back slope.
                    float ridge = top + roofDepth * 0.45f;
                    // Back and front slope share the same two ridge points, so no gap opens
                    // between them. The outline is inset 14 units at the top and 6 at the ridge,
                    // and flares 4 past the wall at the eaves, all multiplied by sc.
                    p.Poly(Darker(roof, 0.28f), x + 6 * sc, ridge, x + w - 6 * sc, ridge, x + w - 14 * sc, top, x + 14 * sc, top);
                    p.Poly(Vertical(ridge, y, Lighter(roof, 0.12f), roof), x - 4 * sc, y, x + w + 4 * sc, y, x + w - 6 * sc, ridge, x + 6 * sc, ridge);
                    for (int k = 1; k < 4; k++) p.Line(x, ridge + (y - ridge) * k / 4f, x + w, ridge + (y - ridge) * k / 4f, A(Darker(roof, 0.3f), 70), 1.2f);
                }
                else
                {
                    // Gable end facing the viewer.
                    p.Poly(Vertical(top, y, Lighter(roof, 0.1f), roof), x - 4 * sc, y, x + w / 2, top - roofDepth * 0.2f, x + w + 4 * sc, y);
                    p.Poly(Darker(roof, 0.25f), x + w / 2, top - roofDepth * 0.2f, x + w + 4 * sc, y, x + w / 2, y);
                    // Laid over both halves of the roof and lower than its peak, 0.75 of the roof
                    // depth against 1.2, so a border of roof stays visible around the gable wall.
                    p.Poly(wall, x + w * 0.18f, y, x + w / 2, y - roofDepth * 0.75f, x + w * 0.82f, y);
                    p.Rect(x + w / 2 - 4 * sc, y - roofDepth * 0.35f, x + w / 2 + 4 * sc, y - roofDepth * 0.1f, Hex("#3E4F63"));
                }
                if (p.Chance(0.35)) p.Rect(x + w * 0.7f, top - 4 * sc, x + w * 0.7f + 8 * sc, top + roofDepth * 0.3f, Darker(roof, 0.35f));
                // Limited to the third row and to houses starting between x = 520 and 700. The
                // chance is drawn only once those tests pass, as && stops at the first false, and
                // the outcome depends on where random widths place the houses.
                if (row == 2 && x > 520 && x < 700 && p.Chance(0.6)) { p.ClockTower(x + w / 2, y + wallH, 0.42f, Hex("#D9C09A")); }
                // A quarter of the houses are followed by a gap of 6 to 20 scaled pixels. The
                // others overlap the next by 2 px, so that no background shows through a seam.
                x += w + (p.Chance(0.25) ? p.Rand(6, 20) * sc : -2);
            }
            y += rowH * 1.15f;
        }
        // The tower's parapet in front.
        var stone = Hex("#B9A68A");
        // Base from 735 down and handrail from 690 to 706. The balusters fill only part of the 29
        // px between them, so the nearest roofs remain visible in the openings.
        p.Rect(0, 735, 1200, 800, Vertical(735, 800, Lighter(stone, 0.1f), Darker(stone, 0.3f)));
        p.Rect(0, 690, 1200, 706, Vertical(690, 706, Lighter(stone, 0.2f), stone));
        for (float bx = 20; bx < 1200; bx += 60)
        {
            using var baluster = new SKPath();
            // Left side going up, right side coming down as its mirror image about bx. The control
            // points at 20 and 6 px from the axis give the belly near the foot and the narrow
            // neck; the heights 735 and 706 must match the base and the rail.
            baluster.MoveTo(bx - 10, 735); baluster.CubicTo(bx - 20, 725, bx - 6, 715, bx - 8, 706); baluster.LineTo(bx + 8, 706); baluster.CubicTo(bx + 6, 715, bx + 20, 725, bx + 10, 735); baluster.Close();
            p.Fill(baluster, Horizontal(bx - 14, bx + 14, Lighter(stone, 0.15f), Darker(stone, 0.25f)));
        }
        // Goes over everything drawn so far, parapet included, so near and far share one warm
        // tone.
        p.Wash(A(Hex("#FFB86B"), 60));
        p.Vignette(0.35f);
    }

    static void WinterTown(Painter p)
    {
        // Set before any drawing, since the flag on the painter can only affect calls made after
        // it.
        p.Snow = true;
        p.Sky(520, Hex("#8FA9C9"), Hex("#C9D6E6"), Hex("#EEF1F4"));
        p.Ridge(380, 70, 700, Hex("#E9EEF4"), Hex("#C9D3E0"));
        p.Hill(600, 1300, 950, 300, 560, Hex("#F4F6F9"), Hex("#C9D3E0"));
        p.Fortress(950, 320, 0.5f, Hex("#BFB4A6"));
        p.Foot(950, 320, 0.5f, Hex("#F4F6F9"), Hex("#C9D3E0"));
        for (int i = 0; i < 40; i++)
        {
            float tx = p.Rand(660, 1200), ty = p.Rand(360, 540);
            // Rejects spots above a line that falls away from the fortress on both sides, to keep
            // trees off the sky. At x = 950 the limit is 330, so every draw passes; at x = 1200 it
            // is 442.5, so y = 400 is dropped. Fewer than 40 trees can result.
            if (ty < 330 + MathF.Abs(tx - 950) * 0.45f) continue;
            p.Conifer(tx, ty, p.Rand(26, 44), Hex("#3F5E4A"));
            p.Poly(A(SKColors.White, 200), tx - 5, ty - 22, tx, ty - 34, tx + 5, ty - 22);
        }
        p.HouseRow(-20, 1220, 620, 110, 170, 70, 110);
        // Snow on the roofs and ground.
        p.Rect(0, 620, 1200, 800, Vertical(620, 800, Hex("#F7F9FC"), Hex("#D8E0EA")));
        p.TreeLine(-20, 1220, 720, 30, 48, 0, default, true);
        for (int i = 0; i < 30; i++) p.Oval(p.Rand(0, 1200) - 40, 600 + p.Rand(0, 40), p.Rand(0, 1200) + 40, 640 + p.Rand(0, 40), A(SKColors.White, 200));
        p.Crowd(200, 1000, 770, 70, 6);
        // Flakes vary in radius and opacity to suggest depth, and come after the crowd so that
        // they fall in front of it.
        for (int i = 0; i < 500; i++) p.Circle(p.Rand(0, 1200), p.Rand(0, 800), p.Rand(1, 3.2f), A(SKColors.White, (int)p.Rand(120, 230)));
        p.Vignette(0.25f);
    }

    static void BridgeRiver(Painter p)
    {
        p.Sky(480, Hex("#8AB8DD"), Hex("#F1D3B3"), Hex("#FBE9CC"));
        p.Sun(860, 360, 30, Hex("#FFF8DC"), Hex("#FFCB8A"));
        p.Clouds(4, 100, 260, A(Hex("#FFF1E0"), 230), A(Hex("#D9B7B0"), 200));
        var mist = Hex("#F3DCC4");
        // Unlike in the panorama, the bridge belongs to the reflected part here and stands on this
        // waterline, so it is drawn inside the callback.
        float water = 520;
        p.Reflect(water, Hex("#3F6A8A"), 150, () =>
        {
            p.Ridge(440, 40, 700, Mix(Hex("#8C9AB8"), mist, 0.4f), Mix(Hex("#8C9AB8"), mist, 0.3f), water);
            p.Cathedral(880, 496, 0.5f, Mix(Hex("#E3C9A8"), mist, 0.2f), Mix(Hex("#9C4A3A"), mist, 0.2f));
            p.HouseRow(-20, 1220, 496, 60, 110, 50, 90, 0.25f, mist);
            p.Rect(0, 494, 1200, 500, Mix(Hex("#A08A70"), mist, 0.3f));
            // Fills the 20 px between the quay strip, which ends at 500, and the waterline, so the
            // backdrop does not show there.
            p.Rect(0, 500, 1200, water, Vertical(500, water, Mix(Hex("#B6C8D4"), mist, 0.3f), Hex("#9DB4C6")));
            p.Bridge(300, 1220, 430, water, 4, Hex("#CDB08E"));
        });
        // The band straddles the waterline at 520 and softens the far bank. The boats are painted
        // later and stay clear of it.
        p.Haze(430, 540, A(mist, 90));
        p.Water(water, A(Hex("#F6D6B4"), 0), A(Hex("#2B4A66"), 150));
        p.LightPath(860, water + 4, 800, 50, A(Hex("#FFF1D0"), 200));
        p.Boat(300, 690, 70, Hex("#1F6F78"));
        p.Boat(640, 600, 40, Hex("#B4453A"), true, Hex("#F6EEDF"));
        p.Shimmer(water + 10, 800, 70, A(Hex("#FFFFFF"), 110));
        p.Vignette(0.3f);
    }

    static void MuseumFacade(Painter p)
    {
        p.Sky(500, Hex("#4F93CF"), Hex("#A3D0EC"), Hex("#F3ECDC"));
        p.Clouds(4, 70, 220, Hex("#FFFFFF"), Hex("#D8E4EE"));
        p.TreeLine(-30, 260, 560, 44, 70);
        p.TreeLine(940, 1230, 560, 44, 70);
        var stone = Hex("#EFE6D4");
        // Walls, columns and steps are measured from these four edges, but the pediment's tip, the
        // door and the banners use literals around 600, the midpoint of l and r. Shifting the
        // building means changing those as well.
        float l = 220, r = 980, top = 260, baseY = 600;
        p.Rect(l, top, r, baseY, Vertical(top, baseY, stone, Darker(stone, 0.12f)));
        // Pediment and cornice.
        p.Poly(Lighter(stone, 0.05f), l - 20, top, 600, top - 120, r + 20, top);
        // A smaller, darker triangle inside the first leaves a light rim, so the pediment's field
        // looks recessed.
        p.Poly(Darker(stone, 0.12f), l + 40, top - 10, 600, top - 95, r - 40, top - 10);
        p.Rect(l - 24, top - 6, r + 24, top + 18, Darker(stone, 0.1f));
        // Columns with shading.
        for (int i = 0; i < 8; i++)
        {
            // Eight columns have seven gaps, hence the 7: the first centre lies at 270, the last
            // at 930, about 94 px apart. If the number of columns changes, the divisor must remain
            // one less.
            float cx = l + 50 + i * (r - l - 100) / 7f;
            p.Rect(cx - 22, top + 26, cx + 22, baseY - 30, Horizontal(cx - 22, cx + 22, Darker(stone, 0.18f), Lighter(stone, 0.1f), Darker(stone, 0.25f)));
            p.Rect(cx - 30, top + 18, cx + 30, top + 32, Darker(stone, 0.05f));
            p.Rect(cx - 30, baseY - 34, cx + 30, baseY - 24, Darker(stone, 0.1f));
        }
        // Translucent shade over wall and columns alike. The door and banners are drawn afterwards
        // and keep their full colour.
        p.Rect(l + 60, top + 40, r - 60, baseY - 40, A(Hex("#5A4E40"), 40));
        using (var door = p.PointedArch(560, 430, 640, 570)) p.Fill(door, Hex("#4A3426"));
        // Banners between columns.
        foreach (float bx in new[] { 360f, 840 })
        {
            p.Rect(bx - 26, top + 60, bx + 26, top + 230, bx < 600 ? Hex("#B4453A") : Hex("#1F6F78"));
            // The tail starts 1 px above the banner's lower edge at top + 230, and this overlap
            // hides the seam. Its colour test must match the one for the banner.
            p.Poly(bx < 600 ? Hex("#B4453A") : Hex("#1F6F78"), bx - 26, top + 229, bx + 26, top + 229, bx, top + 256);
            p.Circle(bx, top + 120, 14, A(SKColors.White, 200));
        }
        // Steps.
        for (int i = 0; i < 6; i++) p.Rect(l - 40 - i * 14, baseY - 24 + i * 14, r + 40 + i * 14, baseY - 10 + i * 14, i % 2 == 0 ? Lighter(stone, 0.05f) : Darker(stone, 0.1f));
        p.Rect(0, 670, 1200, 800, Vertical(670, 800, Hex("#CDBB9C"), Hex("#A6917A")));
        p.Crowd(200, 1000, 740, 80, 9);
        p.Vignette(0.25f);
    }

    static void ParkFountain(Painter p)
    {
        p.Sky(500, Hex("#5BA4DA"), Hex("#AEDCF0"), Hex("#EAF4E6"));
        p.Clouds(5, 60, 220, Hex("#FFFFFF"), Hex("#D8E6EE"));
        p.TreeLine(-40, 1240, 470, 50, 80, 0.3f, Hex("#CFE3D8"));
        p.Rect(0, 470, 1200, 800, Vertical(470, 800, Hex("#8CC06A"), Hex("#4F8A45")));
        // Gravel paths meeting at the fountain.
        p.Poly(Hex("#E7D8B8"), 560, 520, 640, 520, 1000, 800, 200, 800);
        p.Poly(Hex("#E7D8B8"), 0, 600, 0, 640, 1200, 620, 1200, 580);
        // Fountain basin, column and water jets.
        p.Oval(390, 540, 810, 660, Hex("#BBAE98"));
        // The water is inset 20 px at the sides, 8 at the back and 14 at the front, so the near
        // rim of the basin looks thicker.
        p.Oval(410, 548, 790, 646, Vertical(548, 646, Hex("#6FB6D6"), Hex("#3C86AD")));
        p.Rect(580, 430, 620, 600, Horizontal(580, 620, Hex("#D6CBB6"), Hex("#9C8F7A")));
        p.Oval(520, 420, 680, 450, Hex("#C9BDA8"));
        // Nine jets leave one point and fan out symmetrically, with i = 0 falling straight down.
        // Each rises about 17 px before it drops. The outermost land at x = 392 and 808, close to
        // the basin's edges at 390 and 810, so the 52 depends on the basin's width.
        for (int i = -4; i <= 4; i++)
        {
            using var jet = StrokeP(A(Hex("#E8F6FF"), 200), 4);
            using var path = new SKPath();
            path.MoveTo(600, 380); path.QuadTo(600 + i * 30, 300, 600 + i * 52, 590);
            p.C.DrawPath(path, jet);
        }
        p.Glow(600, 380, 60, A(SKColors.White, 160));
        p.Shimmer(560, 640, 40, A(SKColors.White, 160), 420, 780);
        foreach (float x in new[] { 140f, 1060 }) p.RoundTree(x, 640, 110, p.Pick(Leaves));
        // Benches and flower beds.
        foreach (float x in new[] { 250f, 880 })
        {
            p.Rect(x, 690, x + 120, 700, Hex("#7A4B2A"));
            p.Rect(x, 668, x + 120, 676, Hex("#7A4B2A"));
            p.Rect(x + 8, 700, x + 14, 725, Hex("#333"));
            p.Rect(x + 106, 700, x + 112, 725, Hex("#333"));
        }
        for (int i = 0; i < 140; i++)
        {
            float x = p.Rand(0, 1200), y = p.Rand(740, 800);
            // Keeps the foot of the gravel path free of flowers; the conditional is the distance
            // of x from 600. In the middle the limit is 800, so every flower is skipped, while at
            // x = 1000 it is 760, so one at y = 770 stays. Fewer than 140 are therefore drawn.
            if (x > 180 && x < 1020 && y < 800 - (x > 600 ? x - 600 : 600 - x) * 0.1f) continue;
            p.Circle(x, y, p.Rand(3, 6), p.Pick(Hex("#E94F6A"), Hex("#F6D04D"), Hex("#FFFFFF"), Hex("#B45FCF")));
        }
        p.Crowd(300, 900, 760, 90, 5);
        p.Vignette(0.25f);
    }
}

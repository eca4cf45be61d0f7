/*
 * Builds three landmark models out of boxes, cylinders, spires and flat polygons. Cathedral,
 * Fortress and Lighthouse each create named MeshBuilder parts, fill them with hand-placed shapes
 * and return them unscaled. Disc serves them as a helper for flat round shapes, and Fit then
 * rescales a finished list in place. Sizes within a model depend on one another: a roof starts at
 * the height where its wall ends, and details sit slightly in front of the surface they decorate,
 * so a changed dimension has to be followed through the shapes that rest on it.
 */
using System.Numerics;

namespace ModelGen;

/// <summary>
/// The sample town's landmarks as they appear in the illustrations: the cathedral with its two
/// copper-green spires and rose window, the fortress with its keep, round towers and battlements
/// on a rocky foot, and the red-and-white lighthouse with its keeper's house. The front of each
/// faces +z (glTF's front). Units are arbitrary; <see cref="Fit"/> scales each to the same size.
/// </summary>
static class Landmarks
{
    /// <summary>
    /// The front wall's outer face is at z = 3 and the nave runs back from z = 0 to -60, with the
    /// apse centred on its far end.
    /// </summary>
    public static List<MeshBuilder> Cathedral()
    {
        var walls = new MeshBuilder("walls");
        var roofs = new MeshBuilder("roofs");
        var details = new MeshBuilder("details");
        // Plinth.
        walls.Box(new Vector3(0, -1.5f, -22), new Vector3(62, 1.5f, 96), "plinth");
        // Nave behind the front, with its gable roof and buttresses.
        walls.Box(new Vector3(0, 0, -30), new Vector3(26, 21, 60), "stoneDark");
        // Starts at the top of the 21-high nave and is a little larger than its 26 by 60 plan,
        // which gives overhanging eaves.
        roofs.GableAlongZ(new Vector3(0, 21, -30), 27.2f, 60.5f, 11, "roof", "stoneDark");
        for (int i = 0; i < 7; i++)
        {
            // Seven bays 8.5 apart put the buttresses at z = -6, -14.5 and so on to -57; the
            // windows, 4.2 further back, fall about midway between them.
            float z = -6 - i * 8.5f;
            foreach (int side in new[] { -1, 1 })
            {
                walls.Box(new Vector3(side * 14, 0, z), new Vector3(2.4f, 15, 2.6f), "stone");
                // The nave wall's face is at 13. A pane 0.3 thick centred on 13.05 reaches 13.2,
                // so it stands 0.2 proud and its face doesn't flicker against the wall's.
                details.Box(new Vector3(side * 13.05f, 7, z - 4.2f), new Vector3(0.3f, 8, 2.2f), "glass");
                // A four-sided spire forms the pointed window head. The turn of 45° is half the
                // step between its corners, which swaps the directions of corners and flat sides
                // so that the flats line up with the wall.
                details.Spire(new Vector3(side * 13.05f, 15, z - 4.2f), 1.2f, 2.4f, 4, "glass", MathF.PI / 4);
                // A pinnacle on each buttress.
                roofs.Spire(new Vector3(side * 14, 15, z), 1.3f, 4, 8, "stone", MathF.PI / 8);
            }
        }
        // Balustrades along the top of the nave walls.
        foreach (int side in new[] { -1, 1 })
            for (int i = 0; i < 30; i++)
                details.Box(new Vector3(side * 13.2f, 21, -1 - i * 2), new Vector3(0.7f, 1.4f, 0.7f), "stone");
        // Transept crossing the nave.
        walls.Box(new Vector3(0, 0, -40), new Vector3(44, 18, 14), "stoneDark");
        roofs.Polygon("roof", new(22.3f, 18, -32.8f), new(22.3f, 18, -47.2f), new(0, 27, -47.2f), new(0, 27, -32.8f));
        roofs.Polygon("roof", new(-22.3f, 18, -47.2f), new(-22.3f, 18, -32.8f), new(0, 27, -32.8f), new(0, 27, -47.2f));
        roofs.Polygon("stoneDark", new(22.3f, 18, -32.8f), new(22.3f, 27, -40), new(22.3f, 18, -47.2f));
        roofs.Polygon("stoneDark", new(-22.3f, 18, -47.2f), new(-22.3f, 27, -40), new(-22.3f, 18, -32.8f));
        // Apse at the east end.
        walls.Cylinder(new Vector3(0, 0, -60), 12, 12, 17, 48, "stoneDark");
        roofs.Spire(new Vector3(0, 17, -60), 12.6f, 7, 48, "roof");
        // Central gable front.
        walls.Box(new Vector3(0, 0, 1.5f), new Vector3(17, 25, 3), "stone");
        // Corners run anticlockwise as seen from the front, which glTF takes as the outer side;
        // the matching triangle at z = 0 lists them the other way round to face back.
        walls.Polygon("stone", new(-8.5f, 25, 3), new(8.5f, 25, 3), new(0, 34.5f, 3));
        walls.Polygon("stone", new(8.5f, 25, 0), new(-8.5f, 25, 0), new(0, 34.5f, 0));
        roofs.Polygon("roof", new(8.5f, 25, 3), new(8.5f, 25, 0), new(0, 34.5f, 0), new(0, 34.5f, 3));
        roofs.Polygon("roof", new(-8.5f, 25, 0), new(-8.5f, 25, 3), new(0, 34.5f, 3), new(0, 34.5f, 0));
        // Rose window: a dark ring, the glass and its spokes.
        Disc(details, new Vector3(0, 22, 3.05f), 4.0f, 64, "stoneDark");
        Disc(details, new Vector3(0, 22, 3.1f), 3.4f, 64, "glass");
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            // A quarter turn of dir, scaled to half the spoke's width. For k = 0 the spoke points
            // along +x and covers y from 21.82 to 22.18, out to the glass radius of 3.4.
            var side = new Vector3(-dir.Y, dir.X, 0) * 0.18f;
            var c = new Vector3(0, 22, 3.15f);
            details.Polygon("stoneDark", c - side, c + dir * 3.4f - side, c + dir * 3.4f + side, c + side);
        }
        Disc(details, new Vector3(0, 22, 3.2f), 1.0f, 16, "stoneDark");
        // Portal with a pointed arch.
        details.Box(new Vector3(0, 0, 3.05f), new Vector3(7.2f, 9, 0.3f), "stoneDark");
        details.Spire(new Vector3(0, 9, 3.05f), 3.6f, 4, 4, "stoneDark", MathF.PI / 4);
        details.Box(new Vector3(0, 0, 3.3f), new Vector3(5.2f, 8, 0.3f), "door");
        // Clock between the towers.
        Disc(details, new Vector3(0, 30.5f, 3.1f), 1.8f, 24, "clock");
        details.Box(new Vector3(0, 30.5f, 3.2f), new Vector3(0.25f, 1.4f, 0.1f), "iron");
        // Towers with spires.
        foreach (int side in new[] { -1, 1 })
        {
            // Half the front's width plus half a tower's, so the towers' inner faces touch the
            // central front at x = ±8.5.
            float tx = side * (8.5f + 3.4f);
            walls.Box(new Vector3(tx, 0, 0), new Vector3(6.8f, 36, 6.8f), "stone");
            walls.Box(new Vector3(tx, 35, 0), new Vector3(7.8f, 1, 7.8f), "stoneDark");
            walls.Box(new Vector3(tx, 19.5f, 0), new Vector3(7.6f, 0.6f, 7.6f), "stoneDark");
            for (int k = 0; k < 3; k++)
            {
                float wy = 8 + k * 8.5f;
                // Windows go on the front and on the outward side, which multiplying by side
                // picks: +x for the right tower, -x for the left. The inward side faces the
                // central front and gets none.
                foreach (var (dx, dz, sx, sz) in new[] { (0f, 3.45f, 2.2f, 0.3f), (3.45f * side, 0f, 0.3f, 2.2f) })
                {
                    details.Box(new Vector3(tx + dx, wy, dz), new Vector3(sx, 4.4f, sz), "window");
                    details.Spire(new Vector3(tx + dx, wy + 4.4f, dz), 1.55f, 1.6f, 4, "window", MathF.PI / 4);
                }
            }
            roofs.Spire(new Vector3(tx, 36, 0), 4.4f, 15, 8, "copper", MathF.PI / 8);
            // Starts 0.5 below the spire's tip at 36 + 15 = 51, so the cross is rooted in the
            // spire instead of hovering over it.
            details.Box(new Vector3(tx, 50.5f, 0), new Vector3(0.3f, 3, 0.3f), "gold");
            details.Box(new Vector3(tx, 52, 0), new Vector3(1.6f, 0.3f, 0.3f), "gold");
            // Corner pinnacles.
            foreach (int cx in new[] { -1, 1 })
                foreach (int cz in new[] { -1, 1 })
                    roofs.Spire(new Vector3(tx + cx * 3.3f, 36, cz * 3.3f), 0.7f, 3.5f, 4, "copperDark", MathF.PI / 4);
        }
        return new List<MeshBuilder> { walls, roofs, details };
    }

    /// <summary>
    /// The courtyard stands at y = 0 on the hill, and its centre is pushed back to z = -6, the same
    /// as the hill's.
    /// </summary>
    public static List<MeshBuilder> Fortress()
    {
        var hill = new MeshBuilder("hill");
        var walls = new MeshBuilder("walls");
        var towers = new MeshBuilder("towers");
        var details = new MeshBuilder("details");
        // The two layers meet at y = -6 with the same radius of 38. Few sides, 11 and 13, leave
        // them visibly faceted. The top radius of 35 leaves room for the wall's corners, about
        // 27.5 from the centre.
        hill.Cylinder(new Vector3(0, -14, -6), 46, 38, 8, 11, "rock");
        hill.Cylinder(new Vector3(0, -6, -6), 38, 35, 6, 13, "grass");
        // Curtain wall around the courtyard.
        float w = 46, d = 30, h = 12, t = 2.4f, zc = -6;
        walls.Box(new Vector3(0, 0, zc + d / 2), new Vector3(w, h, t), "fortStone");
        walls.Box(new Vector3(0, 0, zc - d / 2), new Vector3(w, h, t), "fortStone");
        walls.Box(new Vector3(w / 2, 0, zc), new Vector3(t, h, d), "fortStone");
        walls.Box(new Vector3(-w / 2, 0, zc), new Vector3(t, h, d), "fortStone");
        // Battlements follow the walls' centre lines at height h, one run per wall from corner to
        // corner.
        walls.Merlons(new Vector3(-w / 2, h, zc + d / 2), new Vector3(w / 2, h, zc + d / 2), t, 1.4f, 1.3f, "fortStone");
        walls.Merlons(new Vector3(-w / 2, h, zc - d / 2), new Vector3(w / 2, h, zc - d / 2), t, 1.4f, 1.3f, "fortStone");
        walls.Merlons(new Vector3(w / 2, h, zc - d / 2), new Vector3(w / 2, h, zc + d / 2), t, 1.4f, 1.3f, "fortStone");
        walls.Merlons(new Vector3(-w / 2, h, zc - d / 2), new Vector3(-w / 2, h, zc + d / 2), t, 1.4f, 1.3f, "fortStone");
        // Fills the space between the inner wall faces, hence w - t and d - t. Its top at 0.2 lies
        // just above the hill's top at 0, so the two surfaces don't coincide.
        walls.Box(new Vector3(0, -6, zc), new Vector3(w - t, 6.2f, d - t), "grass");
        // Gate in the front wall.
        details.Box(new Vector3(-8.5f, 0, zc + d / 2 + 1.25f), new Vector3(4, 6, 0.3f), "door");
        Disc(details, new Vector3(-8.5f, 6, zc + d / 2 + 1.25f), 2, 16, "door", half: true);
        details.Box(new Vector3(-8.5f, 9, zc + d / 2 + 1.3f), new Vector3(7, 0.6f, 0.4f), "fortDark");
        // Arrow slits along the front.
        for (int i = 0; i < 6; i++) details.Box(new Vector3(-1 + i * 3.6f, 5, zc + d / 2 + 1.25f), new Vector3(0.5f, 2.2f, 0.3f), "slit");
        // Round towers at the corners and one on the front wall.
        var corners = new[] { (-w / 2, zc + d / 2, true), (w / 2, zc + d / 2, false), (-w / 2, zc - d / 2, false), (w / 2, zc - d / 2, true), (-w / 5, zc + d / 2, false) };
        foreach (var (x, z, roofed) in corners)
        {
            // The tower within the front wall is recognised by exact float equality with the
            // expression used in corners. Change both together, or it silently takes the corner
            // towers' size.
            float r = x == -w / 5 ? 3.2f : 4.4f, th = x == -w / 5 ? 17 : 19;
            // Starts 2 below the courtyard and is 2 taller to match, so the foot is sunk in the
            // ground while the top still ends at th.
            towers.Cylinder(new Vector3(x, -2, z), r, r, th + 2, 28, "fortStone");
            towers.RingMerlons(new Vector3(x, th, z), r - 0.5f, 16, 1.2f, 1.4f, "fortStone");
            details.Box(new Vector3(x, th - 6, z + r - 0.05f), new Vector3(0.6f, 2.4f, 0.3f), "slit");
            if (roofed) towers.Spire(new Vector3(x, th + 1.2f, z), r + 0.8f, 8, 28, "tiles");
        }
        // The keep, with its windows, battlements and flag.
        float kx = 3, kz = -8;
        towers.Box(new Vector3(kx, 0, kz), new Vector3(12, 26, 12), "fortStone");
        towers.Box(new Vector3(kx, 25.5f, kz), new Vector3(13, 0.8f, 13), "fortDark");
        // At an offset of 6.1 and 0.8 thick, the battlements end at 6.5, flush with the edge of
        // the 13-wide slab whose top is at 26.3.
        towers.Merlons(new Vector3(kx - 6.5f, 26.3f, kz + 6.1f), new Vector3(kx + 6.5f, 26.3f, kz + 6.1f), 0.8f, 1.4f, 1.2f, "fortStone");
        towers.Merlons(new Vector3(kx - 6.5f, 26.3f, kz - 6.1f), new Vector3(kx + 6.5f, 26.3f, kz - 6.1f), 0.8f, 1.4f, 1.2f, "fortStone");
        towers.Merlons(new Vector3(kx + 6.1f, 26.3f, kz - 6.5f), new Vector3(kx + 6.1f, 26.3f, kz + 6.5f), 0.8f, 1.4f, 1.2f, "fortStone");
        towers.Merlons(new Vector3(kx - 6.1f, 26.3f, kz - 6.5f), new Vector3(kx - 6.1f, 26.3f, kz + 6.5f), 0.8f, 1.4f, 1.2f, "fortStone");
        // Three rows at 13, 17.2 and 21.4 on four sides give twelve slits; the lowest row begins
        // above the 12-high curtain wall.
        for (int k = 0; k < 3; k++)
            foreach (var (dx, dz, sx, sz) in new[] { (0f, 6.05f, 1.6f, 0.3f), (6.05f, 0f, 0.3f, 1.6f), (-6.05f, 0f, 0.3f, 1.6f), (0f, -6.05f, 1.6f, 0.3f) })
                details.Box(new Vector3(kx + dx, 13 + k * 4.2f, kz + dz), new Vector3(sx, 2.6f, sz), "slit");
        details.Box(new Vector3(kx, 26.3f, kz), new Vector3(0.3f, 9, 0.3f), "iron");
        // Spans x from 0.1 to 5.1 beside the pole's centre. The pole is 0.15 from centre to face,
        // so flag and pole overlap slightly and look joined.
        details.Box(new Vector3(kx + 2.6f, 32.2f, kz), new Vector3(5, 2.8f, 0.2f), "flag");
        return new List<MeshBuilder> { hill, walls, towers, details };
    }

    /// <summary>
    /// The tower's axis is x = -4, z = 2, repeated in the sand, gallery, lantern and roof; moving
    /// the tower means changing them together.
    /// </summary>
    public static List<MeshBuilder> Lighthouse()
    {
        var rock = new MeshBuilder("rock");
        var tower = new MeshBuilder("tower");
        var house = new MeshBuilder("house");
        var details = new MeshBuilder("details");
        // The layers stack from -10 to -4, from -4 to 0 and from 0 to 1. Their centres are shifted
        // against each other, so the rock looks irregular.
        rock.Cylinder(new Vector3(0, -10, 0), 30, 24, 6, 9, "rock");
        rock.Cylinder(new Vector3(2, -4, -1), 24, 20, 4, 11, "rock");
        rock.Cylinder(new Vector3(-4, 0, 2), 14, 12.5f, 1, 14, "sand");
        // The banded tower.
        tower.Cylinder(new Vector3(-4, 0, 2), 8, 5, 62, 64, "white", bands: true, band: "red");
        // Gallery, lantern room and roof.
        tower.Cylinder(new Vector3(-4, 62, 2), 7.2f, 7.2f, 1.2f, 40, "iron");
        for (int i = 0; i < 24; i++)
        {
            // Posts stand 15° apart. Sine for x and cosine for z put the first one straight
            // towards the front at +z.
            float a = i * MathF.Tau / 24;
            details.Box(new Vector3(-4 + MathF.Sin(a) * 6.8f, 63.2f, 2 + MathF.Cos(a) * 6.8f), new Vector3(0.25f, 2, 0.25f), "iron");
        }
        tower.Cylinder(new Vector3(-4, 65.2f, 2), 7, 7, 0.3f, 40, "iron");
        // Starts on the gallery floor at 62 + 1.2 = 63.2 and is 6.5 high, which gives the 69.7
        // where the roof begins.
        tower.Cylinder(new Vector3(-4, 63.2f, 2), 4.2f, 4.2f, 6.5f, 32, "lamp");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            details.Box(new Vector3(-4 + MathF.Sin(a) * 4.25f, 63.2f, 2 + MathF.Cos(a) * 4.25f), new Vector3(0.35f, 6.5f, 0.35f), "iron");
        }
        tower.Spire(new Vector3(-4, 69.7f, 2), 5.4f, 5, 32, "red");
        details.Box(new Vector3(-4, 74.5f, 2), new Vector3(0.3f, 2.5f, 0.3f), "iron");
        // Door and small windows up the tower, facing the front.
        details.Box(new Vector3(-4, 0, 9.9f), new Vector3(3, 5, 0.4f), "door");
        for (int k = 0; k < 4; k++)
        {
            // The tower tapers from radius 8 to 5 over a height of 62, so the wall's radius is
            // worked out near each window's middle. The lowest, at y = 14, gets about 7.27 and the
            // highest, at y = 50, about 5.53; a fixed radius would leave some windows buried or
            // floating.
            float y = 14 + k * 12, r = 8 - 3 * (y + 1) / 62f;
            details.Box(new Vector3(-4, y, 2 + r - 0.05f), new Vector3(1.3f, 2.2f, 0.35f), "window");
        }
        // The keeper's house.
        house.Box(new Vector3(12, 0, 0), new Vector3(11, 8, 14), "white");
        // One unit larger than the house both ways, so the roof overhangs by 0.5 on each side.
        house.GableAlongZ(new Vector3(12, 8, 0), 12, 15, 5, "tiles", "white");
        house.Box(new Vector3(14.5f, 11, -3), new Vector3(1.6f, 4, 1.6f), "white");
        details.Box(new Vector3(12, 0, 7.05f), new Vector3(2.4f, 4.4f, 0.3f), "door");
        foreach (float z in new[] { -3.5f, 3.5f })
            details.Box(new Vector3(17.55f, 3.6f, z), new Vector3(0.3f, 2.2f, 2), "window");
        return new List<MeshBuilder> { rock, tower, house, details };
    }

    /// <summary>A disc facing +z (optionally only its upper half).</summary>
    static void Disc(MeshBuilder b, Vector3 centre, float r, int segments, string swatch, bool half = false)
    {
        // A half disc needs both ends of its arc, hence the extra point: 16 segments give 9 points
        // from 0° to 180°, 22.5° apart. A full disc leaves out the end, which would repeat the
        // first point.
        int n = half ? segments / 2 + 1 : segments;
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 lands the last half-disc point exactly on 180°, while dividing by
            // n stops a full circle one step short. Rising angles run anticlockwise seen from +z,
            // so the disc faces the front.
            float a = (half ? MathF.PI : MathF.Tau) * i / (half ? n - 1 : n);
            pts[i] = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * r;
        }
        b.Polygon(swatch, pts);
    }

    /// <summary>Scales a model so its largest side is <paramref name="size"/> and centres its bounds on the origin.</summary>
    public static void Fit(List<MeshBuilder> parts, float size)
    {
        // Bounds are taken over the parts together; fitting them one by one would pull roofs and
        // walls apart.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in parts) foreach (var v in p.Positions) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var extent = max - min;
        // One factor for the three axes keeps the proportions, and normals stay valid without
        // being touched. Bounds from (0, 0, 0) to (10, 40, 20) with size 120 give s = 3 and centre
        // (5, 20, 10), so the far corner moves to (15, 60, 30).
        float s = size / MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        var centre = (min + max) / 2;
        foreach (var p in parts)
            for (int i = 0; i < p.Positions.Count; i++) p.Positions[i] = (p.Positions[i] - centre) * s;
    }
}

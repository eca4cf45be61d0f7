using System.Numerics;

namespace ModelGen;

/// <summary>
/// Builds one mesh in glTF's frame (right-handed, y up, the front facing +z): boxes, prisms, cylinders,
/// cones and pyramids, each face textured from one palette swatch. Faces are counter-clockwise seen
/// from outside; flat faces get flat normals, round sides smooth ones.
/// </summary>
sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();
    public string Name;

    public MeshBuilder(string name) { Name = name; }

    public int Triangles => Indices.Count / 3;

    /// <summary>A flat polygon (convex, counter-clockwise from outside) with one swatch.</summary>
    public void Polygon(string swatch, params Vector3[] p)
    {
        var n = Vector3.Normalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
        var (u0, v0, u1, v1) = Palette.Rect(Palette.Cell(swatch));
        int start = Positions.Count;
        for (int i = 0; i < p.Length; i++)
        {
            Positions.Add(p[i]);
            Normals.Add(n);
            float a = p.Length == 4 ? (i == 1 || i == 2 ? 1 : 0) : 0.5f + 0.5f * MathF.Cos(i * MathF.Tau / p.Length);
            float b = p.Length == 4 ? (i >= 2 ? 1 : 0) : 0.5f + 0.5f * MathF.Sin(i * MathF.Tau / p.Length);
            Uvs.Add(new Vector2(u0 + (u1 - u0) * a, v1 - (v1 - v0) * b));
        }
        for (int i = 1; i + 1 < p.Length; i++) { Indices.Add(start); Indices.Add(start + i); Indices.Add(start + i + 1); }
    }

    /// <summary>An axis-aligned box from its centre of the bottom face, size and swatch (the top may differ).</summary>
    public void Box(Vector3 bottomCentre, Vector3 size, string swatch, string top = null)
    {
        var h = size / 2;
        float x0 = bottomCentre.X - h.X, x1 = bottomCentre.X + h.X, y0 = bottomCentre.Y, y1 = bottomCentre.Y + size.Y, z0 = bottomCentre.Z - h.Z, z1 = bottomCentre.Z + h.Z;
        Polygon(swatch, new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1)); // front +z
        Polygon(swatch, new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0)); // back
        Polygon(swatch, new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1)); // right +x
        Polygon(swatch, new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0)); // left
        Polygon(top ?? swatch, new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0)); // top
        Polygon(swatch, new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)); // bottom
    }

    /// <summary>A gable roof along z over a rectangle (ridge parallel to z).</summary>
    public void GableAlongZ(Vector3 bottomCentre, float width, float depth, float height, string roof, string gable)
    {
        float x0 = bottomCentre.X - width / 2, x1 = bottomCentre.X + width / 2, y0 = bottomCentre.Y, y1 = y0 + height;
        float z0 = bottomCentre.Z - depth / 2, z1 = bottomCentre.Z + depth / 2, xc = bottomCentre.X;
        Polygon(roof, new(x1, y0, z1), new(x1, y0, z0), new(xc, y1, z0), new(xc, y1, z1));
        Polygon(roof, new(x0, y0, z0), new(x0, y0, z1), new(xc, y1, z1), new(xc, y1, z0));
        Polygon(gable, new(x0, y0, z1), new(x1, y0, z1), new(xc, y1, z1));
        Polygon(gable, new(x1, y0, z0), new(x0, y0, z0), new(xc, y1, z0));
    }

    /// <summary>An upright cylinder (or a cone frustum) with smooth sides and flat caps.</summary>
    public void Cylinder(Vector3 bottomCentre, float r0, float r1, float height, int segments, string side, string cap = null, bool bands = false, string band = null)
    {
        var (u0, v0, u1, v1) = Palette.Rect(Palette.Cell(side));
        int rings = bands ? 8 : 1;
        for (int ring = 0; ring < rings; ring++)
        {
            float ta = ring / (float)rings, tb = (ring + 1) / (float)rings;
            string sw = bands && ring % 2 == 1 ? band : side;
            (u0, v0, u1, v1) = Palette.Rect(Palette.Cell(sw));
            float ya = bottomCentre.Y + height * ta, yb = bottomCentre.Y + height * tb;
            float ra = r0 + (r1 - r0) * ta, rb = r0 + (r1 - r0) * tb;
            float slope = (r0 - r1) / height;
            int start = Positions.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                float u = u0 + (u1 - u0) * s / segments;
                Positions.Add(bottomCentre with { Y = ya } + dir * ra); Normals.Add(n); Uvs.Add(new Vector2(u, v1));
                Positions.Add(bottomCentre with { Y = yb } + dir * rb); Normals.Add(n); Uvs.Add(new Vector2(u, v0));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = start + s * 2;
                Indices.Add(a); Indices.Add(a + 2); Indices.Add(a + 3);
                Indices.Add(a); Indices.Add(a + 3); Indices.Add(a + 1);
            }
        }
        if (r1 > 0.001f) Disc(bottomCentre with { Y = bottomCentre.Y + height }, r1, segments, cap ?? side, up: true);
        Disc(bottomCentre, r0, segments, cap ?? side, up: false);
    }

    void Disc(Vector3 centre, float r, int segments, string swatch, bool up)
    {
        var pts = new Vector3[segments];
        for (int s = 0; s < segments; s++)
        {
            float a = (up ? 1 : -1) * s * MathF.Tau / segments;
            pts[s] = centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r;
        }
        Polygon(swatch, pts);
    }

    /// <summary>A cone or pyramid (segments 4 or 8 for a spire) standing on a base, faceted.</summary>
    public void Spire(Vector3 bottomCentre, float r, float height, int segments, string swatch, float turn = 0)
    {
        var tip = bottomCentre + new Vector3(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            float a = turn + s * MathF.Tau / segments, b = turn + (s + 1) * MathF.Tau / segments;
            var pa = bottomCentre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r;
            var pb = bottomCentre + new Vector3(MathF.Sin(b), 0, MathF.Cos(b)) * r;
            Polygon(swatch, pa, pb, tip);
        }
    }

    /// <summary>Battlements: merlons along a straight wall top from a to b (on the y of a).</summary>
    public void Merlons(Vector3 a, Vector3 b, float thickness, float height, float width, string swatch)
    {
        var d = b - a;
        float len = d.Length();
        int n = Math.Max(1, (int)(len / (width * 2)));
        bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
        for (int i = 0; i < n; i++)
        {
            var c = a + d * ((i + 0.5f) / n);
            var size = alongX ? new Vector3(width, height, thickness) : new Vector3(thickness, height, width);
            Box(c, size, swatch);
        }
    }

    /// <summary>Merlons around a circle.</summary>
    public void RingMerlons(Vector3 centre, float r, int count, float size, float height, string swatch)
    {
        for (int i = 0; i < count; i += 1)
        {
            if (i % 2 == 1) continue;
            float a = i * MathF.Tau / count;
            Box(centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r, new Vector3(size, height, size), swatch);
        }
    }
}

using System.Numerics;

namespace ModelGen;

/// <summary>A model of about a given number of triangles for benchmarks: a field of smooth cylinders in palette colours.</summary>
static class BenchModel
{
    public static List<MeshBuilder> Build(int triangles)
    {
        // One cylinder of s segments has 4s - 4 triangles (sides and two caps).
        const int segments = 64;
        int perCylinder = 4 * segments - 4;
        int count = Math.Max(1, triangles / perCylinder);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var b = new MeshBuilder("field");
        var swatches = new[] { "stone", "roof", "copper", "white", "red", "grass" };
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * 3, z = (i / side - side / 2f) * 3;
            b.Cylinder(new Vector3(x, 0, z), 1.2f, 1.0f, 2 + i % 5, segments, swatches[i % swatches.Length]);
        }
        var parts = new List<MeshBuilder> { b };
        Landmarks.Fit(parts, 120);
        return parts;
    }
}

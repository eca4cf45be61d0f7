using System.Numerics;

namespace Cicerone.Platform;

static class MeshMath
{
    /// <summary>Per-vertex normals as the area-weighted mean of the faces around each vertex (counter-clockwise faces).</summary>
    public static float[] SmoothNormals(float[] positions, IReadOnlyList<int> indices)
    {
        var acc = new Vector3[positions.Length / 3];
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var pa = At(positions, a); var pb = At(positions, b); var pc = At(positions, c);
            // Left-handed scene: counter-clockwise seen from outside gives an outward normal with this order.
            var n = Vector3.Cross(pc - pa, pb - pa);
            acc[a] += n; acc[b] += n; acc[c] += n;
        }
        var normals = new float[positions.Length];
        for (int i = 0; i < acc.Length; i++)
        {
            var n = acc[i].LengthSquared() > 0 ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
            normals[i * 3] = n.X; normals[i * 3 + 1] = n.Y; normals[i * 3 + 2] = n.Z;
        }
        return normals;
    }

    static Vector3 At(float[] p, int i) => new(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);
}

/*
 * Cuts a mesh whose vertex numbers may not fit 16 bits into parts that each number their vertices
 * from 0. A small mesh passes through as one part; a larger one is filled triangle by triangle,
 * and Gather copies out each full part's vertices.
 */
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>Splits a mesh into parts of at most a given number of vertices, each with 16-bit indices.</summary>
public static class MeshParts
{
    public sealed record Part(float[] Positions, float[] Normals, float[] TexCoords, ushort[] Indices);

    /// <summary>
    /// Runs lazily, as the caller enumerates. maxVertices must lie between 3 and 65536, because a
    /// triangle needs three places and the casts to ushort are unchecked.
    /// </summary>
    public static IEnumerable<Part> Split(MeshData mesh, int maxVertices)
    {
        int n = mesh.VertexCount;
        // An array of the wrong length is replaced by zeros, so that Gather can index it by
        // vertex.
        var uv = mesh.TexCoords.Length == n * 2 ? mesh.TexCoords : new float[n * 2];
        var nrm = mesh.Normals.Length == n * 3 ? mesh.Normals : new float[n * 3];
        var idx = mesh.Indices;
        if (n <= maxVertices)
        {
            var ind = new ushort[idx.Length];
            for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
            yield return new Part(mesh.Positions, nrm, uv, ind);
            yield break;
        }
        // Vertex n of the mesh is vertex map[n] of the part being filled (-1: not yet in it).
        var map = new int[n];
        Array.Fill(map, -1);
        var used = new List<int>(maxVertices);
        var ix = new List<ushort>(maxVertices * 2);
        for (int tri = 0; tri + 2 < idx.Length; tri += 3)
        {
            // Reserves room for three new vertices even if the triangle reuses some: at a limit of
            // 65535, a part holding 65533 is closed.
            if (used.Count + 3 > maxVertices)
            {
                yield return Gather(mesh.Positions, nrm, uv, used, ix);
                foreach (var v in used) map[v] = -1;
                used.Clear(); ix.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[tri + k];
                // Indices 7, 9, 4, 9, 7, 5 become 0, 1, 2, 1, 0, 3.
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                ix.Add((ushort)map[v]);
            }
        }
        if (ix.Count > 0) yield return Gather(mesh.Positions, nrm, uv, used, ix);
    }

    static Part Gather(float[] positions, float[] normals, float[] uvs, List<int> used, List<ushort> ix)
    {
        int m = used.Count;
        var p = new float[m * 3]; var no = new float[m * 3]; var t = new float[m * 2];
        for (int i = 0; i < m; i++)
        {
            int v = used[i];
            p[i * 3] = positions[v * 3]; p[i * 3 + 1] = positions[v * 3 + 1]; p[i * 3 + 2] = positions[v * 3 + 2];
            no[i * 3] = normals[v * 3]; no[i * 3 + 1] = normals[v * 3 + 1]; no[i * 3 + 2] = normals[v * 3 + 2];
            t[i * 2] = uvs[v * 2]; t[i * 2 + 1] = uvs[v * 2 + 1];
        }
        return new Part(p, no, t, ix.ToArray());
    }
}

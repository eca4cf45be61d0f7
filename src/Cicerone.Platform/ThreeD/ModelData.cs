using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A finished triangle mesh in the scene's coordinates (y up, x right, z into the screen): positions,
/// normals and texture coordinates per vertex, three indices per triangle, counter-clockwise seen from
/// outside. Read-only once built; renderers upload it once and keep it while it is drawn.
/// </summary>
public sealed class MeshData
{
    public string Name { get; init; } = "";
    public float[] Positions { get; init; } = Array.Empty<float>();
    public float[] Normals { get; init; } = Array.Empty<float>();
    /// <summary>Two per vertex; (0, 0) is the top-left of the texture.</summary>
    public float[] TexCoords { get; init; } = Array.Empty<float>();
    public int[] Indices { get; init; } = Array.Empty<int>();
    public int MaterialIndex { get; init; } = -1;
    public Bounds3 Bounds { get; init; } = Bounds3.Empty;

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Surface of a mesh: base colour (linear 0..1, alpha included) and an optional base-colour texture.</summary>
public sealed class Material3D
{
    public string Name { get; init; } = "";
    public Color BaseColor { get; init; } = Color.FromBytes(255, 255, 255);
    public Picture BaseColorTexture { get; init; }
    public bool DoubleSided { get; init; }

    public static readonly Material3D Default = new() { Name = "default", BaseColor = Color.FromBytes(200, 200, 200) };
}

/// <summary>A node of a model: its name, local transform, the meshes it shows and its child nodes (indices).</summary>
public sealed class ModelNode
{
    public string Name { get; init; } = "";
    public Vector3 Translation { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public int[] Meshes { get; init; } = Array.Empty<int>();
    public int[] Children { get; init; } = Array.Empty<int>();
}

/// <summary>
/// A model resource as read from its file: a node tree (roots listed in <see cref="Roots"/>), meshes,
/// materials and textures, with the bounds of the whole model in its own space.
/// </summary>
public sealed class ModelData
{
    public string Path { get; init; } = "";
    /// <summary>"glb", "gltf" or "obj".</summary>
    public string Format { get; init; } = "";
    public IReadOnlyList<ModelNode> Nodes { get; init; } = Array.Empty<ModelNode>();
    public IReadOnlyList<int> Roots { get; init; } = Array.Empty<int>();
    public IReadOnlyList<MeshData> Meshes { get; init; } = Array.Empty<MeshData>();
    public IReadOnlyList<Material3D> Materials { get; init; } = Array.Empty<Material3D>();
    public IReadOnlyList<Picture> Textures { get; init; } = Array.Empty<Picture>();

    public int VertexCount => Meshes.Sum(m => m.VertexCount);
    public int TriangleCount => Meshes.Sum(m => m.TriangleCount);

    /// <summary>Bounds of every mesh placed by its node's transform, in the model's space.</summary>
    public Bounds3 Bounds
    {
        get
        {
            var b = Bounds3.Empty;
            var stack = new Stack<(int node, Matrix4x4 m, int depth)>();
            foreach (var r in Roots) stack.Push((r, Matrix4x4.Identity, 0));
            while (stack.Count > 0)
            {
                var (i, parent, depth) = stack.Pop();
                if (i < 0 || i >= Nodes.Count || depth > 256) continue;
                var n = Nodes[i];
                var m = Local(n) * parent;
                foreach (var mi in n.Meshes)
                    if (mi >= 0 && mi < Meshes.Count) b = b.Union(Meshes[mi].Bounds.Transformed(m));
                foreach (var c in n.Children) stack.Push((c, m, depth + 1));
            }
            return b;
        }
    }

    static Matrix4x4 Local(ModelNode n) =>
        Matrix4x4.CreateScale(n.Scale) * Matrix4x4.CreateFromQuaternion(n.Rotation) * Matrix4x4.CreateTranslation(n.Translation);

    /// <summary>
    /// Builds the model as a view tree under <paramref name="parent"/>: one view per node, with a
    /// <see cref="MeshRenderer"/> per mesh (on the node's view for its first mesh, on child views for more).
    /// </summary>
    public void Instantiate(View parent)
    {
        foreach (var r in Roots) Build(r, parent, 0);
    }

    void Build(int index, View parent, int depth)
    {
        if (index < 0 || index >= Nodes.Count || depth > 256) return;
        var n = Nodes[index];
        var v = Views.Create(string.IsNullOrEmpty(n.Name) ? "node" + index : n.Name, parent);
        v.localPosition = n.Translation;
        v.localRotation = n.Rotation;
        v.localScale = n.Scale;
        for (int k = 0; k < n.Meshes.Length; k++)
        {
            int mi = n.Meshes[k];
            if (mi < 0 || mi >= Meshes.Count) continue;
            var holder = k == 0 ? v : Views.Create(Meshes[mi].Name is { Length: > 0 } mn ? mn : "mesh" + mi, v);
            var mesh = Meshes[mi];
            var mat = mesh.MaterialIndex >= 0 && mesh.MaterialIndex < Materials.Count ? Materials[mesh.MaterialIndex] : Material3D.Default;
            holder.AddComponent(new MeshRenderer { mesh = mesh, material = mat });
        }
        foreach (var c in n.Children) Build(c, v, depth + 1);
    }
}

/*
 * Loads a model file into a ModelData whose parts refer to each other by list index. Read tells
 * GLB from JSON text, has GltfGuard check it, lets SharpGLTF parse the bytes and hands the result
 * to Convert. Convert builds materials, meshes and nodes in that order, calling Primitive for each
 * drawable part, which in turn gets its arrays from Floats and Indices. The lists must keep the
 * library's logical order, because material, child and root indices are taken over unchanged.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Cicerone.Platform;

/// <summary>
/// glTF 2.0 and GLB through SharpGLTF, after <see cref="GltfGuard"/> has passed the file. glTF is
/// right-handed and the scene is left-handed (z into the screen), so z is mirrored at load:
/// positions, normals and node transforms are reflected in the z = 0 plane. The viewer's frame is
/// mirrored with the model, so a triangle keeps its winding on screen (counter-clockwise from the
/// front) and a model keeps the right way round (writing on it reads correctly).
/// </summary>
static class GltfModelReader
{
    public static ModelData Read(string file, string resourcePath, ModelLimits limits)
    {
        // The full path is taken first, so that a bare file name still yields a folder for its
        // neighbouring files.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        var data = File.ReadAllBytes(file);
        // The content decides the format: a GLB named .gltf is read as GLB, while a .glb name
        // without the magic is refused below.
        bool glb = data.Length >= 4 && BitConverter.ToUInt32(data, 0) == 0x46546C67;
        bool isGlbName = file.EndsWith(".glb", StringComparison.OrdinalIgnoreCase);
        if (isGlbName && !glb) throw new ModelFileException("the file does not start with the GLB magic \"glTF\"");
        byte[] json;
        int binLength = 0;
        if (glb)
        {
            var (j, bin) = GltfGuard.SplitGlb(data, limits);
            json = j;
            binLength = bin.Count;
        }
        else
        {
            // SplitGlb applies the same limit to a GLB's JSON chunk; here the whole file is the
            // JSON.
            if (data.Length > limits.MaxJsonBytes) throw new ModelFileException("the glTF JSON is too large");
            json = data;
        }
        // Must run before the library parses the data, because the conversion below relies on the
        // checked counts and references.
        GltfGuard.Check(json, binLength, folder, glb, limits);

        // Only files that the guard passed are handed over; anything else the library asks for is refused.
        var context = ReadContext.Create(name =>
        {
            // Neighbour is applied again to the name the library asks for, so a request gets the
            // same folder and limit checks as in the guard.
            var path = ModelFile.Neighbour(folder, name, "buffer or image", limits);
            return new ArraySegment<byte>(File.ReadAllBytes(path));
        });
        context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
        ModelRoot root;
        // The library gets the whole file, container included, not the JSON cut out for the guard.
        using (var ms = new MemoryStream(data, false))
            root = glb ? context.ReadBinarySchema2(ms) : context.ReadTextSchema2(ms);
        return Convert(root, resourcePath, glb ? "glb" : "gltf", limits);
    }

    static ModelData Convert(ModelRoot root, string path, string format, ModelLimits limits)
    {
        var textures = new List<Picture>();
        // Keyed by image index, so materials that share an image share one Picture and it is
        // decoded and listed once.
        var textureOfImage = new Dictionary<int, Picture>();
        var materials = new List<Material3D>();
        foreach (var m in root.LogicalMaterials)
        {
            var channel = m.FindChannel("BaseColor");
            // Without a base colour channel the material is opaque white, which leaves a texture's
            // colours unchanged when multiplied.
            var colour = channel?.Color ?? Vector4.One;
            Picture pic = null;
            var image = channel?.Texture?.PrimaryImage;
            // On a miss TryGetValue sets pic to null and the body fills it; on a hit the body is
            // skipped and the cached picture is used.
            if (image != null && !textureOfImage.TryGetValue(image.LogicalIndex, out pic))
            {
                var bytes = image.Content.Content.ToArray();
                pic = ModelFile.Texture($"{path}#image{image.LogicalIndex}", bytes, limits);
                textureOfImage[image.LogicalIndex] = pic;
                textures.Add(pic);
            }
            materials.Add(new Material3D
            {
                Name = m.Name ?? "",
                BaseColor = new Color(Clamp01(colour.X), Clamp01(colour.Y), Clamp01(colour.Z), Clamp01(colour.W)),
                BaseColorTexture = pic,
                DoubleSided = m.DoubleSided,
            });
        }

        var meshes = new List<MeshData>();
        // One glTF mesh can become several MeshData, one per drawable primitive. If mesh 0 has two
        // triangle parts and mesh 1 has one, the entries are [0, 1] and [2].
        var meshesOfGltfMesh = new List<int[]>();
        foreach (var mesh in root.LogicalMeshes)
        {
            var mine = new List<int>();
            foreach (var prim in mesh.Primitives)
            {
                if (prim.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
                {
                    Log.Info($"Model \"{path}\": mesh \"{mesh.Name}\" has a {prim.DrawPrimitiveType} part, which is not drawn");
                    continue;
                }
                var md = Primitive(prim, mesh.Name ?? "");
                // A part without vertices is left out, and mine.Count then falls behind the
                // primitive count.
                if (md == null) continue;
                mine.Add(meshes.Count);
                meshes.Add(md);
            }
            // Added even when empty, so that the position in this list stays equal to the glTF
            // mesh's LogicalIndex, which the nodes use below.
            meshesOfGltfMesh.Add(mine.ToArray());
        }

        var nodes = new List<ModelNode>();
        foreach (var n in root.LogicalNodes)
        {
            var local = n.LocalMatrix;
            var mirror = Matrix4x4.CreateScale(1, 1, -1);
            // Mirroring on both sides makes the transform work on mirrored points: a translation
            // of (1, 2, 3) becomes (1, 2, -3). Between parent and child the inner mirrors cancel,
            // so whole chains of nodes stay consistent.
            local = mirror * local * mirror;
            // A matrix that can't be split into scale, rotation and translation, such as a sheared
            // one, keeps only its translation.
            if (!Matrix4x4.Decompose(local, out var scale, out var rot, out var trans))
            {
                scale = Vector3.One; rot = Quaternion.Identity; trans = local.Translation;
            }
            nodes.Add(new ModelNode
            {
                Name = n.Name ?? "",
                Translation = trans,
                Rotation = Quaternion.Normalize(rot),
                Scale = scale,
                Meshes = n.Mesh != null ? meshesOfGltfMesh[n.Mesh.LogicalIndex] : Array.Empty<int>(),
                Children = n.VisualChildren.Select(c => c.LogicalIndex).ToArray(),
            });
        }
        // The default scene comes first, then the first scene; a file without scenes starts from
        // the nodes that have no parent.
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var roots = scene != null ? scene.VisualChildren.Select(c => c.LogicalIndex).ToArray()
                                  : root.LogicalNodes.Where(n => n.VisualParent == null).Select(n => n.LogicalIndex).ToArray();
        return new ModelData { Path = path, Format = format, Nodes = nodes, Roots = roots, Meshes = meshes, Materials = materials, Textures = textures };
    }

    /// <summary>
    /// NaN is handled separately because Math.Clamp would pass it through.
    /// </summary>
    static float Clamp01(float v) => float.IsNaN(v) ? 1 : Math.Clamp(v, 0, 1);

    /// <summary>
    /// Returns null when there are no positions. Otherwise the arrays agree: positions and normals
    /// hold 3 floats per vertex, texture coordinates 2, and the indices all lie below the vertex
    /// count.
    /// </summary>
    static MeshData Primitive(MeshPrimitive prim, string name)
    {
        var posAccessor = prim.GetVertexAccessor("POSITION");
        var positions = Floats(posAccessor, 3, mirrorZ: true);
        if (positions == null || positions.Length == 0) return null;
        int n = positions.Length / 3;
        // Runs before normals and bounds are computed, since one NaN or infinity would spread into
        // both.
        for (int i = 0; i < positions.Length; i++)
            if (!float.IsFinite(positions[i])) throw new ModelFileException($"mesh \"{name}\" has a position that is not a finite number");
        var indices = Indices(prim, n);
        // The unsigned comparison catches negative values too: -1 becomes 4294967295, which is
        // past any vertex count. Indices uses -1 to mark values too large for an int.
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n) throw new ModelFileException($"mesh \"{name}\" has an index past its {n} vertices");
        var normals = Floats(prim.GetVertexAccessor("NORMAL"), 3, mirrorZ: true);
        // Computed from positions that are already mirrored, so these normals need no mirroring of
        // their own.
        if (normals == null || normals.Length != n * 3) normals = MeshMath.SmoothNormals(positions, indices);
        var uvs = Floats(prim.GetVertexAccessor("TEXCOORD_0"), 2, mirrorZ: false);
        // Missing or mismatched coordinates become zeros, which keeps two floats per vertex.
        if (uvs == null || uvs.Length != n * 2) uvs = new float[n * 2];
        return new MeshData
        {
            Name = name,
            Positions = positions,
            Normals = normals,
            TexCoords = uvs,
            Indices = indices,
            MaterialIndex = prim.Material?.LogicalIndex ?? -1,
            Bounds = Bounds3.Of(positions),
        };
    }

    /// <summary>
    /// An accessor's floats, copied straight from the buffer when they are plain packed floats (the
    /// usual case, and much faster), otherwise decoded element by element by the library.
    /// </summary>
    static float[] Floats(Accessor a, int dims, bool mirrorZ)
    {
        if (a == null) return null;
        float[] result;
        int stride = a.SourceBufferView?.ByteStride ?? 0;
        // The direct copy needs elements that follow each other without gaps: for three floats the
        // stride must be 0 (not given) or 12. Interleaved, normalized or non-float data takes the
        // slower paths.
        if (a.SourceBufferView != null && a.Encoding == EncodingType.FLOAT && !a.Normalized && (stride == 0 || stride == dims * 4) && (int)a.Dimensions == dims)
        {
            var content = a.SourceBufferView.Content;
            var bytes = content.AsSpan(a.ByteOffset, a.Count * dims * 4);
            // ToArray makes a separate copy, so flipping z below does not alter the library's
            // buffer.
            result = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes).ToArray();
        }
        else if (dims == 3)
        {
            var v = a.AsVector3Array();
            result = new float[v.Count * 3];
            for (int i = 0; i < v.Count; i++) { result[i * 3] = v[i].X; result[i * 3 + 1] = v[i].Y; result[i * 3 + 2] = v[i].Z; }
        }
        else
        {
            var v = a.AsVector2Array();
            result = new float[v.Count * 2];
            for (int i = 0; i < v.Count; i++) { result[i * 2] = v[i].X; result[i * 2 + 1] = v[i].Y; }
        }
        // Starts at the third float and steps by three, so it fits only three-component data;
        // texture coordinates pass false.
        if (mirrorZ) for (int i = 2; i < result.Length; i += 3) result[i] = -result[i];
        return result;
    }

    /// <summary>Three indices per triangle; a list of triangles with 8, 16 or 32-bit indices is read straight from the buffer.</summary>
    static int[] Indices(MeshPrimitive prim, int vertices)
    {
        var a = prim.IndexAccessor;
        if (prim.DrawPrimitiveType == PrimitiveType.TRIANGLES)
        {
            // Without an index list the vertices are used in order and an incomplete last triangle
            // is dropped: 8 vertices give indices 0 to 5.
            if (a == null) return Enumerable.Range(0, vertices / 3 * 3).ToArray();
            var view = a.SourceBufferView;
            int size = a.Encoding switch { EncodingType.UNSIGNED_BYTE => 1, EncodingType.UNSIGNED_SHORT => 2, EncodingType.UNSIGNED_INT => 4, _ => 0 };
            // Only tightly packed indices can be read directly; others fall through to the
            // library's triangle list.
            if (view != null && size > 0 && (view.ByteStride == 0 || view.ByteStride == size))
            {
                int count = a.Count / 3 * 3;
                var bytes = view.Content.AsSpan(a.ByteOffset, count * size);
                var result = new int[count];
                switch (size)
                {
                    case 1: for (int i = 0; i < count; i++) result[i] = bytes[i]; break;
                    case 2: { var s = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(bytes); for (int i = 0; i < count; i++) result[i] = s[i]; break; }
                    // An index above int.MaxValue becomes -1, so that the range check in Primitive
                    // rejects it.
                    default: { var s = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes); for (int i = 0; i < count; i++) result[i] = s[i] > int.MaxValue ? -1 : (int)s[i]; break; }
                }
                return result;
            }
        }
        // Strips and fans also end here, where the library unrolls them into separate triangles.
        var list = new List<int>();
        foreach (var (x, y, z) in prim.GetTriangleIndices()) { list.Add(x); list.Add(y); list.Add(z); }
        return list.ToArray();
    }
}

/*
 * Turns a model file down by throwing ModelFileException and keeps no state between calls.
 * SplitGlb cuts a GLB container into its JSON and binary chunks; the caller then passes the JSON
 * and the binary chunk's length to Check. Check walks the document in order of dependency:
 * buffers, buffer views, accessors, images, textures, materials, meshes, nodes, scenes. The early
 * stages record lengths and counts that later stages measure against, so the stages can't be
 * reordered freely. The small helpers at the end read lists, whole numbers and indices, and turn
 * missing or wrong values into a fallback or an exception.
 */
using System.Text;
using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// Checks a glTF 2.0 document before the glTF library sees it: the GLB container (magic, version,
/// chunk lengths), the JSON's version and required extensions, and every index, offset, length and
/// count against the buffers that are really there and the <see cref="ModelLimits"/>. External
/// buffers and images must be files next to the model (<see cref="ModelFile.Neighbour"/>); data
/// addresses are allowed, network addresses are not.
/// </summary>
static class GltfGuard
{
    /// <summary>The JSON chunk and the binary chunk of a GLB file.</summary>
    public static (byte[] json, ArraySegment<byte> bin) SplitGlb(byte[] data, ModelLimits limits)
    {
        // 20 bytes are the 12-byte file header plus the 8-byte header of the first chunk, so the
        // fixed reads below stay inside the array.
        if (data.Length < 20) throw new ModelFileException("the GLB file is shorter than its header");
        if (BitConverter.ToUInt32(data, 0) != 0x46546C67) throw new ModelFileException("the file does not start with the GLB magic \"glTF\"");
        uint version = BitConverter.ToUInt32(data, 4);
        if (version != 2) throw new ModelFileException($"the GLB container has version {version}; only version 2 is read");
        // The unsigned 32-bit length is held in a long, so the sums below can't wrap. A total
        // shorter than the file is accepted and the bytes after it are ignored.
        long total = BitConverter.ToUInt32(data, 8);
        if (total > data.Length) throw new ModelFileException($"the GLB header gives a length of {total} bytes but the file has {data.Length}");
        byte[] json = null;
        ArraySegment<byte> bin = default;
        long at = 12;
        int chunk = 0;
        // Since at stays below total, and total is at most data.Length, the casts of at to int
        // lose nothing. A total of 12 or less skips the loop and ends in the "no JSON chunk"
        // exception.
        while (at < total)
        {
            if (at + 8 > total) throw new ModelFileException("a GLB chunk header runs past the end of the file");
            long length = BitConverter.ToUInt32(data, (int)at);
            uint type = BitConverter.ToUInt32(data, (int)at + 4);
            // The claimed length is checked before any bytes are copied or wrapped, so a chunk
            // claiming 4 billion bytes fails here instead of causing an allocation.
            if (at + 8 + length > total) throw new ModelFileException($"GLB chunk {chunk} claims {length} bytes, past the end of the file");
            if (chunk == 0)
            {
                if (type != 0x4E4F534A) throw new ModelFileException("the first GLB chunk is not JSON");
                if (length > limits.MaxJsonBytes) throw new ModelFileException("the GLB's JSON chunk is too large");
                // The JSON is copied into its own array, while the binary chunk below is only a
                // window onto data and shares its bytes.
                json = data.AsSpan((int)at + 8, (int)length).ToArray();
            }
            else if (type == 0x004E4942 && bin.Array == null) bin = new ArraySegment<byte>(data, (int)at + 8, (int)length);
            at += 8 + length;
            // Rounds up to the next multiple of 4, where the next chunk starts. A first chunk of 5
            // bytes ends at 12 + 8 + 5 = 25, so the next header is read at 28.
            at = (at + 3) & ~3L;
            chunk++;
        }
        if (json == null) throw new ModelFileException("the GLB file has no JSON chunk");
        // Without a binary chunk bin is the default segment, whose Count is 0, so a buffer that
        // relies on it passes Check only if it claims 0 bytes.
        return (json, bin);
    }

    /// <summary>
    /// Compared by exact, case-sensitive name, and only with extensionsRequired; an extension that
    /// a file merely lists as used is not looked at here.
    /// </summary>
    static readonly HashSet<string> KnownRequired = new(StringComparer.Ordinal) { "KHR_materials_unlit", "KHR_texture_transform" };

    /// <summary>
    /// Returns normally when the document passes and throws at the first problem found. The folder
    /// is where external buffers and images are looked up; binLength matters only for a GLB's
    /// buffer 0.
    /// </summary>
    public static void Check(byte[] json, int binLength, string folder, bool isGlb, ModelLimits limits)
    {
        JsonDocument doc;
        // The depth limit stops deeply nested JSON while it is being parsed. Only the parser
        // message's text up to its first full stop goes into the exception.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64, AllowTrailingCommas = false }); }
        catch (JsonException e) { throw new ModelFileException($"the glTF JSON is malformed ({e.Message.Split('.')[0]})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ModelFileException("the glTF JSON is not an object");
            if (!root.TryGetProperty("asset", out var asset) || !asset.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.String)
                throw new ModelFileException("the glTF has no asset version");
            var version = ver.GetString();
            // The dot matters: "2.1" passes, while "20" does not.
            if (!(version == "2.0" || version.StartsWith("2.", StringComparison.Ordinal))) throw new ModelFileException($"the glTF has version {version}; only 2.0 is read");
            foreach (var ext in Array(root, "extensionsRequired"))
                if (ext.ValueKind != JsonValueKind.String || !KnownRequired.Contains(ext.GetString()))
                    throw new ModelFileException($"the glTF requires the extension {ext}, which is not supported");

            var buffers = Array(root, "buffers");
            // Holds the claimed lengths, which are checked below against the bytes present. Buffer
            // views are then measured against the claim, not against the possibly larger file.
            var bufferLengths = new long[buffers.Count];
            for (int i = 0; i < buffers.Count; i++)
            {
                long len = Int(buffers[i], "byteLength", -1);
                if (len < 0) throw new ModelFileException($"buffer {i} has no valid byteLength");
                if (len > limits.MaxFileBytes) throw new ModelFileException($"buffer {i} claims {len} bytes, more than the limit");
                bufferLengths[i] = len;
                // A buffer gets its bytes in one of three ways: from a base64 data address, from a
                // neighbouring file, or, for buffer 0 of a GLB without an address, from the binary
                // chunk.
                if (buffers[i].TryGetProperty("uri", out var uri))
                {
                    var u = uri.GetString() ?? "";
                    long have;
                    if (u.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
                    {
                        int comma = u.IndexOf(',');
                        if (comma < 0 || !u[..comma].EndsWith(";base64", StringComparison.OrdinalIgnoreCase)) throw new ModelFileException($"buffer {i} has a data address that is not base64");
                        // Works out the size from the text length without decoding it: 8
                        // characters count as 6 bytes, even if padding makes the true number 4 or
                        // 5.
                        have = (u.Length - comma - 1) / 4 * 3;
                    }
                    else have = new FileInfo(ModelFile.Neighbour(folder, u, $"buffer {i}", limits)).Length;
                    // The slack of 2 covers base64 without padding: 6 characters encode 4 bytes
                    // but are counted as 6 / 4 * 3 = 3.
                    if (have + 2 < len) throw new ModelFileException($"buffer {i} claims {len} bytes but holds {have}");
                }
                else if (!isGlb || i != 0) throw new ModelFileException($"buffer {i} has no address");
                else if (binLength < len) throw new ModelFileException($"buffer 0 claims {len} bytes but the GLB's binary chunk holds {binLength}");
            }

            var views = Array(root, "bufferViews");
            var viewLengths = new long[views.Count];
            for (int i = 0; i < views.Count; i++)
            {
                int b = Index(views[i], "buffer", buffers.Count, $"buffer view {i}", required: true);
                long off = Int(views[i], "byteOffset", 0), len = Int(views[i], "byteLength", -1);
                // With a buffer of 100 bytes, offset 90 and length 10 just fit, while length 11 is
                // refused. A missing byteLength arrives as -1 and fails the same test.
                if (off < 0 || len < 0 || off + len > bufferLengths[b]) throw new ModelFileException($"buffer view {i} (offset {off}, length {len}) lies outside buffer {b} of {bufferLengths[b]} bytes");
                long stride = Int(views[i], "byteStride", 0);
                // Zero stands for a stride that was not given; the accessor check then uses the
                // element size instead.
                if (stride != 0 && (stride < 4 || stride > 252)) throw new ModelFileException($"buffer view {i} has a byte stride of {stride}");
                viewLengths[i] = len;
            }

            var accessors = Array(root, "accessors");
            var accessorCounts = new long[accessors.Count];
            for (int i = 0; i < accessors.Count; i++)
            {
                var a = accessors[i];
                long count = Int(a, "count", -1);
                if (count < 1) throw new ModelFileException($"accessor {i} has no valid count");
                // Three elements per allowed triangle is the length of the longest index list that
                // could stay within the triangle limit.
                if (count > (long)limits.MaxTriangles * 3) throw new ModelFileException($"accessor {i} claims {count} elements, more than the limit");
                if (a.TryGetProperty("sparse", out _)) throw new ModelFileException($"accessor {i} is sparse, which is not supported");
                int comp = ComponentSize((int)Int(a, "componentType", 0));
                int n = Components(a.TryGetProperty("type", out var t) ? t.GetString() : null);
                if (comp == 0 || n == 0) throw new ModelFileException($"accessor {i} has an unknown component type or element type");
                // Recorded before the buffer view is looked at, so an accessor without one still
                // has a count for the mesh totals.
                accessorCounts[i] = count;
                if (!a.TryGetProperty("bufferView", out _)) continue;
                int v = Index(a, "bufferView", views.Count, $"accessor {i}", required: true);
                // Bytes in one element: a VEC3 of 4-byte components takes 12.
                long elem = comp * n;
                long stride = Int(views[v], "byteStride", 0);
                if (stride == 0) stride = elem;
                long off = Int(a, "byteOffset", 0);
                // The last element needs only its own bytes, not a full stride. Three 12-byte
                // elements at stride 16 need 16 * 2 + 12 = 44 bytes, not 48.
                if (off < 0 || off + stride * (count - 1) + elem > viewLengths[v])
                    throw new ModelFileException($"accessor {i} ({count} elements) reads past the end of buffer view {v}");
            }

            var images = Array(root, "images");
            if (images.Count > limits.MaxTextures) throw new ModelFileException($"the model has {images.Count} images, more than {limits.MaxTextures}");
            for (int i = 0; i < images.Count; i++)
            {
                if (images[i].TryGetProperty("uri", out var uri))
                {
                    var u = uri.GetString() ?? "";
                    // Called for its checks alone; the returned path is dropped, and the reader
                    // resolves the name again when the file is loaded.
                    if (!u.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) ModelFile.Neighbour(folder, u, $"image {i}", limits);
                }
                else Index(images[i], "bufferView", views.Count, $"image {i}", required: true);
            }
            var textures = Array(root, "textures");
            // A texture may leave out its source or its sampler, but one that is given must point
            // into the matching list.
            foreach (var (tx, i) in textures.Select((t, i) => (t, i))) Index(tx, "source", images.Count, $"texture {i}", required: false);
            var samplers = Array(root, "samplers");
            foreach (var (tx, i) in textures.Select((t, i) => (t, i))) Index(tx, "sampler", samplers.Count, $"texture {i}", required: false);

            var materials = Array(root, "materials");
            // The texture slots sit at two levels, three on the material itself and two inside
            // pbrMetallicRoughness, hence two loops. A slot may be absent, but one that is present
            // must carry an index.
            for (int i = 0; i < materials.Count; i++)
                foreach (var name in new[] { "normalTexture", "occlusionTexture", "emissiveTexture" })
                    if (materials[i].TryGetProperty(name, out var tref)) Index(tref, "index", textures.Count, $"material {i}", required: true);
            for (int i = 0; i < materials.Count; i++)
                if (materials[i].TryGetProperty("pbrMetallicRoughness", out var pbr))
                    foreach (var name in new[] { "baseColorTexture", "metallicRoughnessTexture" })
                        if (pbr.TryGetProperty(name, out var tref)) Index(tref, "index", textures.Count, $"material {i}", required: true);

            var meshes = Array(root, "meshes");
            if (meshes.Count > limits.MaxMeshes) throw new ModelFileException($"the model has {meshes.Count} meshes, more than {limits.MaxMeshes}");
            long vertices = 0, triangles = 0;
            for (int i = 0; i < meshes.Count; i++)
            {
                var prims = Array(meshes[i], "primitives");
                if (prims.Count > limits.MaxMeshes) throw new ModelFileException($"mesh {i} has too many primitives");
                for (int p = 0; p < prims.Count; p++)
                {
                    string where = $"mesh {i} primitive {p}";
                    if (!prims[p].TryGetProperty("attributes", out var attrs) || attrs.ValueKind != JsonValueKind.Object) throw new ModelFileException($"{where} has no attributes");
                    // This also guarantees at least one attribute, so vcount has a real value by
                    // the time it is added to the total.
                    if (!attrs.TryGetProperty("POSITION", out _)) throw new ModelFileException($"{where} has no positions");
                    long vcount = -1;
                    foreach (var attr in attrs.EnumerateObject())
                    {
                        int ai = AsIndex(attr.Value, accessors.Count, $"{where} attribute {attr.Name}");
                        // The first attribute sets the count and the later ones must match it, so
                        // 24 positions with 20 normals are refused.
                        if (vcount >= 0 && accessorCounts[ai] != vcount) throw new ModelFileException($"{where}: attribute {attr.Name} has {accessorCounts[ai]} elements, the others {vcount}");
                        vcount = accessorCounts[ai];
                    }
                    // Summed per primitive, so an accessor shared by two primitives counts twice,
                    // as the reader builds separate vertex arrays for each.
                    vertices += vcount;
                    if (prims[p].TryGetProperty("indices", out _))
                    {
                        int ii = Index(prims[p], "indices", accessors.Count, where, required: true);
                        // Three indices make one triangle, so 36 indices add 12; without an index
                        // list the vertices themselves are counted in threes.
                        triangles += accessorCounts[ii] / 3;
                    }
                    else triangles += vcount / 3;
                    Index(prims[p], "material", materials.Count, where, required: false);
                    if (prims[p].TryGetProperty("targets", out _)) throw new ModelFileException($"{where} has morph targets, which are not supported");
                }
            }
            if (vertices > limits.MaxVertices) throw new ModelFileException($"the model has {vertices} vertices, more than {limits.MaxVertices}");
            if (triangles > limits.MaxTriangles) throw new ModelFileException($"the model has {triangles} triangles, more than {limits.MaxTriangles}");

            var nodes = Array(root, "nodes");
            if (nodes.Count > limits.MaxNodes) throw new ModelFileException($"the model has {nodes.Count} nodes, more than {limits.MaxNodes}");
            // Maps each node to its parent, with -1 for a root. It is filled completely before the
            // cycle search below walks it.
            var parent = new int[nodes.Count];
            System.Array.Fill(parent, -1);
            for (int i = 0; i < nodes.Count; i++)
            {
                Index(nodes[i], "mesh", meshes.Count, $"node {i}", required: false);
                if (nodes[i].TryGetProperty("skin", out _)) throw new ModelFileException($"node {i} is skinned, which is not supported");
                foreach (var c in Array(nodes[i], "children"))
                {
                    int ci = AsIndex(c, nodes.Count, $"node {i} child");
                    // Refuses a node that lists itself as well as one already claimed. A node
                    // listed twice by the same parent fails too.
                    if (ci == i || parent[ci] >= 0) throw new ModelFileException($"node {ci} has more than one parent");
                    parent[ci] = i;
                }
            }
            // With one parent each, a cycle is a chain that never reaches a root.
            for (int i = 0; i < nodes.Count; i++)
            {
                int steps = 0;
                // A path without repeats visits at most nodes.Count nodes, so one step more proves
                // a cycle. If nodes 0 and 1 are each other's parent, the walk 0, 1, 0 reaches step
                // 3 of 2 and throws.
                for (int n = i; n >= 0; n = parent[n])
                    if (++steps > nodes.Count) throw new ModelFileException($"node {i} is part of a cycle");
            }
            var scenes = Array(root, "scenes");
            for (int s = 0; s < scenes.Count; s++)
                foreach (var n in Array(scenes[s], "nodes")) AsIndex(n, nodes.Count, $"scene {s}");
            // Naming a default scene is optional; the reader falls back to the first scene or to
            // the parentless nodes.
            Index(root, "scene", scenes.Count, "the document", required: false);
        }
    }

    /// <summary>
    /// A missing list comes back empty, so the loops over it simply don't run; a value of another
    /// type throws. The method's name hides System.Array within this class, which is why Fill is
    /// called by its full name.
    /// </summary>
    static List<JsonElement> Array(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var a)) return new List<JsonElement>();
        if (a.ValueKind != JsonValueKind.Array) throw new ModelFileException($"\"{name}\" is not a list");
        return a.EnumerateArray().ToList();
    }

    /// <summary>
    /// Callers choose the fallback: -1 where the value is required, so their range test rejects it,
    /// and 0 where leaving it out is allowed. A present value that is not a whole number, such as
    /// 12.5, throws and doesn't use the fallback.
    /// </summary>
    static long Int(JsonElement e, string name, long fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw new ModelFileException($"\"{name}\" is not a whole number");
        return n;
    }

    /// <summary>
    /// Returns -1 for an absent optional reference; one that is present is range-checked whether or
    /// not it is required.
    /// </summary>
    static int Index(JsonElement e, string name, int count, string where, bool required)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            if (required) throw new ModelFileException($"{where} has no {name}");
            return -1;
        }
        return AsIndex(v, count, $"{where} {name}");
    }

    /// <summary>
    /// Valid indices run from 0 to count - 1, so an empty list rejects them all. The range is
    /// tested on the long value, before the cast to int.
    /// </summary>
    static int AsIndex(JsonElement v, int count, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || n < 0 || n >= count)
            throw new ModelFileException($"{where} refers to {v} of {count}");
        return (int)n;
    }

    /// <summary>
    /// Both lookups give 0 for an unknown or missing type, which the accessor check turns into an
    /// exception.
    /// </summary>
    static int ComponentSize(int type) => type switch { 5120 or 5121 => 1, 5122 or 5123 => 2, 5125 or 5126 => 4, _ => 0 };
    static int Components(string type) => type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT2" => 4, "MAT3" => 9, "MAT4" => 16, _ => 0 };
}

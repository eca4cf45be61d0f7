/*
 * Packs meshes and a palette image into one binary glTF 2.0 byte array. Write first fills a binary
 * buffer and, alongside it, the JSON arrays that describe it, then adds the image and root node,
 * and finally joins header, JSON chunk and binary chunk. Its local functions share the growing
 * buffer and arrays and return list positions, which become the cross-references in the JSON.
 * Order matters: an index is valid because the item was appended just before it was taken.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace ModelGen;

/// <summary>
/// Writes a GLB file: one node per part under a root node, one mesh per part, one textured material
/// (the palette) and one buffer. Positions are written with their bounds as glTF asks.
/// </summary>
static class GlbWriter
{
    public static byte[] Write(string name, IReadOnlyList<MeshBuilder> parts, byte[] png)
    {
        var bin = new MemoryStream();
        var bufferViews = new JsonArray();
        var accessors = new JsonArray();
        var meshes = new JsonArray();
        var nodes = new JsonArray();
        var children = new JsonArray();

        // Appends data to the shared buffer and returns the index of its view. Padding comes
        // before the offset is read, because glTF wants accessor data aligned to its component
        // size: after 10 bytes, two zeros are added and the view starts at 12.
        int View(byte[] data, int? target)
        {
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            var v = new JsonObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = data.Length };
            // Vertex and index views carry a target; the image view passes null, as it is not GPU
            // vertex data.
            if (target != null) v["target"] = target;
            bin.Write(data);
            bufferViews.Add(v);
            return bufferViews.Count - 1;
        }
        // Describes how to read a view and returns the accessor's index. Pass min and max
        // together; glTF requires them for POSITION.
        int Accessor(int view, int componentType, int count, string type, JsonArray min = null, JsonArray max = null)
        {
            var a = new JsonObject { ["bufferView"] = view, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
            if (min != null) { a["min"] = min; a["max"] = max; }
            accessors.Add(a);
            return accessors.Count - 1;
        }
        // BlockCopy counts in bytes, not elements, and keeps the machine's byte order, which is
        // the little-endian glTF needs on the usual platforms.
        static byte[] Floats(IEnumerable<float> f) { var l = f.ToArray(); var b = new byte[l.Length * 4]; Buffer.BlockCopy(l, 0, b, 0, b.Length); return b; }

        foreach (var p in parts)
        {
            // glTF forbids accessors with a count of zero. Skipping leaves no hole in the
            // numbering, since later indices come from the list counts and not from the part's
            // position.
            if (p.Indices.Count == 0) continue;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in p.Positions) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            int pos = Accessor(View(Floats(p.Positions.SelectMany(v => new[] { v.X, v.Y, v.Z })), 34962), 5126, p.Positions.Count, "VEC3",
                new JsonArray(min.X, min.Y, min.Z), new JsonArray(max.X, max.Y, max.Z));
            int nrm = Accessor(View(Floats(p.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z })), 34962), 5126, p.Normals.Count, "VEC3");
            int uv = Accessor(View(Floats(p.Uvs.SelectMany(v => new[] { v.X, v.Y })), 34962), 5126, p.Uvs.Count, "VEC2");
            // With 65535 vertices the highest index is 65534. The value 65535 must stay unused in
            // 16-bit indices, where it means primitive restart, so larger meshes switch to 32
            // bits.
            bool small = p.Positions.Count <= 65535;
            byte[] idx;
            if (small) { idx = new byte[p.Indices.Count * 2]; for (int i = 0; i < p.Indices.Count; i++) BitConverter.TryWriteBytes(idx.AsSpan(i * 2), (ushort)p.Indices[i]); }
            else { idx = new byte[p.Indices.Count * 4]; Buffer.BlockCopy(p.Indices.ToArray(), 0, idx, 0, idx.Length); }
            int ind = Accessor(View(idx, 34963), small ? 5123 : 5125, p.Indices.Count, "SCALAR");
            meshes.Add(new JsonObject
            {
                ["name"] = p.Name,
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = pos, ["NORMAL"] = nrm, ["TEXCOORD_0"] = uv },
                    ["indices"] = ind,
                    ["material"] = 0,
                }),
            });
            nodes.Add(new JsonObject { ["name"] = p.Name, ["mesh"] = meshes.Count - 1 });
            children.Add(nodes.Count - 1);
        }
        int image = View(png, null);
        // The root goes in after the part nodes so that its children exist: three parts take nodes
        // 0 to 2 and the root becomes 3, which the scene then names as nodes.Count - 1.
        nodes.Add(new JsonObject { ["name"] = name, ["children"] = children });
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Cicerone ModelGen" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["name"] = name, ["nodes"] = new JsonArray(nodes.Count - 1) }),
            ["nodes"] = nodes,
            ["meshes"] = meshes,
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "palette",
                ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 }, ["metallicFactor"] = 0.0, ["roughnessFactor"] = 0.9 },
            }),
            ["textures"] = new JsonArray(new JsonObject { ["source"] = 0, ["sampler"] = 0 }),
            ["samplers"] = new JsonArray(new JsonObject { ["magFilter"] = 9729, ["minFilter"] = 9729 }),
            ["images"] = new JsonArray(new JsonObject { ["bufferView"] = image, ["mimeType"] = "image/png" }),
            ["accessors"] = accessors,
            ["bufferViews"] = bufferViews,
        };
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        // Set after the last padding, so that byteLength equals the length of the binary chunk.
        root["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Length });

        var json = Encoding.UTF8.GetBytes(root.ToJsonString());
        // Chunks must be multiples of 4 long: 13 bytes need 3 more, 16 need none thanks to the
        // outer modulo. JSON is padded with spaces, which parsers ignore.
        int pad = (4 - json.Length % 4) % 4;
        var jsonChunk = json.Concat(Enumerable.Repeat((byte)' ', pad)).ToArray();
        var binChunk = bin.ToArray();
        var output = new MemoryStream();
        var w = new BinaryWriter(output);
        // The total covers the 12-byte file header, two 8-byte chunk headers and both padded
        // chunks; JSON must come before the binary chunk.
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)(12 + 8 + jsonChunk.Length + 8 + binChunk.Length));
        w.Write((uint)jsonChunk.Length); w.Write(0x4E4F534Au); w.Write(jsonChunk);
        w.Write((uint)binChunk.Length); w.Write(0x004E4942u); w.Write(binChunk);
        w.Flush();
        return output.ToArray();
    }
}

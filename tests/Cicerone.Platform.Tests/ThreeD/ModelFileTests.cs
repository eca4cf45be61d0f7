/*
 * Builds small model files in a temporary folder and checks what ModelFile.Read makes of them.
 * Json and Bin describe one valid triangle, Glb packs them into a binary file and Write stores the
 * result, so a broken case is usually the valid model with one thing changed. Valid files are
 * checked for their counts, bounds and orientation. Broken ones, and valid ones under tighter
 * limits, must end in a ModelFileException whose message names the reason. The models folder sits
 * one level below the temporary one, which leaves room for files that lie outside it.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;

namespace Cicerone.Platform.Tests.ThreeD;

/// <summary>Model files as the guide reads them: the coordinate change, and a table of broken and hostile files, each refused with its reason.</summary>
public class ModelFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-models-").FullName;
    string Model => Path.Combine(dir, "models");

    public ModelFileTests() => Directory.CreateDirectory(Model);
    /// <summary>
    /// A failed delete is ignored, so leftover files cannot turn a passing test into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>The JSON of a one-triangle model whose buffer holds three positions and three 16-bit indices.</summary>
    static JsonObject Json(int bufferLength = 44) => JsonNode.Parse("""
        {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
         "nodes":[{"name":"tri","mesh":0,"translation":[0,0,7]}],
         "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1}]}],
         "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3"},
                      {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}],
         "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6}],
         "buffers":[{"byteLength":44}]}
        """).AsObject();

    /// <summary>
    /// Without exactly three arguments the indices are 0, 1, 2. The data takes 36 bytes of
    /// positions and 6 of indices, and two zero bytes bring it to 44, a multiple of four as a GLB
    /// chunk needs.
    /// </summary>
    static byte[] Bin(params int[] indices)
    {
        var floats = new float[] { 0, 0, 5, 10, 0, 5, 0, 20, 5 };
        var b = new byte[44];
        Buffer.BlockCopy(floats, 0, b, 0, 36);
        for (int i = 0; i < 3; i++) BitConverter.TryWriteBytes(b.AsSpan(36 + i * 2), (ushort)(indices.Length == 3 ? indices[i] : i));
        return b;
    }

    static byte[] Glb(JsonObject json, byte[] bin)
    {
        var j = Encoding.UTF8.GetBytes(json.ToJsonString());
        // The JSON chunk must also end on a multiple of four and is padded with spaces, which JSON
        // ignores. A length of 5 gets 3 spaces and a length of 8 gets none.
        j = j.Concat(Enumerable.Repeat((byte)' ', (4 - j.Length % 4) % 4)).ToArray();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The total covers the 12-byte header, two chunk headers of 8 bytes and both contents.
        // Tests below overwrite these fields at fixed offsets: version at 4, total length at 8,
        // first chunk length at 12.
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)(12 + 8 + j.Length + 8 + bin.Length));
        w.Write((uint)j.Length); w.Write(0x4E4F534Au); w.Write(j);
        w.Write((uint)bin.Length); w.Write(0x004E4942u); w.Write(bin);
        return ms.ToArray();
    }

    string Write(string name, byte[] data)
    {
        var file = Path.Combine(Model, name);
        File.WriteAllBytes(file, data);
        return file;
    }

    [Fact]
    public void GlbIsMirroredInZSoTheModelKeepsItsSides()
    {
        var m = ModelFile.Read(Write("tri.glb", Glb(Json(), Bin())));
        Assert.Equal(("glb", 1, 1, 3), (m.Format, m.Meshes.Count, m.TriangleCount, m.VertexCount));
        // glTF z = 5 (and the node's 7) face a viewer at +z; here the viewer stands at -z.
        Assert.Equal(new Bounds3(new Vector3(0, 0, -12), new Vector3(10, 20, -12)), m.Bounds);
        // The triangle keeps its winding on screen, and its normal faces the camera side (-z).
        var n = m.Meshes[0].Normals;
        // Index 2 is the z of the first vertex normal. The file holds no normals, so this one has
        // to be worked out from the triangle, and a flipped winding would make it +1.
        Assert.Equal(-1, n[2], 4);
    }

    [Fact]
    public void GltfReadsNeighbouringAndEmbeddedBuffers()
    {
        File.WriteAllBytes(Path.Combine(Model, "tri.bin"), Bin());
        var json = Json();
        // A .gltf file has no binary chunk, so the buffer must name its data: first a file beside
        // the model, then the same bytes embedded as base64.
        json["buffers"]![0]!["uri"] = "tri.bin";
        Assert.Equal(1, ModelFile.Read(Write("tri.gltf", Encoding.UTF8.GetBytes(json.ToJsonString()))).TriangleCount);
        json["buffers"]![0]!["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(Bin());
        Assert.Equal(1, ModelFile.Read(Write("embedded.gltf", Encoding.UTF8.GetBytes(json.ToJsonString()))).TriangleCount);
    }

    [Fact]
    public void ObjWithMaterialsAndTextureIsRead()
    {
        var m = ModelFile.Read(QuadObj());
        // The single four-cornered face is split into two triangles.
        Assert.Equal(("obj", 2, 1, 1), (m.Format, m.TriangleCount, m.Materials.Count, m.Textures.Count));
        Assert.Equal(1f, m.Materials[0].BaseColor.r);
        Assert.Equal(new Bounds3(new Vector3(0, 0, -1), new Vector3(4, 2, -1)), m.Bounds);
        Assert.Equal(1f, m.Meshes[0].TexCoords[1]); // v grows upward in OBJ, downward here
    }

    /// <summary>A quad of two triangles on four vertices, with a material and its 1x1 texture.</summary>
    string QuadObj()
    {
        File.WriteAllText(Path.Combine(Model, "q.mtl"), "newmtl red\nKd 1 0 0\nmap_Kd t.png\n");
        File.WriteAllBytes(Path.Combine(Model, "t.png"), TinyPng());
        // All four corners share one texture coordinate, so the corner pairs are four different
        // ones and the mesh needs four vertices. The vertex limit test relies on that number.
        return Write("q.obj", Encoding.UTF8.GetBytes("mtllib q.mtl\nv 0 0 1\nv 4 0 1\nv 4 2 1\nv 0 2 1\nvt 0 0\nusemtl red\nf 1/1 2/1 3/1 4/1\n"));
    }

    static byte[] TinyPng() => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// A case carries a function rather than a finished file, because this list is static while the
    /// folder belongs to the test instance that later runs the case.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles()
    {
        object[] Case(string name, Func<ModelFileTests, string> make, string reason) => new object[] { name, make, reason };
        // Starts from a fresh copy for each case, so an edit cannot leak into the next one.
        JsonObject With(Action<JsonObject> edit) { var j = Json(); edit(j); return j; }
        string GlbFile(ModelFileTests t, Action<JsonObject> edit) => t.Write("m.glb", Glb(With(edit), Bin()));
        string GltfFile(ModelFileTests t, Action<JsonObject> edit) => t.Write("m.gltf", Encoding.UTF8.GetBytes(With(edit).ToJsonString()));

        yield return Case("empty file", t => t.Write("m.glb", Array.Empty<byte>()), "empty");
        yield return Case("wrong magic", t => t.Write("m.glb", Encoding.ASCII.GetBytes("PK\x03\x04 this is a zip, not a model")), "GLB magic");
        // The version is little-endian, so changing its lowest byte turns 2 into 1.
        yield return Case("GLB version 1", t => { var b = Glb(Json(), Bin()); b[4] = 1; return t.Write("m.glb", b); }, "version 1");
        yield return Case("header length past the end", t => { var b = Glb(Json(), Bin()); BitConverter.TryWriteBytes(b.AsSpan(8), 1 << 30); return t.Write("m.glb", b); }, "gives a length");
        yield return Case("chunk length past the end", t => { var b = Glb(Json(), Bin()); BitConverter.TryWriteBytes(b.AsSpan(12), 1 << 28); return t.Write("m.glb", b); }, "past the end of the file");
        // An empty reason matches any message; this case checks only that the file is refused with
        // the right exception and some text.
        yield return Case("truncated", t => { var b = Glb(Json(), Bin()); return t.Write("m.glb", b[..(b.Length - 20)]); }, "");
        yield return Case("malformed JSON", t => t.Write("m.gltf", Encoding.UTF8.GetBytes("{\"asset\":{\"version\":\"2.0\"},")), "malformed");
        yield return Case("glTF 1.0", t => GltfFile(t, j => j["asset"]!["version"] = "1.0"), "only 2.0");
        yield return Case("a billion vertices", t => GlbFile(t, j => j["accessors"]![0]!["count"] = 1_000_000_000), "more than the limit");
        // Four positions of 12 bytes need 48, while the view holds 36.
        yield return Case("accessor past its view", t => GlbFile(t, j => j["accessors"]![0]!["count"] = 4), "reads past the end");
        yield return Case("view past its buffer", t => GlbFile(t, j => j["bufferViews"]![0]!["byteLength"] = 4000), "lies outside buffer");
        yield return Case("buffer claims more than the chunk", t => GlbFile(t, j => j["buffers"]![0]!["byteLength"] = 4000), "binary chunk holds");
        yield return Case("accessor index out of range", t => GlbFile(t, j => j["meshes"]![0]!["primitives"]![0]!["indices"] = 9), "refers to");
        yield return Case("vertex index past the vertices", t => t.Write("m.glb", Glb(Json(), Bin(0, 1, 7))), "");
        // Node 0 has child 1, whose child is node 0 again, so a reader that follows children
        // without remembering them would not end.
        yield return Case("node cycle", t => GlbFile(t, j => { j["nodes"] = JsonNode.Parse("""[{"mesh":0,"children":[1]},{"children":[0]}]"""); }), "cycle");
        yield return Case("required extension", t => GlbFile(t, j => j["extensionsRequired"] = new JsonArray("KHR_draco_mesh_compression")), "requires the extension");
        yield return Case("buffer on the network", t => GltfFile(t, j => j["buffers"]![0]!["uri"] = "https://example.org/model.bin"), "scheme");
        // The file exists and holds valid data, so the refusal must come from where the path leads
        // and not from a missing file.
        yield return Case("buffer outside the folder", t => { File.WriteAllBytes(Path.Combine(t.dir, "secret.bin"), Bin()); return GltfFile(t, j => j["buffers"]![0]!["uri"] = "../secret.bin"); }, "leaves the model's folder");
        yield return Case("buffer by absolute path", t => GltfFile(t, j => j["buffers"]![0]!["uri"] = "/etc/passwd"), "leaves the model's folder");
        // The link's own name lies inside the folder, so checking the path text is not enough; the
        // target has to be resolved.
        yield return Case("buffer through an escaping link", t =>
        {
            File.WriteAllBytes(Path.Combine(t.dir, "outside.bin"), Bin());
            File.CreateSymbolicLink(Path.Combine(t.Model, "link.bin"), Path.Combine(t.dir, "outside.bin"));
            return GltfFile(t, j => j["buffers"]![0]!["uri"] = "link.bin");
        }, "leads outside");
        // The buffer is embedded and valid here, which leaves the image's address as the one thing
        // to refuse.
        yield return Case("image from a file URL", t => GltfFile(t, j => { j["buffers"]![0]!["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(Bin()); j["images"] = JsonNode.Parse("""[{"uri":"file:///etc/passwd"}]"""); }), "scheme");
        // Opening a pipe that has no writer would block, so the reader has to look at the kind of
        // file before it opens it. Waiting for mkfifo makes sure that the pipe exists by then.
        yield return Case("a FIFO", t =>
        {
            var file = Path.Combine(t.Model, "m.glb");
            System.Diagnostics.Process.Start("mkfifo", file)!.WaitForExit();
            return file;
        }, "not a regular file");
        // OBJ indices start at 1, so 1 and 2 are valid and 9 points past the three vertices.
        yield return Case("OBJ face past its vertices", t => t.Write("m.obj", Encoding.UTF8.GetBytes("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 9\n")), "does not exist");
        yield return Case("OBJ vertex without numbers", t => t.Write("m.obj", Encoding.UTF8.GetBytes("v 0 zero\nf 1 1 1\n")), "expected a number");
        yield return Case("OBJ material library outside", t => t.Write("m.obj", Encoding.UTF8.GetBytes("mtllib ../../x.mtl\nv 0 0 0\n")), "leaves the model's folder");
        yield return Case("OBJ without faces", t => t.Write("m.obj", Encoding.UTF8.GetBytes("v 0 0 0\n")), "no faces");
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenAndHostileFilesAreRefusedWithTheirReason(string name, Func<ModelFileTests, string> make, string reason)
    {
        var file = make(this);
        // Assert.Throws wants this exact type, so an index or parse exception that escapes from
        // the reader fails the case.
        var e = Assert.Throws<ModelFileException>(() => ModelFile.Read(file));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The limits sit just below what the models need: one triangle against 0, four vertices
    /// against 3, a 1x1 texture against 0 pixels, and a file longer than 16 bytes.
    /// </summary>
    public static TheoryData<string, ModelLimits, string> TightLimits => new()
    {
        { "tri.glb", new ModelLimits { MaxTriangles = 0 }, "more than the limit" },
        { "tri.glb", new ModelLimits { MaxFileBytes = 16 }, "larger than" },
        { "q.obj", new ModelLimits { MaxVertices = 3 }, "more than 3 vertices" },
        { "q.obj", new ModelLimits { MaxTextureSize = 0 }, "larger than 0 pixels" },
    };

    [Theory]
    [MemberData(nameof(TightLimits))]
    public void A_model_the_default_limits_pass_is_refused_under_a_hosts_tighter_ones(string name, ModelLimits limits, string reason)
    {
        var file = name == "tri.glb" ? Write("tri.glb", Glb(Json(), Bin())) : QuadObj();
        // Reading the same file under the default limits first proves that it is valid, so the
        // refusal that follows is due to the tighter limit.
        Assert.NotNull(ModelFile.Read(file));
        var e = Assert.Throws<ModelFileException>(() => ModelFile.Read(file, limits: limits));
        Assert.Contains(reason, e.Message);
    }
}

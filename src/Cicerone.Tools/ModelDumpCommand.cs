using System.Globalization;
using System.Text.Json.Nodes;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "inspect model FILE" for a model file (".glb", ".gltf", ".obj"): what the guide makes of it, as
/// indented JSON (format, nodes, meshes, vertices, triangles, materials, textures, and the bounds in
/// the guide's coordinates, after the handedness change). A refused file prints "unreadable: REASON"
/// on standard error and exits with 2. A page document of type "model" is inspected as before.
/// </summary>
public static class ModelDumpCommand
{
    public static bool IsModelFile(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".glb" or ".gltf" or ".obj";

    public static int Run(string file, TextWriter output, TextWriter error)
    {
        ModelData m;
        try { m = ModelFile.Read(file); }
        catch (ModelFileException e)
        {
            error.WriteLine("unreadable: " + e.Message);
            return 2;
        }
        output.WriteLine(ToJson(m).ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    public static JsonObject ToJson(ModelData m)
    {
        var b = m.Bounds;
        JsonArray V(System.Numerics.Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
        return new JsonObject
        {
            ["format"] = m.Format,
            ["nodes"] = m.Nodes.Count,
            ["meshes"] = m.Meshes.Count,
            ["vertices"] = m.VertexCount,
            ["triangles"] = m.TriangleCount,
            ["materials"] = m.Materials.Count,
            ["textures"] = m.Textures.Count,
            ["bounds"] = b.IsEmpty ? null : new JsonObject { ["min"] = V(b.Min), ["max"] = V(b.Max) },
        };
    }

    static double Round(float f) => Math.Round(f, 3);
}

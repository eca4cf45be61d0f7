/*
 * Turns an OBJ file into a ModelData in two phases. Read first streams the statements, filling
 * file-wide lists of positions, texture coordinates and normals, while faces copy the corners they
 * use into the current Part through Corner. When the file is exhausted, each Part becomes one
 * MeshData and one root ModelNode. Materials are matched by name only in that second phase, so
 * "usemtl" may come before the "mtllib" that defines its material. Malformed input and exceeded
 * limits end the read with a ModelFileException, so no partial model is returned.
 */
using System.Globalization;
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Wavefront OBJ with MTL materials: "v", "vt", "vn", "f" (polygons as fans, negative indices),
/// "o" and "g" (one node each), "usemtl" (one mesh per object and material) and "mtllib", whose
/// "newmtl", "Kd", "d" and "map_Kd" are read. OBJ is right-handed like glTF and is mirrored in z the
/// same way. Texture v grows upward in OBJ and is turned to the scene's downward v.
/// </summary>
static class ObjModelReader
{
    /// <summary>
    /// A mesh under construction with its own vertex numbering. Positions, Normals and Uvs grow
    /// together in Corner, so vertex i sits at 3i, 3i and 2i in them.
    /// </summary>
    sealed class Part
    {
        public string Name = "";
        public string Material = "";
        public List<float> Positions = new(), Normals = new(), Uvs = new();
        public List<int> Indices = new();
        /// <summary>
        /// Maps a corner's zero-based (position, texture coordinate, normal) references to its
        /// vertex in this part; -1 stands for a reference left out.
        /// </summary>
        public Dictionary<(int, int, int), int> Seen = new();
        /// <summary>
        /// Set once a corner names a normal. While it is false, Normals holds only placeholders and
        /// Read computes smooth normals instead.
        /// </summary>
        public bool AnyNormal;
    }

    public static ModelData Read(string file, string resourcePath, ModelLimits limits)
    {
        // Material libraries and the textures they name are both resolved against this folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        var v = new List<Vector3>(); var vt = new List<Vector2>(); var vn = new List<Vector3>();
        var parts = new List<Part>();
        // The index is the material's place in materialList, which ends up as MaterialIndex. Names
        // are case-sensitive.
        var materials = new Dictionary<string, (Material3D mat, int index)>(StringComparer.Ordinal);
        var materialList = new List<Material3D>();
        var textures = new List<Picture>();
        string objectName = "", materialName = "";
        Part current = null;
        // Counts across all parts, so the limit holds for the whole model and not per mesh.
        long triangles = 0;

        foreach (var (lineNo, f) in Statements(file))
        {
            switch (f[0])
            {
                case "v":
                    v.Add(new Vector3(Num(f, 1, lineNo), Num(f, 2, lineNo), Num(f, 3, lineNo)));
                    if (v.Count > limits.MaxVertices) throw new ModelFileException($"the model has more than {limits.MaxVertices} vertices");
                    break;
                case "vt":
                    vt.Add(new Vector2(Num(f, 1, lineNo), f.Length > 2 ? Num(f, 2, lineNo) : 0));
                    if (vt.Count > limits.MaxVertices) throw new ModelFileException("the model has too many texture coordinates");
                    break;
                case "vn":
                    vn.Add(new Vector3(Num(f, 1, lineNo), Num(f, 2, lineNo), Num(f, 3, lineNo)));
                    if (vn.Count > limits.MaxVertices) throw new ModelFileException("the model has too many normals");
                    break;
                case "o":
                case "g":
                    objectName = f.Length > 1 ? string.Join(' ', f.Skip(1)) : "";
                    // The next face opens a new part, so a group without faces leaves no mesh.
                    // Naming an earlier object or material again starts another part rather than
                    // reopening the old one.
                    current = null;
                    break;
                case "usemtl":
                    materialName = f.Length > 1 ? f[1] : "";
                    current = null;
                    break;
                case "mtllib":
                    foreach (var lib in f.Skip(1))
                        ReadMtl(ModelFile.Neighbour(folder, lib, "material library", limits), folder, resourcePath, materials, materialList, textures, limits);
                    break;
                case "f":
                    // Four words are the keyword and three corners.
                    if (f.Length < 4) throw new ModelFileException($"line {lineNo}: a face needs at least three corners");
                    if (current == null)
                    {
                        current = new Part { Name = objectName, Material = materialName };
                        parts.Add(current);
                        if (parts.Count > limits.MaxMeshes) throw new ModelFileException("the model has too many objects");
                    }
                    var corners = new int[f.Length - 1];
                    for (int k = 1; k < f.Length; k++) corners[k - 1] = Corner(current, f[k], v, vt, vn, lineNo);
                    // A fan around the first corner: corners 0 1 2 3 give triangles (0, 1, 2) and
                    // (0, 2, 3), so n corners give n - 2. Corner order is kept, because mirroring
                    // z together with the change of handedness leaves faces counter-clockwise seen
                    // from outside.
                    for (int k = 1; k + 1 < corners.Length; k++)
                    {
                        current.Indices.Add(corners[0]); current.Indices.Add(corners[k]); current.Indices.Add(corners[k + 1]);
                        if (++triangles > limits.MaxTriangles) throw new ModelFileException($"the model has more than {limits.MaxTriangles} triangles");
                    }
                    break;
            }
        }

        var meshes = new List<MeshData>();
        var nodes = new List<ModelNode>();
        foreach (var p in parts)
        {
            if (p.Indices.Count == 0) continue;
            var positions = p.Positions.ToArray();
            // Stays -1 when the part has no material name or no library defined it;
            // ModelData.Build then uses Material3D.Default.
            int mi = -1;
            if (p.Material.Length > 0 && materials.TryGetValue(p.Material, out var m)) mi = m.index;
            meshes.Add(new MeshData
            {
                Name = p.Name,
                Positions = positions,
                Normals = p.AnyNormal ? p.Normals.ToArray() : MeshMath.SmoothNormals(positions, p.Indices),
                TexCoords = p.Uvs.ToArray(),
                Indices = p.Indices.ToArray(),
                MaterialIndex = mi,
                Bounds = Bounds3.Of(positions),
            });
            // The mesh was added just above, so its index is Count - 1. An unnamed part is
            // numbered by the nodes before it, from "mesh0".
            nodes.Add(new ModelNode { Name = p.Name.Length > 0 ? p.Name : "mesh" + nodes.Count, Meshes = new[] { meshes.Count - 1 } });
        }
        if (meshes.Count == 0) throw new ModelFileException("the OBJ file has no faces");
        return new ModelData
        {
            Path = resourcePath, Format = "obj", Nodes = nodes, Roots = Enumerable.Range(0, nodes.Count).ToArray(),
            Meshes = meshes, Materials = materialList, Textures = textures,
        };
    }

    /// <summary>The statements of an OBJ or MTL file: its line number and its words, blank lines and comments left out.</summary>
    static IEnumerable<(int line, string[] words)> Statements(string file)
    {
        int lineNo = 0;
        foreach (var raw in File.ReadLines(file))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A null separator splits on any white space. The line is not blank here, so callers
            // can read word 0 without a check.
            yield return (lineNo, line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries));
        }
    }

    /// <summary>
    /// Returns the part's vertex for one face corner, written "v", "v/vt", "v//vn" or "v/vt/vn",
    /// adding it on first use. Corners share a vertex only when all three references match, so a
    /// position with two texture coordinates becomes two vertices.
    /// </summary>
    static int Corner(Part part, string corner, List<Vector3> v, List<Vector2> vt, List<Vector3> vn, int lineNo)
    {
        var s = corner.Split('/');
        int pi = Ref(s[0], v.Count, lineNo, "vertex");
        int ti = s.Length > 1 && s[1].Length > 0 ? Ref(s[1], vt.Count, lineNo, "texture coordinate") : -1;
        int ni = s.Length > 2 && s[2].Length > 0 ? Ref(s[2], vn.Count, lineNo, "normal") : -1;
        if (part.Seen.TryGetValue((pi, ti, ni), out int existing)) return existing;
        // Must be taken before the position is added, as it counts the vertices already there.
        int index = part.Positions.Count / 3;
        var p = v[pi];
        part.Positions.Add(p.X); part.Positions.Add(p.Y); part.Positions.Add(-p.Z);
        // The placeholder keeps Normals in step with Positions when the corner names no normal.
        var n = ni >= 0 ? vn[ni] : Vector3.UnitY;
        if (ni >= 0) part.AnyNormal = true;
        part.Normals.Add(n.X); part.Normals.Add(n.Y); part.Normals.Add(-n.Z);
        var t = ti >= 0 ? vt[ti] : Vector2.Zero;
        part.Uvs.Add(t.X); part.Uvs.Add(1 - t.Y);
        part.Seen[(pi, ti, ni)] = index;
        return index;
    }

    /// <summary>
    /// Turns a reference into a zero-based index. Positive numbers count from 1, negative ones back
    /// from the latest entry: with 8 entries, 1 gives 0, -1 gives 7, and -9 gives -1 and is
    /// refused. Zero is refused too, and so is an entry defined further down the file.
    /// </summary>
    static int Ref(string text, int count, int lineNo, string what)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new ModelFileException($"line {lineNo}: \"{text}\" is not a {what} number");
        int at = i > 0 ? i - 1 : count + i;
        if (at < 0 || at >= count) throw new ModelFileException($"line {lineNo}: {what} {i} does not exist ({count} so far)");
        return at;
    }

    /// <summary>
    /// Reads word i, where word 0 is the keyword. A missing word, NaN or infinity is refused, and
    /// the invariant culture keeps "." the decimal point on every system.
    /// </summary>
    static float Num(string[] f, int i, int lineNo)
    {
        if (i >= f.Length || !float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
            throw new ModelFileException($"line {lineNo}: expected a number");
        return x;
    }

    static void ReadMtl(string file, string folder, string resourcePath, Dictionary<string, (Material3D, int)> materials, List<Material3D> list, List<Picture> textures, ModelLimits limits)
    {
        string name = null; Vector4 colour = Vector4.One; Picture tex = null;
        // Stores the material collected so far. It does nothing before the first "newmtl", and the
        // first definition of a name wins, across libraries as well.
        void Flush()
        {
            if (name == null || materials.ContainsKey(name)) return;
            var m = new Material3D { Name = name, BaseColor = new Color(colour.X, colour.Y, colour.Z, colour.W), BaseColorTexture = tex };
            materials[name] = (m, list.Count);
            list.Add(m);
        }
        foreach (var (lineNo, f) in Statements(file))
        {
            switch (f[0])
            {
                case "newmtl":
                    // The previous material has to be stored before its values are reset.
                    Flush();
                    name = f.Length > 1 ? f[1] : ""; colour = Vector4.One; tex = null;
                    break;
                case "Kd":
                    // Keeps W, so "d" may come before or after "Kd".
                    colour = new Vector4(Math.Clamp(Num(f, 1, lineNo), 0, 1), Math.Clamp(Num(f, 2, lineNo), 0, 1), Math.Clamp(Num(f, 3, lineNo), 0, 1), colour.W);
                    break;
                case "d":
                    colour.W = Math.Clamp(Num(f, 1, lineNo), 0, 1);
                    break;
                case "map_Kd":
                    // Checked before the picture is read and decoded; the count spans all
                    // libraries of the model.
                    if (textures.Count >= limits.MaxTextures) throw new ModelFileException("the materials name too many textures");
                    var texFile = ModelFile.Neighbour(folder, f[^1], "texture", limits);
                    // The last word is taken as the file name, so options before it are skipped.
                    tex = ModelFile.Texture($"{resourcePath}#{f[^1]}", File.ReadAllBytes(texFile), limits);
                    textures.Add(tex);
                    break;
            }
            if (materials.Count > limits.MaxMeshes) throw new ModelFileException("the material library has too many materials");
        }
        // No "newmtl" follows the last material, so it is stored here.
        Flush();
    }
}

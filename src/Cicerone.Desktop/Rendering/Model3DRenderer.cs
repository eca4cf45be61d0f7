/*
 * Draws the 3D part of a frame with raylib, using one shader and one material for all models.
 * Render is called once per frame: it advances the frame counter, draws the scene if there is one,
 * and periodically frees meshes that have gone unused. The shader is compiled by Prepare or by the
 * first draw, and a mesh is uploaded the first time it is drawn, then found again by reference.
 * Drawing clears the target, so it has to come before the canvases, and it puts back the matrices
 * and state they rely on. Everything here calls OpenGL, so the context must exist from Prepare to
 * Dispose.
 */
using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// Draws a frame's 3D picture (<see cref="Frame3D"/>) under the interface canvases: clears colour and
/// depth with the camera's background, then draws every mesh with a small lit shader (hemisphere
/// ambient plus diffuse from up to four directional or point lights, lit from both sides), with the
/// depth test on. Meshes are uploaded once, split into parts of at most 65535 vertices (raylib draws
/// 16-bit indices), and released when they have not been drawn for two seconds.
/// The scene is left-handed with z into the screen; the view matrix mirrors z into OpenGL's eye space.
/// </summary>
public sealed unsafe class Model3DRenderer : IDisposable
{
    /// <summary>
    /// Must equal the array sizes and the loop bound written as 4 in FragmentShader.
    /// </summary>
    const int MaxLights = 4;
    /// <summary>
    /// Counted in Render calls, so two seconds holds at 60 frames per second. As Sweep runs every
    /// 30 frames, a mesh goes 121 to 150 frames after its last draw.
    /// </summary>
    const int KeepFrames = 120;

    /// <summary>
    /// An entry with no parts stands for a mesh whose upload failed: it draws nothing and is not
    /// tried again while it stays cached.
    /// </summary>
    sealed class GpuMesh
    {
        public List<Mesh> Parts = new();
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by object identity: equal meshes in two objects are uploaded twice, and changes to a
    /// MeshData after its upload are not noticed.
    /// </summary>
    readonly Dictionary<MeshData, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    Shader shader;
    Material material;
    /// <summary>
    /// Once failed is set it stays set, so a shader that does not compile is reported once and not
    /// compiled again every frame.
    /// </summary>
    bool ready, failed;
    long frame;
    int locAmbient, locCount, locType, locColor, locPos, locDir, locRange;

    /// <summary>Meshes uploaded so far (for the log and tests).</summary>
    public int Uploaded { get; private set; }

    public void Render(Frame3D scene, int width, int height, TextureCache textures)
    {
        // Advances without a scene too, so meshes still age out while no model is shown.
        frame++;
        if (scene != null && !failed) Draw(scene, width, height, textures);
        if (frame % 30 == 0) Sweep();
    }

    void Draw(Frame3D scene, int width, int height, TextureCache textures)
    {
        if (!ready && !Init()) return;
        // Flushes what raylib has batched so far, which must be drawn with the matrices and depth
        // state it was queued under.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();

        Raylib.ClearBackground(ToRaylib(scene.Background)); // colour and depth
        // Both sides are raised to at least 1, so a window of zero height does not divide by zero;
        // 540x960 gives 0.5625.
        float aspect = Math.Max(1, width) / (float)Math.Max(1, height);
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        // System.Numerics keeps translation in the last row, raylib in the last column, hence the
        // transposes here and for the world matrix. DrawMesh builds the shader's mvp from these
        // two rlgl matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Perspective(scene.FieldOfView, aspect, scene.Near, scene.Far)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(scene.WorldToCamera * mirror));
        SetLights(scene);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both sides of a triangle are drawn; the fragment shader turns the normal round for back
        // faces.
        Rlgl.DisableBackfaceCulling();

        foreach (var d in scene.Meshes)
        {
            var gpu = Upload(d.Mesh);
            if (gpu == null) continue;
            gpu.LastUsed = frame;
            var mat = d.Material;
            // The default texture is a single white pixel, so a mesh with no texture, or one for
            // which the cache returns 0, shows its plain base colour.
            uint tex = Rlgl.GetTextureIdDefault();
            if (mat.BaseColorTexture != null)
            {
                uint t = textures.Get(mat.BaseColorTexture);
                if (t != 0) tex = t;
            }
            // DrawMesh binds the texture by Id alone, so the size given here is nominal. The one
            // material can be rewritten for each mesh because DrawMesh draws at once instead of
            // batching.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var (r, g, b, a) = mat.BaseColor.ToBytes();
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
            var world = Matrix4x4.Transpose(d.World);
            foreach (var part in gpu.Parts) Raylib.DrawMesh(part, material, world);
        }

        // From here the state goes back to what the 2D canvases need: culling on, depth test off
        // and the saved matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>OpenGL perspective (eye space looking down -z, depth to [-1, 1]) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 converts to radians and halves the angle in one step: 90 degrees gives
        // tan 45° = 1, so f = 1. The angle is the vertical one; aspect narrows x.
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        // With near 1 and far 3 the depth terms are -2 and -3: z = -1 gives -1 / 1 = -1, and z =
        // -3 gives 3 / 3 = 1.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    void SetLights(Frame3D scene)
    {
        // Lights past the fourth in the list are ignored.
        int n = Math.Min(MaxLights, scene.Lights.Count);
        // The arrays keep their full length because all MaxLights entries are sent; the shader
        // stops at lightCount, so the zeros left over are not read.
        var types = new int[MaxLights];
        var colors = new float[MaxLights * 3];
        var positions = new float[MaxLights * 3];
        var dirs = new float[MaxLights * 3];
        var ranges = new float[MaxLights];
        for (int i = 0; i < n; i++)
        {
            var l = scene.Lights[i];
            // The shader treats 0 as directional and any other value as a point light.
            types[i] = l.Type == LightType.Point ? 1 : 0;
            colors[i * 3] = l.Color.X; colors[i * 3 + 1] = l.Color.Y; colors[i * 3 + 2] = l.Color.Z;
            positions[i * 3] = l.Position.X; positions[i * 3 + 1] = l.Position.Y; positions[i * 3 + 2] = l.Position.Z;
            // Normalising a zero vector would give NaN and spoil the lit colour, so such a light
            // shines along +z, into the scene.
            var d = l.Direction.LengthSquared() > 0 ? Vector3.Normalize(l.Direction) : Vector3.UnitZ;
            dirs[i * 3] = d.X; dirs[i * 3 + 1] = d.Y; dirs[i * 3 + 2] = d.Z;
            // The shader divides by the range, so it must stay above zero.
            ranges[i] = Math.Max(1e-3f, l.Range);
        }
        // Without lights the ambient term alone shows the model; with lights it stays soft.
        var ambient = n == 0 ? new Vector3(0.9f) : new Vector3(0.40f, 0.41f, 0.44f);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, locType, types, ShaderUniformDataType.Int, MaxLights);
        Raylib.SetShaderValueV(shader, locColor, colors, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, locPos, positions, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, locDir, dirs, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, locRange, ranges, ShaderUniformDataType.Float, MaxLights);
    }

    /// <summary>Compiles the lighting shader now (it is otherwise compiled when the first model is drawn).</summary>
    public void Prepare()
    {
        if (!ready && !failed) Init();
    }

    bool Init()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // When compilation fails raylib can hand back its default shader, which passes as valid;
        // comparing the id catches that.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Error("3D: the lighting shader did not compile; models are not drawn");
            return false;
        }
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locCount = Raylib.GetShaderLocation(shader, "lightCount");
        locType = Raylib.GetShaderLocation(shader, "lightType");
        locColor = Raylib.GetShaderLocation(shader, "lightColor");
        locPos = Raylib.GetShaderLocation(shader, "lightPos");
        locDir = Raylib.GetShaderLocation(shader, "lightDir");
        locRange = Raylib.GetShaderLocation(shader, "lightRange");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        ready = true;
        Log.Info($"3D: lighting shader ready in {started.ElapsedMilliseconds} ms");
        return true;
    }

    GpuMesh Upload(MeshData mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = new GpuMesh();
        try
        {
            // Each part is recorded as soon as it is uploaded, so a failure halfway can still free
            // the earlier ones.
            foreach (var part in MeshParts.Split(mesh, 65535)) gpu.Parts.Add(UploadPart(part));
        }
        catch (Exception e)
        {
            Log.Error($"3D: mesh \"{mesh.Name}\" could not be uploaded: {e.Message}");
            foreach (var p in gpu.Parts) Raylib.UnloadMesh(p);
            gpu.Parts.Clear();
        }
        // Stored after a failure too, which keeps the error from being logged every frame.
        // Uploaded counts such entries as well, and does not go down in Sweep.
        meshes[mesh] = gpu;
        Uploaded++;
        return gpu;
    }

    /// <summary>
    /// Counts come from flat arrays: 12 position floats make 4 vertices, 6 indices make 2
    /// triangles.
    /// </summary>
    static Mesh UploadPart(MeshParts.Part p)
    {
        var m = new Mesh
        {
            VertexCount = p.Positions.Length / 3,
            TriangleCount = p.Indices.Length / 3,
            Vertices = Copy(p.Positions),
            Normals = Copy(p.Normals),
            TexCoords = Copy(p.TexCoords),
            Indices = CopyIndices(p.Indices),
        };
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the vertices now. The indices stay: raylib draws a mesh without them as a plain vertex list.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        // UnloadMesh frees whatever pointers the mesh still holds, so each one freed here must be
        // null by then.
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        return m;
    }

    /// <summary>
    /// Uses raylib's allocator because raylib's own functions free the block. At least one element
    /// is allocated, even for an empty array.
    /// </summary>
    static float* Copy(float[] a)
    {
        var p = (float*)Raylib.MemAlloc((uint)(Math.Max(1, a.Length) * sizeof(float)));
        a.AsSpan().CopyTo(new Span<float>(p, a.Length));
        return p;
    }

    static ushort* CopyIndices(ushort[] a)
    {
        var p = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, a.Length) * sizeof(ushort)));
        a.AsSpan().CopyTo(new Span<ushort>(p, a.Length));
        return p;
    }

    void Sweep()
    {
        List<MeshData> old = null;
        foreach (var (k, v) in meshes)
            if (frame - v.LastUsed > KeepFrames) (old ??= new()).Add(k);
        if (old == null) return;
        foreach (var k in old)
        {
            // Parts holds the only handles to the GPU buffers, so they are unloaded before the
            // entry is dropped.
            foreach (var p in meshes[k].Parts) Raylib.UnloadMesh(p);
            meshes.Remove(k);
        }
    }

    static Raylib_cs.Color ToRaylib(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var v in meshes.Values)
            foreach (var p in v.Parts) Raylib.UnloadMesh(p);
        meshes.Clear();
        // The shader is there to unload only after a successful Init.
        if (ready)
        {
            Raylib.UnloadShader(shader);
            ready = false;
        }
    }

    /// <summary>
    /// Raylib finds the vertex inputs, the matrices, texture0 and colDiffuse by these exact names;
    /// renaming one leaves it unset.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient light is scaled from 0.6 for a normal facing down to 1.0 facing up. A point light
    /// fades with the square of the remaining range: at distance 5 of range 10 it gives 0.5 * 0.5 =
    /// 0.25, and nothing from 10 on. Alpha comes from texture and base colour alone, untouched by
    /// light.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightColor[4];
        uniform vec3 lightPos[4];
        uniform vec3 lightDir[4];
        uniform float lightRange[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            // Sky above, ground bounce below.
            vec3 light = ambient * (0.8 + 0.2 * n.y);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float fade = 1.0;
                if (lightType[i] == 0) l = -lightDir[i];
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = max(length(d), 1e-4);
                    l = d / dist;
                    fade = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    fade *= fade;
                }
                light += lightColor[i] * max(dot(n, l), 0.0) * fade;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;
}

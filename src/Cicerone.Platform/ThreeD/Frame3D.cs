using System.Numerics;

namespace Cicerone.Platform;

/// <summary>One mesh to draw: its mesh, material and world transform.</summary>
public readonly record struct MeshDraw(MeshData Mesh, Material3D Material, Matrix4x4 World);

/// <summary>One light as the renderer needs it: kind, colour times intensity, world position and direction.</summary>
public readonly record struct LightDraw(LightType Type, Vector3 Color, Vector3 Position, Vector3 Direction, float Range);

/// <summary>
/// What the 3D layer shows in one frame, collected from the view tree after the interface pass: the
/// camera, the lights and every visible mesh. Null when no camera is active (the 2D pages), so pages
/// without 3D cost nothing.
/// </summary>
public sealed class Frame3D
{
    public Matrix4x4 WorldToCamera { get; init; }
    public Vector3 CameraPosition { get; init; }
    public float FieldOfView { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public Color Background { get; init; }
    public List<LightDraw> Lights { get; } = new();
    public List<MeshDraw> Meshes { get; } = new();

    public int Triangles => Meshes.Sum(m => m.Mesh.TriangleCount);

    /// <summary>
    /// True when <paramref name="other"/> draws the same 3D picture: the same camera, background,
    /// lights and meshes at the same places with the same materials. Pictures of materials are
    /// compared by reference; their pixels are the caller's to compare (<see cref="PresentedFrame"/>).
    /// </summary>
    public bool SamePicture(Frame3D other)
    {
        if (other == null) return false;
        if (ReferenceEquals(this, other)) return true;
        // Equals, not ==: a NaN from a broken transform is the same NaN next frame.
        if (!WorldToCamera.Equals(other.WorldToCamera) || !FieldOfView.Equals(other.FieldOfView) || !Near.Equals(other.Near)
            || !Far.Equals(other.Far) || !Background.Equals(other.Background)
            || Lights.Count != other.Lights.Count || Meshes.Count != other.Meshes.Count) return false;
        for (int i = 0; i < Lights.Count; i++)
            if (!Lights[i].Equals(other.Lights[i])) return false;
        for (int i = 0; i < Meshes.Count; i++)
        {
            var a = Meshes[i];
            var b = other.Meshes[i];
            if (!ReferenceEquals(a.Mesh, b.Mesh) || !ReferenceEquals(a.Material, b.Material) || !a.World.Equals(b.World)) return false;
        }
        return true;
    }

    /// <summary>The 3D picture of the running scene graph's first active camera, or null without one.</summary>
    public static Frame3D Collect(SceneGraph graph)
    {
        var camera = graph == null ? null : FirstCamera(graph);
        if (camera == null) return null;
        var f = new Frame3D
        {
            WorldToCamera = camera.WorldToCamera,
            CameraPosition = camera.view.position,
            FieldOfView = camera.VerticalFieldOfView,
            Near = Math.Max(1e-3f, camera.nearClipPlane),
            Far = Math.Max(camera.nearClipPlane + 1e-3f, camera.farClipPlane),
            Background = camera.backgroundColor,
        };
        foreach (var root in graph.Roots)
        {
            if (!root.ActiveSelf || root.IsRect) continue; // interface canvases hold no 3D views
            Walk(root, Matrix4x4.Identity, f);
        }
        return f;
    }

    /// <summary>The first enabled camera in an active view, in tree order (the scene graph's own search, without its allocations: this runs every frame on every page).</summary>
    static Camera FirstCamera(SceneGraph graph)
    {
        var roots = graph.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstCamera(roots[i]) is { } c) return c;
        return null;
    }

    static Camera FirstCamera(View v)
    {
        if (!v.ActiveSelf) return null;
        var comps = v.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Camera c && c.enabled && !c.destroyed) return c;
        var children = v.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstCamera(children[i]) is { } found) return found;
        return null;
    }

    static void Walk(View v, Matrix4x4 parent, Frame3D f)
    {
        if (!v.ActiveSelf || v.IsRect) return;
        var world = v.LocalMatrix * parent;
        var comps = v.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is MeshRenderer r && r.mesh != null && r.mesh.TriangleCount > 0)
                f.Meshes.Add(new MeshDraw(r.mesh, r.material ?? Material3D.Default, world));
            else if (c is Light l)
            {
                var col = new Vector3(l.color.r, l.color.g, l.color.b) * Math.Max(0, l.intensity);
                var rot = v.rotation;
                f.Lights.Add(new LightDraw(l.type, col, world.Translation, Vector3.Transform(Vector3.UnitZ, rot), l.range));
            }
        }
        var children = v.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world, f);
    }
}

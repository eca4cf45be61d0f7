using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A box in its view's local space (centre and size), turned, scaled and moved with the view, so
/// in world space it is an oriented box. <see cref="FitToMeshes"/> sizes it to the meshes below the
/// view; a model that is still loading refits once its meshes arrive.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>Sizes the box to the bounds of every mesh in the view's subtree, in the view's local space; false when there is none.</summary>
    public bool FitToMeshes()
    {
        var toLocal = view.WorldToLocal;
        var b = Bounds3.Empty;
        foreach (var v in view.SelfAndDescendants())
        {
            var r = v.GetComponent<MeshRenderer>();
            if (r?.mesh == null || r.mesh.Bounds.IsEmpty) continue;
            var m = v.LocalToWorld * toLocal;
            b = b.Union(r.mesh.Bounds.Transformed(m));
        }
        if (b.IsEmpty) return false;
        center = b.Center;
        size = b.Size;
        return true;
    }

    /// <summary>
    /// Distance along <paramref name="ray"/> at which it enters the box, within <paramref name="maxDistance"/>.
    /// A ray that starts inside the box does not hit it, so a cast from inside a model reports what lies outside.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var toLocal = view.WorldToLocal;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var half = Vector3.Abs(size) / 2;
        Vector3 min = center - half, max = center + half;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tNear = MathF.Max(tNear, t0);
            tFar = MathF.Min(tFar, t1);
            if (tNear > tFar) return false;
        }
        if (tNear < 0 || float.IsNaN(tNear)) return false;
        // Parameters are in local units; the world distance is the length of the local step mapped back.
        var worldPoint = Vector3.Transform(o + d * tNear, view.LocalToWorld);
        distance = Vector3.Distance(ray.origin, worldPoint);
        return distance <= maxDistance;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}

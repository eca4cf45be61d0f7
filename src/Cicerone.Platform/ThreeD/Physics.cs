using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Ray and line casts against the box colliders of the active views of the running scene graph.
/// Pure arithmetic on the view tree, so the headless host and the window hit the same views.
/// </summary>
public static class Physics
{
    /// <summary>The nearest collider that the ray enters within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var graph = SceneGraph.Current;
        if (graph == null) return false;
        float best = float.PositiveInfinity;
        foreach (var v in graph.AllViews())
        {
            if (!v.ActiveInHierarchy) continue;
            foreach (var c in v.Components)
            {
                if (c is not BoxCollider box || !box.enabled || box.destroyed) continue;
                if (box.Raycast(ray, maxDistance, out float d) && d < best)
                {
                    best = d;
                    hit = new RaycastHit { collider = box, distance = d, point = ray.GetPoint(d) };
                }
            }
        }
        return hit.collider != null;
    }

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit)
    {
        var d = end - start;
        float length = d.Length();
        if (length < 1e-6f) { hit = default; return false; }
        return Raycast(new Ray(start, d), out hit, length);
    }

    /// <summary>The collider under a screen point (pixels, y up) as the camera sees it.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (camera == null || !camera.IsAlive) return false;
        return Raycast(camera.ScreenPointToRay(screenPoint), out hit, Math.Min(maxDistance, camera.farClipPlane));
    }
}

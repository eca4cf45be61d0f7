using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Frames a loaded model for the page's visible area (the body between the bars): the camera looks
/// at the middle of the model's box from a little above and stands as close as it can while the
/// whole box still fits the area with a margin, in portrait and landscape alike. The orbit's zoom
/// limits keep their proportions to the framed distance.
/// </summary>
public static class ModelFraming
{
    /// <summary>Degrees the camera looks down at the model at first (within the orbit's limits).</summary>
    public const float Pitch = 18f;
    /// <summary>Share of the visible area's width and height the model may take.</summary>
    public const float Fill = 0.86f;
    /// <summary>The distance the layout's zoom limits were made for.</summary>
    public const float LayoutDistance = 300f;

    /// <summary>At most this many of the model's vertices are fitted (evenly picked); enough for its outline.</summary>
    public const int MaxPoints = 6000;

    /// <summary>The model's vertices in world space, evenly thinned: the outline a box's corners would overstate.</summary>
    static List<Vector3> Points(View model)
    {
        var meshes = model.SelfAndDescendants().Select(v => (v, r: v.GetComponent<MeshRenderer>())).Where(m => m.r?.mesh != null).ToList();
        long total = meshes.Sum(m => (long)m.r.mesh.VertexCount);
        int every = (int)Math.Max(1, total / MaxPoints);
        var points = new List<Vector3>();
        foreach (var (v, r) in meshes)
        {
            var m = v.LocalToWorld;
            var p = r.mesh.Positions;
            for (int i = 0; i + 2 < p.Length; i += 3 * every) points.Add(Vector3.Transform(new Vector3(p[i], p[i + 1], p[i + 2]), m));
        }
        return points;
    }

    /// <summary>Frames the model; false (nothing changed) without a camera, an orbit, a box or a visible area.</summary>
    public static bool Frame(View camera, View model, BoxCollider box, Rect area)
    {
        var cam = camera?.GetComponent<Camera>();
        var orbit = camera?.GetComponent<RotateCamera3D>();
        if (cam == null || orbit == null || box == null || area.width <= 1 || area.height <= 1) return false;
        var toWorld = model.LocalToWorld;
        var corners = Points(model);
        if (corners.Count == 0)
        {
            for (int i = 0; i < 8; i++)
                corners.Add(Vector3.Transform(box.center + box.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1), toWorld));
        }
        var centre = Vector3.Transform(box.center, toWorld);
        float pitch = Math.Clamp(Pitch, orbit.yMinLimit, orbit.yMaxLimit);
        var rotation = EulerMath.FromEuler(new Vector3(pitch, 0, 0));

        // The nearest distance at which every corner lies inside the area: fits are monotone in the distance.
        float near = 1f, far = 100000f;
        if (!Fits(far)) return false;
        for (int step = 0; step < 40; step++)
        {
            float mid = (near + far) / 2;
            if (Fits(mid)) far = mid; else near = mid;
        }
        float distance = far;
        Place(distance);
        var target = orbit.target;
        if (target != null) target.position = centre;
        float k = distance / LayoutDistance;
        orbit.distance = distance;
        orbit.distanceMin *= k;
        orbit.distanceMax *= k;
        orbit.rotationXAxis = pitch;
        orbit.rotationYAxis = 0;
        return true;

        void Place(float d)
        {
            camera.rotation = rotation;
            camera.position = centre + Vector3.Transform(new Vector3(0, 0, -d), rotation);
        }

        bool Fits(float d)
        {
            Place(d);
            float mx = area.width * (1 - Fill) / 2, my = area.height * (1 - Fill) / 2;
            foreach (var c in corners)
            {
                var p = cam.WorldToScreenPoint(c);
                if (p.Z <= cam.nearClipPlane) return false;
                if (p.X < area.x + mx || p.X > area.xMax - mx || p.Y < area.y + my || p.Y > area.yMax - my) return false;
            }
            return true;
        }
    }
}

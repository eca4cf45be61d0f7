using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A perspective camera on a 3D view. Camera space follows the scene's conventions: x to the right,
/// y up, z into the screen (the view's forward axis). The renderer draws what the first active camera
/// sees under every interface canvas; ray casts from screen points use the same numbers, so both
/// hosts pick the same view.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (across the shorter side with <see cref="fitShorterSide"/>).</summary>
    public float fieldOfView = 60f;
    /// <summary>
    /// When set, <see cref="fieldOfView"/> spans the screen's shorter side, so a model framed for a
    /// portrait phone is framed the same way in a landscape window.
    /// </summary>
    public bool fitShorterSide;
    public float nearClipPlane = 1f;
    public float farClipPlane = 5000f;
    /// <summary>Colour the 3D picture starts from (behind every model).</summary>
    public Color backgroundColor = Color.FromBytes(0xE9, 0xEE, 0xF1);

    /// <summary>The first active, enabled camera of the running scene graph, or null.</summary>
    public static Camera main => SceneGraph.Current?.FindComponent<Camera>() is { ActiveAndEnabled: true } c ? c : null;

    public static float Aspect => Math.Max(1, Device.ScreenWidth) / (float)Math.Max(1, Device.ScreenHeight);

    /// <summary>World to camera space (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(view.rotation) * Matrix4x4.CreateTranslation(view.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>The vertical field of view in degrees for the current screen.</summary>
    public float VerticalFieldOfView
    {
        get
        {
            float fov = Math.Clamp(fieldOfView, 1f, 179f);
            if (!fitShorterSide || Aspect >= 1) return fov;
            return Math.Clamp(2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) / Aspect) * 180f / MathF.PI, 1f, 179f);
        }
    }

    /// <summary>Half the height of the view at one unit in front of the camera.</summary>
    float TanHalfFov => MathF.Tan(VerticalFieldOfView * MathF.PI / 360f);

    /// <summary>
    /// A world point in screen pixels (y up from the bottom-left) and its depth in front of the
    /// camera; a point behind the camera has a negative depth.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        float w = Math.Max(1, Device.ScreenWidth), h = Math.Max(1, Device.ScreenHeight);
        if (MathF.Abs(c.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, c.Z);
        float t = TanHalfFov;
        float nx = c.X / (c.Z * t * Aspect), ny = c.Y / (c.Z * t);
        return new Vector3((nx + 1) * 0.5f * w, (ny + 1) * 0.5f * h, c.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y up from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = Math.Max(1, Device.ScreenWidth), h = Math.Max(1, Device.ScreenHeight);
        float t = TanHalfFov;
        var dirCamera = new Vector3((screen.X / w * 2 - 1) * t * Aspect, (screen.Y / h * 2 - 1) * t, 1);
        var dir = Vector3.Transform(dirCamera, view.rotation);
        return new Ray(view.position, dir);
    }
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Conversions between screen pixels and the local rect space of interface views.</summary>
public static class UiMath
{
    public static Vector2 ScreenToLocal(View v, Vector2 screen)
    {
        var p = Vector3.Transform(new Vector3(screen, 0), v.WorldToLocal);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when a local-to-screen matrix mirrors (a right-to-left page's canvas).</summary>
    public static bool Mirrored(in Matrix4x4 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0;

    /// <summary>The matrix that mirrors a rect's local space about the rect's vertical centre line.</summary>
    public static Matrix4x4 FlipAbout(Rect r) => Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2 * r.center.X, 0, 0);

    /// <summary>
    /// A screen point in the coordinates a graphic draws its content in: the local point, mirrored
    /// back inside the view's rect on a right-to-left page (what a map or picture shows under the finger).
    /// </summary>
    public static Vector2 ScreenToContent(View v, Vector2 screen)
    {
        var local = ScreenToLocal(v, screen);
        if (!Mirrored(v.LocalToWorld)) return local;
        return new Vector2(2 * v.rect.center.X - local.X, local.Y);
    }

    public static Vector2 LocalToScreen(View v, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), v.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when <paramref name="v"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsSelfOrDescendant(View v, View ancestor)
    {
        for (var p = v; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Frame-rate independent exponential approach (critically damped spring), as used for snapping back.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; velocity = dt > 0 ? (output - target) / dt : 0; }
        return output;
    }

    public static float EaseOutCubic(float t)
    {
        t = Math.Clamp(t, 0, 1);
        float u = 1 - t;
        return 1 - u * u * u;
    }
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A box standing on its parent's tracked picture, drawn in 3D through the target's pose, with a
/// picture on its top face; it is also the box's collider for <see cref="ARRaycast"/>. Position and
/// size are in target-local units (one unit is the picture's width; z points out of the picture).
/// </summary>
public class ARBox : Graphic
{
    public Vector3 center = new(0.62f, -0.2f, 0.04f);
    public Vector3 size = new(0.18f, 0.18f, 0.08f);
    public Picture icon;
    public Color iconColor = Color.White;

    ImageTarget target;
    readonly Vector2[] top = new Vector2[4];
    bool drawn;

    static readonly List<ARBox> live = new();
    internal static IReadOnlyList<ARBox> Live => live;

    protected internal override void Start()
    {
        target = view.GetComponentInParent<ImageTarget>();
        if (target == null) Log.Warn($"The AR box \"{view.name}\" is not under an image target; it is never shown");
        lock (live) live.Add(this);
    }

    /// <summary>The top face on screen as last drawn (bottom-left, top-left, top-right, bottom-right), or null when not shown.</summary>
    public Vector2[] ScreenFace => drawn && ActiveAndEnabled && target != null && target.IsTracked ? top : null;

    /// <summary>Depth for hit order: the top face's height above the picture, then later boxes first.</summary>
    internal float Height => center.Z + size.Z / 2;

    public override void Draw(DrawContext ctx, Rect r)
    {
        drawn = false;
        if (target == null || !target.IsTracked) return;
        var h = size / 2;
        Vector2 P(float x, float y, float z) => target.ToScreen(center + new Vector3(x, y, z)) ?? default;
        var c = Tinted(ctx);
        var side = new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, c.a);
        var side2 = new Color(c.r * 0.75f, c.g * 0.75f, c.b * 0.75f, c.a);
        // Sides first (the walls between the foot and the top that face the camera), then the top
        // over them. A wall turned away winds the other way round on screen than the top: drawing
        // it would show its far corners as dark spikes past the top's edge.
        var foot = new[] { P(-h.X, -h.Y, -h.Z), P(-h.X, h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, -h.Y, -h.Z) };
        top[0] = P(-h.X, -h.Y, h.Z); top[1] = P(-h.X, h.Y, h.Z); top[2] = P(h.X, h.Y, h.Z); top[3] = P(h.X, -h.Y, h.Z);
        float topWinding = Winding(top[0], top[1], top[2], top[3]);
        var soft = SoftEdges;
        for (int i = 0; i < 4; i++)
        {
            int k = (i + 1) % 4;
            if (!FacesCamera(Winding(foot[i], top[i], top[k], foot[k]), topWinding)) continue;
            ctx.List.Quad(view, foot[i], top[i], top[k], foot[k], soft, Vector2.Zero, Vector2.One, i % 2 == 0 ? side : side2);
        }
        ctx.List.Quad(view, top[0], top[1], top[2], top[3], soft, Vector2.Zero, Vector2.One, c);
        if (icon != null)
        {
            // The icon on the middle of the top face.
            Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
            Vector2 At(float u, float v) => Lerp(Lerp(top[0], top[3], u), Lerp(top[1], top[2], u), v);
            const float m = 0.2f;
            ctx.List.Quad(view, At(m, m), At(m, 1 - m), At(1 - m, 1 - m), At(1 - m, m), icon, Vector2.Zero, Vector2.One, iconColor.WithAlpha(iconColor.a * ctx.Alpha));
        }
        drawn = true;
    }

    protected internal override void OnDestroy()
    {
        lock (live) live.Remove(this);
    }

    /// <summary>Twice the signed area of a quad on screen (positive when it winds counter-clockwise, y up).</summary>
    internal static float Winding(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        (a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y);

    /// <summary>A wall faces the camera when it winds against the top face (both are listed from outside the box).</summary>
    internal static bool FacesCamera(float wallWinding, float topWinding) =>
        MathF.Abs(wallWinding) > 1e-3f && MathF.Sign(wallWinding) != MathF.Sign(topWinding);

    static Picture softEdges;

    /// <summary>
    /// White with a clear one-texel rim: drawn filtered over a face, it fades the face's edges out
    /// over a pixel or two, so the box's outline is smooth instead of stair-stepped.
    /// </summary>
    internal static Picture SoftEdges => softEdges ??= MakeSoftEdges(24);

    static Picture MakeSoftEdges(int n)
    {
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            int i = (y * n + x) * 4;
            bool rim = x == 0 || y == 0 || x == n - 1 || y == n - 1;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = rim ? (byte)0 : (byte)255;
        }
        return new Picture("AR box face", n, n, rgba);
    }
}

/// <summary>Casts a ray from the camera through a screen point against the AR boxes; the hit is the box nearest the camera.</summary>
public static class ARRaycast
{
    /// <summary>The view of the box under the screen point (pixels, y up), or null.</summary>
    public static View Cast(Vector2 screen)
    {
        ARBox best = null;
        ARBox[] boxes;
        lock (ARBox.Live) boxes = ARBox.Live.ToArray();
        foreach (var b in boxes)
        {
            var face = b.ScreenFace;
            if (face == null) continue;
            var hit = new HitTarget { bl = face[0], tl = face[1], tr = face[2], br = face[3], clip = new Rect(-1e7f, -1e7f, 2e7f, 2e7f) };
            if (!hit.Contains(screen)) continue;
            if (best == null || b.Height >= best.Height) best = b;
        }
        return best?.view;
    }
}

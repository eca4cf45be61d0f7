using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;
using PColor = Cicerone.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Cicerone.Desktop;

/// <summary>
/// Draws a frame's draw list with raylib. Quads go through rlgl with their four corners, so
/// rotated and scaled views come out right; consecutive quads with the same texture share one
/// batch. Platform coordinates (render pixels, y up from the bottom-left) are turned into raylib's
/// window units (y down from the top-left) here and nowhere else. Before drawing, the
/// <see cref="OcclusionPass"/> marks what opaque quads hide; command kinds it does not know are
/// always drawn, with blending on.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    public TextureCache Textures { get; } = new() { Mipmaps = WindowSettings.HasGraphicsDevice() };

    /// <summary>The colour behind every canvas (a dark neutral, so unpainted areas do not glare).</summary>
    public PColor Background { get; set; } = PColor.FromBytes(0x1c, 0x1d, 0x21);

    /// <summary>Draws the 3D picture under the canvases.</summary>
    public Model3DRenderer Models { get; } = new();

    int renderHeight;
    Vector2 scale = Vector2.One;
    uint currentTexture;
    int clipDepth;

    public void Render(DrawList list, int renderWidth, int renderHeight, Vector2 dpiScale)
    {
        this.renderHeight = renderHeight;
        scale = new Vector2(Math.Max(dpiScale.X, 1e-3f), Math.Max(dpiScale.Y, 1e-3f));
        Textures.BeginFrame();
        currentTexture = 0;
        clipDepth = 0;

        var commands = list.Commands;
        // Scissors and cut fills are whole render pixels; on a scaled (high-density) window they are not.
        bool occlusion = UseOcclusion && scale == Vector2.One;
        if (occlusion) Occlusion.Run(commands, renderWidth, renderHeight, p => Textures.Get(p) != 0);
        // A 3D picture is drawn under the canvases, so the screen is cleared for it even when the canvases cover it.
        bool scene3D = list.Scene3D != null;
        if (!occlusion || !Occlusion.CoversScreen || scene3D) Raylib.ClearBackground(ToRaylib(Background));
        if (scene3D) Models.Render(list.Scene3D, renderWidth, renderHeight, Textures);
        blending = true;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var fate = occlusion ? Occlusion.FateOf(i) : OcclusionPass.Fate.Draw;
            if (fate == OcclusionPass.Fate.Skip) continue;
            // Every kind that draws gets blending back unless it is a large opaque quad.
            if (c.kind is not (DrawKind.PushClip or DrawKind.PopClip)) Blend(!(occlusion && c.kind == DrawKind.Quad && Occlusion.Unblended(i)));
            switch (c.kind)
            {
                case DrawKind.Quad when fate == OcclusionPass.Fate.Pieces:
                    foreach (var piece in Occlusion.PiecesOf(i)) DrawQuad(Solid(piece, c.color));
                    break;
                case DrawKind.Quad: DrawQuad(c); break;
                case DrawKind.RoundedRect: DrawRounded(c); break;
                case DrawKind.PushClip: clipDepth++; Scissor(c.clip); break;
                case DrawKind.PopClip:
                    if (clipDepth > 0 && --clipDepth > 0) Scissor(c.clip);
                    else EndScissor();
                    break;
            }
        }
        if (clipDepth > 0) EndScissor();
        Blend(true);
        Rlgl.SetTexture(0);
        currentTexture = 0;
    }

    /// <summary>Skips what opaque quads hide and draws large opaque quads unblended (same pixels, less fill).</summary>
    public bool UseOcclusion { get; set; } = true;
    public OcclusionPass Occlusion { get; } = new();
    bool blending = true;

    /// <summary>Turns blending on or off; the batch drawn so far keeps the state it was made with.</summary>
    void Blend(bool on)
    {
        if (on == blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = on;
    }

    static DrawCommand Solid(Rect r, PColor color) => new()
    {
        kind = DrawKind.Quad, color = color, uv0 = Vector2.Zero, uv1 = Vector2.One,
        bl = new Vector2(r.x, r.y), tl = new Vector2(r.x, r.yMax), tr = new Vector2(r.xMax, r.yMax), br = new Vector2(r.xMax, r.y),
    };

    Vector2 ToWindow(Vector2 p) => new(p.X / scale.X, (renderHeight - p.Y) / scale.Y);

    readonly PlanarShader planar = new();

    void DrawQuad(in DrawCommand c)
    {
        uint tex;
        if (c.picture == null) tex = Rlgl.GetTextureIdDefault();
        else
        {
            tex = Textures.Get(c.picture);
            if (tex == 0) return; // not decoded yet: shows next frame
            if (!c.picture.IsFromFile) Textures.DrawnExactly(c.picture, PixelForPixel(c));
            if (c.picture.IsPlanar)
            {
                var (u, v) = Textures.ChromaOf(c.picture);
                if (u == 0 || v == 0 || !planar.Ready) return;
                planar.Begin(u, v);
                Rlgl.SetTexture(tex);
                Corners(c);
                PlanarShader.End();
                currentTexture = uint.MaxValue;
                return;
            }
        }
        if (tex != currentTexture)
        {
            Rlgl.SetTexture(tex);
            currentTexture = tex;
        }
        Corners(c);
    }

    /// <summary>The quad's four corners into the batch, with the texture already set.</summary>
    void Corners(in DrawCommand c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = c.color.ToBytes();
        var tl = ToWindow(c.tl); var bl = ToWindow(c.bl); var br = ToWindow(c.br); var tr = ToWindow(c.tr);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise on screen as raylib expects: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(c.uv0.X, c.uv0.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(c.uv0.X, c.uv1.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(c.uv1.X, c.uv1.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(c.uv1.X, c.uv0.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>An axis-aligned quad showing its whole picture at its own size, to within a pixel.</summary>
    static bool PixelForPixel(in DrawCommand c) =>
        c.bl.X == c.tl.X && c.br.X == c.tr.X && c.bl.Y == c.br.Y && c.tl.Y == c.tr.Y
        && c.uv0 == Vector2.Zero && c.uv1 == Vector2.One
        && MathF.Abs(MathF.Abs(c.tr.X - c.tl.X) - c.picture.Width) < 1 && MathF.Abs(MathF.Abs(c.tl.Y - c.bl.Y) - c.picture.Height) < 1;

    void DrawRounded(in DrawCommand c)
    {
        var min = Vector2.Min(c.bl, c.tr); var max = Vector2.Max(c.bl, c.tr);
        float w = max.X - min.X, h = max.Y - min.Y;
        if (!(w > 0 && h > 0)) return; // also refuses NaN sizes from a broken transform
        var topLeft = ToWindow(new Vector2(min.X, max.Y));
        var rect = new Rectangle(topLeft.X, topLeft.Y, w / scale.X, h / scale.Y);
        float radius = c.radius > 0 ? Math.Min(c.radius, Math.Min(w, h) / 2) : 0;
        float roundness = Math.Min(w, h) > 0 ? 2 * radius / Math.Min(w, h) : 0;
        int segments = Math.Clamp((int)MathF.Ceiling(radius / 2), 4, 32);
        Raylib.DrawRectangleRounded(rect, roundness, segments, ToRaylib(c.color));
        currentTexture = uint.MaxValue; // raylib switched to its shapes texture
    }

    void Scissor(Rect clip)
    {
        // Window units, top-left origin; rounded outward so an edge pixel is not lost.
        if (float.IsNaN(clip.x) || float.IsNaN(clip.y) || float.IsNaN(clip.width) || float.IsNaN(clip.height))
        {
            Raylib.BeginScissorMode(0, 0, 0, 0);
            return;
        }
        float x0 = Math.Max(0, clip.x), y0 = Math.Max(0, clip.y);
        float x1 = Math.Min(clip.xMax, 1e6f), y1 = Math.Min(clip.yMax, renderHeight);
        int left = (int)MathF.Floor(x0 / scale.X);
        int top = (int)MathF.Floor((renderHeight - y1) / scale.Y);
        int right = (int)MathF.Ceiling(x1 / scale.X);
        int bottom = (int)MathF.Ceiling((renderHeight - y0) / scale.Y);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    static void EndScissor() => Raylib.EndScissorMode();

    static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        planar.Dispose();
        Models.Dispose();
        Textures.Dispose();
    }
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Context handed to graphics while the draw list is built.</summary>
public sealed class DrawContext
{
    public DrawList List { get; } = new();
    /// <summary>Local-to-screen matrix of the view being drawn.</summary>
    public Matrix4x4 Matrix;
    /// <summary>Screen pixels per canvas unit for the view being drawn (text rasterises at this scale).</summary>
    public float PixelScale = 1f;
    /// <summary>The view being drawn (commands name it as their source).</summary>
    public View Source;
    /// <summary>The combined alpha of enclosing canvas groups.</summary>
    public float Alpha = 1f;
    /// <summary>The screen in pixels when drawing for one (anything outside it may be left out); unbounded otherwise.</summary>
    public Rect Screen = new(-1e7f, -1e7f, 2e7f, 2e7f);

    public Vector2 ToScreen(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), Matrix);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A component that draws: it has a colour (the theme pass sets it) and may take pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>When false the pointer passes through this graphic.</summary>
    public bool raycastTarget = true;
    /// <summary>
    /// On a right-to-left page an image's picture is shown mirrored, turning with the page (an arrow
    /// that points the way back); otherwise pictures, text and maps keep their own orientation.
    /// </summary>
    public bool mirrorInRightToLeft;

    /// <summary>Adds this graphic's commands for its view's rect, in the view's local space.</summary>
    public abstract void Draw(DrawContext ctx, Rect rect);

    /// <summary>True for graphics drawn after their view's children (over them), such as a scroll indicator.</summary>
    protected internal virtual bool DrawsOverChildren => false;

    /// <summary>A control (a button) whose hover and pressed looks tint this graphic at draw time, leaving <see cref="color"/> alone.</summary>
    internal Button tintSource;

    /// <summary>The colour to draw with now: <see cref="color"/> times the control's look, faded by enclosing canvas groups.</summary>
    protected Color Tinted(DrawContext ctx)
    {
        var c = color;
        if (tintSource != null && !tintSource.destroyed && tintSource.enabled) c *= tintSource.CurrentTint;
        return c.WithAlpha(c.a * ctx.Alpha);
    }
}

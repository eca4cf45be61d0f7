using System.Numerics;

namespace Cicerone.Platform;

public enum DrawKind : byte { Quad, RoundedRect, PushClip, PopClip }

/// <summary>
/// One draw command in screen pixels with y growing upward from the bottom-left. A quad has four
/// corners (bottom-left, top-left, top-right, bottom-right), texture coordinates (v grows downward
/// in the picture, so the top-left corner has uv (u0, v0)) and a tint. A picture of null is a solid fill.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Vector2 bl, tl, tr, br;
    public Vector2 uv0, uv1;
    public Picture picture;
    public Color color;
    /// <summary>Corner radius in screen pixels (rounded rectangles).</summary>
    public float radius;
    /// <summary>The clip rectangle (PushClip).</summary>
    public Rect clip;
    /// <summary>The view that produced the command (tests look at it).</summary>
    public View source;
}

/// <summary>The draw commands of one frame, produced from the scene graph and consumed by a renderer.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[1024];
    int count;
    readonly Stack<Rect> clips = new();

    /// <summary>The 3D picture drawn under every canvas (null when no camera is active).</summary>
    public Frame3D Scene3D { get; set; }

    public int Count => count;
    public ReadOnlySpan<DrawCommand> Commands => new(items, 0, count);
    public ref DrawCommand this[int i] => ref items[i];

    /// <summary>Empties the list; the old commands are wiped so they keep no picture or view alive.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        clips.Clear();
    }

    /// <summary>The current clip in screen pixels (infinite when none).</summary>
    public Rect CurrentClip => clips.Count > 0 ? clips.Peek() : new Rect(-1e7f, -1e7f, 2e7f, 2e7f);

    public void Add(in DrawCommand c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    public void Quad(View source, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Picture picture, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (color.a <= 0.001f) return;
        Add(new DrawCommand { kind = DrawKind.Quad, bl = bl, tl = tl, tr = tr, br = br, picture = picture, uv0 = uv0, uv1 = uv1, color = color, source = source });
    }

    public void RoundedRect(View source, Rect r, float radius, Color color)
    {
        if (color.a <= 0.001f) return;
        Add(new DrawCommand { kind = DrawKind.RoundedRect, bl = r.min, tr = r.max, tl = new Vector2(r.x, r.yMax), br = new Vector2(r.xMax, r.y), radius = radius, color = color, source = source });
    }

    /// <summary>Starts clipping to a rectangle intersected with the current clip.</summary>
    public void PushClip(Rect r)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(clip);
        Add(new DrawCommand { kind = DrawKind.PushClip, clip = clip });
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        Add(new DrawCommand { kind = DrawKind.PopClip, clip = CurrentClip });
    }
}

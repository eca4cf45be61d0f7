using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Where markers and labels go on a map, as pure arithmetic on local points and rects (y up), so the
/// view can run it every frame without allocating: pins that overlap at the current zoom join a
/// cluster, and each label takes the first of its candidate places that meets nothing already placed
/// and stays inside the map, or is left out.
/// </summary>
public static class MapPlacement
{
    /// <summary>
    /// Groups points greedily in order: a point joins the first earlier leader that lies within
    /// <paramref name="reach"/> on both axes, or leads a group of its own. Points that are not
    /// <paramref name="eligible"/> get -1. <paramref name="leaderOf"/>[i] is the index of the point
    /// that leads i's group (i itself for a leader). Returns the number of groups. Leaders are filed
    /// in <paramref name="grid"/> (one is made when none is given), so each point looks at the
    /// leaders of one cell, not at every earlier point.
    /// </summary>
    public static int Cluster(ReadOnlySpan<Vector2> points, ReadOnlySpan<bool> eligible, Vector2 reach, Span<int> leaderOf, RectGrid grid = null)
    {
        grid ??= new RectGrid();
        grid.Reset(2 * MathF.Max(reach.X, reach.Y), points.Length);
        int groups = 0;
        for (int i = 0; i < points.Length; i++)
        {
            leaderOf[i] = -1;
            if (!eligible[i]) continue;
            int near = grid.FirstHolding(points[i]);
            if (near >= 0) { leaderOf[i] = grid.TagOf(near); continue; }
            leaderOf[i] = i;
            groups++;
            grid.Add(new Rect(points[i].X - reach.X, points[i].Y - reach.Y, 2 * reach.X, 2 * reach.Y), i);
        }
        return groups;
    }

    /// <summary>
    /// The candidate places of a label of <paramref name="size"/> beside a pin covering
    /// <paramref name="pin"/> (its point at the bottom centre), in the order they are tried: right of
    /// the pin's head, left of it, under the point, over the pin.
    /// </summary>
    public static Rect Candidate(Rect pin, Vector2 size, int index, float gap)
    {
        float headY = pin.y + pin.height * 0.66f;
        return index switch
        {
            0 => new Rect(pin.xMax + gap, headY - size.Y / 2, size.X, size.Y),
            1 => new Rect(pin.x - gap - size.X, headY - size.Y / 2, size.X, size.Y),
            2 => new Rect(pin.center.X - size.X / 2, pin.y - gap - size.Y, size.X, size.Y),
            _ => new Rect(pin.center.X - size.X / 2, pin.yMax + gap, size.X, size.Y),
        };
    }

    public const int Candidates = 4;

    /// <summary>Whether <paramref name="r"/> lies inside <paramref name="bounds"/> and meets none of the first <paramref name="count"/> rects taken.</summary>
    public static bool Free(Rect r, Rect bounds, ReadOnlySpan<Rect> taken)
    {
        if (r.x < bounds.x || r.y < bounds.y || r.xMax > bounds.xMax || r.yMax > bounds.yMax) return false;
        for (int i = 0; i < taken.Length; i++)
            if (Meet(r, taken[i])) return false;
        return true;
    }

    /// <summary>Two rects meet when they overlap by more than a hair (touching edges do not meet).</summary>
    public static bool Meet(Rect a, Rect b) =>
        a.x < b.xMax - 0.01f && b.x < a.xMax - 0.01f && a.y < b.yMax - 0.01f && b.y < a.yMax - 0.01f;

    /// <summary>The bounding rect of a rect turned by <paramref name="radians"/> about its centre (a street name along its street).</summary>
    public static Rect Turned(Rect r, float radians)
    {
        float c = MathF.Abs(MathF.Cos(radians)), s = MathF.Abs(MathF.Sin(radians));
        float w = r.width * c + r.height * s, h = r.width * s + r.height * c;
        return new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }

    /// <summary>The zoom that spreads a cluster whose nearest members lie <paramref name="nearest"/> units apart to <paramref name="reach"/>, a little beyond.</summary>
    public static float SpreadZoom(float zoom, float nearest, float reach)
    {
        if (!(nearest > 0.01f)) return zoom + 2;
        float steps = MathF.Log2(reach * 1.25f / nearest);
        return zoom + Math.Clamp(steps, 1, 6);
    }
}

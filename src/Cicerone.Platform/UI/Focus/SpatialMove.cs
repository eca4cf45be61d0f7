using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The arrow keys between items on screen: the nearest item whose middle lies in the arrow's
/// direction from the focused one, where straying sideways costs twice going straight, so Down
/// in a grid goes to the tile below rather than to a nearer one beside it.
/// </summary>
public static class SpatialMove
{
    /// <summary>The index of the item to go to from <paramref name="from"/>, or -1 when there is none that way.</summary>
    public static int Find(Rect from, Key arrow, IReadOnlyList<FocusItem> items, FocusItem current)
    {
        var dir = arrow switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, 1),
            Key.Down => new Vector2(0, -1),
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero) return -1;
        var side = new Vector2(-dir.Y, dir.X);
        int best = -1;
        float bestCost = float.PositiveInfinity;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Equals(current)) continue;
            var r = items[i].Rect;
            float ahead = Gap(from, r, dir);
            if (ahead < 0) continue;
            // Sideways: how far the two rects are apart across the direction (0 when they overlap).
            float across = MathF.Max(0, MathF.Abs(Vector2.Dot(r.center - from.center, side))
                - (Extent(r, side) + Extent(from, side)) / 2);
            float cost = ahead + 2 * across + 0.01f * MathF.Abs(Vector2.Dot(r.center - from.center, side));
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        return best;
    }

    /// <summary>How far <paramref name="r"/> starts beyond <paramref name="from"/> along the direction; negative when it does not lie that way.</summary>
    static float Gap(Rect from, Rect r, Vector2 dir)
    {
        float centreAhead = Vector2.Dot(r.center - from.center, dir);
        if (centreAhead <= 1f) return -1;
        float edgeGap = dir.X > 0 ? r.x - from.xMax : dir.X < 0 ? from.x - r.xMax : dir.Y > 0 ? r.y - from.yMax : from.y - r.yMax;
        return MathF.Max(0, edgeGap);
    }

    static float Extent(Rect r, Vector2 axis) => MathF.Abs(axis.X) * r.width + MathF.Abs(axis.Y) * r.height;
}

namespace Cicerone.Platform;

/// <summary>
/// A spatial hash of rects (y up, any units): each rect is filed under every grid cell it covers, so
/// "does this rect meet one already placed" and "which placed rect holds this point" look at a few
/// cells instead of every rect. Rects covering more than <see cref="MaxCells"/> cells are kept on a
/// short list that every question reads. Arrays are kept between uses, so a warm grid allocates nothing.
/// </summary>
public sealed class RectGrid
{
    const int MaxCells = 32;
    float cell = 64;
    int mask;
    int[] head = new int[64];
    int[] next = new int[128];
    int[] entryRect = new int[128];
    int entries;
    Rect[] rects = new Rect[64];
    int[] tags = new int[64];
    int count;
    int[] large = new int[8];
    int largeCount;

    /// <summary>Rects placed since the last <see cref="Reset"/>.</summary>
    public int Count => count;
    public Rect this[int i] => rects[i];
    public int TagOf(int i) => tags[i];

    /// <summary>Empties the grid for cells of <paramref name="cellSize"/> units and about <paramref name="expected"/> rects.</summary>
    public void Reset(float cellSize, int expected)
    {
        cell = cellSize > 1e-3f && float.IsFinite(cellSize) ? cellSize : 64;
        int buckets = 64;
        while (buckets < expected * 2 && buckets < 1 << 20) buckets <<= 1;
        if (head.Length < buckets) head = new int[buckets];
        mask = buckets - 1;
        Array.Fill(head, -1, 0, buckets);
        entries = count = largeCount = 0;
    }

    /// <summary>Files a rect with a tag of the caller's (an index) and returns its number.</summary>
    public int Add(Rect r, int tag = 0)
    {
        if (count == rects.Length) { Array.Resize(ref rects, count * 2); Array.Resize(ref tags, count * 2); }
        int id = count++;
        rects[id] = r; tags[id] = tag;
        if (!Cells(r, out int x0, out int y0, out int x1, out int y1) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells)
        {
            if (largeCount == large.Length) Array.Resize(ref large, largeCount * 2);
            large[largeCount++] = id;
            return id;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (entries == next.Length) { Array.Resize(ref next, entries * 2); Array.Resize(ref entryRect, entries * 2); }
                int b = Bucket(x, y);
                entryRect[entries] = id;
                next[entries] = head[b];
                head[b] = entries++;
            }
        return id;
    }

    /// <summary>
    /// Whether <paramref name="r"/> meets (overlaps by more than a hair) any rect filed, or any of
    /// the first <paramref name="firstOnly"/> filed, leaving out rect number <paramref name="except"/>.
    /// </summary>
    public bool Meets(Rect r, int firstOnly = int.MaxValue, int except = -1)
    {
        for (int i = 0; i < largeCount; i++)
            if (large[i] < firstOnly && large[i] != except && MapPlacement.Meet(r, rects[large[i]])) return true;
        if (!Cells(r, out int x0, out int y0, out int x1, out int y1)) return false;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells)
        {
            for (int i = 0; i < Math.Min(count, firstOnly); i++) if (i != except && MapPlacement.Meet(r, rects[i])) return true;
            return false;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                for (int e = head[Bucket(x, y)]; e >= 0; e = next[e])
                {
                    int id = entryRect[e];
                    if (id < firstOnly && id != except && MapPlacement.Meet(r, rects[id])) return true;
                }
        return false;
    }

    /// <summary>The lowest-numbered rect that holds <paramref name="p"/> strictly inside, or -1.</summary>
    public int FirstHolding(System.Numerics.Vector2 p)
    {
        int best = -1;
        for (int i = 0; i < largeCount; i++)
            if ((best < 0 || large[i] < best) && Holds(rects[large[i]], p)) best = large[i];
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return best;
        int cx = CellOf(p.X), cy = CellOf(p.Y);
        for (int e = head[Bucket(cx, cy)]; e >= 0; e = next[e])
        {
            int id = entryRect[e];
            if ((best < 0 || id < best) && Holds(rects[id], p)) best = id;
        }
        return best;
    }

    static bool Holds(Rect r, System.Numerics.Vector2 p) => p.X > r.x && p.X < r.xMax && p.Y > r.y && p.Y < r.yMax;

    int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / cell), -1e9f, 1e9f);

    bool Cells(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.xMax) || !float.IsFinite(r.yMax)) return false;
        x0 = CellOf(r.x); y0 = CellOf(r.y); x1 = CellOf(r.xMax); y1 = CellOf(r.yMax);
        return true;
    }

    int Bucket(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & mask;
}

namespace Cicerone.Platform;

/// <summary>
/// Sorts boxes the way a page is read: rows from top to bottom, and inside a row from the start
/// edge to the end (left to right, or right to left on a right-to-left page). Boxes are in screen
/// coordinates with y growing upward. A box joins the row of the box above it when its top lies
/// above that box's middle, so a caption beside a taller picture is read in the picture's row.
/// </summary>
public static class ReadingOrder
{
    public static List<T> Sort<T>(IReadOnlyList<T> items, Func<T, Rect> bounds, bool rightToLeft)
    {
        // Ties keep the tree order, so items at one place (stacked views) read as the tree has them.
        var byTop = items.Select((item, index) => (item, index, r: bounds(item)))
            .OrderByDescending(t => t.r.yMax).ThenBy(t => t.index).ToList();
        var result = new List<T>(items.Count);
        var row = new List<(T item, int index, Rect r)>();
        float rowMiddle = 0;
        foreach (var t in byTop)
        {
            if (row.Count > 0 && t.r.yMax <= rowMiddle) Flush(row, result, rightToLeft);
            if (row.Count == 0) rowMiddle = t.r.center.Y;
            row.Add(t);
        }
        Flush(row, result, rightToLeft);
        return result;
    }

    static void Flush<T>(List<(T item, int index, Rect r)> row, List<T> result, bool rightToLeft)
    {
        var ordered = rightToLeft
            ? row.OrderByDescending(t => t.r.xMax).ThenBy(t => t.index)
            : row.OrderBy(t => t.r.x).ThenBy(t => t.index);
        foreach (var t in ordered) result.Add(t.item);
        row.Clear();
    }
}

namespace Cicerone.Platform;

/// <summary>
/// The order a reader takes the items of a screen in: rows from the top down, each row from the
/// left (from the right on a right-to-left page). Items whose vertical middles lie within the first
/// item of a row belong to that row, so a grid of tiles reads row by row even when the tiles'
/// heights differ. The items of one scroll view are read as one block at the scroll view's place,
/// in their own order, so the whole list comes before the footer under it however far it reaches
/// beyond the screen.
/// </summary>
public static class ReadingOrder
{
    public static List<FocusItem> Sort(IReadOnlyList<FocusCollector.Entry> entries, bool rightToLeft)
    {
        // Blocks: a lone item, or all the items of one scroll view at the scroll view's rect.
        var blocks = new List<(Rect rect, List<FocusItem> items)>();
        var byScroll = new Dictionary<ScrollView, List<FocusItem>>();
        foreach (var e in entries)
        {
            if (e.Scroll == null) { blocks.Add((e.Item.Rect, new List<FocusItem> { e.Item })); continue; }
            if (!byScroll.TryGetValue(e.Scroll, out var list))
            {
                byScroll[e.Scroll] = list = new List<FocusItem>();
                blocks.Add((e.Scroll.Viewport.WorldRect, list));
            }
            list.Add(e.Item);
        }
        var result = new List<FocusItem>(entries.Count);
        foreach (var b in Rows(blocks, static b => b.rect, rightToLeft))
        {
            if (b.items.Count == 1) { result.Add(b.items[0]); continue; }
            result.AddRange(Rows(b.items, static i => i.Rect, rightToLeft));
        }
        return result;
    }

    /// <summary>Sorts into rows (top first; y grows upward) and each row along the reading direction.</summary>
    public static List<T> Rows<T>(IReadOnlyList<T> items, Func<T, Rect> rectOf, bool rightToLeft)
    {
        var byTop = items.Select((item, index) => (item, rect: rectOf(item), index))
            .OrderByDescending(t => t.rect.yMax).ThenBy(t => t.index).ToList();
        var result = new List<T>(items.Count);
        var row = new List<(T item, Rect rect, int index)>();
        Rect head = default;
        foreach (var t in byTop)
        {
            float middle = t.rect.center.Y;
            if (row.Count > 0 && (middle > head.yMax || middle < head.y))
            {
                Flush();
                row.Clear();
            }
            if (row.Count == 0) head = t.rect;
            row.Add(t);
        }
        Flush();
        return result;

        void Flush()
        {
            var sorted = rightToLeft
                ? row.OrderByDescending(t => t.rect.xMax).ThenBy(t => t.index)
                : row.OrderBy(t => t.rect.x).ThenBy(t => t.index);
            foreach (var t in sorted) result.Add(t.item);
        }
    }
}

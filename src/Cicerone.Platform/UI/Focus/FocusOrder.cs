namespace Cicerone.Platform;

/// <summary>
/// The order the focus visits items in: the page's reading order (<see cref="ReadingOrder"/>, the
/// one the accessibility model reads in), where the items of one scroll view are read as one block
/// at the scroll view's place, in their own reading order, so the whole list comes before the
/// footer under it however far it reaches beyond the screen.
/// </summary>
public static class FocusOrder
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
        foreach (var b in ReadingOrder.Sort(blocks, static b => b.rect, rightToLeft))
        {
            if (b.items.Count == 1) { result.Add(b.items[0]); continue; }
            result.AddRange(ReadingOrder.Sort(b.items, static i => i.Rect, rightToLeft));
        }
        return result;
    }
}

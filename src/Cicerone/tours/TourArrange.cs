using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Splits the tour page between the map ("MapArea") and the list ("ListArea"): the map on top in a
/// tall window (<see cref="mapShare"/> of the height), beside the list in a wide one (the list at
/// most <see cref="maxListWidth"/> wide; a right-to-left page mirrors the sides). The list ends
/// above the audio bar and notices at the foot of the page.
/// </summary>
public sealed class TourArrange : Component, ILayoutPassController
{
    public float mapShare = 0.4f;
    public float maxListWidth = 1100;

    public int LayoutOrder => -12;

    public void SetVertical()
    {
        var size = view.RectSize;
        var map = view.FindChild("MapArea");
        var list = view.FindChild("ListArea");
        if (map == null || list == null) return;
        float room = Reserved();
        if (!map.ActiveSelf) Place(list, 0, room, size.X, size.Y - room);
        else if (size.X > size.Y * 1.1f)
        {
            float listW = MathF.Min(maxListWidth, size.X * 0.5f);
            Place(list, 0, room, listW, size.Y - room);
            Place(map, listW, 0, size.X - listW, size.Y);
        }
        else
        {
            float mapH = MathF.Round(size.Y * mapShare);
            Place(map, 0, size.Y - mapH, size.X, mapH);
            Place(list, 0, room, size.X, MathF.Max(0, size.Y - mapH - room));
        }
    }

    /// <summary>The room that overlays at the foot of the page ask for (the audio bar, a notice), so the list and its button stay above them.</summary>
    float Reserved()
    {
        float room = 0;
        foreach (var child in view.Children)
            if (child.ActiveSelf && child.GetComponent<ReserveSpace>() is { enabled: true } r) room += MathF.Max(0, r.space);
        return MathF.Min(room, view.RectSize.Y * 0.5f);
    }

    /// <summary>Places a view by its bottom-left corner and size within this view.</summary>
    static void Place(View v, float x, float y, float w, float h) => ChildRect.Place(v, new Rect(x, y, w, h), Vector2.Zero);
}

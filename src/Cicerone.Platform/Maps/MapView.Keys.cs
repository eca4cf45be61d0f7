using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The map from the keyboard: the arrows pan it by a fifth of its size, + and - zoom by one step
/// about its middle, and every marker drawn as its own pin (and every cluster badge) is a stop of
/// the keyboard focus, activated as a tap on it would be (its pop-up opens, a cluster spreads).
/// </summary>
public sealed partial class MapView : IKeyHandler, IFocusParts
{
    /// <summary>Part numbers of cluster badges start here (markers are numbered by their index).</summary>
    const int BadgeParts = 1_000_000;

    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        if (view == null || modifiers != KeyModifiers.None && modifiers != KeyModifiers.Shift) return false;
        var size = view.rect.size;
        Vector2 pan = key switch
        {
            Key.Left => new(size.X / 5, 0),
            Key.Right => new(-size.X / 5, 0),
            Key.Up => new(0, -size.Y / 5),
            Key.Down => new(0, size.Y / 5),
            _ => Vector2.Zero,
        };
        if (pan != Vector2.Zero)
        {
            velocity = Vector2.Zero;
            PanBy(pan);
            return true;
        }
        float step = key == Key.Plus ? 1 : key == Key.Minus ? -1 : 0;
        if (step == 0 || modifiers != KeyModifiers.None && key != Key.Plus) return false;
        velocity = Vector2.Zero;
        ZoomAbout(view.rect.center, zoom + step);
        return true;
    }

    public void CollectFocusParts(List<FocusItem> into)
    {
        if (view == null) return;
        var all = Markers.All;
        var shown = view.rect;
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            if (!m.visible || !m.clickable || !DrawnAlone(i)) continue;
            var r = MarkerRect(m);
            if (r.Overlaps(shown)) into.Add(new FocusItem(view, ToScreen(r), i, m.label, m));
        }
        int n = Math.Min(all.Count, leaderOf.Length);
        for (int i = 0; i < n; i++)
            if (all[i].visible && leaderOf[i] == i && clusterSize[i] >= 2 && badgeRect[i].Overlaps(shown))
                into.Add(new FocusItem(view, ToScreen(badgeRect[i]), BadgeParts + i, null));
    }

    /// <summary>A rect of what the map draws (its content space, unmirrored) on screen.</summary>
    Rect ToScreen(Rect content)
    {
        bool mirrored = UiMath.Mirrored(view.LocalToWorld);
        float cx = view.rect.center.X;
        Vector2 Corner(float x, float y) => UiMath.LocalToScreen(view, new Vector2(mirrored ? 2 * cx - x : x, y));
        var a = Corner(content.x, content.y);
        var b = Corner(content.xMax, content.yMax);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}

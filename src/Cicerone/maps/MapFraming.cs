using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps what the visitor asked for in the part of the map that nothing covers: a tapped marker
/// above its own pop-up, a drawn route beside the route-finder panel. Rects are in world (screen)
/// space; the map's zoom only ever goes down, to make a long route fit.
/// </summary>
public static class MapFraming
{
    /// <summary>The largest part of <paramref name="map"/> that <paramref name="cover"/> leaves free (the whole map when they do not meet).</summary>
    public static Rect FreeArea(Rect map, Rect? cover)
    {
        if (cover is not Rect c || !map.Overlaps(c)) return map;
        var parts = new[]
        {
            Rect.FromMinMax(new Vector2(map.x, map.y), new Vector2(map.xMax, c.y)),        // below
            Rect.FromMinMax(new Vector2(map.x, c.yMax), new Vector2(map.xMax, map.yMax)),  // above
            Rect.FromMinMax(new Vector2(map.x, map.y), new Vector2(c.x, map.yMax)),        // left
            Rect.FromMinMax(new Vector2(c.xMax, map.y), new Vector2(map.xMax, map.yMax)),  // right
        };
        Rect best = default;
        float bestArea = 0;
        foreach (var p in parts)
        {
            float a = MathF.Max(0, p.width) * MathF.Max(0, p.height);
            if (a > bestArea) { bestArea = a; best = p; }
        }
        return bestArea > 0 ? best : map;
    }

    /// <summary>World units per local unit of the map view (the canvas scale).</summary>
    static float Scale(MapView map)
    {
        var r = map.view.rect;
        return r.width > 0 ? map.view.WorldRect.width / r.width : 1;
    }

    static Vector2 ToWorld(MapView map, Vector2 local)
    {
        var r = map.view.rect; var w = map.view.WorldRect; float s = Scale(map);
        return new Vector2(w.x + (local.X - r.x) * s, w.y + (local.Y - r.y) * s);
    }

    /// <summary>Moves the map so that the point <paramref name="world"/> comes to <paramref name="target"/> (both in world space).</summary>
    static void Shift(MapView map, Vector2 world, Vector2 target)
    {
        float s = Scale(map);
        if (!(s > 0)) return;
        var delta = (world - target) / s;
        var (lon, lat) = map.LonLatOf(map.view.rect.center + delta);
        map.SetCenter(lon, lat);
    }

    /// <summary>
    /// When the marker at (<paramref name="lon"/>, <paramref name="lat"/>), with its pin
    /// <paramref name="pinHeight"/> canvas units tall above the point, is not wholly inside
    /// <paramref name="free"/>, pans the map to put it in the middle of that area. Returns whether it moved.
    /// </summary>
    public static bool BringMarkerInto(MapView map, double lon, double lat, float pinHeight, Rect free)
    {
        if (map?.view == null || !(free.width > 0 && free.height > 0)) return false;
        var p = ToWorld(map, map.LocalOf(lon, lat));
        pinHeight *= Scale(map);
        float halfPin = pinHeight / 2;
        bool inside = p.X >= free.x + halfPin && p.X <= free.xMax - halfPin && p.Y >= free.y && p.Y + pinHeight <= free.yMax;
        if (inside) return false;
        var target = new Vector2(free.center.X, free.center.Y - MathF.Min(pinHeight, free.height) / 2);
        Shift(map, p, target);
        return true;
    }

    /// <summary>Pans (and zooms out when it must) so every point of the line lies in <paramref name="free"/>, <paramref name="margin"/> canvas units inside.</summary>
    public static void FitLine(MapView map, IReadOnlyList<(double longitude, double latitude)> points, Rect free, float margin)
    {
        if (map?.view == null || points == null || points.Count == 0) return;
        margin *= Scale(map);
        float fw = free.width - 2 * margin, fh = free.height - 2 * margin;
        if (!(fw > 0 && fh > 0)) { fw = MathF.Max(1, free.width); fh = MathF.Max(1, free.height); }
        var (min, max) = Bounds(map, points);
        float w = max.X - min.X, h = max.Y - min.Y;
        if (w > fw || h > fh)
        {
            double factor = Math.Min(w > 0 ? fw / w : 1, h > 0 ? fh / h : 1);
            if (factor > 0 && double.IsFinite(factor)) map.SetZoom(map.zoom + (float)Math.Log2(factor));
            (min, max) = Bounds(map, points);
        }
        Shift(map, (min + max) / 2, free.center);
    }

    static (Vector2 min, Vector2 max) Bounds(MapView map, IReadOnlyList<(double longitude, double latitude)> points)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var (lon, lat) in points)
        {
            var p = ToWorld(map, map.LocalOf(lon, lat));
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}

using Cicerone.Platform;

namespace Cicerone.Tools;

public sealed partial class ScreenQuery
{
    /// <summary>The names a map view shows under its markers, placed on the markers' pins, so a flow can tap a marker by its name.</summary>
    static void AddMarkerLabels(List<ScreenText> result, View v, Rect shown)
    {
        var map = v.GetComponent<MapView>();
        if (map == null || !map.ActiveAndEnabled || !map.markerLabels || map.Zoom < map.labelMinZoom) return;
        foreach (var m in map.Markers.All)
        {
            if (!m.visible || string.IsNullOrWhiteSpace(m.label)) continue;
            var r = map.MarkerRect(m);
            var a = UiMath.LocalToScreen(v, r.min); var b = UiMath.LocalToScreen(v, r.max);
            var pin = Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b)).Intersect(shown);
            if (pin.width > 0 && pin.height > 0) result.Add(new ScreenText(v, Plain(m.label), pin));
        }
    }
}

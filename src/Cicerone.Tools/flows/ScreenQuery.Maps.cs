using Cicerone.Platform;

namespace Cicerone.Tools;

public sealed partial class ScreenQuery
{
    /// <summary>
    /// The texts a map view draws itself, where it drew them in the last frame: the names of markers
    /// shown as their own pin, placed on the pin so a flow can tap a marker by its name (a marker
    /// inside a cluster shows no name), the route's caption on its bubble and the place names.
    /// </summary>
    void AddMarkerLabels(List<ScreenText> result, Placed p, Rect shown)
    {
        var v = p.View;
        var map = v.GetComponent<MapView>();
        if (map == null || !map.ActiveAndEnabled) return;
        void Add(string text, Rect local)
        {
            var a = UiMath.LocalToScreen(v, local.min); var b = UiMath.LocalToScreen(v, local.max);
            var r = Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b)).Intersect(shown);
            if (r.width > 0 && r.height > 0 && !IsCoveredAt(p, r.center)) result.Add(new ScreenText(v, Plain(text), r));
        }
        if (map.markerLabels && map.Zoom >= map.labelMinZoom)
            foreach (var m in map.Markers.All)
                if (!string.IsNullOrWhiteSpace(m.label) && map.IsDrawnAlone(m)) Add(m.label, map.MarkerRect(m));
        foreach (var (line, r) in map.ShownCaptions()) Add(line.caption, r);
        foreach (var (name, r) in map.ShownPlaceLabels()) Add(name, r);
    }
}

using System.Numerics;
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The tour's map: the way from stop to stop (along the content's walking paths when it has them,
/// see <see cref="TourPath"/>), and a numbered badge ("Prefabs/TourMarker") on every stop with a
/// position, kept on its place as the map moves; a visited stop's badge turns green, the next one's
/// stands out. The map opens framed on all stops. A tap on a badge opens its stop.
/// </summary>
public sealed class TourMap : Component
{
    public const string MarkerTemplate = "Prefabs/TourMarker";
    public View map;
    public Color pathColor = new(0.12f, 0.37f, 0.55f, 0.9f);
    public static readonly Color VisitedColor = new(0.18f, 0.49f, 0.31f, 1);
    public float pathWidth = 10;

    MapView mapView;
    TourSession session;
    readonly List<(TourStop stop, View badge)> badges = new();
    bool framed;
    MapLine path;

    public MapView MapView => mapView ??= map?.GetComponent<MapView>();

    public void Show(TourSession tour)
    {
        session = tour;
        // Place names in the visitor's language, as on the map pages.
        if (MapView != null) MapView.LabelLanguages = new[] { LoadData.language, LanguagePreference.Fallback(SettingsLoader.settings) };
        foreach (var stop in tour.Plan.Stops.Where(s => s.HasPosition))
        {
            var badge = Views.Instantiate(MarkerTemplate, view);
            if (badge == null) break;
            PageViews.SetText(badge.GetChild(0).GetChild(0), (stop.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            int index = stop.Index;
            badge.GetComponent<UiButton>()?.onClick.AddListener(() => Tours.OpenStop(index, badge));
            badges.Add((stop, badge));
        }
        var points = tour.Plan.Stops.Where(s => s.HasPosition).Select(s => (s.Latitude.Value, s.Longitude.Value)).ToList();
        if (points.Count < 2) return;
        var store = Resources.Store;
        MainThread.RunInBackground(() => TourPath.Through(store, points), way =>
        {
            if (view == null || !view.IsAlive || MapView == null) return;
            if (!way.Routed) Log.Info($"tour \"{tour.Document}\": {way.Why}; the map joins its stops by straight lines");
            path = new MapLine(way.Points.Select(p => (p.Longitude, p.Latitude)), pathColor, pathWidth)
            {
                canvasUnits = true, casingColor = new Color(1, 1, 1, 0.95f), casingWidth = pathWidth + 8,
            };
            MapView.Lines.Add(path);
        }, e => Log.Warn($"tour \"{tour.Document}\": the way between its stops could not be worked out: {e.Message}"));
    }

    /// <summary>Visited stops turn green; the next one keeps the theme's colour and is drawn on top.</summary>
    public void Mark(IReadOnlySet<int> seen, int nextIndex)
    {
        foreach (var (stop, badge) in badges)
        {
            var fill = badge.GetChild(0);
            var image = fill.GetComponent<UiImage>();
            if (image == null) continue;
            image.color = seen.Contains(stop.Index) ? VisitedColor : PageViews.Foreground;
            float scale = stop.Index == nextIndex ? 1.2f : 1f;
            if (badge.localScale.X != scale) badge.localScale = new Vector3(scale, scale, 1);
        }
        var top = badges.FirstOrDefault(b => b.stop.Index == nextIndex).badge;
        if (top != null && top.GetSiblingIndex() != view.ChildCount - 1) top.SetAsLastSibling();
    }

    protected override void LateUpdate()
    {
        var m = MapView;
        if (m == null || session == null) return;
        var r = m.view.rect;
        if (r.width <= 1 || r.height <= 1) return;
        if (!framed) { framed = true; Frame(m, r); }
        bool mirrored = view.Graph?.RightToLeft == true;
        foreach (var (stop, badge) in badges)
        {
            var p = m.LocalOf(stop.Longitude.Value, stop.Latitude.Value) - r.center;
            var at = new Vector2(mirrored ? -p.X : p.X, p.Y);
            bool inside = MathF.Abs(p.X) < r.width / 2 + 60 && MathF.Abs(p.Y) < r.height / 2 + 60;
            if (badge.ActiveSelf != inside) badge.SetActive(inside);
            if (inside && Vector2.DistanceSquared(badge.anchoredPosition, at) > 0.01f) badge.anchoredPosition = at;
        }
    }

    /// <summary>Centres the map on the stops and zooms so that all fit, with a margin for the badges.</summary>
    void Frame(MapView m, Rect r)
    {
        var placed = session.Plan.Stops.Where(s => s.HasPosition).ToList();
        if (placed.Count == 0) return;
        var tiles = placed.Select(s => WebMercator.ToTile(s.Longitude.Value, s.Latitude.Value, 0)).ToList();
        double x0 = tiles.Min(t => t.x), x1 = tiles.Max(t => t.x), y0 = tiles.Min(t => t.y), y1 = tiles.Max(t => t.y);
        var (lon, lat) = WebMercator.ToLonLat((x0 + x1) / 2, (y0 + y1) / 2, 0);
        m.SetCenter(lon, lat);
        double span = Math.Max((x1 - x0) * m.tileSize / Math.Max(1, r.width - 220), (y1 - y0) * m.tileSize / Math.Max(1, r.height - 220));
        if (span > 0) m.SetZoom((float)Math.Clamp(Math.Log2(1 / span), m.minZoom, Math.Min(m.maxZoom, 17)));
    }
}

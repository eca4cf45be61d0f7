using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>The route finder's request and answer: sends the chosen start and destination and draws the first route.</summary>
public partial class FindDirectionOnGoogleMapa
{
    /// <summary>The line drawn by the last successful answer.</summary>
    public MapLine route;

    /// <summary>
    /// The route's look: a wide blue line on a darker casing (a colour of its own, apart from the
    /// markers' red), widths in canvas units so it looks the same at any window size, with its
    /// start and end marked and its walking time and length beside its middle.
    /// </summary>
    public static readonly Color RouteColor = Color.FromBytes(0x2B, 0x7B, 0xE4), RouteCasing = Color.FromBytes(0x15, 0x4C, 0x9C);
    public const float RouteWidth = 13, RouteCasingWidth = 21;

    /// <summary>Room kept between a framed route and the edge of the free map, in canvas units (a pin's height).</summary>
    const float RouteMargin = 112;

    static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(googleAPIKey)) Log.Warn("Please specify Google API Key");
    }

    /// <summary>Pressed by the panel's start button.</summary>
    public void StartNavigation()
    {
        if (IsZero(startValue)) startValue = DevicePosition();
        if (IsZero(endValue))
        {
            var first = navigationData?.body?.Directions?.Lowerdropdown?.Waypoint?.FirstOrDefault(w => w != null);
            if (first != null) endValue = new Vector2((float)first.Longitude, (float)first.Latitude);
        }
        // Nothing is sent without both ends: no device position yet (or no location service), or no destination.
        if (IsZero(startValue))
        {
            Log.Warn("Route finder: the start is the device position, but there is no position yet; nothing was sent");
            return;
        }
        if (IsZero(endValue))
        {
            Log.Warn("Route finder: there is no destination to route to; nothing was sent");
            return;
        }
        string key = !string.IsNullOrEmpty(googleAPIKey) ? googleAPIKey : RouteServices.DefaultKey;
        var client = DirectionsClient.Current;
        if (client == null) { Log.Warn("Route finder: no directions source is configured; nothing was sent"); return; }
        client.Send(new DirectionsRequest(startValue, endValue, key), OnFindDirectionComplete);
    }

    public void OnFindDirectionComplete(string response)
    {
        var map = Views.FindComponent<MapView>();
        if (route != null)
        {
            map?.Lines.Remove(route);
            route = null;
        }
        var answer = DirectionsAnswer.Parse(response, out _);
        if (answer == null || answer.Routes.Count == 0)
        {
            Log.Info("Find direction failed");
            Log.Info(WebDirectionsSource.Shorten(response, 2000));
            return;
        }
        var first = answer.Routes[0];
        foreach (var leg in first.Legs)
            foreach (var step in leg) Log.Info(step);
        var points = first.Overview.Select(p => (p.Longitude, p.Latitude)).ToList();
        route = new MapLine(points, RouteColor, RouteWidth)
        {
            canvasUnits = true,
            casingColor = RouteCasing,
            casingWidth = RouteCasingWidth,
            ends = true,
            caption = RouteSummary.Caption(points, LoadData.language),
        };
        map?.Lines.Add(route);
        Views.Find("body")?.SetActive(false);
        // The panel stays open: the route is framed in the part of the map it leaves free.
        if (map?.view != null)
        {
            var panel = Views.Find("Canvas")?.GetChild(0);
            Rect? cover = panel != null && panel.ActiveInHierarchy ? panel.WorldRect : null;
            MapFraming.FitLine(map, points, MapFraming.FreeArea(map.view.WorldRect, cover), RouteMargin);
        }
        Redraw.Request();
    }
}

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

    /// <summary>Requests in flight, each with the moment (guide clock) it is given up.</summary>
    readonly List<(DirectionsCall call, double due, TimeSpan timeout)> waiting = new();

    /// <summary>An answer that has not come within the client's time-out, counted on the guide's clock, ends as a failure.</summary>
    protected override void Update()
    {
        WarnOfMissingKey();
        if (waiting.Count == 0) return;
        double now = Time.unscaledTime;
        for (int i = 0; i < waiting.Count; i++)
        {
            var (call, due, timeout) = waiting[i];
            if (!call.Done && now >= due) call.GiveUp(DirectionsClient.NoAnswerText(timeout));
        }
        waiting.RemoveAll(w => w.call.Done);
    }

    /// <summary>Answers still on their way belong to this page: leaving it drops them, so they never draw on the next one.</summary>
    protected override void OnDestroy()
    {
        foreach (var (call, _, _) in waiting) call.Abandon();
        waiting.Clear();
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
            Say(NoPositionMessage, failure: true);
            return;
        }
        if (IsZero(endValue))
        {
            Log.Warn("Route finder: there is no destination to route to; nothing was sent");
            Say(NoDestinationMessage, failure: true);
            return;
        }
        var client = Services.Directions;
        if (client == null) { Log.Warn("Route finder: no directions source is configured; nothing was sent"); return; }
        string key = !string.IsNullOrEmpty(googleAPIKey) ? googleAPIKey : client.DefaultKey;
        var call = client.Send(new DirectionsRequest(startValue, endValue, key), OnFindDirectionComplete);
        if (!call.Done)
        {
            waiting.Add((call, Time.unscaledTime + client.Timeout.TotalSeconds, client.Timeout));
            // The frame loop may sleep while nothing moves: it wakes when the wait runs out.
            Redraw.Within(client.Timeout.TotalSeconds + 0.05);
            Say(LookingMessage);
        }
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
        var failure = DirectionsFailures.Of(response, answer);
        if (failure != DirectionsFailure.None)
        {
            Log.Info("Find direction failed");
            Log.Info(WebDirectionsSource.Shorten(response, 2000));
            Say(MessageFor(failure), failure: true);
            return;
        }
        Say(null);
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

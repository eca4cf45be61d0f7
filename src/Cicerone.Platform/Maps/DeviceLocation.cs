namespace Cicerone.Platform;

/// <summary>
/// The device-location service of a map view, as a component of the map screen layout beside the
/// <see cref="MapView"/>: its settings say whether the view draws a marker at the device, with
/// which picture, label and scale, and whether it draws the accuracy circle. Without a position
/// source for the run (no --location) the service is absent: <see cref="Service"/> is null.
/// </summary>
public sealed class DeviceLocation : Component
{
    public bool createMarker = true;
    /// <summary>The marker's picture; the built-in dot when not set.</summary>
    public Picture markerPicture;
    public string markerLabel = "";
    public float markerScale = 1;
    public bool showAccuracy = true;

    public DeviceLocationService Service { get; private set; }

    protected internal override void Awake()
    {
        if (Services.Location.Source is not { } source) return;
        Service = new DeviceLocationService(source)
        {
            createMarker = createMarker, markerLabel = markerLabel, markerScale = markerScale, showAccuracy = showAccuracy,
        };
    }

    /// <summary>Runs early, so that handlers of the first-position signal see the map as it was built.</summary>
    protected internal override void Update()
    {
        if (Service == null) return;
        Service.Update();
        var map = view.GetComponent<MapView>();
        if (map == null || !Service.HasFix) return;
        if (!createMarker) { map.DeviceMarker = null; return; }
        var marker = map.DeviceMarker ??= new MapMarker(Service.Longitude, Service.Latitude, markerLabel)
        {
            picture = markerPicture, clickable = false, pivot = new System.Numerics.Vector2(0.5f, 0.5f),
        };
        marker.size = new System.Numerics.Vector2(64, 64) * (markerScale > 0 && float.IsFinite(markerScale) ? markerScale : 1);
        if (marker.longitude != Service.Longitude || marker.latitude != Service.Latitude)
        {
            marker.longitude = Service.Longitude; marker.latitude = Service.Latitude;
            Redraw.Request();
        }
        map.DeviceAccuracyMeters = showAccuracy ? Service.AccuracyMeters : double.NaN;
    }
}

using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Centres the map view on the device position: once when the device-location service reports its
/// first position (a jump), and on "movetomarker" (a linear pan in tile space over <see cref="time"/>
/// seconds when the device is less than 4 tiles away at the current zoom, a jump otherwise).
/// </summary>
public partial class GPSOnClickOvra : Component
{
    /// <summary>Pans closer than this many tiles are animated; farther ones jump.</summary>
    public const double PanTiles = 4;

    public DeviceLocationService locationService;
    /// <summary>Duration of the pan in seconds.</summary>
    public float time = 3;
    public float angle;
    public bool isMovement;
    public Vector2 fromPosition, toPosition;
    public double fromTileX, fromTileY, toTileX, toTileY;
    public int moveZoom;

    static MapView Map => Views.FindComponent<MapView>();

    static DeviceLocationService FindService() => Views.FindComponent<MapView>()?.LocationService;

    protected override void Start()
    {
        locationService = FindService();
        if (locationService != null) locationService.FirstPosition += OnLocationInited1;
    }

    protected override void OnDestroy()
    {
        if (locationService != null) locationService.FirstPosition -= OnLocationInited1;
    }

    public void OnLocationInited1()
    {
        var map = Map;
        if (map == null || locationService == null) return;
        map.SetCenter(locationService.Longitude, locationService.Latitude);
    }

    public virtual void CreateMarkerOnGPS()
    {
        locationService = FindService();
        if (locationService == null)
        {
            Log.Error("The location service was not found: add a device-location service to the map view of this layout");
            return;
        }
        MoveToMyMarker(locationService.position);
    }

    public void MoveToMyMarker(Vector2 moveToThisPosition)
    {
        var map = Map;
        if (map == null) return;
        var (lon, lat) = map.Center;
        fromPosition = new Vector2((float)lon, (float)lat);
        toPosition = moveToThisPosition;
        moveZoom = map.IntZoom;
        (fromTileX, fromTileY) = map.ToTile(fromPosition.X, fromPosition.Y, moveZoom);
        (toTileX, toTileY) = map.ToTile(toPosition.X, toPosition.Y, moveZoom);
        double dx = toTileX - fromTileX, dy = toTileY - fromTileY;
        double distance = Math.Sqrt(dx * dx + dy * dy);
        if (distance < PanTiles)
        {
            angle = 0;
            isMovement = true;
            Redraw.Request();
        }
        else
        {
            // Also a distance that cannot be computed (NaN compares false): jump, and end a pan still running.
            isMovement = false;
            map.SetCenter(toPosition.X, toPosition.Y);
        }
    }

    protected override void Update()
    {
        if (!isMovement) return;
        var map = Map;
        if (map == null) { isMovement = false; return; }
        float step = time > 0 ? Platform.Time.deltaTime / time : 1;
        angle += float.IsFinite(step) ? step : 1;
        if (angle > 1) { angle = 1; isMovement = false; }
        double x = fromTileX + (toTileX - fromTileX) * angle;
        double y = fromTileY + (toTileY - fromTileY) * angle;
        var (lon, lat) = map.FromTile(x, y, moveZoom);
        map.SetCenter(lon, lat);
        Redraw.Request();
    }
}

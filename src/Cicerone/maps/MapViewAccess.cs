using Cicerone.Platform;

namespace Cicerone;

/// <summary>What the dispatcher's map actions need of the map view of a map layout.</summary>
public interface IMapViewControl
{
    /// <summary>Map type identifier ("google.satellite", "google.terrain"); a new one restyles the next redraw.</summary>
    string MapType { get; set; }
    /// <summary>Moves the centre at once.</summary>
    void SetPosition(float longitude, float latitude);
    /// <summary>Sets the zoom at once.</summary>
    void SetZoom(float zoom);
}

/// <summary>The platform's tile-map view as the dispatcher sees it.</summary>
public sealed class MapViewControl(MapView map) : IMapViewControl
{
    public MapView Map => map;
    public string MapType { get => map.MapType; set => map.MapType = value; }
    public void SetPosition(float longitude, float latitude) => map.SetCenter(longitude, latitude);
    public void SetZoom(float zoom) => map.SetZoom(zoom);
}

/// <summary>How the dispatcher reaches the map view and the device-location service of the layout shown now.</summary>
public static class MapViewAccess
{
    /// <summary>The map view of the loaded layout (a component of the layout that stands for one first), or null.</summary>
    public static IMapViewControl Find() =>
        Views.FindComponent<IMapViewControl>() ?? (Views.FindComponent<MapView>() is { } map ? new MapViewControl(map) : null);

    /// <summary>Last known device position (longitude, latitude) of the map view shown; (0, 0) until the first fix.</summary>
    public static (double longitude, double latitude) LastKnownPosition()
    {
        var service = Views.FindComponent<MapView>()?.LocationService;
        return service == null ? (0, 0) : (service.position.X, service.position.Y);
    }
}

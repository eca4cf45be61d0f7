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

/// <summary>How the dispatcher reaches the map view and the device-location service of the layout shown now.</summary>
public static class MapViewAccess
{
    /// <summary>The map view of the loaded layout, or null.</summary>
    public static Func<IMapViewControl> Find = () => Cicerone.Platform.Views.FindComponent<IMapViewControl>();

    /// <summary>Last known device position (longitude, latitude); (0, 0) until the first fix.</summary>
    public static Func<(double longitude, double latitude)> LastKnownPosition = () => (0, 0);

    public static void Reset()
    {
        Find = () => Cicerone.Platform.Views.FindComponent<IMapViewControl>();
        LastKnownPosition = () => (0, 0);
    }
}

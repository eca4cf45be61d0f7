using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The map layout's marker component. The loader hands it the map page and asks it to create the
/// point markers. Marker creation is not in place yet; the map pages show their bars only.
/// </summary>
public class MarkerClick : Component
{
    /// <summary>Page document of the map page shown most recently.</summary>
    public static MapScene mapData;

    public void CreateMapMarkers() => Log.Info("Map markers are not shown yet");
}

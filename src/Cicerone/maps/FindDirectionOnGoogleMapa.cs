using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The route finder of a map layout: its dropdowns choose the start and the destination among the
/// page's waypoints (a start whose address is a current-location word stands for the device), and
/// its start button asks for the route.
/// </summary>
public partial class FindDirectionOnGoogleMapa : Component
{
    /// <summary>Page document of the map page shown most recently.</summary>
    public static MapScene navigationData;

    /// <summary>The current-location words, compared after lower-casing both sides.</summary>
    public static readonly string[] CurrentLocationWords = { "Trenutna lokacija", "Тренутна локација", "Current location", "Aktueller Standort" };

    /// <summary>Access key sent with every request; a setting of the layout.</summary>
    public string googleAPIKey = "";
    /// <summary>Chosen start and destination (x longitude, y latitude); (0, 0) means not chosen.</summary>
    public Vector2 startValue, endValue;

    public static bool IsCurrentLocationWord(string address)
    {
        if (address == null) return false;
        var lower = address.ToLowerInvariant();
        foreach (var w in CurrentLocationWords)
            if (lower == w.ToLowerInvariant()) return true;
        return false;
    }

    static Vector2 DevicePosition()
    {
        var (lon, lat) = MapViewAccess.LastKnownPosition();
        return new Vector2((float)lon, (float)lat);
    }

    public void UpperDropDownValueChanged(int value)
    {
        var list = navigationData?.body?.Directions?.Upperdropdown?.Waypoint;
        if (list == null || value < 0 || value >= list.Count || list[value] == null) return;
        var w = list[value];
        startValue = IsCurrentLocationWord(w.Address) ? DevicePosition() : new Vector2((float)w.Longitude, (float)w.Latitude);
    }

    public void LowerDropDownValueChanged(int value)
    {
        var list = navigationData?.body?.Directions?.Lowerdropdown?.Waypoint;
        if (list == null || value < 0 || value >= list.Count || list[value] == null) return;
        endValue = new Vector2((float)list[value].Longitude, (float)list[value].Latitude);
    }

}

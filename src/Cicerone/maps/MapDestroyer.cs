using Cicerone.Platform;

namespace Cicerone;

/// <summary>Offers the layout's controls a way to remove the map view with all its tiles.</summary>
public class MapDestroyer : Component
{
    /// <summary>The view of the map view object, set in the layout.</summary>
    public View map;

    public void DestroyAllTiles()
    {
        if (map != null) Views.Destroy(map);
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The map's "where am I" button: runs the action "movetomarker". Shown only when the map view has a
/// device-location service (a position source is configured for the run).
/// </summary>
public sealed class MapLocateButton : Component
{
    /// <summary>The view of the map view.</summary>
    public View map;

    protected override void Awake() => view.GetComponent<Platform.Button>()?.onClick.AddPersistent(Locate);

    protected override void Start()
    {
        if (map?.GetComponent<MapView>()?.LocationService == null) view.SetActive(false);
    }

    public void Locate() => LoadData.ChangeScene("movetomarker", "", view, 0);
}

namespace Cicerone.Platform;

/// <summary>A button that zooms a map view in or out by <see cref="step"/> about its centre.</summary>
public sealed class MapZoomButton : Component
{
    /// <summary>The view of the map view.</summary>
    public View map;
    public float step = 1;

    protected internal override void Awake() => view.GetComponent<Button>()?.onClick.AddPersistent(Zoom);

    public void Zoom()
    {
        var m = map?.GetComponent<MapView>();
        if (m == null || !m.IsAlive) return;
        m.ZoomAbout(m.view.rect.center, MathF.Round(m.Zoom + step));
    }
}

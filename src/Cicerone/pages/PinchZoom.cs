using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Two-finger zoom of the gallery picture: spreading the fingers enlarges it, pinching shrinks it,
/// within <see cref="minZoom"/> and <see cref="maxZoom"/>; every step re-centres the picture.
/// </summary>
public sealed class PinchZoom : Component
{
    public View image;
    /// <summary>Scale change per screen pixel of change in finger distance.</summary>
    public float zoomSpeed = 0.5f;
    public float maxZoom = 8f;
    public float minZoom = 1f;

    public View GetImage() => image;

    protected override void Update()
    {
        if (Input.touchCount != 2 || image == null) return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        var previous0 = t0.position - t0.deltaPosition;
        var previous1 = t1.position - t1.deltaPosition;
        float previousDistance = (previous0 - previous1).Length();
        float currentDistance = (t0.position - t1.position).Length();
        float diff = previousDistance - currentDistance;
        var s = image.localScale;
        image.localScale = new System.Numerics.Vector3(Limit(s.X - diff * zoomSpeed), Limit(s.Y - diff * zoomSpeed), Limit(s.Z - diff * zoomSpeed));
        image.position = GalleryScene.originalPosition;
    }

    float Limit(float v) => Math.Max(Math.Min(v, maxZoom), minZoom);
}

using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Turns a two-finger pinch into a distance change for the orbit camera: fingers moving apart give a
/// negative change (closer), together a positive one. The two statics are a one-frame mailbox that
/// <see cref="RotateCamera3D"/> empties in the same frame.
/// </summary>
public class PinchZoomModel : Component
{
    public float zoomSpeed = 0.5f;

    public static bool pinchZoomed;
    public static float pinchZoomDiff;

    protected override void Update()
    {
        if (Input.touchCount != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float now = Vector2.Distance(a.position, b.position);
        pinchZoomed = true;
        pinchZoomDiff = (before - now) * zoomSpeed;
    }
}

using System.Numerics;

namespace Cicerone.Platform;

public sealed partial class MapView : IInitializePotentialDragHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragAxisClaim
{
    /// <summary>Zoom steps per wheel notch.</summary>
    public float wheelZoomStep = 0.5f;
    /// <summary>Seconds between two taps that make a double tap.</summary>
    public float doubleTapSeconds = 0.35f;
    /// <summary>How fast a flung map slows down (per second).</summary>
    public float inertiaDeceleration = 4f;

    /// <summary>The map takes drags of every direction, so none reaches the page behind it.</summary>
    public DragAxis ClaimedAxis => DragAxis.Both;

    MapMarker pressedMarker;
    int pressedCluster = -1;
    bool dragged, pinching, pressedOnMap;
    Vector2 velocity; // canvas units per second, in the view's local space
    double lastTapTime = double.NegativeInfinity;
    Vector2 lastTapLocal;
    float pinchDistance;
    Vector2 pinchMid;

    public bool IsPinching => pinching;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData e)
    {
        pressedOnMap = true;
        dragged = false;
        pressedMarker = MarkerAt(e.ContentPosition(view));
        pressedCluster = pressedMarker == null ? ClusterAt(e.ContentPosition(view)) : -1;
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A second finger turns the press into a pinch: the event system lets the press go, the
        // fingers stay on the map, and nothing of it is a tap.
        if (Input.touchCount >= 2 && Input.GetMouseButton(0))
        {
            dragged = true;
            pressedMarker = null;
            pressedCluster = -1;
            return;
        }
        pressedOnMap = false;
        var marker = pressedMarker;
        int cluster = pressedCluster;
        pressedMarker = null;
        pressedCluster = -1;
        if (dragged || pinching) return;
        var local = e.ContentPosition(view);
        if (cluster >= 0 && ClusterAt(local) == cluster)
        {
            lastTapTime = double.NegativeInfinity;
            SpreadCluster(cluster);
            return;
        }
        if (marker != null && MarkerAt(local) == marker)
        {
            lastTapTime = double.NegativeInfinity;
            marker.onClick.Invoke(marker);
            return;
        }
        if (Time.unscaledTime - lastTapTime <= doubleTapSeconds && Vector2.Distance(local, lastTapLocal) < 60)
        {
            lastTapTime = double.NegativeInfinity;
            ZoomAbout(local, zoom + 1);
            return;
        }
        lastTapTime = Time.unscaledTime;
        lastTapLocal = local;
    }

    /// <summary>The top-most clickable marker drawn as its own pin whose picture covers a local point (a few units of slack for fingers); markers inside a cluster answer through <see cref="ClusterAt"/>.</summary>
    public MapMarker MarkerAt(Vector2 local)
    {
        var all = Markers.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var m = all[i];
            if (!m.visible || !m.clickable || !DrawnAlone(i)) continue;
            var r = MarkerRect(m);
            float slack = 12;
            if (new Rect(r.x - slack, r.y - slack, r.width + 2 * slack, r.height + 2 * slack).Contains(local)) return m;
        }
        return null;
    }

    public void OnBeginDrag(PointerEventData e) { dragged = true; pressedMarker = null; pressedCluster = -1; }

    public void OnDrag(PointerEventData e)
    {
        if (pinching) return;
        var d = LocalDelta(e.position - e.delta, e.position);
        PanBy(d);
        float dt = Math.Max(Time.unscaledDeltaTime, 1f / 240);
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!inertia || velocity.Length() < 60) velocity = Vector2.Zero;
        else Redraw.Request();
    }

    public void OnScroll(PointerEventData e, float wheel)
    {
        if (wheel == 0 || !float.IsFinite(wheel)) return;
        velocity = Vector2.Zero;
        ZoomAbout(e.ContentPosition(view), zoom + wheel * wheelZoomStep);
    }

    Vector2 LocalDelta(Vector2 fromScreen, Vector2 toScreen) => UiMath.ScreenToContent(view, toScreen) - UiMath.ScreenToContent(view, fromScreen);

    /// <summary>Moves the map with the finger by a local distance.</summary>
    public void PanBy(Vector2 localDelta)
    {
        if (view == null || !float.IsFinite(localDelta.X) || !float.IsFinite(localDelta.Y)) return;
        var r = view.rect;
        var (lon, lat) = LonLatOf(r.center - localDelta);
        SetCenter(lon, lat);
    }

    /// <summary>Zooms to <paramref name="newZoom"/> (within the range) keeping the place under a local point where it is.</summary>
    public void ZoomAbout(Vector2 local, float newZoom)
    {
        if (view == null || !float.IsFinite(newZoom)) return;
        var (lon, lat) = LonLatOf(local);
        SetZoom(newZoom);
        // The place under the point has moved; shift the centre so it is back under the point.
        var now = LocalOf(lon, lat);
        var r = view.rect;
        var (clon, clat) = LonLatOf(r.center + (now - local));
        SetCenter(clon, clat);
    }

    protected internal override void Update()
    {
        if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) pressedOnMap = false;
        Pinch();
        if (pinching || velocity == Vector2.Zero || Input.GetMouseButton(0) && pressedOnMap) return;
        float dt = Time.unscaledDeltaTime;
        if (!(dt > 0)) return;
        PanBy(velocity * dt);
        velocity *= MathF.Exp(-inertiaDeceleration * dt);
        if (velocity.Length() < 20) velocity = Vector2.Zero;
        else Redraw.Request();
    }

    /// <summary>Two fingers that went down on the map zoom it by their spread and move it by their midpoint.</summary>
    void Pinch()
    {
        if (!Input.GetMouseButton(0)) pressedOnMap = false;
        if (!pressedOnMap || Input.touchCount < 2)
        {
            pinching = false;
            return;
        }
        var a = UiMath.ScreenToContent(view, Input.GetTouch(0).position);
        var b = UiMath.ScreenToContent(view, Input.GetTouch(1).position);
        float dist = Vector2.Distance(a, b);
        var mid = (a + b) / 2;
        if (!pinching)
        {
            pinching = true;
            dragged = true;
            velocity = Vector2.Zero;
            pinchDistance = dist;
            pinchMid = mid;
            return;
        }
        if (pinchDistance > 1 && dist > 1) ZoomAbout(mid, zoom + MathF.Log2(dist / pinchDistance));
        PanBy(mid - pinchMid);
        pinchDistance = dist;
        pinchMid = mid;
    }
}

namespace Cicerone.Platform;

public sealed partial class AccessibilityModel
{
    /// <summary>
    /// The default action "click" of an item of the latest snapshot, on the UI thread: a tap on its
    /// view (or on its marker's pin) through the same routing a finger's tap takes. A marker hidden
    /// in a cluster or outside the map is opened as its tap would open it. False when the item is
    /// gone, has no action or nothing took the tap.
    /// </summary>
    public bool Click(long id)
    {
        var item = Latest.Find(id);
        if (item == null || !item.HasClick || item.View == null || !item.View.ActiveInHierarchy) return false;
        if (item.Marker == null) return SyntheticTap.Tap(item.View, item.View.WorldRect.center);
        var map = item.View.GetComponent<MapView>();
        if (map == null) return false;
        int index = IndexOf(map.Markers.All, item.Marker);
        if (index < 0 || !item.Marker.visible || !item.Marker.clickable) return false;
        var pin = MarkerScreenRect(map, item.Marker, UiMath.Mirrored(map.view.LocalToWorld));
        if (map.DrawnAlone(index) && pin.Overlaps(map.view.WorldRect)
            && map.MarkerAt(UiMath.ScreenToContent(map.view, pin.center)) == item.Marker)
            return SyntheticTap.Tap(map.view, pin.center);
        item.Marker.onClick.Invoke(item.Marker);
        Redraw.Request();
        return true;
    }

    /// <summary>
    /// Moves a slider of the latest snapshot as a client asked (a screen reader's "set value"), on the
    /// UI thread: a pager or gallery turns to that picture, a slider takes the value as a drag would
    /// give it. The value is kept in the slider's range and on its steps. False when the item is gone,
    /// is no slider, cannot be moved now or the value is no number.
    /// </summary>
    public bool SetValue(long id, double wanted)
    {
        var item = Latest.Find(id);
        var v = item?.View;
        if (v == null || !v.ActiveInHierarchy || !item.Has(AccessibleStates.Enabled)) return false;
        if (ValueOf(v) is not { } now || now.Admit(wanted) is not double value) return false;
        if (ValueSource(v) is { } source) source.SetValue(value);
        else if (v.GetComponent<SnapPager>() is { enabled: true } pager)
            pager.GoTo(pager.RawIndex + ((int)value - 1 - pager.CurrentIndex));
        else if (v.GetComponent<Slider>() is { enabled: true, interactable: true } slider) slider.value = (float)value;
        else return false;
        Redraw.Request();
        return true;
    }

    static int IndexOf(IReadOnlyList<MapMarker> all, MapMarker m)
    {
        for (int i = 0; i < all.Count; i++) if (all[i] == m) return i;
        return -1;
    }
}

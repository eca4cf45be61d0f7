using Cicerone.Platform;

namespace Cicerone;

public partial class MapScene
{
    /// <summary>
    /// Builds the map page: the bars, multi-touch for pinching, and the route-finder panel ("Canvas",
    /// first child, its second child: upper dropdown, lower dropdown, upper caption, lower caption).
    /// Option k of each dropdown is waypoint k of its list. The markers come from
    /// <see cref="MarkerClick.CreateMapMarkers"/>; <paramref name="parent"/> is not used.
    /// </summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        Input.multiTouchEnabled = true;
        var controls = Views.Find("Canvas")?.GetChild(0)?.GetChild(1);
        if (controls == null)
        {
            Log.Warn("The map layout has no route-finder panel (\"Canvas\", first child, second child)");
            return;
        }
        var directions = body?.Directions;
        PageViews.SetText(controls.GetChild(2), directions?.Uppertext);
        PageViews.SetText(controls.GetChild(3), directions?.Lowertext);
        Fill(controls.GetChild(0), directions?.Upperdropdown?.Waypoint, directions?.Uppertext);
        Fill(controls.GetChild(1), directions?.Lowerdropdown?.Waypoint, directions?.Lowertext);
        // The panel's own words differ per language: the document gives them, the layout's stand in.
        var panel = controls.Parent;
        if (!string.IsNullOrEmpty(directions?.Titletext)) PageViews.SetText(panel.GetChild(0)?.GetChild(0), directions.Titletext);
        if (!string.IsNullOrEmpty(directions?.Buttontext)) PageViews.SetText(panel.GetChild(2)?.GetChild(0), directions.Buttontext);
    }

    static void Fill(View v, List<Waypoint> waypoints, string caption)
    {
        var dropdown = v?.GetComponent<Dropdown>();
        if (dropdown == null) return;
        // A list that has no room beside the dropdown opens as a sheet headed by the caption.
        dropdown.sheetTitle = caption ?? "";
        if (waypoints == null) return;
        dropdown.AddOptions(waypoints.Select(w => w?.Address ?? ""));
    }
}

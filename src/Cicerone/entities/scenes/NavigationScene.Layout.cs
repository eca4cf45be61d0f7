using Cicerone.Platform;

namespace Cicerone;

public partial class NavigationScene
{
    /// <summary>Fills "TextUpper", "TextLower", "DropdownUpper" and "DropdownLower" as the map page fills its route-finder panel. No page type opens this class.</summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        PageViews.SetText(Views.Find("TextUpper"), body?.Uppertext);
        PageViews.SetText(Views.Find("TextLower"), body?.Lowertext);
        Views.Find("DropdownUpper")?.GetComponent<Dropdown>()?.AddOptions((body?.Upperdropdown?.Waypoint ?? new()).Select(w => w?.Address ?? ""));
        Views.Find("DropdownLower")?.GetComponent<Dropdown>()?.AddOptions((body?.Lowerdropdown?.Waypoint ?? new()).Select(w => w?.Address ?? ""));
    }
}

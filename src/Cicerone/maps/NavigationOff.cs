using Cicerone.Platform;

namespace Cicerone;

/// <summary>Closes the route-finder panel and shows the bars again.</summary>
public class NavigationOff : Component
{
    public void TurnOffNav()
    {
        var canvas = Views.Find("Canvas");
        if (canvas == null) return;
        canvas.GetChild(0)?.SetActive(false);
        canvas.GetChild(1)?.SetActive(true);
        canvas.GetChild(2)?.SetActive(true);
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>Keeps the view "PoiContainer" drawn behind its siblings.</summary>
public class MoveToBack : Component
{
    protected override void Update()
    {
        var poi = Views.Find("PoiContainer");
        var first = Views.Find("Canvas")?.GetChild(0);
        if (poi != null && poi != first) poi.SetAsFirstSibling();
    }
}

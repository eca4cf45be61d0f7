using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Mouse-wheel zoom for the gallery on a desktop: a notch up zooms in, a notch down zooms out,
/// through the same steps and limits as the zoom buttons.
/// </summary>
public sealed class WheelZoom : Component
{
    public GalleryScene scene;

    protected override void Update()
    {
        if (scene == null) return;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel > 0) scene.ZoomIn();
        else if (wheel < 0) scene.ZoomOut();
    }
}

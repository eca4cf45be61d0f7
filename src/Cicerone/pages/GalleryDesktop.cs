using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// What a desktop window adds to the gallery: the mouse wheel over the picture zooms (a notch up
/// zooms in, down zooms out, through the same steps and limits as the zoom buttons), and when the window changes
/// size the picture's home position follows the new layout, so that re-centring (arrows, zoom,
/// pinch) puts the picture in the middle of the stage again rather than where the middle used to be.
/// The same holds when the stage itself moves (the audio bar takes a strip below it).
/// </summary>
public sealed partial class GalleryDesktop : Component
{
    public GalleryScene scene;

    int screenWidth, screenHeight;
    bool rehomePending;
    Vector2 homeAnchoredPosition;
    Rect stageRect;

    /// <summary>Called by the gallery's build with the picture at its home position.</summary>
    public void TakeHome(View picture)
    {
        homeAnchoredPosition = picture.anchoredPosition;
        screenWidth = Device.ScreenWidth;
        screenHeight = Device.ScreenHeight;
        stageRect = picture.Parent?.WorldRect ?? default;
    }

    protected override void Update()
    {
        if (scene == null) return;
        // The layout pass that follows a new screen size runs at the end of the frame, so the new
        // home is taken in the frame after the change.
        if (rehomePending) Rehome();
        if (screenWidth != Device.ScreenWidth || screenHeight != Device.ScreenHeight)
        {
            screenWidth = Device.ScreenWidth;
            screenHeight = Device.ScreenHeight;
            rehomePending = true;
        }
        var stage = scene.goImage?.Parent;
        if (stage != null && !rehomePending)
        {
            var r = stage.WorldRect;
            if (r.x != stageRect.x || r.y != stageRect.y || r.width != stageRect.width || r.height != stageRect.height)
            {
                stageRect = r;
                rehomePending = true;
            }
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel == 0 || !OverStage()) return;
        if (wheel > 0) scene.ZoomIn();
        else if (wheel < 0) scene.ZoomOut();
    }

    /// <summary>True while the pointer is over the area the picture is shown in (not over the bars).</summary>
    bool OverStage()
    {
        var stage = scene.goImage?.Parent;
        if (stage == null) return false;
        var p = Input.mousePosition;
        return stage.WorldRect.Contains(new Vector2(p.X, p.Y));
    }

    void Rehome()
    {
        rehomePending = false;
        var picture = scene.goImage;
        if (picture == null) return;
        picture.anchoredPosition = homeAnchoredPosition;
        GalleryScene.originalPosition = picture.position;
    }
}

using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Turns a horizontal press-to-release movement of the primary pointer into the next picture
/// (to the left) or the previous one (to the right) of the gallery, but only while the picture is at
/// unit scale: a zoomed picture is dragged instead.
/// </summary>
public sealed class Swipe : Component
{
    public GalleryScene scene;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;

    /// <summary>Sideways travel, in screen pixels, that a swipe must exceed.</summary>
    const float MinDistance = 60f;
    /// <summary>Largest vertical part of the normalised movement (within 30 degrees of horizontal).</summary>
    const float MaxSlope = 0.5f;

    protected override void Update()
    {
        var picture = Views.Find("TheImage");
        if (picture == null || !Approximately(picture.localScale, Vector3.One)) return;
        if (Input.GetMouseButtonDown(0))
            firstPressPos = Pointer();
        if (Input.GetMouseButtonUp(0) && !GalleryScene.dontSwipe)
        {
            secondPressPos = Pointer();
            var d = secondPressPos - firstPressPos;
            currentSwipe = Vector2.Normalize(d);
            bool level = currentSwipe.Y > -MaxSlope && currentSwipe.Y < MaxSlope;
            if (d.X < -MinDistance && level) scene?.NextImage();
            if (d.X > MinDistance && level) scene?.PreviousImage();
        }
        GalleryScene.dontSwipe = false;
    }

    static Vector2 Pointer() => new(Input.mousePosition.X, Input.mousePosition.Y);

    /// <summary>Equal within a squared distance of 1e-10, the usual tolerance for vectors.</summary>
    static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}

using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>Turns the model about the world's vertical axis while a rotate footer button is held, 2 degrees per frame.</summary>
public class RotateObject : Component
{
    /// <summary>Button rotation speed; the model turns a tenth of it in degrees per frame.</summary>
    public readonly float rotSpeedBtn = 20f;

    protected override void Update()
    {
        // Seen from above, +2 degrees about up is clockwise: the side facing the camera moves left.
        if (ModelScene.rotateLeftDown) view.Rotate(Vector3.UnitY, rotSpeedBtn / 10f, Space.World);
        if (ModelScene.rotateRightDown) view.Rotate(-Vector3.UnitY, rotSpeedBtn / 10f, Space.World);
        // A button held still is no new input, yet the model keeps turning.
        if (ModelScene.rotateLeftDown || ModelScene.rotateRightDown) Redraw.Request();
    }
}

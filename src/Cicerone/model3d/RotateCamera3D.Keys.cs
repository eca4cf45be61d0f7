/*
 * Each handled key changes the orbit's angles or distance, state that ModelFraming.Frame also
 * sets, then places the view around the target from those values.
 */
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>The model from the keyboard: the arrows turn the camera about the model, + and - bring it closer and further, within the camera's limits.</summary>
public partial class RotateCamera3D : IKeyHandler
{
    /// <summary>Degrees one arrow press turns.</summary>
    public float keyTurnDegrees = 15f;

    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        // Returns before any state changes; Shift alone still passes, as only Control and Alt are
        // masked.
        if (target == null || !target.IsAlive || (modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0) return false;
        switch (key)
        {
            case Key.Left: rotationYAxis += keyTurnDegrees; break;
            case Key.Right: rotationYAxis -= keyTurnDegrees; break;
            case Key.Up: rotationXAxis = ClampAngle(rotationXAxis + keyTurnDegrees, yMinLimit, yMaxLimit); break;
            case Key.Down: rotationXAxis = ClampAngle(rotationXAxis - keyTurnDegrees, yMinLimit, yMaxLimit); break;
            // Zooms by ratio: 300 becomes 255, and Minus leads back to 300. Math.Max keeps the
            // upper bound from dropping below the lower, where Math.Clamp would throw.
            case Key.Plus: distance = Math.Clamp(distance * 0.85f, distanceMin, Math.Max(distanceMin, distanceMax)); break;
            case Key.Minus when modifiers == KeyModifiers.None: distance = Math.Clamp(distance / 0.85f, distanceMin, Math.Max(distanceMin, distanceMax)); break;
            default: return false;
        }
        var rotation = EulerMath.FromEuler(new Vector3(rotationXAxis, rotationYAxis, 0));
        view.rotation = rotation;
        // Backing off along the rotated Z axis keeps the target straight ahead at the given
        // distance.
        view.position = target.position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        Redraw.Request();
        return true;
    }
}

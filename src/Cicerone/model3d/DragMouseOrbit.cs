using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// A simple drag-to-orbit about the world origin: while the primary pointer is held, the view turns
/// about the target relative to where the drag began, keeping its distance.
/// </summary>
public class DragMouseOrbit : Component
{
    public View target;
    public float xSpeed = 125f;
    public float ySpeed = 50f;

    Vector3 startDirection;
    Quaternion startRotation = Quaternion.Identity;
    float x, y, z;
    Quaternion rotation = Quaternion.Identity;

    protected override void Start()
    {
        // Any target set in the layout is replaced by an empty view at the origin.
        target = Views.Create("DragMouseOrbit target");
        target.position = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            startDirection = view.position - target.position;
            startRotation = view.rotation;
            x = y = z = 0;
        }
        if (Input.GetMouseButton(0))
        {
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            z = 0;
            Reorient();
        }
    }

    public void Reorient()
    {
        rotation = EulerMath.FromEuler(new Vector3(y, x, z));
        view.rotation = rotation * startRotation;
        view.position = target.position + Vector3.Transform(startDirection, rotation);
    }
}

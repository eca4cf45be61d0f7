using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The orbit camera of the model page: a drag orbits the target (yaw free, pitch within limits), the
/// zoom buttons, a pinch and the scroll wheel change the distance within its limits, and something
/// between the target and the camera pulls the camera in. Runs after every Update, so it sees the
/// pinch measured in the same frame.
/// </summary>
public partial class RotateCamera3D : Component
{
    public View target;
    public float distance = 2f;
    public float xSpeed = 20f;
    public float ySpeed = 20f;
    public float yMinLimit = -90f;
    public float yMaxLimit = 90f;
    public float distanceMin = 10f;
    public float distanceMax = 10f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;
    public readonly float zoomSpeedBtn = 5f;

    protected override void Start()
    {
        var angles = view.eulerAngles;
        rotationYAxis = angles.Y;
        // Euler angles come as 0..360; a camera pitched up a little reads 350, which is -10 for the limits.
        rotationXAxis = angles.X > 180f ? angles.X - 360f : angles.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (ModelScene.zoomInDown) distance = Math.Max(distance + zoomSpeedBtn * (Math.Abs(distance) / -420f), distanceMin);
        if (ModelScene.zoomOutDown) distance = Math.Min(distance + zoomSpeedBtn * (Math.Abs(distance) / 420f), distanceMax);
        if (PinchZoomModel.pinchZoomed)
        {
            distance = Math.Max(distance + PinchZoomModel.pinchZoomDiff, distanceMin);
            PinchZoomModel.pinchZoomed = false;
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        // A desktop wheel turns without a finger on the screen; it counts as one for the orbit step.
        if (target == null || !target.IsAlive || Input.touchCount == 0 && wheel == 0) return;

        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            velocityX += xSpeed * Input.GetAxis("Mouse X") * distance * 0.02f;
            velocityY += ySpeed * Input.GetAxis("Mouse Y") * 0.02f;
        }
        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis - velocityY, yMinLimit, yMaxLimit);
        var rotation = EulerMath.FromEuler(new Vector3(rotationXAxis, rotationYAxis, 0));
        distance = Math.Clamp(distance - 5f * wheel, distanceMin, Math.Max(distanceMin, distanceMax));
        if (Physics.Linecast(target.position, view.position, out var hit)) distance -= hit.distance;
        view.rotation = rotation;
        view.position = target.position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        float bound = Time.deltaTime * smoothTime;
        velocityX = Math.Clamp(velocityX, 0, Math.Max(0, bound));
        velocityY = Math.Clamp(velocityY, 0, Math.Max(0, bound));
        // A held zoom button or a carried-over turn changes the picture while the finger rests.
        if (ModelScene.zoomInDown || ModelScene.zoomOutDown || velocityX > 0 || velocityY > 0) Redraw.Request();
    }

    /// <summary>Brings an angle below -360 or above 360 one turn back, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        // Limits from a page document may come the wrong way round (ymin above ymax); that must not stop the camera.
        return angle < min ? min : angle > max ? max : angle;
    }
}

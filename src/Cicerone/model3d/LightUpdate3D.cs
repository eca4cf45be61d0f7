using Cicerone.Platform;

namespace Cicerone;

/// <summary>Keeps its light where the main camera is, looking where it looks (after the camera has moved this frame).</summary>
[ExecutionOrder(100)]
public class LightUpdate3D : Component
{
    protected override void LateUpdate()
    {
        var camera = Views.Find("Main Camera");
        if (camera == null) return;
        view.position = camera.position;
        view.rotation = camera.rotation;
    }
}

using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The loading indicator of one AR video surface: it turns until the surface's video has been
/// prepared and is hidden from then on. Without any network connection it says so through the AR
/// message overlay when the page starts.
/// </summary>
public class ARVideoLoader : Component
{
    public ISurfaceVideo player;
    /// <summary>Degrees the indicator turns per frame (whatever the frame time).</summary>
    public float tiltAngle = 3;
    public View loading;

    protected override void Start()
    {
        player = GetComponent<ARVideoSurface>()?.player;
        if (player != null) player.PrepareCompleted += OnPrepared;
        else Log.Warn($"The AR video loader on \"{view.name}\" finds no video player on its view");
        if (!Services.Network.IsReachable) ARMessages.Show("No Internet! Please check!", 5);
    }

    void OnPrepared(ISurfaceVideo p) => loading?.SetActive(false);

    protected override void Update()
    {
        if (loading == null || !loading.ActiveInHierarchy) return;
        loading.Rotate(Vector3.UnitZ, tiltAngle, Space.World);
        Redraw.Request();
    }

    protected override void OnDestroy()
    {
        if (player != null) player.PrepareCompleted -= OnPrepared;
    }
}

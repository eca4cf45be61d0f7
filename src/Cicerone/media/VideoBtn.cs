using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// A tappable 3D object of the AR page: a tap on a collider (an <see cref="ARBox"/> on a tracked
/// picture, or a box collider in front of the main camera) whose view's parent has the name of this
/// button's parent opens <see cref="VideoUrl"/> full screen. A network address needs a connection;
/// without one the AR overlay says so for 5 seconds and nothing opens. A packaged clip always opens.
/// </summary>
public class VideoBtn : Component
{
    public string VideoUrl = "";

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var hit = Hit(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        var mine = view.Parent;
        if (hit?.Parent == null || mine == null || hit.Parent.name != mine.name) return;
        if (NeedsNetwork(VideoUrl) && !Services.Network.IsReachable)
        {
            ARMessages.Show("No Internet! Please check!", 5);
            return;
        }
        LoadData.ChangeScene("video", VideoUrl, null, 0);
    }

    /// <summary>
    /// What the tap hits: a box standing on a tracked picture (cast through the camera picture), or
    /// else a box collider of the 3D scene seen by the main camera.
    /// </summary>
    static View Hit(Vector2 screen)
    {
        var onPicture = ARRaycast.Cast(screen);
        if (onPicture != null) return onPicture;
        var camera = Camera.main;
        return camera != null && Physics.RaycastFromScreen(camera, screen, out var hit) ? hit.view : null;
    }

    /// <summary>Only a network address needs the network; a resource path names a packaged clip.</summary>
    public static bool NeedsNetwork(string url) => Network.IsWebAddress(url);
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A picture the camera page recognises: a name, the picture (by resource path) and its printed
/// width in metres. It tells its children when it is found and lost (with the kit's hysteresis) and
/// where its points lie on screen while it is tracked.
/// </summary>
public class ImageTarget : Component
{
    public string targetName = "";
    public Picture picture;
    /// <summary>Printed width in metres (gives the pose its scale).</summary>
    public float width = 0.4f;

    public event Action TargetFound;
    public event Action TargetLost;

    public bool IsTracked { get; private set; }
    /// <summary>Width divided by height of the target picture.</summary>
    public float Aspect => picture?.Aspect ?? 1f;
    /// <summary>The corners in camera-image pixels while tracked (top-left, top-right, bottom-right, bottom-left).</summary>
    public Vector2[] Corners { get; private set; }
    PlaneMapping mapping;
    ARCamera camera;

    public string Name => string.IsNullOrEmpty(targetName) ? view?.name : targetName;

    internal void Apply(in ARSighting s, ARFrame frame, ARCamera cam)
    {
        camera = cam;
        if (s.Found && s.Corners != null)
        {
            Corners = s.Corners;
            var m = new PlaneMapping(s.Corners, Aspect, s.Rotation, s.Translation, frame.Focal, frame.Width, frame.Height, width);
            mapping = m.IsValid ? m : null;
        }
        SetTracked(s.Found && mapping != null);
    }

    /// <summary>Sets the tracked state and raises found or lost on a change (the camera does this; tests may too).</summary>
    public void SetTracked(bool tracked)
    {
        if (tracked == IsTracked) return;
        IsTracked = tracked;
        Log.Info($"AR target \"{Name}\" {(tracked ? "found" : "lost")}");
        Redraw.Request();
        try { (tracked ? TargetFound : TargetLost)?.Invoke(); }
        catch (Exception e) { Log.RepeatedError(this, $"Target \"{Name}\" {(tracked ? "found" : "lost")} handler failed: {e.Message}"); }
    }

    /// <summary>Screen pixel (y up) of a target-local point; null while not tracked.</summary>
    public Vector2? ToScreen(Vector3 local)
    {
        if (!IsTracked || mapping == null || camera == null) return null;
        return camera.ImageToScreen(mapping.ToImage(local));
    }

    protected internal override void OnDestroy()
    {
        TargetFound = null;
        TargetLost = null;
    }
}

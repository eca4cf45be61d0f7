using System.Numerics;
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The 3D model page: the model in front of "Main Camera", turned by the held rotate buttons, the
/// orbit camera zoomed by the held zoom buttons, a pinch and the wheel, and a Reset button that
/// rebuilds the page. The model file is read in the background: the page is built at once around an
/// empty model view (scale, rotation, collider and tag already in place) and the model's nodes are
/// added to it when they arrive; a model that cannot be read leaves the bars working and says so.
/// </summary>
public partial class ModelScene
{
    public static bool rotateLeftDown;
    public static bool rotateRightDown;
    public static bool zoomOutDown;
    public static bool zoomInDown;
    /// <summary>The model view of the current page.</summary>
    public static View model;

    /// <summary>Where the camera stands when the page is built.</summary>
    public static readonly Vector3 CameraStart = new(0, 0, -300);

    public static void RotateLeftDown() => rotateLeftDown = true;
    public static void RotateLeftUp() => rotateLeftDown = false;
    public static void RotateRightDown() => rotateRightDown = true;
    public static void RotateRightUp() => rotateRightDown = false;
    public static void ZoomOutDown() => zoomOutDown = true;
    public static void ZoomOutUp() => zoomOutDown = false;
    public static void ZoomInDown() => zoomInDown = true;
    public static void ZoomInUp() => zoomInDown = false;

    /// <summary>Loads the layout "model" again; the loader rebuilds this page from its document.</summary>
    public static void Reset() => Layouts.Load("model");

    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        Input.multiTouchEnabled = true;
        rotateLeftDown = rotateRightDown = zoomOutDown = zoomInDown = false;

        var camera = Views.Find("Main Camera");
        if (camera != null) camera.position = CameraStart;
        else Log.Warn("The model layout has no view \"Main Camera\"; the model is not shown");

        var record = body?.model;
        model = Views.Create("model");
        model.position = Vector3.Zero;
        model.rotation = Quaternion.Identity;
        model.AddComponent<RotateObject>();
        var collider = model.AddComponent<BoxCollider>();
        model.tag = "model";
        camera?.LookAt(model.position);

        var footer = Views.Find("footer");
        footer?.GetChild(0)?.GetChild(0)?.Rotate(Vector3.UnitZ, 180f, Space.Self);
        if (footer != null) WireFooter(footer);
        else Log.Warn("The model layout has no view \"footer\"; the model can only be turned by dragging");

        var orbit = camera?.GetComponent<RotateCamera3D>();
        if (record?.ymax is float ymax && orbit != null) orbit.yMaxLimit = ymax;
        if (record?.ymin is float ymin && orbit != null) orbit.yMinLimit = ymin;
        if (record?.Scale is float scale) model.localScale = new Vector3(scale);
        if (record?.Rotation is Rotation r)
        {
            if (r.X == null || r.Y == null || r.Z == null)
                Log.Warn($"The model's rotation lacks {string.Join(" and ", new[] { ("x", r.X), ("y", r.Y), ("z", r.Z) }.Where(a => a.Item2 == null).Select(a => a.Item1))}; a missing angle counts as 0");
            // Euler order z, then x, then y, about the model's own axes.
            model.localRotation = Quaternion.Normalize(model.localRotation * EulerMath.FromEuler(new Vector3(r.X ?? 0, r.Y ?? 0, r.Z ?? 0)));
        }

        ShowMessage("Loading");
        if (string.IsNullOrEmpty(record?.Name))
        {
            Log.Warn("The model page names no model");
            ShowMessage("Unavailable");
            return;
        }
        var holder = model;
        ModelResources.LoadAsync(record.Name, data =>
        {
            // The visitor left the page while it was read, or the guide that read it has ended (its graph no longer runs).
            if (!holder.IsAlive || holder.Graph == null || holder.Graph != SceneGraph.Current) return;
            data.Instantiate(holder);
            if (collider.FitToMeshes()) FrameModel(holder, collider);
            ShowMessage(null);
        }, reason =>
        {
            if (holder.IsAlive && holder.Graph != null && holder.Graph == SceneGraph.Current) ShowMessage("Unavailable");
        });
    }

    /// <summary>Frames the model for the body's area on screen (between the bars), looking at it from a little above.</summary>
    static void FrameModel(View holder, BoxCollider box)
    {
        var body = Views.Find("body");
        if (body == null) return;
        ModelFraming.Frame(Views.Find("Main Camera"), holder, box, body.WorldRect);
    }

    /// <summary>Shows the body's message view of that name ("Loading", "Unavailable") and hides the other; null hides both.</summary>
    static void ShowMessage(string which)
    {
        var holder = Views.Find("ModelMessages");
        if (holder == null) return;
        foreach (var child in holder.Children) child.SetActive(child.name == which);
    }

    /// <summary>Finds the five controls by their icon's picture and gives the hold buttons press-and-release handlers.</summary>
    static void WireFooter(View footer)
    {
        View left = null, right = null, zoomOut = null, zoomIn = null, reset = null;
        foreach (var slot in footer.Children)
        {
            var icon = slot.GetChild(0);
            string name = icon?.GetComponent<UiImage>()?.picture?.Name ?? "";
            switch (name)
            {
                case "ListArrow":
                    float z = icon.rotation.Z;
                    if (z == 1f) left = slot;
                    else if (z == 0f) right = slot;
                    break;
                case "Minus": zoomOut = slot; break;
                case "Plus": zoomIn = slot; break;
                case "Reset": reset = slot; break;
            }
        }
        Hold(left, "rotate-left", RotateLeftDown, RotateLeftUp);
        Hold(right, "rotate-right", RotateRightDown, RotateRightUp);
        Hold(zoomOut, "zoom-out", ZoomOutDown, ZoomOutUp);
        Hold(zoomIn, "zoom-in", ZoomInDown, ZoomInUp);
        var resetButton = reset?.GetComponent<UiButton>();
        if (resetButton != null)
        {
            resetButton.onClick.RemoveAllListeners();
            resetButton.onClick.AddListener(Reset);
        }
        else Log.Warn("The model page's footer has no Reset button");
    }

    static void Hold(View slot, string role, Action down, Action up)
    {
        var button = slot?.GetComponent<UiButton>();
        if (button == null)
        {
            Log.Warn($"The model page's footer has no {role} button");
            return;
        }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => { });
        var trigger = slot.AddComponent<EventTrigger>();
        trigger.pointerDown.AddListener(_ => down());
        trigger.pointerUp.AddListener(_ => up());
    }
}

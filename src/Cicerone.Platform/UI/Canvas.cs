using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A screen-space canvas on a root view. Canvas units are scaled from a portrait reference
/// resolution, blending between matching its width and its height; world units are screen pixels.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order (later ones over earlier ones).</summary>
    public int sortingOrder;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height; values between blend logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;

    public float ScaleFactor { get; private set; } = 1f;

    protected internal override void Awake() => Fit(Device.ScreenWidth, Device.ScreenHeight);

    /// <summary>
    /// Sets the root view's rect to cover the screen at the canvas scale. On a right-to-left page
    /// (<see cref="SceneGraph.RightToLeft"/>) the canvas is mirrored: everything laid out from the
    /// left starts at the right, while each graphic draws its own content unmirrored (see
    /// <see cref="Graphic.mirrorInRightToLeft"/>).
    /// </summary>
    public void Fit(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float lw = MathF.Log2(w / referenceResolution.X), lh = MathF.Log2(h / referenceResolution.Y);
        ScaleFactor = MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0, 1));
        var v = view;
        v.IsRect = true;
        v.anchorMin = v.anchorMax = v.pivot = new Vector2(0.5f, 0.5f);
        v.sizeDelta = new Vector2(w / ScaleFactor, h / ScaleFactor);
        bool mirrored = v.Graph?.RightToLeft ?? false;
        v.localScale = new Vector3(mirrored ? -ScaleFactor : ScaleFactor, ScaleFactor, 1);
        v.localRotation = Quaternion.Identity;
        v.localPosition = new Vector3(w / 2, h / 2, 0);
    }
}

/// <summary>Clips its view's children to its rect.</summary>
public sealed class RectMask : Component { }

/// <summary>Fades a subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;

    /// <summary>True unless an enabled group on <paramref name="v"/> or above it makes its subtree non-interactable.</summary>
    public static bool AllowInteraction(View v)
    {
        for (; v != null; v = v.Parent)
        {
            var g = v.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }
}

/// <summary>Makes a view ignore the pointer (and its children when <see cref="ignoreChildren"/> is set).</summary>
public sealed class PointerIgnore : Component
{
    public bool ignoreChildren;
}

using System.Numerics;
using Cicerone.Platform;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The loading look of the view that opened a web view. A bar slot's icon (an image on its first
/// child) shows "ui/loading" and turns; a caller whose first child is no icon (a tile, whose first
/// child is its caption) gets a small spinner of its own over its middle, so a caption or a picture
/// never turns. <see cref="Restore"/> puts back the icon's own picture and rotation and removes the
/// spinner, however the web view ended.
/// </summary>
public sealed class CallerSpinner
{
    public const string Picture = "ui/loading";
    /// <summary>Side of the spinner given to a caller without an icon, in canvas units.</summary>
    public const float OwnSize = 112f;

    readonly View icon;
    readonly Picture iconPicture;
    readonly Quaternion iconRotation;
    readonly View own;
    bool restored;

    CallerSpinner(View icon, Picture iconPicture, Quaternion iconRotation, View own)
    {
        this.icon = icon;
        this.iconPicture = iconPicture;
        this.iconRotation = iconRotation;
        this.own = own;
    }

    /// <summary>The view that turns: the slot's icon or the caller's own spinner.</summary>
    public View Turning => own ?? icon;

    /// <summary>Gives the caller its loading look; null without a caller.</summary>
    public static CallerSpinner Start(View caller)
    {
        if (caller == null || !caller.IsAlive) return null;
        var first = caller.GetChild(0);
        var image = first?.GetComponent<UiImage>();
        if (image != null && first.GetComponent<TextLabel>() == null)
        {
            var spinner = new CallerSpinner(first, image.picture, first.localRotation, null);
            image.picture = Resources.LoadPicture(Picture);
            return spinner;
        }
        return new CallerSpinner(null, null, Quaternion.Identity, MakeOwn(caller));
    }

    /// <summary>A round shade with the loading picture on it, in the middle of the caller, above its other children.</summary>
    static View MakeOwn(View caller)
    {
        var v = Views.Create("LoadingSpinner", caller);
        v.IsRect = true;
        v.anchorMin = v.anchorMax = v.pivot = new Vector2(0.5f, 0.5f);
        v.sizeDelta = new Vector2(OwnSize, OwnSize);
        v.localScale = Vector3.One;
        var shade = v.AddComponent<UiImage>();
        shade.color = new Color(0.07f, 0.11f, 0.13f, 0.72f);
        shade.cornerRadius = OwnSize / 2;
        shade.raycastTarget = false;
        var mark = Views.Create("Mark", v);
        mark.IsRect = true;
        mark.anchorMin = Vector2.Zero;
        mark.anchorMax = Vector2.One;
        mark.offsetMin = new Vector2(18, 18);
        mark.offsetMax = new Vector2(-18, -18);
        mark.localScale = Vector3.One;
        var img = mark.AddComponent<UiImage>();
        img.picture = Resources.LoadPicture(Picture);
        img.preserveAspect = true;
        img.color = Color.White;
        img.raycastTarget = false;
        return mark;
    }

    /// <summary>Turns the spinner counter-clockwise on screen.</summary>
    public void Turn(float degrees)
    {
        if (restored) return;
        var v = Turning;
        if (v != null && v.IsAlive) Motion.Spin(v, degrees);
    }

    /// <summary>Back to the caller's own look; safe to call more than once and after the caller is gone.</summary>
    public void Restore()
    {
        if (restored) return;
        restored = true;
        if (own != null)
        {
            if (own.Parent is { IsAlive: true } holder) Views.Destroy(holder);
            return;
        }
        if (icon == null || !icon.IsAlive) return;
        icon.localRotation = iconRotation;
        var image = icon.GetComponent<UiImage>();
        if (image != null) image.picture = iconPicture;
    }
}

using System.Globalization;
using System.Numerics;
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The gallery: one picture at a time with its counter and description, previous and next arrows
/// and zoom buttons in the footer, swipes, pinch and wheel zoom, and dragging while zoomed. The
/// position lives in <see cref="LoadData.imageIndex"/>, so the calling page reads it back.
/// </summary>
public partial class GalleryScene
{
    /// <summary>The picture view "TheImage".</summary>
    public View goImage;
    public TextLabel countText;
    public TextLabel descriptionText;

    /// <summary>Where "TheImage" stood when the gallery was built; picture changes and zoom steps put it back there.</summary>
    public static Vector3 originalPosition;
    /// <summary>Set by zooming out so that the release of that tap is not taken for a swipe.</summary>
    public static bool dontSwipe;

    const float ZoomStep = 0.1f;

    List<Image> Pictures => body?.Images?.Image ?? new List<Image>();
    public int PictureCount => Pictures.Count;

    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        Input.multiTouchEnabled = true;
        LoadData.backFromGallery = true;

        var footer = Views.Find("footer");
        // The first slot's arrow, turned by half a turn, becomes the previous arrow.
        footer?.GetChild(0)?.GetChild(0)?.Rotate(Vector3.UnitZ, 180f, Space.Self);

        goImage = Views.Find("TheImage");
        countText = Views.Find("CountText")?.GetComponent<TextLabel>();
        descriptionText = Views.Find("Title")?.GetComponent<TextLabel>();
        var swipe = Views.Find("Swipe")?.GetComponent<Swipe>();
        if (swipe != null) swipe.scene = this;
        if (goImage != null) originalPosition = goImage.position;
        var desktop = Views.FindComponent<GalleryDesktop>();
        if (desktop != null && goImage != null)
        {
            desktop.scene = this;
            desktop.TakeHome(goImage);
        }

        if (footer != null) WireControls(footer);
        // The stage is the gallery's slider for screen readers.
        var stage = goImage?.Parent;
        if (stage != null && stage.GetComponent<GalleryPosition>() == null) stage.AddComponent<GalleryPosition>().scene = this;
    }

    /// <summary>Finds the four controls among all footer slots by the name of their icon's picture and gives them the gallery's handlers.</summary>
    void WireControls(View footer)
    {
        View previous = null, next = null, zoomOut = null, zoomIn = null;
        foreach (var slot in footer.Children)
        {
            var icon = slot.GetChild(0);
            string name = icon?.GetComponent<UiImage>()?.picture?.Name ?? "";
            switch (name)
            {
                case "ListArrow":
                    float z = icon.rotation.Z;
                    if (z == 1f) previous = slot;
                    else if (z == 0f) next = slot;
                    break;
                case "Minus": zoomOut = slot; break;
                case "Plus": zoomIn = slot; break;
            }
        }
        Rewire(previous, PreviousImage);
        Rewire(next, NextImage);
        Rewire(zoomOut, ZoomOut);
        Rewire(zoomIn, ZoomIn);
    }

    static void Rewire(View slot, Action handler)
    {
        var button = slot?.GetComponent<UiButton>();
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
    }

    /// <summary>
    /// Shows picture <paramref name="imageIndex"/> at unit scale. A position outside the pictures
    /// (a paragraph picture may carry any index) falls back to the first picture; with no pictures
    /// the picture is empty, the counter reads 0/0 and the position is left as it was, so the calling
    /// page's slider comes back where it was.
    /// </summary>
    public void SetImage(int imageIndex)
    {
        var pictures = Pictures;
        if (pictures.Count > 0 && (imageIndex < 0 || imageIndex >= pictures.Count))
        {
            Log.Warn($"The gallery has no picture {imageIndex}; it shows the first of {pictures.Count}");
            imageIndex = 0;
            if (LoadData.imageIndex < 0 || LoadData.imageIndex >= pictures.Count) LoadData.imageIndex = 0;
        }
        if (goImage != null)
        {
            goImage.localScale = Vector3.One;
            var image = PageViews.SetPicture(goImage, pictures.Count == 0 ? null : pictures[imageIndex]?.Icon);
            if (image != null)
            {
                image.preserveAspect = true;
                // Without a picture an image fills its rect with its colour; an empty gallery shows nothing.
                image.enabled = image.picture != null;
            }
        }
        UpdateCountText();
        UpdateDescriptionText();
    }

    /// <summary>"position/count", counted from 1: the third of ten pictures reads 3/10.</summary>
    public void UpdateCountText()
    {
        if (countText == null) return;
        int count = Pictures.Count;
        countText.text = count == 0 ? "0/0" : string.Create(CultureInfo.InvariantCulture, $"{LoadData.imageIndex + 1}/{count}");
    }

    public void UpdateDescriptionText()
    {
        if (descriptionText == null) return;
        var pictures = Pictures;
        int i = LoadData.imageIndex;
        descriptionText.text = i >= 0 && i < pictures.Count ? pictures[i]?.Description ?? "" : "";
    }

    public void NextImage()
    {
        ResetPicture();
        int count = Pictures.Count;
        if (count > 0) LoadData.imageIndex = LoadData.imageIndex + 1 >= count ? 0 : LoadData.imageIndex + 1;
        SetImage(LoadData.imageIndex);
    }

    /// <summary>Turns to picture <paramref name="index"/> (from 0), as the arrows turn.</summary>
    public void ShowPicture(int index)
    {
        int count = Pictures.Count;
        if (count == 0) return;
        ResetPicture();
        LoadData.imageIndex = Math.Clamp(index, 0, count - 1);
        SetImage(LoadData.imageIndex);
    }

    public void PreviousImage()
    {
        ResetPicture();
        int count = Pictures.Count;
        if (count > 0) LoadData.imageIndex = LoadData.imageIndex - 1 < 0 ? count - 1 : LoadData.imageIndex - 1;
        SetImage(LoadData.imageIndex);
    }

    public void ZoomIn() => Zoom(ZoomStep);

    public void ZoomOut()
    {
        Zoom(-ZoomStep);
        dontSwipe = true;
    }

    void Zoom(float factor)
    {
        if (goImage == null) return;
        var s = goImage.localScale;
        goImage.localScale = new Vector3(Limit(s.X + s.X * factor), Limit(s.Y + s.Y * factor), Limit(s.Z + s.Z * factor));
        goImage.position = originalPosition;
    }

    float Limit(float v)
    {
        var (min, max) = ZoomLimits(minZoom, maxZoom);
        return Math.Max(Math.Min(v, max), min);
    }

    public const float DefaultMinZoom = 1, DefaultMaxZoom = 8;

    /// <summary>
    /// The zoom limits in force: a limit that is not a positive finite number (NaN, infinity, 0 or
    /// less, which would hide, mirror or endlessly grow the picture) counts as absent and takes its
    /// default, and so do both when the minimum is above the maximum.
    /// </summary>
    public static (float min, float max) ZoomLimits(float min, float max)
    {
        bool minOk = float.IsFinite(min) && min > 0, maxOk = float.IsFinite(max) && max > 0;
        float lo = minOk ? min : DefaultMinZoom, hi = maxOk ? max : DefaultMaxZoom;
        return lo <= hi ? (lo, hi) : (DefaultMinZoom, DefaultMaxZoom);
    }

    /// <summary>What is wrong with a document's zoom limits, for the content check; empty when nothing.</summary>
    public static IEnumerable<(string element, string problem)> ZoomProblems(float min, float max)
    {
        bool minOk = float.IsFinite(min) && min > 0, maxOk = float.IsFinite(max) && max > 0;
        if (!minOk) yield return ("minZoom", $"zoom limit {Format(min)} is not a positive number; the gallery uses {DefaultMinZoom}");
        if (!maxOk) yield return ("maxZoom", $"zoom limit {Format(max)} is not a positive number; the gallery uses {DefaultMaxZoom}");
        if (minOk && maxOk && min > max) yield return ("minZoom", $"minZoom {Format(min)} is above maxZoom {Format(max)}; the gallery uses {DefaultMinZoom} to {DefaultMaxZoom}");
    }

    static string Format(float v) => float.IsPositiveInfinity(v) ? "infinity" : float.IsNegativeInfinity(v) ? "-infinity" : v.ToString(CultureInfo.InvariantCulture);

    void ResetPicture()
    {
        if (goImage == null) return;
        goImage.localScale = Vector3.One;
        goImage.position = originalPosition;
    }
}

using Cicerone.Platform;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// Tells layout groups to make its view as high as its width requires for an aspect ratio: a fixed
/// one (16:9 for the image sliders) or, with <see cref="usePicture"/>, that of the picture the view
/// shows, so that paragraph pictures are neither cropped nor letterboxed. <see cref="maxHeight"/> caps it,
/// and <see cref="maxScreenFraction"/> caps it at a part of the screen's height, so that a wide
/// landscape window still shows some of the page below a picture. With <see cref="narrowWhenCapped"/>
/// a capped view in a layout group also gets narrower (centred in the width the group gave it) so
/// that it keeps its aspect ratio and a picture covering it is not cropped to a strip.
/// </summary>
public sealed class RatioHeight : Component, ILayoutElement, ILayoutPassController
{
    /// <summary>Width over height.</summary>
    public float aspect = 16f / 9f;
    public bool usePicture;
    /// <summary>Largest height in canvas units; negative for none.</summary>
    public float maxHeight = -1;
    /// <summary>Largest height as a fraction of the canvas height; 0 or less for none.</summary>
    public float maxScreenFraction;
    public bool narrowWhenCapped;

    float Aspect
    {
        get
        {
            if (usePicture)
            {
                var picture = view.GetComponent<UiImage>()?.picture;
                if (picture != null && picture.Width > 0 && picture.Height > 0) return picture.Aspect;
            }
            return aspect > 0 ? aspect : 16f / 9f;
        }
    }

    public float PreferredWidth => -1;

    public float PreferredHeightFor(float width)
    {
        float h = width / Aspect;
        float cap = HeightCap();
        return cap >= 0 ? MathF.Min(h, cap) : h;
    }

    /// <summary>The largest height allowed now; negative for none.</summary>
    float HeightCap()
    {
        float h = float.PositiveInfinity;
        if (maxHeight >= 0) h = MathF.Min(h, maxHeight);
        if (maxScreenFraction > 0)
        {
            var root = view;
            while (root.Parent != null) root = root.Parent;
            if (root.IsRect && root.rect.height > 0) h = MathF.Min(h, root.rect.height * maxScreenFraction);
        }
        return float.IsPositiveInfinity(h) ? -1 : h;
    }

    public float MinHeightFor(float width) => PreferredHeightFor(width);
    public int LayoutPriority => 2;

    public int LayoutOrder => -10;

    public void SetHorizontal()
    {
        if (!narrowWhenCapped) return;
        float cap = HeightCap();
        if (cap < 0) return;
        float given = view.RectSize.X;
        float width = cap * Aspect;
        if (width >= given) return;
        // The parent group gives the full width again in every pass; keep the centre of that slot.
        float d = given - width;
        view.sizeDelta = new System.Numerics.Vector2(view.sizeDelta.X - d, view.sizeDelta.Y);
        view.anchoredPosition = new System.Numerics.Vector2(view.anchoredPosition.X + d * (0.5f - view.pivot.X), view.anchoredPosition.Y);
    }
}

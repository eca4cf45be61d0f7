using System.Numerics;
using Cicerone.Platform;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// Moves a zoomed-in picture with the pointer. At unit scale it does nothing, so a horizontal drag
/// there stays a swipe. The screen layout routes the picture's drag-start and drag events here.
/// The picture never leaves the stage (its parent): on an axis where the shown picture is larger
/// than the stage its edges stop at the stage's edges, and on an axis where it is smaller it stays
/// centred where the gallery put it.
/// </summary>
public sealed class ImageDrag : Component
{
    public float OffsetX;
    public float OffsetY;

    bool Zoomed => view.localScale.X > 1 && view.localScale.Y > 1;

    public void BeginDrag()
    {
        if (!Zoomed) return;
        var p = view.position;
        var pointer = Input.mousePosition;
        OffsetX = p.X - pointer.X;
        OffsetY = p.Y - pointer.Y;
    }

    public void OnDrag()
    {
        if (!Zoomed) return;
        var pointer = Input.mousePosition;
        view.position = new Vector3(OffsetX + pointer.X, OffsetY + pointer.Y, 0);
        view.position = Bounded(view.position);
    }

    /// <summary>The position nearest to <paramref name="wanted"/> at which the picture still covers the stage as far as it can.</summary>
    public Vector3 Bounded(Vector3 wanted)
    {
        var stage = view.Parent;
        if (stage == null || !stage.IsRect) return wanted;
        var home = GalleryScene.originalPosition;
        var now = view.position;
        // The shown picture inside the view's rect (a picture keeping its aspect may not fill it), in world units.
        var shown = ShownRect(view.WorldRect);
        var s = stage.WorldRect;
        float dx = wanted.X - now.X, dy = wanted.Y - now.Y;
        float x = Axis(shown.x + dx, shown.width, s.x, s.width, home.X - now.X + shown.x + shown.width / 2) - shown.x;
        float y = Axis(shown.y + dy, shown.height, s.y, s.height, home.Y - now.Y + shown.y + shown.height / 2) - shown.y;
        return new Vector3(now.X + x, now.Y + y, wanted.Z);
    }

    /// <summary>Where the picture's low edge may go on one axis: between the stage's edges when larger, centred on <paramref name="homeCentre"/> when smaller.</summary>
    static float Axis(float low, float size, float stageLow, float stageSize, float homeCentre)
    {
        if (size <= stageSize) return homeCentre - size / 2;
        return Math.Clamp(low, stageLow + stageSize - size, stageLow);
    }

    Rect ShownRect(Rect r)
    {
        var image = view.GetComponent<UiImage>();
        var picture = image?.picture;
        if (image == null || !image.preserveAspect || image.cover || picture == null || picture.Width <= 0 || picture.Height <= 0 || r.width <= 0 || r.height <= 0)
            return r;
        float pa = picture.Aspect, ra = r.width / r.height;
        if (pa > ra) { float h = r.width / pa; return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
        float w = r.height * pa;
        return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
    }
}

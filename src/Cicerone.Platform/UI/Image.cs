using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Shows a picture tinted by its colour; without a picture it fills its rect with the colour
/// (rounded when <see cref="cornerRadius"/> is set). With <see cref="preserveAspect"/> the picture keeps its
/// aspect ratio, centred in the rect; with <see cref="cover"/> it fills the rect and is cropped instead.
/// </summary>
public class Image : Graphic
{
    public Picture picture;
    public bool preserveAspect;
    public bool cover;
    /// <summary>Corner radius in canvas units; applies to solid fills.</summary>
    public float cornerRadius;

    /// <summary>The resource name of the picture shown ("ListArrow" for "ui/ListArrow"), or empty.</summary>
    public string PictureName => picture?.Name ?? "";

    public override void Draw(DrawContext ctx, Rect r)
    {
        var c = Tinted(ctx);
        if (picture == null)
        {
            if (cornerRadius > 0) DrawShapes.RoundedRect(ctx, r, cornerRadius, c);
            else DrawShapes.Quad(ctx, r, c);
            return;
        }
        var uv0 = Vector2.Zero; var uv1 = Vector2.One;
        if (preserveAspect && picture.Width > 0 && picture.Height > 0 && r.width > 0 && r.height > 0)
        {
            float pa = picture.Aspect, ra = r.width / r.height;
            if (cover)
            {
                if (pa > ra) { float f = ra / pa; uv0.X = (1 - f) / 2; uv1.X = 1 - uv0.X; }
                else { float f = pa / ra; uv0.Y = (1 - f) / 2; uv1.Y = 1 - uv0.Y; }
            }
            else if (pa > ra) { float h = r.width / pa; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
            else { float w = r.height * pa; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        }
        // An arrow that turns with a right-to-left page shows its picture mirrored.
        if (mirrorInRightToLeft && view?.Graph?.RightToLeft == true) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        DrawShapes.Quad(ctx, r, c, picture, uv0, uv1);
    }
}

using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Moves a zoomed-in picture with the pointer. At unit scale it does nothing, so a horizontal drag
/// there stays a swipe. The screen layout routes the picture's drag-start and drag events here.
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
    }
}

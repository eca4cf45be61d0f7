using System.Numerics;

namespace Cicerone.Platform;

/// <summary>What a pointer event handler is told: where the pointer is and how it moved, in screen pixels.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    /// <summary>True once the pointer travelled past the drag threshold and a drag began.</summary>
    public bool dragging;
    /// <summary>The front-most view that was under the press.</summary>
    public View pressTarget;
    /// <summary>The front-most view under the pointer now.</summary>
    public View currentTarget;

    /// <summary>The pointer position in the local rect space of <paramref name="v"/>.</summary>
    public Vector2 LocalPosition(View v) => UiMath.ScreenToLocal(v, position);
    public Vector2 LocalPressPosition(View v) => UiMath.ScreenToLocal(v, pressPosition);
    /// <summary>The position in the coordinates <paramref name="v"/>'s graphic draws in (mirrored back on a right-to-left page).</summary>
    public Vector2 ContentPosition(View v) => UiMath.ScreenToContent(v, position);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told on every press inside it, before any drag: scrollers stop their inertia here.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, float wheel); }

/// <summary>Which drag directions a drag handler takes; a drag goes to the nearest handler that claims its axis.</summary>
public enum DragAxis { Both, Horizontal, Vertical, None }

public interface IDragAxisClaim { DragAxis ClaimedAxis { get; } }

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>What a pointer event handler is told: where the pointer is and how it moved, in screen pixels.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public bool dragging;
    /// <summary>The view that received the press.</summary>
    public View pressTarget;
    public bool used;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, float wheel); }

/// <summary>Which drag directions a drag handler takes; a drag goes to the nearest handler that claims its axis.</summary>
public enum DragAxis { Both, Horizontal, Vertical }

public interface IDragAxisClaim { DragAxis ClaimedAxis { get; } }

namespace Cicerone.Platform;

/// <summary>
/// Forwards pointer events of its view to handlers (layouts wire them as persistent entries).
/// It takes drags only when it has drag entries and no other drag handler on its view does (a slider
/// with an end-of-drag entry keeps its own horizontal claim, and the entry still hears the drag end).
/// </summary>
public class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragAxisClaim
{
    public UiEvent<PointerEventData> pointerDown = new();
    public UiEvent<PointerEventData> pointerUp = new();
    public UiEvent<PointerEventData> beginDrag = new();
    public UiEvent<PointerEventData> drag = new();
    public UiEvent<PointerEventData> endDrag = new();

    public void OnPointerDown(PointerEventData e) => pointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => pointerUp.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => beginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => drag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => endDrag.Invoke(e);

    static bool Has<T>(UiEvent<T> e) => e.PersistentCount + e.RuntimeCount > 0;

    public DragAxis ClaimedAxis
    {
        get
        {
            if (!Has(beginDrag) && !Has(drag) && !Has(endDrag)) return DragAxis.None;
            foreach (var c in view.Components)
                if (c != this && c is IDragHandler && c.enabled) return DragAxis.None;
            return DragAxis.Both;
        }
    }
}

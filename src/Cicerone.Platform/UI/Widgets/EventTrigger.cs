namespace Cicerone.Platform;

/// <summary>Forwards pointer events of its view to handlers (layouts wire them as persistent entries).</summary>
public class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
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
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Turns the pointer (the mouse is touch 0) and the wheel into interface events, once per frame
/// between the start step and Update.
///
/// Hit testing uses the hit targets of the last drawn frame, front-most first, so it honours
/// clipping, inactive views, <see cref="PointerIgnore"/> and <see cref="CanvasGroup.blocksRaycasts"/>.
/// Every event goes to the nearest view, from the hit view upward, that has a handler for it.
///
/// A press captures the pointer: the view that took the press gets the release wherever the pointer
/// is, and the click only when the release is over it. Once the pointer travels
/// <see cref="dragThreshold"/> screen pixels from the press the click is cancelled and the drag goes
/// to the nearest drag handler that claims the drag's dominant axis (a pager inside a vertical scroll
/// view takes horizontal drags, the scroll view vertical ones); the pressed view is released at that
/// moment unless it is the drag handler itself. The threshold is in screen pixels because hand tremor
/// is a matter of physical pixels, whatever the canvas scale.
///
/// While two touches are down (the mirrored pinch finger) the press is treated as a gesture: a
/// running drag ends and no click follows. Drags and capture end silently when their view leaves
/// the tree or is hidden.
/// </summary>
public sealed class EventSystem : IInputProcessor
{
    /// <summary>Distance in screen pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold = 10f;

    readonly PointerEventData data = new();
    readonly List<View> hovered = new();
    readonly List<View> hoverScratch = new();
    bool pressed, dragging, clickCancelled, upSent, gesture;
    View pressHit, downTarget, clickTarget, dragTarget;
    Vector2 lastPosition;
    bool hasLastPosition;
    // Hover follows a pointer that moves or presses; a release (a finger lifted, a tap done) or a
    // pointer outside the window ends it, so nothing looks stuck under a resting pointer.
    bool hoverLive;

    /// <summary>The system the running host feeds (the last one created).</summary>
    public static EventSystem Current { get; private set; }

    public EventSystem() { Current = this; }

    public bool IsPressed => pressed;
    public bool IsDragging => dragging;
    /// <summary>The view that took the current press (it gets the release), or null.</summary>
    public View PressTarget => downTarget ?? clickTarget;
    public View DragTarget => dragTarget;
    /// <summary>The front-most view under the mouse, or null.</summary>
    public View HoveredView => hovered.Count > 0 ? hovered[0] : null;

    /// <summary>True when the pointer is over the view or one of its descendants.</summary>
    public bool IsPointerOver(View v)
    {
        foreach (var h in hovered) if (h == v) return true;
        return false;
    }

    public void Process(UiSystem ui)
    {
        ui.EnsureHitTargets();
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        data.pointerId = 0;
        data.delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        data.position = pos;
        lastPosition = pos; hasLastPosition = true;
        var hit = ui.HitTest(pos);
        data.currentTarget = hit;

        DropLostViews();
        if (data.delta != Vector2.Zero || Input.GetMouseButtonDown(0)) hoverLive = true;
        if (!Input.pointerInWindow) hoverLive = false;
        UpdateHover(hoverLive ? hit : null);

        if (Input.GetMouseButtonDown(0)) Press(pos, hit);
        if (pressed)
        {
            if (Input.touchCount >= 2) BeginGesture();
            if (Input.GetMouseButton(0)) Move(pos);
            else
            {
                Release(hit);
                hoverLive = false;
                UpdateHover(null);
            }
        }

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && hit != null)
        {
            EventRouting.Bubble<IScrollHandler>(hit, data, (h, e) => h.OnScroll(e, wheel));
            // What lies under the resting pointer is judged against the last drawn frame, from before
            // this scroll: one more frame lets the hover leave the view that moved away, even when the
            // scroll itself asks for none.
            Redraw.Request();
        }
    }

    void Press(Vector2 pos, View hit)
    {
        CancelPress();
        pressed = true;
        dragging = clickCancelled = upSent = gesture = false;
        data.pressPosition = pos;
        data.pressTarget = hit;
        data.dragging = false;
        pressHit = hit;
        if (hit == null) return;
        for (var v = hit; v != null; v = v.parent)
            EventRouting.Send<IInitializePotentialDragHandler>(v, data, static (h, e) => h.OnInitializePotentialDrag(e));
        downTarget = EventRouting.Bubble<IPointerDownHandler>(hit, data, static (h, e) => h.OnPointerDown(e));
        clickTarget = EventRouting.FindHandler<IPointerClickHandler>(hit);
    }

    void Move(Vector2 pos)
    {
        if (gesture) return;
        if (!dragging)
        {
            var travel = pos - data.pressPosition;
            if (travel.Length() < dragThreshold) return;
            clickCancelled = true;
            if (pressHit == null) return;
            var axis = MathF.Abs(travel.X) >= MathF.Abs(travel.Y) ? DragAxis.Horizontal : DragAxis.Vertical;
            dragTarget = EventRouting.FindDragHandler(pressHit, axis);
            dragging = true;
            data.dragging = true;
            if (dragTarget == null) return;
            if (downTarget != null && downTarget != dragTarget) ReleasePressTarget();
            EventRouting.Send<IBeginDragHandler>(dragTarget, data, static (h, e) => h.OnBeginDrag(e));
            if (EventRouting.IsLive(dragTarget))
                EventRouting.Send<IDragHandler>(dragTarget, data, static (h, e) => h.OnDrag(e));
            return;
        }
        if (dragTarget != null && data.delta != Vector2.Zero)
            EventRouting.Send<IDragHandler>(dragTarget, data, static (h, e) => h.OnDrag(e));
    }

    void Release(View hit)
    {
        if (dragging && dragTarget != null)
            EventRouting.Send<IEndDragHandler>(dragTarget, data, static (h, e) => h.OnEndDrag(e));
        ReleasePressTarget();
        if (!clickCancelled && !gesture && clickTarget != null && hit != null
            && UiMath.IsSelfOrDescendant(hit, clickTarget) && EventRouting.IsLive(clickTarget))
            EventRouting.Send<IPointerClickHandler>(clickTarget, data, static (h, e) => h.OnPointerClick(e));
        ClearPress();
    }

    void ReleasePressTarget()
    {
        if (upSent) return;
        upSent = true;
        if (downTarget != null && EventRouting.IsLive(downTarget))
            EventRouting.Send<IPointerUpHandler>(downTarget, data, static (h, e) => h.OnPointerUp(e));
    }

    /// <summary>A second touch turned the press into a pinch: end the drag, release the press, no click.</summary>
    void BeginGesture()
    {
        if (gesture) return;
        gesture = true;
        clickCancelled = true;
        if (dragging && dragTarget != null && EventRouting.IsLive(dragTarget))
            EventRouting.Send<IEndDragHandler>(dragTarget, data, static (h, e) => h.OnEndDrag(e));
        dragTarget = null;
        ReleasePressTarget();
    }

    void CancelPress()
    {
        if (!pressed) return;
        if (dragging && dragTarget != null && EventRouting.IsLive(dragTarget))
            EventRouting.Send<IEndDragHandler>(dragTarget, data, static (h, e) => h.OnEndDrag(e));
        ReleasePressTarget();
        ClearPress();
    }

    void ClearPress()
    {
        pressed = dragging = false;
        data.dragging = false;
        pressHit = downTarget = clickTarget = dragTarget = null;
    }

    /// <summary>Capture and drags end when their view is destroyed or hidden; nothing is sent to it.</summary>
    void DropLostViews()
    {
        if (!pressed) return;
        if (downTarget != null && !EventRouting.IsLive(downTarget)) { downTarget = null; upSent = true; }
        if (clickTarget != null && !EventRouting.IsLive(clickTarget)) clickTarget = null;
        if (dragTarget != null && !EventRouting.IsLive(dragTarget)) dragTarget = null;
        if (pressHit != null && !EventRouting.IsLive(pressHit)) pressHit = null;
    }

    void UpdateHover(View hit)
    {
        hoverScratch.Clear();
        for (var v = hit; v != null; v = v.parent) hoverScratch.Add(v);
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (hoverScratch.Contains(old) || !EventRouting.IsLive(old)) continue;
            EventRouting.Send<IPointerExitHandler>(old, data, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = hoverScratch.Count - 1; i >= 0; i--)
        {
            var v = hoverScratch[i];
            if (hovered.Contains(v)) continue;
            EventRouting.Send<IPointerEnterHandler>(v, data, static (h, e) => h.OnPointerEnter(e));
        }
        bool changed = hovered.Count != hoverScratch.Count || !hovered.SequenceEqual(hoverScratch);
        hovered.Clear();
        hovered.AddRange(hoverScratch);
        // A hover that moved changes a tint: the frame that shows it must be drawn.
        if (changed) Redraw.Request();
    }
}

using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A tap made by something other than a finger (a screen reader's "click", a key): the press,
/// release and click go through <see cref="EventRouting"/> to the same handlers, in the same order,
/// as a real tap on <paramref name="target"/> at the screen point would reach.
/// </summary>
public static class SyntheticTap
{
    /// <summary>Taps <paramref name="target"/> at <paramref name="screenPoint"/>; false when it is gone or nothing there takes a tap.</summary>
    public static bool Tap(View target, Vector2 screenPoint)
    {
        if (!EventRouting.IsLive(target)) return false;
        var e = new PointerEventData
        {
            pointerId = 0, position = screenPoint, pressPosition = screenPoint,
            pressTarget = target, currentTarget = target,
        };
        for (var v = target; v != null; v = v.parent)
            EventRouting.Send<IInitializePotentialDragHandler>(v, e, static (h, d) => h.OnInitializePotentialDrag(d));
        var down = EventRouting.Bubble<IPointerDownHandler>(target, e, static (h, d) => h.OnPointerDown(d));
        var click = EventRouting.FindHandler<IPointerClickHandler>(target);
        if (down != null && EventRouting.IsLive(down))
            EventRouting.Send<IPointerUpHandler>(down, e, static (h, d) => h.OnPointerUp(d));
        if (click != null && EventRouting.IsLive(click))
            EventRouting.Send<IPointerClickHandler>(click, e, static (h, d) => h.OnPointerClick(d));
        Redraw.Request();
        return down != null || click != null;
    }
}

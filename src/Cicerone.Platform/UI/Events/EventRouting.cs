namespace Cicerone.Platform;

/// <summary>Finds and calls pointer handlers on views: an event goes to the nearest view, from the hit view upward, that has a handler for it.</summary>
public static class EventRouting
{
    /// <summary>True when an enabled, live component of <paramref name="v"/> implements <typeparamref name="T"/>.</summary>
    public static bool HasHandler<T>(View v) where T : class
    {
        var comps = v.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].enabled && !comps[i].destroyed) return true;
        return false;
    }

    /// <summary>The nearest view from <paramref name="start"/> upward that handles <typeparamref name="T"/>, or null.</summary>
    public static View FindHandler<T>(View start) where T : class
    {
        for (var v = start; v != null; v = v.parent)
            if (HasHandler<T>(v)) return v;
        return null;
    }

    /// <summary>Calls every handler of <typeparamref name="T"/> on one view; a failing handler is logged and the rest still run.</summary>
    public static void Send<T>(View v, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (v == null) return;
        var comps = v.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.enabled || c.destroyed) continue;
            try { call(handler, e); }
            catch (Exception ex) { Log.RepeatedError(c, $"{typeof(T).Name} of {c.GetType().Name} on '{v.name}' failed: {ex}"); }
        }
    }

    /// <summary>Sends to the nearest handler upward from <paramref name="start"/>; returns the view that took it.</summary>
    public static View Bubble<T>(View start, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Send(target, e, call);
        return target;
    }

    /// <summary>
    /// The nearest view upward from <paramref name="start"/> with a drag handler that takes drags along
    /// <paramref name="axis"/>: a handler claims an axis through <see cref="IDragAxisClaim"/> (no claim means both).
    /// </summary>
    public static View FindDragHandler(View start, DragAxis axis)
    {
        for (var v = start; v != null; v = v.parent)
        {
            var comps = v.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.enabled || c.destroyed || c is not (IDragHandler or IBeginDragHandler)) continue;
                var claim = c is IDragAxisClaim ac ? ac.ClaimedAxis : DragAxis.Both;
                if (claim == DragAxis.Both || claim == axis) return v;
            }
        }
        return null;
    }

    /// <summary>True when the view and its components can take the pointer now.</summary>
    internal static bool IsLive(View v) => v != null && v.ActiveInHierarchy;
}

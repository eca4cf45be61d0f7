namespace Cicerone.Platform;

/// <summary>One finger on a touch panel, in the device's own units.</summary>
public readonly record struct DeviceContact(int Id, int X, int Y);

/// <summary>The fingers down at one SYN_REPORT, with its time in seconds.</summary>
public sealed record TouchReport(double Time, IReadOnlyList<DeviceContact> Contacts);

/// <summary>
/// Decodes the Linux multi-touch protocol B: ABS_MT_SLOT picks a slot, ABS_MT_TRACKING_ID gives it a
/// finger (-1 lifts it), ABS_MT_POSITION_X/Y move it, and SYN_REPORT ends a report that lists every
/// finger down. A SYN_DROPPED (the kernel's buffer overran) throws away events up to the next report.
/// Hostile streams cannot grow it: slots beyond <see cref="MaxSlots"/> are ignored (counted in
/// <see cref="Ignored"/>), as are events of other types. Pure logic; one thread at a time.
/// </summary>
public sealed class MultiTouchDecoder
{
    public const int MaxSlots = 16;

    readonly int[] ids = new int[MaxSlots], xs = new int[MaxSlots], ys = new int[MaxSlots];
    // Order in which the fingers touched: the first one down is the primary finger (the pointer).
    readonly List<int> order = new();
    int slot;
    bool dropping;

    public long Ignored { get; private set; }
    public long Dropped { get; private set; }

    public MultiTouchDecoder() => Array.Fill(ids, -1);

    /// <summary>Takes one event; at a SYN_REPORT returns the report, otherwise null.</summary>
    public TouchReport Take(in EvdevEvent e)
    {
        if (e.Type == EvdevEvent.EV_SYN)
        {
            if (e.Code == EvdevEvent.SYN_DROPPED) { dropping = true; Dropped++; return null; }
            if (e.Code != EvdevEvent.SYN_REPORT) return null;
            dropping = false;
            return Report(e.Time);
        }
        if (dropping) return null;
        if (e.Type != EvdevEvent.EV_ABS) return null;
        switch (e.Code)
        {
            case EvdevEvent.ABS_MT_SLOT:
                slot = e.Value;
                if (slot is < 0 or >= MaxSlots) Ignored++;
                break;
            case EvdevEvent.ABS_MT_TRACKING_ID:
                if (!InRange()) break;
                if (e.Value < 0) { ids[slot] = -1; order.Remove(slot); }
                else
                {
                    if (ids[slot] < 0) order.Add(slot);
                    ids[slot] = e.Value;
                }
                break;
            case EvdevEvent.ABS_MT_POSITION_X: if (InRange()) xs[slot] = e.Value; break;
            case EvdevEvent.ABS_MT_POSITION_Y: if (InRange()) ys[slot] = e.Value; break;
        }
        return null;
    }

    bool InRange()
    {
        if (slot is >= 0 and < MaxSlots) return true;
        Ignored++;
        return false;
    }

    TouchReport Report(double time)
    {
        var contacts = new DeviceContact[order.Count];
        for (int i = 0; i < order.Count; i++) contacts[i] = new DeviceContact(ids[order[i]], xs[order[i]], ys[order[i]]);
        return new TouchReport(time, contacts);
    }

    /// <summary>Forgets every finger (the device went away).</summary>
    public void Clear()
    {
        Array.Fill(ids, -1);
        order.Clear();
        slot = 0;
        dropping = false;
    }
}

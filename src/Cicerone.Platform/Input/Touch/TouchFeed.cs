using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Where a host's frames get the fingers of a touch panel read on a background thread: the reader
/// <see cref="Post"/>s reports, the UI thread takes them once a frame (<see cref="Merge"/>) into the
/// frame's input, so touches reach the same gestures as ever (finger 0 is the pointer, the second
/// finger makes the pinch). A live device's reports are all due when taken; a recorded session
/// (<see cref="Paced"/>) plays at its own pace on the guide's clock, so a replay gives the same
/// frames however busy the machine is. At most <see cref="MaxQueued"/> reports wait: a live device's
/// oldest go, a recording's reader waits for room.
/// </summary>
public sealed class TouchFeed
{
    public const int MaxQueued = 1024;
    /// <summary>Seconds after the last finger lifts during which the window system's pointer button is ignored (its copy of the touch).</summary>
    public const double PointerQuiet = 0.5;

    readonly Queue<TouchReport> queue = new();
    readonly object gate = new();
    readonly TouchCalibration calibration;
    AxisRange rangeX, rangeY;
    TouchReport current = new(0, Array.Empty<DeviceContact>());
    double offset = double.NaN;
    double lastContactAt = double.NegativeInfinity;
    Vector2 lastPosition;
    bool down;

    public TouchFeed(TouchCalibration calibration, bool paced = false)
    {
        this.calibration = calibration ?? TouchCalibration.None;
        Paced = paced;
    }

    public bool Paced { get; }
    /// <summary>Reports taken from the queue so far, and dropped because it was full.</summary>
    public long Taken { get; private set; }
    public long Overflowed { get; private set; }

    /// <summary>The device's axis ranges (from its description); reports before them are not shown.</summary>
    public void SetRanges(AxisRange x, AxisRange y)
    {
        lock (gate) (rangeX, rangeY) = (x, y);
    }

    /// <summary>From the reader's thread; a paced feed's reader waits while the queue is full (until <paramref name="stop"/>).</summary>
    public void Post(TouchReport report, CancellationToken stop = default)
    {
        lock (gate)
        {
            while (Paced && queue.Count >= MaxQueued && !stop.IsCancellationRequested) Monitor.Wait(gate, 100);
            if (queue.Count >= MaxQueued) { queue.Dequeue(); Overflowed++; }
            queue.Enqueue(report);
        }
        Redraw.Request();
    }

    /// <summary>Reports still waiting (a paced replay that has not reached them yet).</summary>
    public int Waiting { get { lock (gate) return queue.Count; } }

    /// <summary>
    /// The frame's input with the panel's fingers in it, at guide time <paramref name="now"/> on a
    /// window of <paramref name="width"/> x <paramref name="height"/> pixels.
    /// </summary>
    public RawInput Merge(RawInput raw, double now, int width, int height)
    {
        AxisRange rx, ry;
        lock (gate)
        {
            while (queue.Count > 0)
            {
                var next = queue.Peek();
                if (Paced)
                {
                    if (double.IsNaN(offset)) offset = next.Time - now;
                    if (next.Time - offset > now + 1e-6) break;
                }
                current = queue.Dequeue();
                Taken++;
                Monitor.PulseAll(gate);
                if (Paced && current.Contacts.Count > 0 && queue.Count > 0 && queue.Peek().Contacts.Count == 0 && queue.Peek().Time - offset <= now + 1e-6)
                    break; // a touch and its lift in one frame: the touch shows this frame, the lift the next
            }
            (rx, ry) = (rangeX, rangeY);
        }
        var points = new List<TouchPoint>(current.Contacts.Count);
        foreach (var c in current.Contacts)
            if (calibration.ToWindow(c.X, c.Y, rx, ry, width, height) is Vector2 p) points.Add(new TouchPoint(c.Id, p));
        if (points.Count > 0)
        {
            lastContactAt = now;
            lastPosition = points[0].position;
            down = true;
            raw.touches = points;
            raw.mouseDown = true;
            raw.mousePosition = points[0].position;
            raw.pointerOutside = false;
            return raw;
        }
        // The window system copies a touch as a pointer press: that copy is not a second tap.
        if (now - lastContactAt < PointerQuiet)
        {
            raw.mouseDown = false;
            // The lift happens where the finger was, so a tap clicks what it touched.
            raw.mousePosition = lastPosition;
            if (down) Redraw.Within(PointerQuiet);
        }
        down = false;
        return raw;
    }
}

/*
 * Turns one frame's mouse and keyboard state into calls on the page. Update calls ForwardInput
 * while the view is shown, after the page's events are taken and the back key is handled. The
 * fields carry a press across frames: it stays undecided until it travels DragThreshold and
 * scrolls, or ends first and clicks.
 */
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>The web view's input: touch rules over the page, keys and typed text to it.</summary>
public partial class WebView
{
    bool pressing, dragged;
    Vector2 pressAt, lastPointer;
    bool hasLastPointer;

    void ForwardInput()
    {
        // A press held when the page becomes unusable is forgotten, so its release cannot click
        // later.
        if (page == null || UnavailableReason != null || NotAnswering) { pressing = false; return; }
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool over = PageArea().Contains(pos) && (EventSystem.Current?.HoveredView is not { } hv || hv == pageView);
        float ratio = PageScale;
        var at = ToPage(pos);

        if (Input.GetMouseButtonDown(0) && over)
        {
            pressing = true; dragged = false; pressAt = pos;
        }
        else if (pressing && Input.GetMouseButton(0))
        {
            // Past the threshold the whole way from the press scrolls, so the page follows the finger.
            var from = dragged ? lastPointer : pressAt;
            // Set after from is chosen, so a press at y 100 seen at 106, then 112, sends nothing,
            // then all 12 pixels.
            if (!dragged && (pos - pressAt).Length() >= DragThreshold) dragged = true;
            if (dragged && pos != from)
            {
                var d = pos - from;
                // Screen y grows upward, page y downward: at ratio 2, dragging up 30 pixels sends
                // +15.
                page.Wheel(at.X, at.Y, -d.X / ratio, d.Y / ratio);
            }
        }
        else if (pressing)
        {
            pressing = false;
            if (!dragged)
            {
                // The click lands where the press began, not where it drifted.
                var p = ToPage(pressAt);
                page.Pointer(WebPointer.Press, p.X, p.Y);
                page.Pointer(WebPointer.Release, p.X, p.Y);
            }
        }
        else if (over && hasLastPointer && pos != lastPointer) page.Pointer(WebPointer.Move, at.X, at.Y);
        lastPointer = pos; hasLastPointer = true;

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && over) page.Wheel(at.X, at.Y, 0, -wheel * WheelStep);

        foreach (var k in WebKeys.Forwarded)
        {
            if (Input.GetKeyDown(k)) { page.Key(k, true); Input.ConsumedKeys.Add(k); }
            else if (Input.GetKeyUp(k)) page.Key(k, false);
        }
        if (Input.inputString.Length > 0)
        {
            page.Text(Input.inputString);
            for (var k = Key.A; k <= Key.Z; k++) if (Input.GetKeyDown(k)) Input.ConsumedKeys.Add(k);
            if (Input.GetKeyDown(Key.Space)) Input.ConsumedKeys.Add(Key.Space);
        }
    }
}

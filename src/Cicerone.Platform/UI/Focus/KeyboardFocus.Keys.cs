namespace Cicerone.Platform;

public sealed partial class KeyboardFocus
{
    double scanDue = double.NaN;
    double scanSeconds;

    /// <summary>
    /// Seconds between the focus's own steps for a single switch (0: off). With it on, the first item
    /// takes the focus as a page opens, and Space or Enter chooses the item the focus is on.
    /// </summary>
    public double ScanSeconds
    {
        get => scanSeconds;
        set { scanSeconds = value > 0 && double.IsFinite(value) ? value : 0; scanDue = double.NaN; }
    }

    static readonly Key[] Modifiers = { Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl, Key.LeftAlt, Key.RightAlt };

    public static KeyModifiers HeldModifiers() =>
        (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? KeyModifiers.Shift : 0)
        | (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) ? KeyModifiers.Control : 0)
        | (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt) ? KeyModifiers.Alt : 0);

    /// <summary>This frame's keys and the scan step; called once a frame after the pointer events.</summary>
    public void Process()
    {
        FollowScopes();
        DropLost();
        if (graph.FindComponent<WebView>() is { Current: not WebView.State.Closed })
        {
            // The open web page takes the keys itself (Tab moves inside it, Escape goes back).
            if (!current.IsNone) MoveTo(FocusItem.None);
            return;
        }
        if (Input.GetMouseButtonDown(0) && !current.IsNone && scanSeconds <= 0) MoveTo(FocusItem.None);
        var mods = HeldModifiers();
        foreach (var key in KeysDown())
        {
            if (Input.ConsumedKeys.Contains(key)) continue;
            if (Offer(key, mods) || Own(key, mods)) Input.ConsumedKeys.Add(key);
        }
        Scan();
    }

    static IEnumerable<Key> KeysDown()
    {
        for (var k = Key.None + 1; Enum.IsDefined(k); k++)
            if (Array.IndexOf(Modifiers, k) < 0 && Input.GetKeyDown(k)) yield return k;
    }

    /// <summary>The key to the handlers: the focused view's and its ancestors', the tree's, then the host's.</summary>
    bool Offer(Key key, KeyModifiers mods)
    {
        handlerScratch.Clear();
        for (var v = current.View; v != null; v = v.Parent) AddHandlers(v);
        foreach (var v in graph.AllViews()) if (v.ActiveInHierarchy) AddHandlers(v);
        handlerScratch.AddRange(HostHandlers);
        foreach (var h in handlerScratch.ToArray())
        {
            try { if (h.OnKey(key, mods, current)) return true; }
            catch (Exception e) { Log.RepeatedError(h, $"The key handler {h.GetType().Name} failed: {e.Message}"); }
        }
        return false;
    }

    void AddHandlers(View v)
    {
        foreach (var c in v.Components)
            if (c is IKeyHandler h && c.enabled && !c.destroyed && !handlerScratch.Contains(h)) handlerScratch.Add(h);
    }

    bool Own(Key key, KeyModifiers mods)
    {
        if ((mods & (KeyModifiers.Control | KeyModifiers.Alt)) != 0) return false;
        switch (key)
        {
            case Key.Tab:
                Advance(backwards: (mods & KeyModifiers.Shift) != 0);
                RestartScan();
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                if (!MoveToward(key)) return false;
                RestartScan();
                return true;
            case Key.Enter or Key.Space:
                if (!Activate()) return false;
                RestartScan();
                return true;
        }
        return false;
    }

    void RestartScan() { if (scanSeconds > 0) DueIn(scanSeconds); }

    /// <summary>Sets the next scan step and asks the frame loop to wake for it (once per step, not every frame).</summary>
    void DueIn(double seconds)
    {
        scanDue = Time.unscaledTime + seconds;
        Redraw.Within(seconds + 0.005);
    }

    /// <summary>Single-switch scanning: the first item on a new page at once, the next one every interval.</summary>
    void Scan()
    {
        if (scanSeconds <= 0) return;
        double now = Time.unscaledTime;
        if (!double.IsNaN(scanDue) && now < scanDue) return;
        if (current.IsNone)
        {
            var items = Items();
            if (items.Count > 0) MoveTo(items[0]);
        }
        else if (!double.IsNaN(scanDue)) Advance(backwards: false);
        DueIn(scanSeconds);
    }
}

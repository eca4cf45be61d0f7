using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Stop numbers typed on the keyboard, on any page (a kiosk's hardware number pad): digits collect,
/// Backspace takes the last one back, Enter opens the stop, and the digits are forgotten after
/// <see cref="ForgetSeconds"/> without a key. While digits are waiting, Enter belongs to the stop
/// number and is marked consumed for the frame (<see cref="Input.ConsumedKeys"/>), so a focused
/// control does not take it as well; otherwise Enter is left alone. The keypad page shows the same
/// digits on its display; other pages show them in a small badge ("Prefabs/StopEntry").
/// Runs once a frame before the components' updates.
/// </summary>
public sealed class StopEntry
{
    public const double ForgetSeconds = 8;
    public const string BadgeTemplate = "Prefabs/StopEntry";
    /// <summary>The kiosk's exit PIN pad takes the digits while it is open.</summary>
    const string PinPadView = "PinPad";

    string digits = "";
    double lastKeyAt;
    View badge;
    string badgeShows;

    /// <summary>The digits typed so far ("" when none).</summary>
    public string Digits => digits;

    /// <summary>True while typed digits wait for Enter.</summary>
    public bool Pending => digits.Length > 0;

    /// <summary>The keypad page on screen, which shows the digits itself and answers an unknown number.</summary>
    internal KeypadPad Pad { get; set; }

    public void Type(char digit)
    {
        if (digit is < '0' or > '9') return;
        if (digits.Length >= StopNumbers.MaxDigits) { Pad?.Shake(); return; }
        if (digits.Length == 0 && digit == '0') return;
        digits += digit;
        Touched();
    }

    public void Delete()
    {
        if (digits.Length > 0) digits = digits[..^1];
        Touched();
    }

    public void Clear() { digits = ""; ShowBadge(); }

    void Touched()
    {
        lastKeyAt = Time.unscaledTime;
        if (digits.Length > 0) Redraw.Within(ForgetSeconds + 0.05);
        Pad?.ClearMessage();
        ShowBadge();
    }

    /// <summary>Opens the stop typed so far; an unknown number is answered by the keypad (or a toast elsewhere).</summary>
    public void Go(View caller)
    {
        if (digits.Length == 0) { Pad?.Shake(); return; }
        var typed = digits;
        Clear();
        StopOpener.Open(typed, caller, Pad);
    }

    internal void Frame()
    {
        if (!LoadData.webViewFlag || Views.Find(PinPadView) != null) return;
        for (int i = 0; i <= 9; i++)
            if (Input.GetKeyDown(Key.D0 + i)) Type((char)('0' + i));
        if (digits.Length == 0) { ShowBadge(); return; }
        if (Input.GetKeyDown(Key.Backspace)) { Input.ConsumedKeys.Add(Key.Backspace); Delete(); }
        if (Input.GetKeyDown(Key.Enter))
        {
            Input.ConsumedKeys.Add(Key.Enter);
            Go(null);
        }
        else if (Time.unscaledTime - lastKeyAt > ForgetSeconds) Clear();
        ShowBadge();
    }

    /// <summary>On pages other than the keypad, a badge at the top shows the digits typed so far.</summary>
    void ShowBadge()
    {
        string want = Pad == null && digits.Length > 0 ? digits : null;
        if (want == badgeShows && (want == null || (badge != null && badge.IsAlive))) return;
        badgeShows = want;
        if (want == null)
        {
            if (badge != null && badge.IsAlive) Views.Destroy(badge);
            badge = null;
            return;
        }
        if (badge == null || !badge.IsAlive)
        {
            var canvas = Views.Find("Canvas");
            if (canvas == null) return;
            badge = Views.Instantiate(BadgeTemplate, canvas);
            if (badge == null) return;
        }
        var label = badge.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()).FirstOrDefault(t => t != null && t.view.name == "Digits");
        if (label != null) label.text = want;
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The kiosk's settings beyond --kiosk, --idle-reset and --pin-file: opening hours and the touch
/// panel read from the Linux input devices with its calibration. Like every kiosk
/// setting a bad value is a warning and the setting stays off; it never stops the guide.
/// </summary>
public sealed class KioskSettings
{
    /// <summary>--hours / CICERONE_HOURS: outside them the screen is dark; null is always open.</summary>
    public OpeningHours Hours;
    /// <summary>--attract / CICERONE_ATTRACT: a page (TYPE:DOCUMENT), a video file or a folder of pictures; checked when the guide starts.</summary>
    public string Attract;
    /// <summary>--touch-device / CICERONE_TOUCH_DEVICE: a device or recording path, "auto" or "off"; null is "auto" under --kiosk, else "off".</summary>
    public string TouchDevice;
    /// <summary>--touch-rotate, --touch-flip, --touch-area: how the panel's coordinates meet the window.</summary>
    public TouchCalibration Touch = TouchCalibration.None;

    /// <summary>The touch device setting in effect.</summary>
    public string TouchDeviceFor(bool kiosk) => TouchDevice ?? (kiosk ? "auto" : "off");

    /// <summary>Takes one of these options from the command line; false when <paramref name="arg"/> is not one.</summary>
    public bool TryOption(string arg, Func<string> value, List<string> warnings)
    {
        switch (arg)
        {
            case "--hours": Hours = ParseHours(value(), arg, warnings); return true;
            case "--attract": Attract = value(); return true;
            case "--touch-device": TouchDevice = value(); return true;
            case "--touch-rotate": Rotate(value(), arg, warnings); return true;
            case "--touch-flip": Flip(value(), arg, warnings); return true;
            case "--touch-area": Area(value(), arg, warnings); return true;
            default: return false;
        }
    }

    public void ApplyEnvironment(Func<string, string> get, List<string> warnings)
    {
        if (get("CICERONE_HOURS") is string hours) Hours = ParseHours(hours, "CICERONE_HOURS", warnings);
        Attract = get("CICERONE_ATTRACT");
        TouchDevice = get("CICERONE_TOUCH_DEVICE");
        if (get("CICERONE_TOUCH_ROTATE") is string rotate) Rotate(rotate, "CICERONE_TOUCH_ROTATE", warnings);
        if (get("CICERONE_TOUCH_FLIP") is string flip) Flip(flip, "CICERONE_TOUCH_FLIP", warnings);
        if (get("CICERONE_TOUCH_AREA") is string area) Area(area, "CICERONE_TOUCH_AREA", warnings);
    }

    void Rotate(string text, string what, List<string> warnings)
    {
        if (TouchCalibration.ParseRotation(text) is int r) Touch = Touch with { Rotation = r };
        else warnings.Add($"{what} wants 0, 90, 180 or 270 (degrees clockwise), not \"{Short(text)}\"; the touch panel is not turned");
    }

    void Flip(string text, string what, List<string> warnings)
    {
        if (TouchCalibration.ParseFlip(text) is var (x, y)) Touch = Touch with { FlipX = x, FlipY = y };
        else warnings.Add($"{what} wants none, x, y or xy, not \"{Short(text)}\"; the touch panel is not mirrored");
    }

    void Area(string text, string what, List<string> warnings)
    {
        if (TouchCalibration.ParseArea(text) is var (l, t, r, b)) Touch = Touch with { Left = l, Top = t, Right = r, Bottom = b };
        else warnings.Add($"{what} wants LEFT,TOP,RIGHT,BOTTOM as fractions of the panel's range (for example 0.02,0.03,0.98,0.97), not \"{Short(text)}\"; the whole panel covers the window");
    }

    static string Short(string s) => s == null ? "" : s.Length <= 60 ? s : s[..60] + "...";

    static OpeningHours ParseHours(string text, string what, List<string> warnings)
    {
        var (hours, error) = OpeningHours.Parse(text);
        if (hours == null) warnings.Add($"{what} is not opening hours the guide reads ({error}); the guide keeps no opening hours and is always open");
        return hours;
    }
}

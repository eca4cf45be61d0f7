namespace Cicerone;

/// <summary>
/// The kiosk's settings beyond --kiosk, --idle-reset and --pin-file: opening hours. Like every kiosk
/// setting a bad value is a warning and the setting stays off; it never stops the guide.
/// </summary>
public sealed class KioskSettings
{
    /// <summary>--hours / CICERONE_HOURS: outside them the screen is dark; null is always open.</summary>
    public OpeningHours Hours;

    /// <summary>Takes one of these options from the command line; false when <paramref name="arg"/> is not one.</summary>
    public bool TryOption(string arg, Func<string> value, List<string> warnings)
    {
        switch (arg)
        {
            case "--hours": Hours = ParseHours(value(), arg, warnings); return true;
            default: return false;
        }
    }

    public void ApplyEnvironment(Func<string, string> get, List<string> warnings)
    {
        if (get("CICERONE_HOURS") is string hours) Hours = ParseHours(hours, "CICERONE_HOURS", warnings);
    }

    static OpeningHours ParseHours(string text, string what, List<string> warnings)
    {
        var (hours, error) = OpeningHours.Parse(text);
        if (hours == null) warnings.Add($"{what} is not opening hours the guide reads ({error}); the guide keeps no opening hours and is always open");
        return hours;
    }
}

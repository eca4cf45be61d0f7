using System.Globalization;

namespace Cicerone;

/// <summary>
/// The kiosk settings' values (a guide unattended on a stand). A kiosk is started by a service
/// manager that would restart a guide which stopped for a mistyped value over and over, so a bad
/// value here never stops the guide: it is reported (<see cref="DesktopOptions.Warnings"/>) and
/// the setting keeps its default.
/// </summary>
public static class KioskOptions
{
    /// <summary>Seconds without input before an idle reset under --kiosk when --idle-reset is not given.</summary>
    public const int DefaultIdleResetSeconds = 120;
    public const int MinIdleResetSeconds = 10;
    public const int MaxIdleResetSeconds = 86400;

    /// <summary>"0" (off) or whole seconds from 10 to 86400; anything else is a warning and null (the default).</summary>
    public static int? ParseIdleReset(string text, string what, List<string> warnings)
    {
        var t = text?.Trim() ?? "";
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int s) && (s == 0 || s is >= MinIdleResetSeconds and <= MaxIdleResetSeconds))
            return s;
        warnings.Add($"{what} wants whole seconds from {MinIdleResetSeconds} to {MaxIdleResetSeconds} (a day), or 0 for no idle reset, not \"{text}\"; "
                     + $"using the default ({DefaultIdleResetSeconds} s under --kiosk, otherwise off)");
        return null;
    }

    /// <summary>The idle reset in effect: the given seconds, else the default under --kiosk, else off.</summary>
    public static int IdleResetSeconds(bool kiosk, int? given) => given ?? (kiosk ? DefaultIdleResetSeconds : 0);
}

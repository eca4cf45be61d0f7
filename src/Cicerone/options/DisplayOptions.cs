using System.Globalization;

namespace Cicerone;

/// <summary>
/// How a deployer wants the guide shown before a visitor chooses otherwise: text size, high
/// contrast, reduced motion, and single-switch scanning. A bad value is a warning and keeps the
/// default; it never stops a guide that a service manager would only start again.
/// </summary>
public sealed class DisplayOptions
{
    public const int MinTextSize = 100, MaxTextSize = 200;
    public const double MinScanSeconds = 0.5, MaxScanSeconds = 60;

    /// <summary>Text size in percent of the layouts' sizes (100 to 200).</summary>
    public int TextSizePercent { get; set; } = 100;
    public bool HighContrast { get; set; }
    public bool ReduceMotion { get; set; }
    /// <summary>Seconds between the focus's own steps for one-switch use; 0 off.</summary>
    public double SwitchScanSeconds { get; set; }

    /// <summary>"100" to "200" (a "%" may follow); anything else is a warning and null.</summary>
    public static int? ParseTextSize(string text, string what, List<string> warnings)
    {
        var t = (text ?? "").Trim().TrimEnd('%').Trim();
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= MinTextSize and <= MaxTextSize) return p;
        warnings.Add($"{what} wants a text size in percent from {MinTextSize} to {MaxTextSize}, not \"{text}\"; using {MinTextSize}");
        return null;
    }

    /// <summary>Seconds from 0.5 to 60, or 0 for off; anything else is a warning and null (off).</summary>
    public static double? ParseScanSeconds(string text, string what, List<string> warnings)
    {
        var t = (text ?? "").Trim();
        if (double.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s)
            && (s == 0 || s is >= MinScanSeconds and <= MaxScanSeconds)) return s;
        warnings.Add($"{what} wants seconds from {MinScanSeconds} to {MaxScanSeconds} between the focus's steps, or 0 for none, not \"{text}\"; switch scanning stays off");
        return null;
    }
}

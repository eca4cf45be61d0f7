using System.Globalization;

namespace Cicerone;

/// <summary>
/// Stop numbers: the number printed on a label beside an exhibit or a sight, which a page document
/// carries in its element "stop" and a visitor types on the keypad. A stop number is one to
/// <see cref="MaxDigits"/> decimal digits (0 to 9) with a value of at least 1; leading zeros are
/// allowed ("07" is stop 7).
/// </summary>
public static class StopNumbers
{
    public const int MaxDigits = 5;

    /// <summary>Reads a stop number; on failure <paramref name="problem"/> says why, for the check and the log.</summary>
    public static bool TryParse(string text, out int number, out string problem)
    {
        number = 0;
        var t = text?.Trim() ?? "";
        if (t.Length == 0) { problem = "it is empty"; return false; }
        if (t.Length > MaxDigits + 8 || !t.All(c => c is >= '0' and <= '9'))
        {
            problem = $"\"{Shown(t)}\" is not a whole number of digits 0 to 9";
            return false;
        }
        var digits = t.TrimStart('0');
        if (digits.Length == 0) { problem = "0 is not a stop number (they start at 1)"; return false; }
        if (digits.Length > MaxDigits) { problem = $"\"{Shown(t)}\" has more than {MaxDigits} digits"; return false; }
        number = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        problem = null;
        return true;
    }

    /// <summary>A text as it may appear in a log line: at most 40 characters, control characters as '?'.</summary>
    public static string Shown(string text)
    {
        var t = new string((text ?? "").Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return (text?.Length ?? 0) > 40 ? t + "..." : t;
    }
}

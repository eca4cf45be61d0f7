namespace Cicerone.Platform;

/// <summary>
/// Where a slider stands, as a screen reader reads and sets it: the value, its range and the
/// smallest step. A position (a pager's picture, a gallery's picture) counts from 1 to the number
/// of pictures and is named "picture 2 of 5"; any other value is named by its share of the range.
/// </summary>
public readonly record struct AccessibleValue(double Current, double Minimum, double Maximum, double Step, bool IsPosition)
{
    /// <summary>The value a client asked for, kept in the range and on a step; null for a value that is no number.</summary>
    public double? Admit(double wanted)
    {
        if (!double.IsFinite(wanted)) return null;
        double v = Math.Clamp(wanted, Minimum, Math.Max(Minimum, Maximum));
        return Step > 0 ? Math.Clamp(Minimum + Math.Round((v - Minimum) / Step) * Step, Minimum, Math.Max(Minimum, Maximum)) : v;
    }
}

/// <summary>
/// A component that makes its view a slider to screen readers, for a control the platform does not
/// know (the guide's gallery): what it shows now, and a way to move it as the visitor would.
/// </summary>
public interface IAccessibleValue
{
    /// <summary>Where it stands; null when it has nothing to show.</summary>
    AccessibleValue? Value { get; }
    /// <summary>Moves it to <paramref name="value"/> (already in its range and on a step); UI thread.</summary>
    void SetValue(double value);
}

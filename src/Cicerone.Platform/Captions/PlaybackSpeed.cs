namespace Cicerone.Platform.Captions;

/// <summary>The playback speeds a visitor can choose for films and narrations, and how the speed
/// button names them. One list, so the film page and the audio bar offer the same steps.</summary>
public static class PlaybackSpeed
{
    public static readonly IReadOnlyList<double> Steps = new[] { 0.75, 1.0, 1.25, 1.5 };

    public const double Normal = 1.0;

    /// <summary>The step after <paramref name="speed"/>, back to the slowest after the fastest.
    /// A speed that is not a step (a stored value from elsewhere) goes to the next larger step.</summary>
    public static double Next(double speed)
    {
        speed = Nearest(speed);
        for (int i = 0; i < Steps.Count; i++)
            if (Steps[i] > speed + 1e-9) return Steps[i];
        return Steps[0];
    }

    /// <summary>The step nearest to <paramref name="speed"/>; normal speed for NaN or infinities.</summary>
    public static double Nearest(double speed)
    {
        if (!double.IsFinite(speed)) return Normal;
        speed = Math.Clamp(speed, Steps[0], Steps[^1]);
        double best = Steps[0];
        foreach (var s in Steps)
            if (Math.Abs(s - speed) < Math.Abs(best - speed)) best = s;
        return best;
    }

    /// <summary>The button's text: "1×", "1.25×", "0.75×" (the same in every language).</summary>
    public static string Label(double speed) => Text(speed) + "×";

    /// <summary>The nearest step as a stored preference writes it ("1.25"), the same in every culture; <see cref="Parse"/> reads it back.</summary>
    public static string Text(double speed) =>
        Nearest(speed).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The label as a button shows it: on a right-to-left page inside a left-to-right
    /// isolate, so "1.25×" is not turned into "×1.25".</summary>
    public static string Shown(double speed, bool rightToLeft) =>
        rightToLeft ? "\u2066" + Label(speed) + "\u2069" : Label(speed);

    /// <summary>Reads a stored or given speed ("1.25", "1.25x"); null when it is not one of the steps.</summary>
    public static double? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim().TrimEnd('x', 'X', '×');
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)) return null;
        foreach (var s in Steps) if (Math.Abs(s - v) < 1e-6) return s;
        return null;
    }
}

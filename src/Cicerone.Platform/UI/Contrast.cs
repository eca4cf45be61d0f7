namespace Cicerone.Platform;

/// <summary>The contrast of two colours as WCAG 2.2 defines it: from 1:1 (the same) to 21:1 (black on white).</summary>
public static class Contrast
{
    /// <summary>The least contrast WCAG 2.2 asks of text against its background (level AA).</summary>
    public const double TextMinimum = 4.5;

    /// <summary>Relative luminance of an sRGB colour (alpha ignored).</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    static double Linear(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>(lighter + 0.05) / (darker + 0.05).</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>What shows where <paramref name="top"/> is drawn over <paramref name="below"/> (source-over blending; the result is as opaque as the two together).</summary>
    public static Color Over(Color top, Color below)
    {
        float ta = Math.Clamp(top.a, 0f, 1f), ba = Math.Clamp(below.a, 0f, 1f);
        float a = ta + ba * (1 - ta);
        if (a <= 0) return new Color(0, 0, 0, 0);
        float Mix(float t, float b) => (t * ta + b * ba * (1 - ta)) / a;
        return new Color(Mix(top.r, below.r), Mix(top.g, below.g), Mix(top.b, below.b), a);
    }
}

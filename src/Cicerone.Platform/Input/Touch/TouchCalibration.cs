using System.Globalization;
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// How a touch panel's coordinates meet the window: the part of the panel's range that covers the
/// screen (<see cref="Area"/>: left, top, right, bottom as fractions of the range, for a panel
/// larger than the picture or offset from it), then its rotation against the screen (clockwise,
/// 0/90/180/270 degrees), then mirror flips. The panel's axes run right and down from its top-left
/// corner, as Linux reports them. Pure logic.
/// </summary>
public sealed record TouchCalibration(int Rotation = 0, bool FlipX = false, bool FlipY = false, float Left = 0, float Top = 0, float Right = 1, float Bottom = 1)
{
    public static readonly TouchCalibration None = new();

    /// <summary>A position of the panel as window pixels (y up from the bottom-left, as the platform's input); null for an unusable range.</summary>
    public Vector2? ToWindow(int x, int y, AxisRange rx, AxisRange ry, int width, int height)
    {
        if (!rx.Usable || !ry.Usable || width <= 0 || height <= 0) return null;
        double u = ((double)x - rx.Minimum) / ((double)rx.Maximum - rx.Minimum);
        double v = ((double)y - ry.Minimum) / ((double)ry.Maximum - ry.Minimum);
        u = (u - Left) / (Right - Left);
        v = (v - Top) / (Bottom - Top);
        (u, v) = Rotation switch
        {
            90 => (1 - v, u),
            180 => (1 - u, 1 - v),
            270 => (v, 1 - u),
            _ => (u, v),
        };
        if (FlipX) u = 1 - u;
        if (FlipY) v = 1 - v;
        u = Math.Clamp(u, 0, 1);
        v = Math.Clamp(v, 0, 1);
        return new Vector2((float)(u * (width - 1)), (float)((1 - v) * (height - 1)));
    }

    /// <summary>"0", "90", "180" or "270"; null otherwise.</summary>
    public static int? ParseRotation(string text) =>
        text?.Trim() switch { "0" => 0, "90" => 90, "180" => 180, "270" => 270, _ => null };

    /// <summary>"none", "x", "y" or "xy"; null otherwise.</summary>
    public static (bool x, bool y)? ParseFlip(string text) =>
        text?.Trim().ToLowerInvariant() switch { "none" => (false, false), "x" => (true, false), "y" => (false, true), "xy" or "yx" => (true, true), _ => null };

    /// <summary>"LEFT,TOP,RIGHT,BOTTOM" fractions of the panel's range (left below right, top below bottom, each from -1 to 2); null otherwise.</summary>
    public static (float l, float t, float r, float b)? ParseArea(string text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4) return null;
        var f = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) || !float.IsFinite(f[i]) || f[i] < -1 || f[i] > 2) return null;
        if (f[2] - f[0] < 0.01f || f[3] - f[1] < 0.01f) return null;
        return (f[0], f[1], f[2], f[3]);
    }
}

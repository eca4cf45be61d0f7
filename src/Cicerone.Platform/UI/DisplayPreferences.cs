namespace Cicerone.Platform;

/// <summary>
/// How a visitor wants the interface shown: a text size (every label's size times
/// <see cref="TextScale"/>), high contrast (the application paints its high-contrast theme) and
/// reduced motion (pagers jump instead of sliding, spinners stand still). One per scene graph; the
/// host sets it from the deployer's options and the visitor's stored choice.
/// </summary>
public sealed class DisplayPreferences
{
    public const float MinTextScale = 1f, MaxTextScale = 2f;
    float textScale = 1f;
    bool highContrast, reduceMotion;

    /// <summary>Raised when anything changed (the page repaints and lays out again).</summary>
    public event Action Changed;

    /// <summary>Text size as a factor of the layouts' sizes, from 1 to 2.</summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinTextScale, MaxTextScale) : 1f;
            if (v == textScale) return;
            textScale = v;
            Raise();
        }
    }

    public bool HighContrast { get => highContrast; set { if (value == highContrast) return; highContrast = value; Raise(); } }
    public bool ReduceMotion { get => reduceMotion; set { if (value == reduceMotion) return; reduceMotion = value; Raise(); } }

    void Raise()
    {
        Redraw.Request();
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Error($"A display preference listener failed: {e.Message}"); }
    }
}

/// <summary>Motion that a visitor who asked for reduced motion does without.</summary>
public static class Motion
{
    /// <summary>True when the view's page asks for reduced motion.</summary>
    public static bool Reduced(View v) => v?.Graph?.Display.ReduceMotion == true;

    /// <summary>Turns a spinner about the axis into the screen, unless motion is reduced (then it stands still, upright).</summary>
    public static void Spin(View v, float degrees)
    {
        if (v == null) return;
        if (Reduced(v)) { v.localRotation = System.Numerics.Quaternion.Identity; return; }
        v.Rotate(System.Numerics.Vector3.UnitZ, degrees);
    }
}

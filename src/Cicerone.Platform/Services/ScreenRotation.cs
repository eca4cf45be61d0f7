namespace Cicerone.Platform;

/// <summary>
/// Free rotation of the screen. A phone turns its screen when the device turns; a desktop window
/// has no sensor, so while free rotation is on, <see cref="TurnKey"/> turns the window between
/// portrait and landscape (width and height swap). Fixing the orientation to portrait turns a
/// landscape window back. Hosts apply a pending turn at the start of their next frame.
/// </summary>
public static class ScreenRotation
{
    /// <summary>The key that turns the window while free rotation is on.</summary>
    public const Key TurnKey = Key.R;

    /// <summary>True while the screen may rotate freely.</summary>
    public static bool FreeRotation { get; private set; }

    static ScreenOrientation? pending;

    public static void AllowFreeRotation() => FreeRotation = true;

    /// <summary>Fixes the screen to portrait, turning a landscape one back.</summary>
    public static void FixPortrait()
    {
        FreeRotation = false;
        pending = Device.Orientation == ScreenOrientation.Landscape ? ScreenOrientation.Portrait : null;
        if (pending != null) Redraw.Request();
    }

    /// <summary>Turns the screen to the other orientation (only while free rotation is on).</summary>
    public static void Turn()
    {
        if (!FreeRotation) return;
        pending = Device.Orientation == ScreenOrientation.Landscape ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
        Redraw.Request();
    }

    /// <summary>Reads the turn key; the host core calls it once per frame after taking input.</summary>
    public static void HandleKeys()
    {
        if (FreeRotation && Input.GetKeyDown(TurnKey)) Turn();
    }

    /// <summary>The orientation a host should turn its screen to, taken once.</summary>
    public static ScreenOrientation? TakePending()
    {
        var p = pending;
        pending = null;
        return p;
    }

    /// <summary>New width and height that turn a <paramref name="width"/> x <paramref name="height"/> screen to <paramref name="to"/>.</summary>
    public static (int width, int height) Turned(int width, int height, ScreenOrientation to) =>
        (to == ScreenOrientation.Landscape) == (width > height) ? (width, height) : (height, width);

    public static void Reset()
    {
        FreeRotation = false;
        pending = null;
    }
}

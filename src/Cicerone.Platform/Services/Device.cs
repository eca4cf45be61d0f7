namespace Cicerone.Platform;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>What the host tells of its screen and what the application may ask of it.</summary>
public static class Device
{
    /// <summary>Screen (window) size in pixels.</summary>
    public static int ScreenWidth { get; set; } = 1080;
    public static int ScreenHeight { get; set; } = 1920;
    /// <summary>Screen pixels per window unit (2 on a high-density display); web pages render at this ratio.</summary>
    public static float PixelRatio { get; set; } = 1f;
    public static ScreenOrientation Orientation => ScreenWidth > ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Screen sleep time-out in seconds; <see cref="NeverSleep"/> keeps the display on.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    /// <summary>Set when the application asked to quit; the host ends its loop.</summary>
    public static bool QuitRequested { get; private set; }
    public static event Action Quitting;

    public static void Quit()
    {
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public static void Reset()
    {
        QuitRequested = false;
        SleepTimeout = SystemSetting;
        Quitting = null;
        ScreenRotation.Reset();
    }
}

/// <summary>What makes an address a web address the guide may use.</summary>
public static class Network
{
    public static bool IsWebAddress(string url) => WebAddress.IsValid(url);
}

using Cicerone.Desktop.Audio;

namespace Cicerone.Desktop;

/// <summary>Chooses the audio back end when the window opens, and releases it when it closes.</summary>
public static class AudioSetup
{
    /// <summary>Environment variable that keeps the sound device closed when set to "off".</summary>
    public const string SoundVariable = "CICERONE_SOUND";

    public static void Choose()
    {
        bool useDevice = !string.Equals(Environment.GetEnvironmentVariable(SoundVariable), "off", StringComparison.OrdinalIgnoreCase);
        DesktopAudio.Start(useDevice);
    }

    public static void Release() => DesktopAudio.Stop();
}

namespace Cicerone.Desktop;

/// <summary>Chooses the audio back end when the window opens.</summary>
public static class AudioSetup
{
    public static void Choose()
    {
    }
}

using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Starts or stops the audio guide clip for the "audio" action (the dispatcher restores the page
/// identity afterwards). Stand-in until the audio guide player lands.
/// </summary>
public static partial class AudioGuide
{
    public static void Toggle(string clipPath, View caller) => Log.Info($"Audio guide is not available yet (\"{clipPath}\")");
}

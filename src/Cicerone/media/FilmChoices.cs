using Cicerone.Platform;
using Cicerone.Platform.Captions;

namespace Cicerone;

/// <summary>
/// The visitor's choices for films: captions on or off (on until turned off) and the playback
/// speed (normal until changed). Stored as preferences, so the next film keeps them; an idle reset
/// forgets them with the display choices, so the next visitor starts with captions at normal speed.
/// </summary>
public static class FilmChoices
{
    public const string CaptionsKey = "filmCaptions", SpeedKey = "filmSpeed";

    public static bool Captions => Prefs.GetString(CaptionsKey) != "off";

    public static void ChooseCaptions(bool on)
    {
        Prefs.SetString(CaptionsKey, on ? "on" : "off");
        Log.Info($"film: captions {(on ? "on" : "off")}");
    }

    /// <summary>The stored speed, or normal speed when none (or one that is not a step) is stored.</summary>
    public static double Speed => PlaybackSpeed.Parse(Prefs.GetString(SpeedKey)) ?? PlaybackSpeed.Normal;

    public static void ChooseSpeed(double speed)
    {
        speed = PlaybackSpeed.Nearest(speed);
        Prefs.SetString(SpeedKey, PlaybackSpeed.Text(speed));
        Log.Info($"film: speed {PlaybackSpeed.Label(speed)}");
    }

    /// <summary>Forgets both choices (an idle reset).</summary>
    public static void Forget()
    {
        Prefs.DeleteKey(CaptionsKey);
        Prefs.DeleteKey(SpeedKey);
    }
}

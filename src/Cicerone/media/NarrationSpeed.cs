using Cicerone.Platform;
using Cicerone.Platform.Captions;

namespace Cicerone;

/// <summary>
/// The visitor's narration speed (one of <see cref="PlaybackSpeed.Steps"/>), a stored preference that
/// every narration starts with; an idle reset forgets it with the display choices.
/// </summary>
public static class NarrationSpeed
{
    public const string Key = "narrationSpeed";

    /// <summary>The chosen speed; normal when none was chosen or the stored one is not a step.</summary>
    public static double Current
    {
        get
        {
            var stored = Prefs.GetString(Key);
            if (stored == null) return PlaybackSpeed.Normal;
            if (PlaybackSpeed.Parse(stored) is { } s) return s;
            Log.Warn($"The stored narration speed \"{stored}\" is not one of {string.Join(", ", PlaybackSpeed.Steps.Select(PlaybackSpeed.Label))}; using {PlaybackSpeed.Label(PlaybackSpeed.Normal)}");
            Prefs.DeleteKey(Key);
            return PlaybackSpeed.Normal;
        }
    }

    /// <summary>Stores <paramref name="speed"/> (the nearest step) and returns it.</summary>
    public static double Choose(double speed)
    {
        speed = PlaybackSpeed.Nearest(speed);
        Prefs.SetString(Key, PlaybackSpeed.Text(speed));
        Log.Info($"audio: narration speed {PlaybackSpeed.Label(speed)}");
        return speed;
    }

    public static void Forget() => Prefs.DeleteKey(Key);
}

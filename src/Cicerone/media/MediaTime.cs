namespace Cicerone;

/// <summary>
/// The one time format of the guide's players, the audio bar and the video player alike: minutes
/// and seconds ("03:25"), with the hours in front from one hour on ("1:05:30"), from whole seconds
/// (the fraction dropped). An hour-long clip therefore never reads as a few minutes.
/// </summary>
public static class MediaTime
{
    /// <summary>Shown while a length is not known yet.</summary>
    public const string Unknown = "00:00";
    /// <summary>Longest time shown; no clip is that long, so the text just stops counting.</summary>
    public const long MaxSeconds = 9999L * 3600 + 3599;

    public static string Format(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        long whole = (long)Math.Min(Math.Truncate(seconds), MaxSeconds);
        long h = whole / 3600, m = whole / 60 % 60, s = whole % 60;
        return h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m:00}:{s:00}";
    }
}

namespace Cicerone.Platform;

/// <summary>
/// The log of a film's smoothness: every minute of playback in which frames were dropped or shown
/// late, a line with those counts for that minute; and at the end of the film (or when it is
/// stopped), one line with the counts of the whole playback since the last end.
/// </summary>
public sealed class PlaybackTally(string name)
{
    public const double MinuteSeconds = 60;

    double playedSeconds, minuteSeconds;
    long shownAtMinute, droppedAtMinute, lateAtMinute;
    long shownAtEnd, droppedAtEnd, lateAtEnd;

    /// <summary>Counts <paramref name="seconds"/> more of playback; the counters are the player's totals.</summary>
    public void Played(double seconds, long shown, long dropped, long late)
    {
        if (!(seconds > 0)) return;
        playedSeconds += seconds;
        minuteSeconds += seconds;
        if (minuteSeconds < MinuteSeconds) return;
        minuteSeconds = 0;
        long d = dropped - droppedAtMinute, l = late - lateAtMinute;
        if (d > 0 || l > 0)
            Log.Info($"Video \"{name}\": {d} frames dropped and {l} late in the last minute ({shown - shownAtMinute} shown)");
        (shownAtMinute, droppedAtMinute, lateAtMinute) = (shown, dropped, late);
    }

    /// <summary>The film ended or was stopped: the whole playback's counts, once (nothing when nothing played since the last end).</summary>
    public void End(long shown, long dropped, long late)
    {
        if (shown == shownAtEnd && dropped == droppedAtEnd) return;
        Log.Info($"Video \"{name}\": played {playedSeconds:F0} s, {shown - shownAtEnd} frames shown, {dropped - droppedAtEnd} dropped, {late - lateAtEnd} late");
        (shownAtEnd, droppedAtEnd, lateAtEnd) = (shown, dropped, late);
        (shownAtMinute, droppedAtMinute, lateAtMinute) = (shown, dropped, late);
        playedSeconds = minuteSeconds = 0;
    }
}

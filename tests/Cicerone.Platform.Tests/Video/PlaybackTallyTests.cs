using Xunit;

namespace Cicerone.Platform.Tests.Video;

/// <summary>The log of dropped and late frames: a line for every minute that had any, and one at the end of a film.</summary>
public sealed class PlaybackTallyTests
{
    [Fact]
    public void Minutes_with_dropped_or_late_frames_are_logged_and_the_end_gives_the_whole_film()
    {
        using var log = Log.Capture();
        var tally = new PlaybackTally("films/harbour.mp4");
        // (seconds played, shown, dropped, late: the player's totals), the line expected or null
        var steps = new (double seconds, long shown, long dropped, long late, string line)[]
        {
            (30, 900, 1, 0, null),                  // half a minute: nothing yet
            (30, 1797, 3, 1, "Video \"films/harbour.mp4\": 3 frames dropped and 1 late in the last minute (1797 shown)"),
            (60, 3597, 3, 1, null),                 // a clean minute says nothing
            (double.NaN, 3600, 9, 9, null),         // a broken frame time counts nothing
            (60, 5397, 4, 1, "Video \"films/harbour.mp4\": 1 frames dropped and 0 late in the last minute (1800 shown)"),
        };
        foreach (var (seconds, shown, dropped, late, line) in steps)
        {
            int before = log.Lines.Count;
            tally.Played(seconds, shown, dropped, late);
            Assert.Equal(line, log.Lines.Count > before ? log.Lines[^1] : null);
        }
        tally.End(5400, 4, 1);
        Assert.Equal("Video \"films/harbour.mp4\": played 180 s, 5400 frames shown, 4 dropped, 1 late", log.Lines[^1]);
        int count = log.Lines.Count;
        tally.End(5400, 4, 1);   // stopped after its end: nothing played since
        Assert.Equal(count, log.Lines.Count);
        tally.Played(10, 5700, 6, 1);
        tally.End(5700, 6, 1);   // played again from the start
        Assert.Equal("Video \"films/harbour.mp4\": played 10 s, 300 frames shown, 2 dropped, 0 late", log.Lines[^1]);
    }
}

namespace Cicerone.Platform;

/// <summary>
/// A recorded touch session in evemu's text format (what evemu-record writes): "A:" lines give the
/// axes' ranges, "E:" lines the events; every other line ("#" comments, "N:", "I:", "P:", "B:") is
/// skipped. Lines longer than <see cref="MaxLine"/> and lines that do not parse are counted, never
/// fatal. Plays through a <see cref="MultiTouchDecoder"/> into a <see cref="TouchFeed"/>.
/// </summary>
public static class EvemuRecording
{
    public const int MaxLine = 4096;

    public sealed class Outcome
    {
        public AxisRange X, Y;
        public long Events, Reports, Malformed, LongLines;
    }

    /// <summary>Reads the whole recording, posting each report to <paramref name="feed"/>; stops early when <paramref name="stop"/> is cancelled.</summary>
    public static Outcome Play(TextReader reader, TouchFeed feed, CancellationToken stop = default)
    {
        var result = new Outcome();
        var decoder = new MultiTouchDecoder();
        bool rangesGiven = false;
        var buffer = new char[MaxLine + 1];
        while (!stop.IsCancellationRequested)
        {
            var line = ReadLine(reader, buffer, out bool tooLong);
            if (line == null) break;
            if (tooLong) { result.LongLines++; continue; }
            if (line.StartsWith("A:", StringComparison.Ordinal))
            {
                if (AxisRange.ParseEvemu(line) is not var (code, range)) { result.Malformed++; continue; }
                if (code == EvdevEvent.ABS_MT_POSITION_X) result.X = range;
                else if (code == EvdevEvent.ABS_MT_POSITION_Y) result.Y = range;
                continue;
            }
            if (!line.StartsWith("E:", StringComparison.Ordinal)) continue;
            if (EvdevEvent.ParseEvemu(line) is not EvdevEvent e) { result.Malformed++; continue; }
            if (!rangesGiven) { feed.SetRanges(result.X, result.Y); rangesGiven = true; }
            result.Events++;
            if (decoder.Take(e) is TouchReport report) { result.Reports++; feed.Post(report, stop); }
        }
        return result;
    }

    /// <summary>One line of at most <see cref="MaxLine"/> characters; a longer one is read to its end and marked.</summary>
    static string ReadLine(TextReader reader, char[] buffer, out bool tooLong)
    {
        tooLong = false;
        int n = 0, c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n') return new string(buffer, 0, Math.Min(n, MaxLine)).TrimEnd('\r');
            if (n < buffer.Length) buffer[n] = (char)c;
            if (++n > MaxLine) tooLong = true;
        }
        return n == 0 ? null : new string(buffer, 0, Math.Min(n, MaxLine)).TrimEnd('\r');
    }
}

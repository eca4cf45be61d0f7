using System.Globalization;
using System.Text;

namespace Cicerone.Platform.Captions;

/// <summary>
/// Reads WebVTT caption files (the W3C format browsers show beside a &lt;video&gt;): the "WEBVTT"
/// signature, cues of "start --> end [settings]" with their text, NOTE, STYLE and REGION blocks
/// skipped. Cue settings are read past (captions are drawn in the guide's own place and style).
/// Markup is taken out of the text (&lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;c&gt;, &lt;v&gt;, &lt;lang&gt;, &lt;ruby&gt;,
/// &lt;rt&gt;, timestamps), character references are resolved, and every fault becomes a finding with
/// its line, never an exception: a cue with a bad timing or an end before its start is left out,
/// one longer than <see cref="MaxCueChars"/> is left out, a file over <see cref="MaxBytes"/> is refused.
/// </summary>
public static class WebVttReader
{
    public const long MaxBytes = 4 * 1024 * 1024;
    public const int MaxCueChars = 4096;
    public const int MaxCues = 50_000;
    const int MaxFindings = 100;

    /// <summary>Reads a caption file a content folder holds. A missing, special, empty or huge file gives
    /// an empty track whose one finding says why.</summary>
    public static CaptionTrack ReadFile(string path)
    {
        string text;
        try { text = FileNodes.ReadRegularText(path, MaxBytes, "the caption file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new CaptionTrack(Array.Empty<CaptionCue>(), new[] { new CaptionFinding(0, e.Message) });
        }
        return Parse(text);
    }

    public static CaptionTrack Parse(string text)
    {
        var findings = new List<CaptionFinding>();
        void Find(int line, string message) { if (findings.Count < MaxFindings) findings.Add(new CaptionFinding(line, message)); }
        var cues = new List<CaptionCue>();
        text ??= "";
        if (text.Length > MaxBytes) { Find(0, $"the captions are longer than {MaxBytes / (1024 * 1024)} MB"); return new CaptionTrack(cues, findings); }
        var lines = text.TrimStart('\uFEFF').Replace('\0', '\uFFFD').Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        if (!IsSignature(lines[0]))
        {
            Find(1, "not a WebVTT file: the first line must be \"WEBVTT\"");
            return new CaptionTrack(cues, findings);
        }
        // NUL bytes are shown as U+FFFD, as browsers do; a file full of them was saved as UTF-16 or is not text.
        if (text.IndexOf('\0') is int nul and >= 0)
            Find(LineOf(text, nul), "the file holds NUL bytes (shown as \uFFFD): it should be UTF-8 text");
        int i = 1;
        while (i < lines.Length && lines[i].Length > 0) i++; // the header's own lines
        while (i < lines.Length)
        {
            while (i < lines.Length && lines[i].Length == 0) i++;
            if (i >= lines.Length) break;
            int blockStart = i;
            string first = lines[i];
            if (IsBlock(first, "NOTE") || IsBlock(first, "STYLE") || IsBlock(first, "REGION"))
            {
                while (i < lines.Length && lines[i].Length > 0) i++;
                continue;
            }
            // An identifier line may stand before the timing line.
            int timing = first.Contains("-->") ? i : i + 1 < lines.Length && lines[i + 1].Contains("-->") ? i + 1 : -1;
            if (timing < 0)
            {
                Find(blockStart + 1, "a block with no \"start --> end\" timing line is left out");
                while (i < lines.Length && lines[i].Length > 0) i++;
                continue;
            }
            i = timing + 1;
            var payload = new StringBuilder();
            bool tooLong = false;
            while (i < lines.Length && lines[i].Length > 0 && !lines[i].Contains("-->"))
            {
                if (payload.Length + lines[i].Length > MaxCueChars) tooLong = true;
                else { if (payload.Length > 0) payload.Append('\n'); payload.Append(lines[i]); }
                i++;
            }
            // A timing line straight after a cue's text ends it and starts the next cue, as browsers read it.
            int lineNo = timing + 1;
            if (!ReadTiming(lines[timing], out double start, out double end, out string why)) { Find(lineNo, why); continue; }
            if (end <= start) { Find(lineNo, $"the cue ends ({Stamp(end)}) before it starts ({Stamp(start)}) and is left out"); continue; }
            if (tooLong) { Find(lineNo, $"the cue's text is longer than {MaxCueChars} characters and is left out"); continue; }
            if (cues.Count >= MaxCues) { Find(lineNo, $"more than {MaxCues} cues: the rest are left out"); break; }
            var (shown, voice, unknown) = CueText.Plain(payload.ToString());
            if (unknown != null) Find(lineNo, $"unknown markup <{unknown}> is shown as plain text");
            cues.Add(new CaptionCue(start, end, shown, voice, lineNo));
        }
        var track = new CaptionTrack(cues, findings);
        ReportOverlaps(track, Find);
        return new CaptionTrack(track.Cues, findings);
    }

    static void ReportOverlaps(CaptionTrack track, Action<int, string> find)
    {
        var cues = track.Cues;
        double latestEnd = double.NegativeInfinity;
        int latestLine = 0;
        foreach (var c in cues)
        {
            if (c.Start < latestEnd) find(c.Line, $"the cue overlaps the cue at line {latestLine}; both are shown");
            if (c.End > latestEnd) { latestEnd = c.End; latestLine = c.Line; }
        }
    }

    static bool IsSignature(string line) =>
        line.StartsWith("WEBVTT", StringComparison.Ordinal) && (line.Length == 6 || line[6] is ' ' or '\t');

    static bool IsBlock(string line, string word) =>
        line.StartsWith(word, StringComparison.Ordinal) && (line.Length == word.Length || line[word.Length] is ' ' or '\t');

    /// <summary>"00:01.000 --> 00:04.500 align:start" into seconds.</summary>
    static bool ReadTiming(string line, out double start, out double end, out string why)
    {
        start = end = 0;
        int arrow = line.IndexOf("-->", StringComparison.Ordinal);
        string left = line[..arrow].Trim();
        string right = line[(arrow + 3)..].TrimStart(' ', '\t');
        int space = right.IndexOfAny(new[] { ' ', '\t' });
        if (space >= 0) right = right[..space];
        if (!TryTimestamp(left, out start)) { why = $"\"{Short(left)}\" is not a timestamp (hh:mm:ss.ttt or mm:ss.ttt): the cue is left out"; return false; }
        if (!TryTimestamp(right, out end)) { why = $"\"{Short(right)}\" is not a timestamp (hh:mm:ss.ttt or mm:ss.ttt): the cue is left out"; return false; }
        why = null;
        return true;
    }

    /// <summary>A WebVTT timestamp: optional hours (any number of digits, at most nine here),
    /// minutes and seconds of two digits up to 59, and exactly three digits of milliseconds.</summary>
    public static bool TryTimestamp(string s, out double seconds)
    {
        seconds = 0;
        var parts = s.Split(':');
        if (parts.Length is < 2 or > 3) return false;
        long hours = 0;
        if (parts.Length == 3)
        {
            if (parts[0].Length is < 2 or > 9 || !AllDigits(parts[0])) return false;
            hours = long.Parse(parts[0], CultureInfo.InvariantCulture);
        }
        string mm = parts[^2], ssttt = parts[^1];
        if (mm.Length != 2 || !AllDigits(mm)) return false;
        if (ssttt.Length != 6 || ssttt[2] != '.' || !AllDigits(ssttt[..2]) || !AllDigits(ssttt[3..])) return false;
        int minutes = int.Parse(mm, CultureInfo.InvariantCulture), secs = int.Parse(ssttt[..2], CultureInfo.InvariantCulture);
        if (minutes > 59 || secs > 59) return false;
        seconds = hours * 3600 + minutes * 60 + secs + int.Parse(ssttt[3..], CultureInfo.InvariantCulture) / 1000.0;
        return true;
    }

    static int LineOf(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index; i++) if (text[i] == '\n' || text[i] == '\r' && (i + 1 >= text.Length || text[i + 1] != '\n')) line++;
        return line;
    }

        static bool AllDigits(string s) { foreach (char c in s) if (c is < '0' or > '9') return false; return s.Length > 0; }
    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
    static string Stamp(double s)
    {
        long ms = (long)Math.Round(s * 1000);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 3_600_000:00}:{ms / 60_000 % 60:00}:{ms / 1000 % 60:00}.{ms % 1000:000}");
    }
}

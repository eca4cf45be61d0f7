using System.Text;

namespace Cicerone.Platform.Captions;

/// <summary>
/// The transcript of a narration, found beside its clip (<see cref="CaptionFiles.ForNarration"/>):
/// timed cues from a WebVTT file, or a plain text shown whole. Reading never throws and never blocks
/// on a special file: a pipe, a device, a link loop, a huge or empty file gives no transcript and a
/// finding that says why. Read it off the UI thread (it touches the disk).
/// </summary>
public sealed record Transcript(string File, CaptionTrack Track, string Text, IReadOnlyList<CaptionFinding> Findings)
{
    /// <summary>Bytes of a plain text read and shown at most; the rest is left out.</summary>
    public const int MaxTextBytes = 64 * 1024;

    public static readonly Transcript None = new(null, null, null, Array.Empty<CaptionFinding>());

    /// <summary>True when there is something to show (cues or text).</summary>
    public bool Exists => Track is { Cues.Count: > 0 } || !string.IsNullOrWhiteSpace(Text);

    /// <summary>The transcript of the clip at <paramref name="mediaFile"/> in <paramref name="language"/>, or <see cref="None"/>
    /// (with findings when a file was there but could not be read). With <paramref name="within"/> (the
    /// content folder), a transcript whose links lead out of that folder is not read.</summary>
    public static Transcript For(string mediaFile, string language, string within = null)
    {
        var file = CaptionFiles.FirstExisting(CaptionFiles.ForNarration(mediaFile, language));
        if (file == null) return None;
        if (within != null && !FileNodes.IsWithin(within, file))
            return new Transcript(file, null, null, new[] { new CaptionFinding(0, "it leads outside the content folder and is not read") });
        return Read(file);
    }

    /// <summary>Reads one transcript file: WebVTT by its ".vtt" name, otherwise plain text.</summary>
    public static Transcript Read(string file)
    {
        if (file.EndsWith(".vtt", StringComparison.OrdinalIgnoreCase))
        {
            var track = WebVttReader.ReadFile(file);
            return new Transcript(file, track, null, track.Findings);
        }
        var findings = new List<CaptionFinding>();
        try
        {
            using var s = FileNodes.OpenRegular(file, long.MaxValue, "the transcript");
            var bytes = new byte[MaxTextBytes];
            int n = s.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            bool cut = n == bytes.Length && s.ReadByte() >= 0;
            return new Transcript(file, null, Decode(bytes.AsSpan(0, n), cut, findings), findings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new Transcript(file, null, null, new[] { new CaptionFinding(0, e.Message) });
        }
    }

    /// <summary>UTF-8 with bytes that are not replaced by U+FFFD, NUL characters too; a text cut at the
    /// limit ends at a whole character and says so.</summary>
    static string Decode(ReadOnlySpan<byte> bytes, bool cut, List<CaptionFinding> findings)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var decoder = new UTF8Encoding(false, false).GetDecoder();
        var chars = new char[bytes.Length + 1];
        int count = decoder.GetChars(bytes, chars, flush: !cut);
        var text = new StringBuilder(count);
        int line = 1;
        bool badBytes = false, nul = false;
        for (int i = 0; i < count; i++)
        {
            char c = chars[i];
            if (c == '\n') line++;
            if (c == '\uFFFD' && !badBytes) { badBytes = true; findings.Add(new CaptionFinding(line, "bytes that are not UTF-8 are shown as \uFFFD")); }
            if (c == '\0')
            {
                if (!nul) { nul = true; findings.Add(new CaptionFinding(line, "NUL characters are shown as \uFFFD")); }
                c = '\uFFFD';
            }
            if (c != '\r') text.Append(c);
        }
        if (cut) findings.Add(new CaptionFinding(line, $"the transcript is longer than {MaxTextBytes / 1024} KB: the rest is left out"));
        return text.ToString();
    }

    /// <summary>The one log line a transcript with findings gives: its file, the first finding's line
    /// and reason, and how many more there are; null when nothing was found wrong.</summary>
    public string LogLine()
    {
        if (Findings.Count == 0) return null;
        var first = Findings[0];
        string where = first.Line > 0 ? $", line {first.Line}" : "";
        string more = Findings.Count > 1 ? $" (and {Findings.Count - 1} more)" : "";
        return $"Transcript \"{File}\"{where}: {first.Message}{more}";
    }
}

using Cicerone.Platform;
using Cicerone.Platform.Captions;

namespace Cicerone.Tools;

/// <summary>
/// Captions of films and transcripts of narrations, for visitors who cannot hear them: each film and
/// narration a page plays is looked up in its page's language as the player looks it up. What lacks
/// them is told once per language (a guide often has them in one language only, and a line per file
/// would bury every other finding); a caption or transcript file that is there is read as the player
/// reads it, and what is wrong in it is told with its line.
/// </summary>
public sealed partial class ContentChecker
{
    const int NamedInSummary = 3, FindingsPerCaptionFile = 5;

    readonly Dictionary<string, SortedSet<string>> narrationsWithout = new(StringComparer.Ordinal);
    readonly Dictionary<string, SortedSet<string>> filmsWithout = new(StringComparer.Ordinal);
    readonly HashSet<(string lang, string media)> captionsLooked = new();
    readonly HashSet<string> captionFilesRead = new(StringComparer.Ordinal);

    /// <summary>A narration or film a page of <paramref name="lang"/> plays: are there words for it in that language?</summary>
    void NoteCaptions(string lang, string data, ResourceKind kind)
    {
        if (string.IsNullOrEmpty(data) || !ResourceStore.IsSafePath(data) || !Exists(data, kind)) return;
        if (kind == ResourceKind.Video && silentFilms.Contains(data)) return;
        var media = resources.Resolve(data, kind);
        if (media == null || !captionsLooked.Add((lang, media))) return;
        bool narration = kind == ResourceKind.Audio;
        var found = CaptionFiles.FirstExisting(narration ? CaptionFiles.ForNarration(media, lang) : CaptionFiles.ForFilm(media, lang));
        if (found == null)
        {
            var missing = narration ? narrationsWithout : filmsWithout;
            if (!missing.TryGetValue(lang, out var set)) missing[lang] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(data);
            return;
        }
        if (!captionFilesRead.Add(found)) return;
        if (found.EndsWith(".txt", StringComparison.Ordinal)) CheckTranscriptText(found);
        else CheckCaptionFile(found, narration ? "transcript" : "captions");
    }

    /// <summary>A WebVTT file read as the player reads it: a file that gives nothing to show is an error, a cue left out or shown oddly a warning.</summary>
    void CheckCaptionFile(string file, string what)
    {
        var rel = Relative(file);
        var track = WebVttReader.ReadFile(file);
        if (track.Cues.Count == 0)
        {
            var why = track.Findings.FirstOrDefault();
            if (why == null) report.Warning(rel, 0, $"the {what} hold no cues: nothing is shown");
            else report.Error(rel, why.Line, $"the {what} cannot be shown: {why.Message}");
            return;
        }
        foreach (var f in track.Findings.Take(FindingsPerCaptionFile)) report.Warning(rel, f.Line, $"{what}: {f.Message}");
        int more = track.Findings.Count - FindingsPerCaptionFile;
        if (more > 0) report.Warning(rel, track.Findings[FindingsPerCaptionFile].Line, $"{what}: {more} more {Plural(more, "fault")} after these");
    }

    /// <summary>A plain-text transcript is shown whole; it must be a regular file of a bounded size.</summary>
    void CheckTranscriptText(string file)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(FileNodes.ReadRegularText(file, WebVttReader.MaxBytes, "the transcript")))
                report.Warning(Relative(file), 0, "the transcript is blank: nothing is shown");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            report.Error(Relative(file), 0, $"the transcript cannot be shown: {e.Message}");
        }
    }

    /// <summary>One line per language that lacks captions or transcripts, naming the first few.</summary>
    void ReportMissingCaptions()
    {
        foreach (var lang in languages)
        {
            var parts = new List<string>();
            if (narrationsWithout.TryGetValue(lang, out var n))
                parts.Add($"{n.Count} {Plural(n.Count, "narration")} without a transcript ({FirstFew(n)})");
            if (filmsWithout.TryGetValue(lang, out var f))
                parts.Add($"{f.Count} {Plural(f.Count, "film")} without captions ({FirstFew(f)})");
            if (parts.Count == 0) continue;
            report.Warning($"data/{lang}", 0,
                $"{lang}: {string.Join(", ", parts)}; visitors who cannot hear them miss what they say: put NAME.{lang}.vtt beside each (or NAME.{lang}.txt beside a narration)");
        }
    }

    static string FirstFew(IReadOnlyCollection<string> names)
    {
        var shown = string.Join(", ", names.Take(NamedInSummary));
        return names.Count > NamedInSummary ? $"{shown} and {names.Count - NamedInSummary} more" : shown;
    }
}

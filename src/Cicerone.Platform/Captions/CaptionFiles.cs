namespace Cicerone.Platform.Captions;

/// <summary>Where the captions of a film and the transcript of a narration are found: beside the
/// media file, under its name. The visitor's language comes first, then the file without a
/// language (for a narration in a language folder that file already is in that language).
/// Films take WebVTT only; narrations may also have a plain text, shown whole.</summary>
public static class CaptionFiles
{
    /// <summary>The caption files to try for a film, best first.</summary>
    public static IReadOnlyList<string> ForFilm(string mediaFile, string language) =>
        Candidates(mediaFile, language, ".vtt");

    /// <summary>The transcript files to try for a narration, best first: WebVTT before plain text.</summary>
    public static IReadOnlyList<string> ForNarration(string mediaFile, string language) =>
        Candidates(mediaFile, language, ".vtt", ".txt");

    /// <summary>The first candidate that is a regular file (links followed), or null.</summary>
    public static string FirstExisting(IEnumerable<string> candidates)
    {
        foreach (var file in candidates)
        {
            try
            {
                var info = new FileInfo(file);
                if (!info.Exists) continue;
                if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true }) continue;
                return file;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    static IReadOnlyList<string> Candidates(string mediaFile, string language, params string[] extensions)
    {
        if (string.IsNullOrEmpty(mediaFile)) return Array.Empty<string>();
        string folder = Path.GetDirectoryName(mediaFile) ?? "";
        string name = Path.GetFileNameWithoutExtension(mediaFile);
        if (name.Length == 0) return Array.Empty<string>();
        bool hasLanguage = IsLanguageCode(language);
        var list = new List<string>(extensions.Length * 2);
        foreach (var ext in extensions)
        {
            if (hasLanguage) list.Add(Path.Combine(folder, name + "." + language + ext));
            list.Add(Path.Combine(folder, name + ext));
        }
        return list;
    }

    /// <summary>A language as the content folders name it ("en", "de", "rs", "zh-Hant"): letters,
    /// digits and dashes, so it can never step out of the media's folder.</summary>
    public static bool IsLanguageCode(string language) =>
        !string.IsNullOrEmpty(language) && language.Length <= 16 &&
        language.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-');
}

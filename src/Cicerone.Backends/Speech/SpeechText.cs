using System.Text;
using System.Text.RegularExpressions;

namespace Cicerone.Backends.Speech;

/// <summary>
/// What is handed to a voice: the text cleaned (control characters out, whitespace as single
/// spaces, at most <see cref="MaxChars"/> characters) and the content's language as the voice
/// wants it (the guide's "rs" is Serbian, "sr"; espeak-ng speaks Chinese as "cmn").
/// </summary>
public static partial class SpeechText
{
    public const int MaxChars = 2000;

    public static string Clean(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxChars));
        bool space = false;
        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) { space = sb.Length > 0; continue; }
            if (sb.Length >= MaxChars) break;
            if (space) { sb.Append(' '); space = false; }
            sb.Append(ch);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }

    [GeneratedRegex("^[a-z]{2,3}([-_][A-Za-z0-9]{1,8})?$")]
    private static partial Regex LanguageShape();

    /// <summary>The language as an ISO code for speech-dispatcher; anything that is not a language code is English.</summary>
    public static string Language(string language)
    {
        var l = (language ?? "").Trim().ToLowerInvariant();
        if (!LanguageShape().IsMatch(l)) return "en";
        l = l.Replace('_', '-');
        return l == "rs" ? "sr" : l;
    }

    /// <summary>The espeak-ng voice for a language.</summary>
    public static string EspeakVoice(string language)
    {
        var l = Language(language);
        return l.StartsWith("zh", StringComparison.Ordinal) ? "cmn" : l;
    }
}

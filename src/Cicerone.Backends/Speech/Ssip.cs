using System.Text;

namespace Cicerone.Backends.Speech;

/// <summary>
/// The text of speech-dispatcher's protocol (SSIP) the guide sends: commands end in CR LF; a
/// message follows SPEAK as lines, a line that starts with a dot gets a second dot, and a line
/// with a single dot ends it. Replies are lines "NNN-text" and a last "NNN text"; 2xx is success.
/// </summary>
public static class Ssip
{
    public const string Eol = "\r\n";

    public static string Hello(string clientName) => $"SET SELF CLIENT_NAME {Sanitize(clientName)}{Eol}";
    public const string Cancel = "CANCEL SELF" + Eol;
    public static string SetLanguage(string language) => $"SET SELF LANGUAGE {SpeechText.Language(language)}{Eol}";
    public const string Speak = "SPEAK" + Eol;
    public const string Quit = "QUIT" + Eol;

    /// <summary>The message body after SPEAK, its end mark included.</summary>
    public static string Message(string text)
    {
        var clean = SpeechText.Clean(text);
        var sb = new StringBuilder(clean.Length + 8);
        if (clean.StartsWith('.')) sb.Append('.');
        sb.Append(clean).Append(Eol).Append('.').Append(Eol);
        return sb.ToString();
    }

    /// <summary>A client name of the form user:program:part with nothing a command line could be split at.</summary>
    static string Sanitize(string s)
    {
        var sb = new StringBuilder();
        foreach (var ch in s ?? "") if (char.IsAsciiLetterOrDigit(ch) || ch is ':' or '_' or '-') sb.Append(ch);
        return sb.Length == 0 ? "unknown:cicerone:main" : sb.ToString();
    }

    /// <summary>The reply code of the last line of a reply ("225 OK MESSAGE QUEUED" → 225), or -1 when the line is not one.</summary>
    public static int Code(string line)
        => line != null && line.Length >= 4 && line[3] == ' ' && int.TryParse(line.AsSpan(0, 3), out int c) ? c : -1;

    /// <summary>True for a line that continues a reply ("225-17").</summary>
    public static bool Continues(string line) => line != null && line.Length >= 4 && line[3] == '-' && char.IsAsciiDigit(line[0]);
}

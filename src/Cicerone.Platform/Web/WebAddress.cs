namespace Cicerone.Platform;

/// <summary>
/// Web addresses from documents, checked once and handed on in the checked form: what a browser
/// is given is the parsed absolute address, never the text as written, so a line feed, a NUL or a
/// direction mark cannot make the opener read something else than what was checked.
/// </summary>
public static class WebAddress
{
    /// <summary>Longest address handed on; longer ones are refused.</summary>
    public const int MaxLength = 8 * 1024;

    /// <summary>The http or https address in <paramref name="text"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static string Parse(string text, out string problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "the address is empty"; return null; }
        if (text.Length > MaxLength) { problem = $"the address is longer than {MaxLength} characters"; return null; }
        // Spaces around an address are a writing slip; anything invisible inside one is refused.
        var trimmed = text.Trim(' ');
        foreach (char c in trimmed)
        {
            if (char.IsControl(c) || IsFormatControl(c) || char.IsWhiteSpace(c))
            {
                problem = $"the address holds the invisible character U+{(int)c:X4}";
                return null;
            }
        }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = "it is not an http or https address";
            return null;
        }
        if (uri.UserInfo.Length > 0) { problem = "the address carries a user name or password"; return null; }
        if (string.IsNullOrEmpty(uri.Host)) { problem = "the address names no host"; return null; }
        var absolute = uri.AbsoluteUri;
        if (absolute.Length > MaxLength) { problem = $"the address is longer than {MaxLength} characters"; return null; }
        return absolute;
    }

    /// <summary>True for an address <see cref="Parse"/> accepts.</summary>
    public static bool IsValid(string text) => Parse(text, out _) != null;

    /// <summary>An address as a log line shows it: one line, controls as "?", cut to 200 characters.</summary>
    public static string Shown(string text)
    {
        if (text == null) return "";
        var s = new string(text.Take(200).Select(c => char.IsControl(c) || IsFormatControl(c) ? '?' : c).ToArray());
        return text.Length > 200 ? s + "..." : s;
    }

    /// <summary>Direction marks and other invisible format characters (U+200E, U+202E, U+2066, U+FEFF...).</summary>
    static bool IsFormatControl(char c) => char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
}

/*
 * Makes a cue's payload drawable in one pass from left to right: tags are dropped, references
 * replaced and other characters copied. Resolved characters go straight to the output and are not
 * scanned again, so "&lt;b&gt;" shows as the text "<b>" and does not become a tag.
 */
using System.Globalization;
using System.Text;

namespace Cicerone.Platform.Captions;

/// <summary>A cue's text as it is drawn: WebVTT markup taken out, character references resolved.</summary>
public static class CueText
{
    /// <summary>
    /// The comparison is case-sensitive, so "&lt;B&gt;" is reported as unknown.
    /// </summary>
    static readonly HashSet<string> KnownTags = new(StringComparer.Ordinal) { "b", "i", "u", "c", "v", "lang", "ruby", "rt" };

    /// <summary>The plain text, the speaker of the first &lt;v&gt; tag (or null), and the first tag that
    /// is not WebVTT markup (or null; it is dropped like the others).</summary>
    public static (string Text, string Voice, string Unknown) Plain(string payload)
    {
        var text = new StringBuilder(payload.Length);
        string voice = null, unknown = null;
        int i = 0;
        while (i < payload.Length)
        {
            char c = payload[i];
            if (c == '<')
            {
                // A '<' that is never closed takes the rest of the payload with it.
                int close = payload.IndexOf('>', i + 1);
                string tag = close < 0 ? payload[(i + 1)..] : payload[(i + 1)..close];
                i = close < 0 ? payload.Length : close + 1;
                if (tag.StartsWith('/')) continue;
                // Timestamps inside a cue are dropped without being reported as unknown tags.
                if (tag.Length > 0 && char.IsAsciiDigit(tag[0]) && WebVttReader.TryTimestamp(tag, out _)) continue;
                string name = TagName(tag);
                if (name == "v" && voice == null)
                {
                    // The speaker is what follows the first blank, so "v.loud Mary" gives "Mary";
                    // the classes before it are ignored.
                    int space = tag.IndexOfAny(new[] { ' ', '\t' });
                    if (space >= 0) voice = tag[(space + 1)..].Trim();
                }
                else if (!KnownTags.Contains(name)) unknown ??= name.Length > 20 ? name[..20] : name;
                continue;
            }
            if (c == '&' && TryReference(payload, i, out string resolved, out int length))
            {
                text.Append(resolved);
                i += length;
                continue;
            }
            // An '&' that starts no known reference lands here too and stays as typed.
            text.Append(c);
            i++;
        }
        return (text.ToString(), string.IsNullOrEmpty(voice) ? null : voice, unknown);
    }

    static string TagName(string tag)
    {
        int end = 0;
        while (end < tag.Length && tag[end] is not (' ' or '\t' or '.' or '\n')) end++;
        return tag[..end];
    }

    static bool TryReference(string s, int at, out string resolved, out int length)
    {
        resolved = null;
        length = 0;
        // The ';' must be among the 12 characters after the '&'; the smaller bound keeps the
        // search inside the string near its end.
        int semi = s.IndexOf(';', at + 1, Math.Min(12, s.Length - at - 1));
        if (semi < 0) return false;
        string name = s[(at + 1)..semi];
        // Counts both the '&' and the ';', so "&amp;" is 5.
        length = semi - at + 1;
        resolved = name switch
        {
            "amp" => "&", "lt" => "<", "gt" => ">", "quot" => "\"", "apos" => "'",
            "nbsp" => "\u00A0", "lrm" => "\u200E", "rlm" => "\u200F",
            _ => Numeric(name),
        };
        return resolved != null;
    }

    static string Numeric(string name)
    {
        if (name.Length < 2 || name[0] != '#') return null;
        bool hex = name[1] is 'x' or 'X';
        string digits = hex ? name[2..] : name[1..];
        // Signs, blanks and decimal numbers too large for an int fail here, which leaves the
        // reference as literal text.
        if (!int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return null;
        // ConvertFromUtf32 throws on surrogates and values past 0x10FFFF, so these become U+FFFD.
        // Eight hex digits can parse as a negative int, e.g. FFFFFFFF as -1, which the lower bound
        // catches.
        if (code is <= 0 or > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF) return "\uFFFD";
        return char.ConvertFromUtf32(code);
    }
}

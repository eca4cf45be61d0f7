using System.Text;

namespace Cicerone;

/// <summary>
/// Turns the square-bracket markup of page documents into the angle-bracket tags that rich-text
/// labels render.
///
/// Bold and italic tags are replaced everywhere. Size and colour tags are converted within one span
/// each: from the first well-formed opening tag to the last closing tag of the whole text, every
/// square bracket in that span becomes an angle bracket. That is what a greedy
/// "[size=N](anything)[/size]" pattern selects; it is found here by hand so that the time stays
/// linear in the text length whatever the input (a backtracking engine is quadratic on many
/// unclosed opening tags).
/// </summary>
public static class BBCodeHelper
{
    static readonly (string find, string replace)[] emphasis =
    {
        ("[b]", "<b>"), ("[/b]", "</b>"), ("[B]", "<B>"), ("[/B]", "</B>"),
        ("[i]", "<i>"), ("[/i]", "</i>"), ("[I]", "<I>"), ("[/I]", "</I>"),
    };

    public static string BBCodeToRTF(string text)
    {
        if (text == null) return "";
        foreach (var (find, replace) in emphasis)
            text = text.Replace(find, replace, StringComparison.Ordinal);
        text = ConvertSpan(text, "[size=", IsDecimalDigit, "[/size]");
        text = ConvertSpan(text, "[color=#", IsHexDigit, "[/color]");
        return text;
    }

    static bool IsDecimalDigit(char c) => c is >= '0' and <= '9';
    static bool IsHexDigit(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    /// <summary>
    /// Converts the brackets of the span that runs from the first opening tag (prefix, one or more
    /// value characters, "]") to the end of the last closing tag after it; returns the text unchanged
    /// when there is no such span.
    /// </summary>
    static string ConvertSpan(string text, string prefix, Func<char, bool> isValueChar, string closing)
    {
        int last = text.LastIndexOf(closing, StringComparison.Ordinal);
        if (last < 0) return text;
        int openEnd = FirstOpeningTagEnd(text, prefix, isValueChar, out int start);
        // A tag cannot start inside an earlier one (its only "[" is its first character), so a later
        // opening tag ends later too: when the first one has no closing tag after it, none has.
        if (start < 0 || openEnd > last) return text;
        int end = last + closing.Length;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, start);
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            sb.Append(c == '[' ? '<' : c == ']' ? '>' : c);
        }
        sb.Append(text, end, text.Length - end);
        return sb.ToString();
    }

    /// <summary>Index just past the first well-formed opening tag, with its start in <paramref name="start"/> (-1 when none).</summary>
    static int FirstOpeningTagEnd(string text, string prefix, Func<char, bool> isValueChar, out int start)
    {
        int from = 0;
        while (from <= text.Length - prefix.Length)
        {
            int p = text.IndexOf(prefix, from, StringComparison.Ordinal);
            if (p < 0) break;
            int i = p + prefix.Length;
            while (i < text.Length && isValueChar(text[i])) i++;
            if (i > p + prefix.Length && i < text.Length && text[i] == ']')
            {
                start = p;
                return i + 1;
            }
            // The value characters hold no "[", so the next candidate starts at i or later.
            from = Math.Max(i, p + 1);
        }
        start = -1;
        return -1;
    }
}

using System.Text;
using Cicerone.Platform;

namespace Cicerone.Backends.Accessibility;

/// <summary>
/// The text side of AT-SPI objects: names, and the Text interface's offsets, which count
/// characters (code points), and its boundaries (characters, words, sentences, lines).
/// </summary>
public static class AtspiText
{
    public static string NameOf(AtspiTree tree, AtspiNode node)
        => node.IsRoot ? tree.ApplicationName : node.IsFrame ? tree.Snapshot.Title : node.Item.Name;

    /// <summary>The characters of the object's text, one code point each.</summary>
    public static int[] CodePoints(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    public static string Slice(int[] chars, int start, int end)
    {
        (start, end) = Clamp(chars.Length, start, end);
        var sb = new StringBuilder(end - start);
        for (int i = start; i < end; i++) sb.Append(char.ConvertFromUtf32(chars[i]));
        return sb.ToString();
    }

    /// <summary>A range inside the text; an end of -1 (or past the text) is the text's end, a start past the end is empty there.</summary>
    public static (int start, int end) Clamp(int length, int start, int end)
    {
        if (end < 0 || end > length) end = length;
        start = Math.Clamp(start, 0, end);
        return (start, end);
    }

    public enum Unit { Char, Word, Sentence, Line, Paragraph }

    /// <summary>
    /// The range of the unit around <paramref name="offset"/>: a character, a word with the spaces
    /// after it, a sentence with its end mark and spaces, a line or a paragraph (to its line end).
    /// </summary>
    public static (int start, int end) RangeAt(int[] chars, int offset, Unit unit)
    {
        int n = chars.Length;
        if (n == 0) return (0, 0);
        offset = Math.Clamp(offset, 0, n - 1);
        switch (unit)
        {
            case Unit.Char:
                return (offset, offset + 1);
            case Unit.Word:
            {
                int s = offset;
                while (s > 0 && !IsSpace(chars[s - 1]) && !IsSpace(chars[s])) s--;
                while (s > 0 && IsSpace(chars[s]) && IsSpace(chars[s - 1])) s--;
                if (IsSpace(chars[s])) { while (s > 0 && !IsSpace(chars[s - 1])) s--; }
                int e = s;
                while (e < n && !IsSpace(chars[e])) e++;
                while (e < n && IsSpace(chars[e]) && chars[e] != '\n') e++;
                return (s, e);
            }
            case Unit.Sentence:
            {
                int s = offset;
                while (s > 0 && !EndsSentence(chars, s)) s--;
                int e = offset;
                while (e < n && !EndsSentence(chars, e)) e++;
                return (s, e);
            }
            default:
            {
                int s = offset;
                while (s > 0 && chars[s - 1] != '\n') s--;
                int e = offset;
                while (e < n && chars[e] != '\n') e++;
                if (e < n) e++;
                return (s, e);
            }
        }
    }

    static bool IsSpace(int c) => c < 0x10000 && char.IsWhiteSpace((char)c);

    /// <summary>True when a sentence ends just before <paramref name="i"/>: after an end mark and the spaces that follow it, or after a line end.</summary>
    static bool EndsSentence(int[] chars, int i)
    {
        if (i <= 0 || i >= chars.Length) return true;
        if (IsSpace(chars[i])) return false;
        int j = i - 1;
        if (chars[j] == '\n') return true;
        if (!IsSpace(chars[j])) return false;
        while (j > 0 && IsSpace(chars[j])) j--;
        return chars[j] is '.' or '!' or '?' or '。' or '！' or '？' or '؟';
    }

    /// <summary>AT-SPI's boundary types (GetTextAtOffset) as units; unknown values count as characters.</summary>
    public static Unit FromBoundary(uint boundary) => boundary switch
    {
        1 or 2 => Unit.Word,
        3 or 4 => Unit.Sentence,
        5 or 6 => Unit.Line,
        _ => Unit.Char,
    };

    /// <summary>AT-SPI's granularities (GetStringAtOffset) as units.</summary>
    public static Unit FromGranularity(uint granularity) => granularity switch
    {
        1 => Unit.Word,
        2 => Unit.Sentence,
        3 => Unit.Line,
        4 => Unit.Paragraph,
        _ => Unit.Char,
    };
}

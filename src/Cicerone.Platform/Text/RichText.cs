using System.Globalization;

namespace Cicerone.Platform;

/// <summary>A run of label text drawn in one style: a slice of the label's string.</summary>
internal struct StyledSpan
{
    public int start, length;
    public FontStyle style;
    /// <summary>Font size in canvas units.</summary>
    public float size;
    public Color color;
    /// <summary>False: the run takes the label's colour.</summary>
    public bool hasColor;
}

/// <summary>
/// Splits label text into styled runs. With rich text on, the tags are &lt;b&gt; &lt;i&gt; (also written
/// &lt;B&gt; &lt;I&gt;), &lt;size=N&gt; with N in canvas units and &lt;color=#rgb|#rgba|#rrggbb|#rrggbbaa&gt;, each
/// with its closing tag; they nest, and an unclosed tag runs to the end. Anything else in angle
/// brackets, a malformed tag or a closing tag with nothing open stays in the text as written.
/// One pass over the text; a tag candidate is at most <see cref="MaxTagLength"/> characters, so the
/// cost is linear in the text length.
/// </summary>
internal static class RichText
{
    public const int MaxTagLength = 24;
    const float MaxSize = 1000f;

    enum TagKind { None, Bold, Italic, Size, Color }

    public static void Parse(string text, bool rich, FontStyle baseStyle, float baseSize, List<StyledSpan> spans)
        => Parse(text, rich, baseStyle, baseSize, spans, 0, baseStyle, false);

    /// <summary>
    /// As above; a plain text's first line (when a line break follows it) is a heading in
    /// <paramref name="leadSize"/> and <paramref name="leadStyle"/> when <paramref name="leadSize"/> is positive;
    /// with <paramref name="leadAlone"/> a text of one line is all heading.
    /// </summary>
    public static void Parse(string text, bool rich, FontStyle baseStyle, float baseSize, List<StyledSpan> spans, float leadSize, FontStyle leadStyle, bool leadAlone)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!rich && leadSize > 0)
        {
            int nl = text.IndexOf('\n');
            if (nl < 0 && leadAlone) nl = text.Length;
            // A CR LF line end stays whole in the body run, so it breaks the line once.
            if (nl > 0 && text[nl - 1] == '\r') nl--;
            if (nl > 0 && text.AsSpan(0, nl).Trim().Length > 0)
            {
                spans.Add(new StyledSpan { start = 0, length = nl, style = leadStyle, size = Math.Min(leadSize, MaxSize) });
                if (nl < text.Length) spans.Add(new StyledSpan { start = nl, length = text.Length - nl, style = baseStyle, size = baseSize });
                return;
            }
        }
        if (!rich)
        {
            spans.Add(new StyledSpan { start = 0, length = text.Length, style = baseStyle, size = baseSize });
            return;
        }
        int bold = 0, italic = 0;
        List<float> sizes = null;
        List<Color> colors = null;
        int segStart = 0, n = text.Length;
        for (int i = 0; i < n; i++)
        {
            if (text[i] != '<') continue;
            int close = -1, limit = Math.Min(n, i + 2 + MaxTagLength);
            for (int j = i + 1; j < limit; j++)
            {
                char c = text[j];
                if (c == '>') { close = j; break; }
                if (c == '<') break;
            }
            if (close < 0) continue;
            if (!TryReadTag(text.AsSpan(i + 1, close - i - 1), out var kind, out bool closing, out float size, out Color color)) continue;
            if (closing)
            {
                int open = kind switch { TagKind.Bold => bold, TagKind.Italic => italic, TagKind.Size => sizes?.Count ?? 0, _ => colors?.Count ?? 0 };
                if (open == 0) continue;
            }
            Emit(spans, segStart, i - segStart, baseStyle, baseSize, bold, italic, sizes, colors);
            segStart = close + 1;
            i = close;
            switch (kind)
            {
                case TagKind.Bold: bold += closing ? -1 : 1; break;
                case TagKind.Italic: italic += closing ? -1 : 1; break;
                case TagKind.Size:
                    if (closing) sizes.RemoveAt(sizes.Count - 1); else (sizes ??= new()).Add(size);
                    break;
                case TagKind.Color:
                    if (closing) colors.RemoveAt(colors.Count - 1); else (colors ??= new()).Add(color);
                    break;
            }
        }
        Emit(spans, segStart, n - segStart, baseStyle, baseSize, bold, italic, sizes, colors);
    }

    static void Emit(List<StyledSpan> spans, int start, int length, FontStyle baseStyle, float baseSize,
        int bold, int italic, List<float> sizes, List<Color> colors)
    {
        if (length <= 0) return;
        var span = new StyledSpan
        {
            start = start, length = length,
            style = baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0),
            size = sizes is { Count: > 0 } ? sizes[^1] : baseSize,
        };
        if (colors is { Count: > 0 }) { span.color = colors[^1]; span.hasColor = true; }
        spans.Add(span);
    }

    static bool TryReadTag(ReadOnlySpan<char> tag, out TagKind kind, out bool closing, out float size, out Color color)
    {
        kind = TagKind.None; size = 0; color = default;
        closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];
        if (tag is "b" or "B") { kind = TagKind.Bold; return true; }
        if (tag is "i" or "I") { kind = TagKind.Italic; return true; }
        if (closing)
        {
            if (tag is "size") { kind = TagKind.Size; return true; }
            if (tag is "color") { kind = TagKind.Color; return true; }
            return false;
        }
        if (tag.StartsWith("size="))
        {
            var num = tag[5..];
            if (num.Length == 0 || !char.IsAsciiDigit(num[0])) return false;
            foreach (char c in num) if (!char.IsAsciiDigit(c) && c != '.') return false;
            if (!float.TryParse(num, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size)) return false;
            size = Math.Min(size, MaxSize);
            kind = TagKind.Size;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!Color.TryParseHex(tag[6..].ToString(), out color)) return false;
            kind = TagKind.Color;
            return true;
        }
        return false;
    }
}

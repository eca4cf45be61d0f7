using System.Text.RegularExpressions;

namespace Cicerone.Tools.Translate;

/// <summary>A piece of a text: words a translator changes, or a code (markup, a separator) that must
/// come through unchanged, numbered in the order it appears.</summary>
public readonly record struct TextPiece(string Value, int Code)
{
    public bool IsCode => Code > 0;
}

/// <summary>
/// The codes inside a document text that a translation must keep: the square-bracket markup of
/// paragraphs ([b], [/i], [size=46], [color=#aa0000] ...), and in the guide's own texts the
/// braces a number goes into ({seconds}, {0}). (The "~" between a list entry's title and
/// its line below is the translator's to keep or drop: languages differ in it.) Translation files carry them as placeholders; on the way back the codes come
/// from the document itself, so nothing a translation file says can add markup.
/// </summary>
public static partial class TextCodes
{
    [GeneratedRegex(@"\[/?(?:[bBiIuU]|size(?:=\d{1,4})?|color(?:=#[0-9A-Fa-f]{3,8})?)\]")]
    private static partial Regex Markup();

    /// <summary>The application's and the kiosk's own texts: their braces too ({seconds}, {0}).</summary>
    [GeneratedRegex(@"\[/?(?:[bBiIuU]|size(?:=\d{1,4})?|color(?:=#[0-9A-Fa-f]{3,8})?)\]|\{[A-Za-z0-9_]{1,32}\}")]
    private static partial Regex OwnMarkup();

    static Regex For(string element) => element == OwnTexts.Element ? OwnMarkup() : Markup();

    public static IReadOnlyList<TextPiece> Split(string text, string element)
    {
        var pieces = new List<TextPiece>();
        int at = 0, code = 0;
        foreach (Match m in For(element).Matches(text))
        {
            if (m.Index > at) pieces.Add(new TextPiece(text[at..m.Index], 0));
            pieces.Add(new TextPiece(m.Value, ++code));
            at = m.Index + m.Length;
        }
        if (text.Length > at) pieces.Add(new TextPiece(text[at..], 0));
        return pieces;
    }

    /// <summary>A translation's pieces with each code numbered as the same code of the source is,
    /// so codes the translator moved ({1} before {0}) keep their meaning on the way back. A code the
    /// source lacks gets a number of its own, which an import refuses.</summary>
    public static IReadOnlyList<TextPiece> SplitLike(string target, string source, string element)
    {
        var free = Split(source, element).Where(p => p.IsCode).ToList();
        int next = free.Count;
        return Split(target, element).Select(p =>
        {
            if (!p.IsCode) return p;
            int at = free.FindIndex(c => c.Value == p.Value);
            if (at < 0) return new TextPiece(p.Value, ++next);
            var code = free[at].Code;
            free.RemoveAt(at);
            return new TextPiece(p.Value, code);
        }).ToList();
    }

    /// <summary>True when words (not codes) hold something that reads as markup: a translation must
    /// use the placeholders instead.</summary>
    public static bool LooksLikeMarkup(string words, string element) => For(element).IsMatch(words);
}

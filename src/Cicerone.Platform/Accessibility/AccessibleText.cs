using System.Text;

namespace Cicerone.Platform;

/// <summary>The words a visitor sees in labels, as a screen reader should get them: tags taken out, whitespace as one line where a name needs it.</summary>
public static class AccessibleText
{
    /// <summary>A label's text as shown: rich-text tags taken out, cut where the label cuts it.</summary>
    public static string Plain(TextLabel label)
    {
        var t = label.text ?? "";
        if (t.Length > TextLabel.MaxShownChars) t = t[..TextLabel.MaxShownChars];
        if (!label.richText || t.IndexOf('<') < 0) return t.Trim();
        var spans = new List<StyledSpan>();
        RichText.Parse(t, true, label.fontStyle, label.fontSize, spans);
        var sb = new StringBuilder(t.Length);
        foreach (var s in spans) sb.Append(t, s.start, s.length);
        return sb.ToString().Trim();
    }

    /// <summary>The texts of the labels shown in a view and its descendants, one a line, in tree order (decoration left out).</summary>
    public static string Inside(View v)
    {
        var sb = new StringBuilder();
        Append(v, sb);
        return sb.ToString();
    }

    static void Append(View v, StringBuilder sb)
    {
        if (!v.ActiveSelf || v.GetComponent<Accessible>() is { hidden: true }) return;
        if (v.GetComponent<TextLabel>() is { enabled: true } label)
        {
            var t = Plain(label);
            if (t.Length > 0) { if (sb.Length > 0) sb.Append('\n'); sb.Append(t); }
        }
        foreach (var c in v.Children) Append(c, sb);
    }

    /// <summary>
    /// What a screen reader reads for a picture of a document: the caption or title the document gives
    /// it (its description, shown under a paragraph picture and on the gallery's bar), on one line;
    /// "" when the document gives none, and the picture then has no name of its own.
    /// </summary>
    public static string OfPicture(string description) => OneLine(description);

    /// <summary>The text on one line: line ends and runs of whitespace become one space.</summary>
    public static string OneLine(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        bool space = false;
        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch)) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(ch);
        }
        return sb.ToString();
    }
}

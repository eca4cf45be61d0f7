/*
 * Supplies the display panel's captions by pairing key names with record members purely by
 * position. Entries turns the built-in table into one entry per key, while For resolves each key
 * through ContentWords instead of reading that table itself.
 */
namespace Cicerone;

/// <summary>The display panel's texts in the sample guide's languages, with English for any other;
/// the content's data/words overrides them (<see cref="ContentWords"/>).</summary>
public sealed record DisplayWords(string Title, string TextSize, string Contrast, string Standard, string High,
    string Motion, string Full, string Reduced, string Close)
{
    /// <summary>
    /// The "en" row must stay: Entries indexes it directly for its descriptions and would throw
    /// without it.
    /// </summary>
    static readonly Dictionary<string, DisplayWords> byLanguage = new()
    {
        ["en"] = new("Display", "Text size", "Contrast", "Standard", "High", "Motion", "Full", "Reduced", "Close"),
        ["de"] = new("Anzeige", "Schriftgröße", "Kontrast", "Normal", "Hoch", "Bewegung", "Voll", "Reduziert", "Schließen"),
        ["rs"] = new("Prikaz", "Veličina teksta", "Kontrast", "Običan", "Visok", "Pokret", "Pun", "Smanjen", "Zatvori"),
        ["ar"] = new("العرض", "حجم النص", "التباين", "عادي", "عالٍ", "الحركة", "كاملة", "مخفّفة", "إغلاق"),
        ["zh"] = new("显示", "文字大小", "对比度", "标准", "高", "动画", "完整", "减少", "关闭"),
    };

    /// <summary>
    /// Same order as the record's parameters and Texts; a swap still compiles but puts captions on
    /// the wrong controls.
    /// </summary>
    static readonly string[] fields = { "title", "textSize", "contrast", "standard", "high", "motion", "full", "reduced", "close" };

    static string[] Texts(DisplayWords w) => new[] { w.Title, w.TextSize, w.Contrast, w.Standard, w.High, w.Motion, w.Full, w.Reduced, w.Close };

    /// <summary>The panel's words in a language: the content's (data/words), else the built-in ones.</summary>
    public static DisplayWords For(string language)
    {
        // Each key falls back separately, so one panel can mix content words, built-in words and
        // English.
        var t = fields.Select(f => ContentWords.Text("display/" + f, language)).ToArray();
        return new(t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7], t[8]);
    }

    internal static IEnumerable<BuiltInWords.Entry> Entries()
    {
        var languages = byLanguage.Keys.ToList();
        for (int i = 0; i < fields.Length; i++)
        {
            int at = i;
            // For i = 1 the key is "display/textSize", with "Text size" under "en" and
            // "Schriftgröße" under "de".
            yield return new($"display/{fields[i]}", $"The display panel (Aa, on the language page): \"{Texts(byLanguage["en"])[i]}\".",
                languages.ToDictionary(l => l, l => Texts(byLanguage[l])[at], StringComparer.Ordinal));
        }
    }
}

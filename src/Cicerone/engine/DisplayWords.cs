namespace Cicerone;

/// <summary>The display panel's texts in the sample guide's languages, with English for any other.</summary>
public sealed record DisplayWords(string Title, string TextSize, string Contrast, string Standard, string High,
    string Motion, string Full, string Reduced, string Close)
{
    static readonly Dictionary<string, DisplayWords> byLanguage = new()
    {
        ["en"] = new("Display", "Text size", "Contrast", "Standard", "High", "Motion", "Full", "Reduced", "Close"),
        ["de"] = new("Anzeige", "Schriftgröße", "Kontrast", "Normal", "Hoch", "Bewegung", "Voll", "Reduziert", "Schließen"),
        ["rs"] = new("Prikaz", "Veličina teksta", "Kontrast", "Običan", "Visok", "Pokret", "Pun", "Smanjen", "Zatvori"),
        ["ar"] = new("العرض", "حجم النص", "التباين", "عادي", "عالٍ", "الحركة", "كاملة", "مخفّفة", "إغلاق"),
        ["zh"] = new("显示", "文字大小", "对比度", "标准", "高", "动画", "完整", "减少", "关闭"),
    };

    public static DisplayWords For(string language) =>
        language != null && byLanguage.TryGetValue(language, out var w) ? w : byLanguage["en"];
}

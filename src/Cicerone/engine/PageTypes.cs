namespace Cicerone;

/// <summary>The page types and the action words that are not page types.</summary>
public static class PageTypes
{
    /// <summary>The action words that do not open a page (from the dispatcher's vocabulary, <see cref="LoadData.ActionWords"/>).</summary>
    public static readonly IReadOnlySet<string> NonPageWords = LoadData.ActionWords
        .Where(w => !LoadData.OpensPage(w.Value)).Select(w => w.Key).ToHashSet(StringComparer.Ordinal);

    public static bool IsNonPageWord(string word) => word != null && NonPageWords.Contains(word);

    public static bool IsMap(string pageType) => pageType is "map" or "map 1" or "map 2" or "map 3";

    /// <summary>The page class that a page type reads its document into, or null when it has none.</summary>
    public static Type ClassFor(string pageType) => pageType switch
    {
        "main" or "impressum" => typeof(MainScene),
        "list" => typeof(ListScene),
        "info" => typeof(InfoScene),
        "infoAlt" => typeof(InfoAltScene),
        "infoFinal" => typeof(InfoFinalScene),
        "infoFinaldarvelo" => typeof(InfoFinaldarveloScene),
        "gallery" => typeof(GalleryScene),
        "map" or "map 1" or "map 2" or "map 3" => typeof(MapScene),
        "model" => typeof(ModelScene),
        "AR" => typeof(ARScene),
        "keypad" => typeof(KeypadScene),
        "tour" => typeof(TourScene),
        _ => null,
    };
}

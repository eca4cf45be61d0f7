namespace Cicerone.Platform;

/// <summary>Which languages are written right to left: the one rule pages and text both ask.</summary>
public static class TextDirection
{
    static readonly HashSet<string> rightToLeft = new(StringComparer.OrdinalIgnoreCase)
    {
        "ar", "he", "iw", "fa", "ur", "yi", "ps", "sd", "ug", "dv", "ckb", "syr",
    };

    /// <summary>True for a language code (BCP 47, "ar" or "fa-IR") whose script runs right to left.</summary>
    public static bool IsRightToLeft(string language)
    {
        if (string.IsNullOrEmpty(language)) return false;
        int dash = language.IndexOfAny(new[] { '-', '_' });
        var primary = dash < 0 ? language : language[..dash];
        if (rightToLeft.Contains(primary)) return true;
        // A script subtag says so too ("az-Arab", "pa-Arab").
        return language.Contains("-Arab", StringComparison.OrdinalIgnoreCase) || language.Contains("-Hebr", StringComparison.OrdinalIgnoreCase);
    }
}

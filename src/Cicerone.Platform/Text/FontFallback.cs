namespace Cicerone.Platform;

/// <summary>
/// Which font files serve which script: the Noto families Debian ships (fonts-noto-core,
/// fonts-noto-cjk, fonts-noto-color-emoji), by ISO 15924 script tag, with the face of the CJK
/// collection chosen by language. Pure data: <see cref="FontSet"/> finds and loads the files.
/// </summary>
internal static class FontFallback
{
    public const string CorePackage = "fonts-noto-core", CjkPackage = "fonts-noto-cjk", EmojiPackage = "fonts-noto-color-emoji";

    /// <summary>The ISO 15924 tag for emoji, which the chain treats as a script of its own.</summary>
    public const string Emoji = "Zsye";

    /// <summary>
    /// True for characters shown as emoji by default: pictographs and the regional indicators of
    /// flags (U+1F000 to U+1FAFF), plus the few older symbols with emoji presentation.
    /// </summary>
    public static bool IsEmoji(int cp) => cp is >= 0x1F000 and <= 0x1FAFF
        || cp is 0x231A or 0x231B or 0x23F0 or 0x23F3 or 0x2614 or 0x2615 or 0x26A1 or 0x26BD or 0x26BE or 0x26C4 or 0x26C5 or 0x26D4 or 0x26EA or 0x26F2 or 0x26F3 or 0x26F5 or 0x26FA or 0x26FD or 0x2705 or 0x270A or 0x270B or 0x2728 or 0x274C or 0x2753 or 0x2754 or 0x2755 or 0x2757 or 0x2795 or 0x2796 or 0x2797 or 0x27B0 or 0x2B50 or 0x2B55;

    /// <summary>Where the fonts of the system are looked for, in this order.</summary>
    public static readonly string[] SystemFolders =
    {
        "/usr/share/fonts/truetype/noto", "/usr/share/fonts/opentype/noto",
        "/usr/local/share/fonts", "/usr/share/fonts/truetype", "/usr/share/fonts/opentype",
    };

    static readonly Dictionary<string, string[]> families = new()
    {
        ["Arab"] = new[] { "NotoNaskhArabic", "NotoSansArabic" },
        ["Hebr"] = new[] { "NotoSansHebrew" },
        ["Deva"] = new[] { "NotoSansDevanagari" }, ["Beng"] = new[] { "NotoSansBengali" },
        ["Guru"] = new[] { "NotoSansGurmukhi" }, ["Gujr"] = new[] { "NotoSansGujarati" },
        ["Orya"] = new[] { "NotoSansOriya" }, ["Taml"] = new[] { "NotoSansTamil" },
        ["Telu"] = new[] { "NotoSansTelugu" }, ["Knda"] = new[] { "NotoSansKannada" },
        ["Mlym"] = new[] { "NotoSansMalayalam" }, ["Sinh"] = new[] { "NotoSansSinhala" },
        ["Thai"] = new[] { "NotoSansThai" }, ["Laoo"] = new[] { "NotoSansLao" },
        ["Khmr"] = new[] { "NotoSansKhmer" }, ["Mymr"] = new[] { "NotoSansMyanmar" },
        ["Geor"] = new[] { "NotoSansGeorgian" }, ["Armn"] = new[] { "NotoSansArmenian" },
        ["Ethi"] = new[] { "NotoSansEthiopic" }, ["Thaa"] = new[] { "NotoSansThaana" },
        ["Syrc"] = new[] { "NotoSansSyriac" }, ["Tibt"] = new[] { "NotoSerifTibetan" },
    };

    /// <summary>Faces for symbols and punctuation the interface font lacks, tried after the script's own.</summary>
    static readonly string[] symbols = { "NotoSansSymbols", "NotoSansSymbols2", "NotoSansMath" };

    public static bool IsCjk(string script) => script is "Hani" or "Hira" or "Kana" or "Hang" or "Bopo";

    /// <summary>The face of NotoSansCJK's collection for a script and language: 0 Japanese, 1 Korean, 2 Simplified, 3 Traditional, 4 Hong Kong.</summary>
    public static int CjkFace(string script, string language)
    {
        var lang = (language ?? "").ToLowerInvariant();
        if (lang.StartsWith("ja")) return 0;
        if (lang.StartsWith("ko")) return 1;
        if (lang is "zh-tw" or "zh-hant" or "zh-hant-tw" or "zh-mo") return 3;
        if (lang is "zh-hk" or "zh-hant-hk") return 4;
        if (lang.StartsWith("zh")) return 2;
        return script switch { "Hira" or "Kana" => 0, "Hang" => 1, _ => 2 };
    }

    /// <summary>
    /// The files and faces to try for a script after the interface font, best first:
    /// (file name, face index, Debian package).
    /// </summary>
    public static IEnumerable<(string file, int face, string package)> Candidates(string script, bool bold, string language)
    {
        string weight = bold ? "Bold" : "Regular";
        if (script == Emoji)
        {
            yield return ("NotoColorEmoji.ttf", 0, EmojiPackage);
            foreach (var name in symbols) yield return ($"{name}-Regular.ttf", 0, CorePackage);
            yield break;
        }
        if (IsCjk(script))
        {
            int face = CjkFace(script, language);
            if (bold) yield return ("NotoSansCJK-Bold.ttc", face, CjkPackage);
            yield return ("NotoSansCJK-Regular.ttc", face, CjkPackage);
            yield break;
        }
        if (script == "Arab" && (language ?? "").StartsWith("ur", StringComparison.OrdinalIgnoreCase))
        {
            if (bold) yield return ("NotoNastaliqUrdu-Bold.ttf", 0, CorePackage);
            yield return ("NotoNastaliqUrdu-Regular.ttf", 0, CorePackage);
        }
        if (families.TryGetValue(script, out var names))
            foreach (var name in names)
            {
                if (bold) yield return ($"{name}-{weight}.ttf", 0, CorePackage);
                yield return ($"{name}-Regular.ttf", 0, CorePackage);
            }
        foreach (var name in symbols) yield return ($"{name}-Regular.ttf", 0, CorePackage);
    }

    /// <summary>A few characters of a language's script (null for languages the interface font serves), to read its fonts ahead.</summary>
    public static string SampleFor(string language)
    {
        var lang = (language ?? "").ToLowerInvariant();
        int dash = lang.IndexOf('-');
        return (dash < 0 ? lang : lang[..dash]) switch
        {
            "ar" or "fa" or "ur" or "ps" or "sd" or "ug" or "ckb" => "\u0645\u0631\u062D\u0628\u0627 (1)",
            "he" or "iw" or "yi" => "\u05E9\u05DC\u05D5\u05DD (1)",
            "zh" or "ja" or "ko" => "\u4E2D\u6587\u3002",
            "hi" or "mr" or "ne" => "\u0928\u092E\u0938\u094D\u0924\u0947",
            "th" => "\u0E2A\u0E27\u0E31\u0E2A\u0E14\u0E35",
            _ => null,
        };
    }

    /// <summary>True when the script has fonts of its own (so a missing one is worth a log line).</summary>
    public static bool HasOwnFonts(string script) => IsCjk(script) || script == Emoji || families.ContainsKey(script);
}

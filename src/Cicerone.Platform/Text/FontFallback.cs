namespace Cicerone.Platform;

/// <summary>
/// Which font files serve which script: the Noto families Debian ships (fonts-noto-core,
/// fonts-noto-cjk, fonts-noto-color-emoji), by ISO 15924 script tag, with the face of the CJK
/// collection chosen by language. Pure data: <see cref="FontSet"/> finds and loads the files.
/// </summary>
internal static class FontFallback
{
    public const string CorePackage = "fonts-noto-core", CjkPackage = "fonts-noto-cjk";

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
    public static bool HasOwnFonts(string script) => IsCjk(script) || families.ContainsKey(script);
}

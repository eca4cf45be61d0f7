/*
 * Holds the built-in screen-reader texts as static tables, one row per key and one column per
 * language, and answers lookups by key and language. The tables are not read directly by the
 * lookups: Entries turns each row into an entry under a prefixed key, BuiltInWords gathers those
 * into its list, and the lookup methods ask ContentWords for the same prefixed key. A prefix
 * therefore has to be spelled alike in Entries and in its lookup method. The only state is the
 * static tables, which this code fills once and then only reads.
 */
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// What screen readers call the guide's icon buttons, and how a picture slider says where it is, in
/// the sample guide's languages with English for any other. Buttons are known by the interface
/// picture they show (ui/Back is "Back" wherever it appears). The content's data/words overrides
/// any of them and adds languages (<see cref="ContentWords"/>).
/// </summary>
public sealed class AccessibleWords : IAccessibleWords
{
    // Columns: en, de, rs, ar, zh.
    static IReadOnlyList<string> Languages => BuiltInWords.Languages;

    /// <summary>
    /// Keys are case-sensitive and carry no "ui/" folder. Each row's texts must follow the order of
    /// BuiltInWords.Languages, because they are paired by index alone: a swapped pair would be
    /// spoken in the wrong language with no error.
    /// </summary>
    static readonly Dictionary<string, string[]> pictures = new(StringComparer.Ordinal)
    {
        ["Back"] = new[] { "Back", "Zurück", "Nazad", "رجوع", "返回" },
        ["Home"] = new[] { "Home", "Startseite", "Početna", "الصفحة الرئيسية", "首页" },
        ["Audio"] = new[] { "Play audio guide", "Audioguide abspielen", "Pusti audio vodič", "تشغيل الدليل الصوتي", "播放语音导览" },
        ["AudioStop"] = new[] { "Stop audio guide", "Audioguide anhalten", "Zaustavi audio vodič", "إيقاف الدليل الصوتي", "停止语音导览" },
        ["Play"] = new[] { "Play", "Abspielen", "Pusti", "تشغيل", "播放" },
        ["Pause"] = new[] { "Pause", "Pause", "Pauza", "إيقاف مؤقت", "暂停" },
        ["Gallery"] = new[] { "Gallery", "Galerie", "Galerija", "معرض الصور", "图库" },
        ["Map"] = new[] { "Map", "Karte", "Mapa", "الخريطة", "地图" },
        ["Menu"] = new[] { "Menu", "Menü", "Meni", "القائمة", "菜单" },
        ["Info"] = new[] { "About", "Impressum", "O vodiču", "حول", "关于" },
        ["Language"] = new[] { "Language", "Sprache", "Jezik", "اللغة", "语言" },
        ["Layers"] = new[] { "Map style", "Kartenstil", "Stil mape", "نمط الخريطة", "地图样式" },
        ["Route"] = new[] { "Directions", "Route", "Putanja", "الاتجاهات", "路线" },
        ["Web"] = new[] { "Web site", "Website", "Veb-sajt", "الموقع", "网站" },
        ["Model3D"] = new[] { "3D model", "3D-Modell", "3D model", "نموذج ثلاثي الأبعاد", "3D 模型" },
        ["Reset"] = new[] { "Reset view", "Ansicht zurücksetzen", "Vrati prikaz", "إعادة العرض", "重置视图" },
        ["Plus"] = new[] { "Zoom in", "Vergrößern", "Uvećaj", "تكبير", "放大" },
        ["Minus"] = new[] { "Zoom out", "Verkleinern", "Umanji", "تصغير", "缩小" },
        ["Close"] = new[] { "Close", "Schließen", "Zatvori", "إغلاق", "关闭" },
        ["Exit"] = new[] { "Exit", "Beenden", "Izlaz", "خروج", "退出" },
        ["Video"] = new[] { "Play film", "Film abspielen", "Pusti film", "تشغيل الفيلم", "播放影片" },
        ["ListArrow"] = new[] { "Forward", "Vorwärts", "Napred", "للأمام", "前进" },
    };

    /// <summary>
    /// Names asked for by key rather than by picture. "map" here and "Map" among the pictures stay
    /// apart because their full keys are "word/map" and "picture/Map".
    /// </summary>
    static readonly Dictionary<string, string[]> keys = new(StringComparer.Ordinal)
    {
        ["marker"] = new[] { "Place", "Ort", "Mesto", "مكان", "地点" },
        ["map"] = new[] { "Map", "Karte", "Mapa", "الخريطة", "地图" },
        ["zoomIn"] = new[] { "Zoom in", "Vergrößern", "Uvećaj", "تكبير", "放大" },
        ["zoomOut"] = new[] { "Zoom out", "Verkleinern", "Umanji", "تصغير", "缩小" },
        ["captions"] = new[] { "Captions", "Untertitel", "Titlovi", "الترجمة المرئية", "字幕" },
        ["playbackSpeed"] = new[] { "Playback speed", "Wiedergabegeschwindigkeit", "Brzina reprodukcije", "سرعة التشغيل", "播放速度" },
        ["transcript"] = new[] { "Transcript", "Transkript", "Transkript", "النص المكتوب", "文字稿" },
    };

    // "picture 2 of 5" in each language; {0} the position, {1} the count.
    static readonly string[] positions = { "picture {0} of {1}", "Bild {0} von {1}", "slika {0} od {1}", "الصورة {0} من {1}", "第 {0} 张，共 {1} 张" };

    /// <summary>
    /// The enum member's name becomes part of the key, as in "role/PushButton", so renaming a
    /// member also changes the key that translations must use.
    /// </summary>
    static readonly Dictionary<AccessibleRole, string[]> roles = new()
    {
        [AccessibleRole.PushButton] = new[] { "button", "Schaltfläche", "dugme", "زر", "按钮" },
        [AccessibleRole.Link] = new[] { "link", "Link", "veza", "رابط", "链接" },
        [AccessibleRole.PageTab] = new[] { "tab", "Registerkarte", "kartica", "علامة تبويب", "标签页" },
        [AccessibleRole.ListItem] = new[] { "list item", "Listeneintrag", "stavka liste", "عنصر قائمة", "列表项" },
        [AccessibleRole.Slider] = new[] { "slider", "Schieberegler", "klizač", "شريط تمرير", "滑块" },
        [AccessibleRole.MapMarker] = new[] { "place on the map", "Ort auf der Karte", "mesto na mapi", "مكان على الخريطة", "地图上的地点" },
        [AccessibleRole.Image] = new[] { "picture", "Bild", "slika", "صورة", "图片" },
        [AccessibleRole.Heading] = new[] { "heading", "Überschrift", "naslov", "عنوان", "标题" },
    };

    /// <summary>
    /// Gives null for a role without a row here, before ContentWords is asked, so a text supplied
    /// under such a role's key is not reached through this method.
    /// </summary>
    public string RoleWord(AccessibleRole role, string language)
        => roles.ContainsKey(role) ? ContentWords.Text("role/" + role, language) : null;

    /// <summary>The interface pictures a button may show alone and still be named ("Back", "Home", ...).</summary>
    public static IEnumerable<string> PictureNames => pictures.Keys;

    /// <summary>
    /// Unlike RoleWord, this does not check the table first, so a picture name without a row is
    /// still looked up in ContentWords. The null test keeps a missing name from becoming the bare
    /// key "picture/".
    /// </summary>
    public string NameOfPicture(string pictureName, string language)
        => pictureName == null ? null : ContentWords.Text("picture/" + pictureName, language);

    public string Word(string key, string language)
        => key == null ? null : ContentWords.Text("word/" + key, language);

    /// <summary>The position in words; the placeholders are put in by hand, so a content's text with
    /// other braces cannot break it.</summary>
    public string Position(int position, int count, string language)
    {
        // The invariant culture keeps the numbers' form independent of the system's regional
        // settings.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Falls back to the English pattern when the lookup gives null. With "Bild {0} von {1}",
        // position 2 and count 5 give "Bild 2 von 5"; the position is inserted as passed, so
        // callers count from 1.
        return (ContentWords.Text("position", language) ?? positions[0])
            .Replace("{0}", position.ToString(inv), StringComparison.Ordinal).Replace("{1}", count.ToString(inv), StringComparison.Ordinal);
    }

    /// <summary>The tables as keyed words for <see cref="BuiltInWords"/>.</summary>
    internal static IEnumerable<BuiltInWords.Entry> Entries()
    {
        // BuiltInWords builds a dictionary from these entries, which throws on a duplicate key, so
        // every full key must be unique across its sources.
        foreach (var (name, texts) in pictures)
            yield return new($"picture/{name}", $"What a screen reader calls a button that shows only the interface picture \"{name}\".", BuiltInWords.Row(Languages, texts));
        // The note quotes the first column, so translators see the English text: "Place" for
        // "word/marker".
        foreach (var (key, texts) in keys)
            yield return new($"word/{key}", $"A screen reader's name on the map page: \"{texts[0]}\".", BuiltInWords.Row(Languages, texts));
        // The note is a plain string, not an interpolated one, so {0} and {1} reach translators
        // literally.
        yield return new("position", "A screen reader's words for a picture slider's place: {0} is the picture's number, {1} how many there are.", BuiltInWords.Row(Languages, positions));
        // Interpolating the role writes its member name, matching the key RoleWord builds.
        foreach (var (role, texts) in roles)
            yield return new($"role/{role}", $"Said after an item's name to tell what it is ({texts[0]}).", BuiltInWords.Row(Languages, texts));
    }
}

using System.Globalization;
using System.Text;
using SkiaSharp;

namespace MapGen;

/// <summary>
/// Writes the town's place and street names as a labels file for the guide (GeoJSON points with a
/// name per language, see docs/authoring.md, "Map labels"): the tiles carry no text, so the guide
/// draws these in the visitor's language and keeps them clear of its markers. Places keep the zooms
/// and sizes the tiles used to draw them at; a street's name sits at the middle of its longest
/// segment, turned along it, from the zoom on where that segment is long enough for it.
/// </summary>
public static class LabelsWriter
{
    /// <summary>German and Serbian names, by the English one (the guide's documents use the same words).</summary>
    static readonly Dictionary<string, (string de, string rs)> Names = new()
    {
        ["Varenta"] = ("Varenta", "Varenta"), ["Lake Sirin"] = ("Sirinsee", "Sirinsko jezero"), ["Ilva"] = ("Ilva", "Ilva"),
        ["Mount Vida"] = ("Vida", "Vida"), ["Old Town"] = ("Altstadt", "Stari grad"), ["Orlovac Fortress"] = ("Festung Orlovac", "Tvrđava Orlovac"),
        ["Old Market Square"] = ("Alter Marktplatz", "Stari pijačni trg"), ["Cathedral of St. Lucian"] = ("Dom St. Lucian", "Katedrala Svetog Lucijana"),
        ["Town Park"] = ("Stadtpark", "Gradski park"), ["Station"] = ("Bahnhof", "Železnička stanica"), ["Vineyards"] = ("Weinberge", "Vinogradi"),
        ["Sirin Harbour"] = ("Hafen Sirin", "Luka Sirin"), ["Town Museum"] = ("Stadtmuseum", "Gradski muzej"), ["Red Lighthouse"] = ("Roter Leuchtturm", "Crveni svetionik"),
        ["Old Cellars"] = ("Alte Keller", "Stari podrumi"), ["Cable car"] = ("Seilbahn", "Žičara"),
        ["Station Road"] = ("Bahnhofstraße", "Železnička ulica"), ["Riverside"] = ("Uferstraße", "Kej"), ["South Quay"] = ("Südkai", "Južni kej"),
        ["Kovačka Street"] = ("Schmiedgasse", "Kovačka ulica"), ["Cathedral Lane"] = ("Domgasse", "Katedralna ulica"), ["Linden Alley"] = ("Lindenallee", "Lipova aleja"),
        ["Park Road"] = ("Parkstraße", "Parkovska ulica"), ["North Road"] = ("Nordstraße", "Severni put"), ["Castle Road"] = ("Burgweg", "Tvrđavska ulica"),
        ["Market Street"] = ("Marktstraße", "Pijačna ulica"), ["Salt Lane"] = ("Salzgasse", "Solarska ulica"), ["Tower Lane"] = ("Turmgasse", "Kulska ulica"),
        ["Hospital Street"] = ("Spitalstraße", "Bolnička ulica"), ["Wine Road"] = ("Weinstraße", "Vinski put"), ["Cellar Path"] = ("Kellerweg", "Podrumska staza"),
        ["Pine Trail"] = ("Kiefernpfad", "Borova staza"), ["Lake Road"] = ("Seestraße", "Jezerski put"), ["Harbour Road"] = ("Hafenstraße", "Lučka ulica"),
        ["Vine Lane"] = ("Rebengasse", "Lozna staza"),
    };

    /// <summary>
    /// Arabic and Chinese names the guide's translation tables (tools/translations/LANG.json, from
    /// which the documents in those languages are written) do not hold, in the same words they use.
    /// </summary>
    static readonly Dictionary<string, (string ar, string zh)> More = new()
    {
        ["Lake Sirin"] = ("بحيرة سيرين", "西林湖"), ["Ilva"] = ("نهر إيلفا", "伊尔瓦河"), ["Old Town"] = ("البلدة القديمة", "老城"),
        ["Station"] = ("محطة القطار", "火车站"), ["Vineyards"] = ("الكروم", "葡萄园"), ["Red Lighthouse"] = ("المنارة الحمراء", "红灯塔"),
        ["Cable car"] = ("التلفريك", "缆车"), ["Station Road"] = ("طريق المحطة", "车站路"), ["Riverside"] = ("طريق النهر", "滨河路"),
        ["South Quay"] = ("الرصيف الجنوبي", "南码头"), ["Kovačka Street"] = ("شارع الحدادين", "铁匠街"), ["Cathedral Lane"] = ("زقاق الكاتدرائية", "教堂巷"),
        ["Linden Alley"] = ("ممر الزيزفون", "椴树大道"), ["Park Road"] = ("طريق الحديقة", "公园路"), ["North Road"] = ("الطريق الشمالي", "北路"),
        ["Castle Road"] = ("طريق القلعة", "城堡路"), ["Market Street"] = ("شارع السوق", "市场街"), ["Salt Lane"] = ("زقاق الملح", "盐巷"),
        ["Tower Lane"] = ("زقاق البرج", "塔巷"), ["Hospital Street"] = ("شارع المستشفى", "医院街"), ["Wine Road"] = ("طريق النبيذ", "葡萄酒路"),
        ["Cellar Path"] = ("درب الأقبية", "酒窖小径"), ["Pine Trail"] = ("درب الصنوبر", "松林小径"), ["Lake Road"] = ("طريق البحيرة", "湖滨路"),
        ["Harbour Road"] = ("طريق الميناء", "港口路"), ["Vine Lane"] = ("زقاق الكرمة", "葡萄藤巷"),
    };

    static Dictionary<string, string> tableAr, tableZh;

    static Dictionary<string, string> Table(string dir, string lang)
    {
        var file = Path.Combine(dir, lang + ".json");
        return File.Exists(file) ? System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) : new();
    }

    /// <param name="translations">the folder of the translation tables (tools/translations)</param>
    public static void Write(string file, string translations)
    {
        tableAr = Table(translations, "ar");
        tableZh = Table(translations, "zh");
        var features = new List<string>();
        foreach (var p in Town.Places)
        {
            var extra = new StringBuilder();
            extra.Append(Num("minzoom", p.MinZoom));
            if (p.MaxZoom < 99) extra.Append(Num("maxzoom", p.MaxZoom));
            if (p.Size != 1f) extra.Append(Num("size", Math.Round(p.Size, 2)));
            features.Add(Feature(p.X, p.Y, p.Name, p.Italic ? "water" : "place", extra.ToString()));
        }
        foreach (var s in Town.Streets)
        {
            if (s.Name is "Old Bridge" or "New Bridge") continue;
            int best = 1; float bestLen = 0;
            for (int i = 1; i < s.Points.Length; i++)
            {
                float l = SKPoint.Distance(s.Points[i - 1], s.Points[i]);
                if (l > bestLen) { bestLen = l; best = i; }
            }
            var a = s.Points[best - 1]; var b = s.Points[best];
            // The first zoom at which the segment is longer than the name (about 7.5 tile pixels a letter).
            int minZoom = s.Kind == Town.Road.Path ? 17 : 16;
            while (minZoom < 19 && bestLen * 256 * Math.Pow(2, minZoom) / Projection.MetresPerWorld < s.Name.Length * 7.5) minZoom++;
            double angle = Math.Atan2(b.Y - a.Y, b.X - a.X) * 180 / Math.PI;
            if (angle > 90) angle -= 180; else if (angle <= -90) angle += 180; // upright
            features.Add(Feature((a.X + b.X) / 2, (a.Y + b.Y) / 2, s.Name, "street", Num("minzoom", minZoom) + Num("angle", Math.Round(angle, 1))));
        }
        var text = "{\"type\": \"FeatureCollection\", \"features\": [\n" + string.Join(",\n", features) + "\n]}\n";
        File.WriteAllText(file, text, new UTF8Encoding(false));
        Console.WriteLine($"{Path.GetFileName(file)}: {features.Count} labels, {new FileInfo(file).Length / 1024} KB");
    }

    static string Feature(float x, float y, string name, string kind, string extra)
    {
        var (lon, lat) = Projection.ToLonLat(x, y);
        var (de, rs) = Names.TryGetValue(name, out var n) ? n : (name, name);
        var (ar, zh) = More.TryGetValue(name, out var m) ? m : (tableAr.GetValueOrDefault(name, name), tableZh.GetValueOrDefault(name, name));
        return string.Create(CultureInfo.InvariantCulture,
            $"  {{\"type\": \"Feature\", \"geometry\": {{\"type\": \"Point\", \"coordinates\": [{lon:0.000000}, {lat:0.000000}]}}, \"properties\": {{\"name\": {Json(name)}, \"name:en\": {Json(name)}, \"name:de\": {Json(de)}, \"name:rs\": {Json(rs)}, \"name:ar\": {Json(ar)}, \"name:zh\": {Json(zh)}, \"kind\": \"{kind}\"{extra}}}}}");
    }

    static string Num(string key, double v) => string.Create(CultureInfo.InvariantCulture, $", \"{key}\": {v}");
    static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s, new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}

using Cicerone.Tools.Translate;

namespace Cicerone.Tests.Tools;

/// <summary>
/// A small, correct content folder in two languages ("en" is the default), kept as file texts so a
/// test can break one thing before writing it to a temporary folder.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    /// <summary>Files written as bytes (after <see cref="Files"/>, so they replace an entry of the same path).</summary>
    public Dictionary<string, byte[]> Bytes { get; } = new(StringComparer.Ordinal);
    public string Dir { get; private set; }

    const string Bar = "ui/Back";

    public ContentFixture()
    {
        Files["data/settings.xml"] = "<settings>\n  <title>Test</title>\n  <defaultLanguage>en</defaultLanguage>\n</settings>\n";
        foreach (var lang in new[] { "en", "de" }) AddLanguage(lang);
        foreach (var type in new[] { "main", "list", "info", "infoFinal", "model", "video" })
            Files[$"layouts/{type}.xml"] = Layout(countText: false);
        Files["layouts/map.xml"] = MapLayout;
        Files["layouts/gallery.xml"] = Layout(countText: true);
        // The model page rewires five footer controls, so its layout has a fifth slot.
        Files["layouts/model.xml"] = Layout(countText: false).Replace("<view name=\"f3\"/>", "<view name=\"f3\"/><view name=\"f4\"/>");
        foreach (var res in new[] { "ui/a.png", "ui/Back.png", "img/fort.png", "audio/tour.ogg", "ui/ListArrow.png", "ui/Minus.png", "ui/Plus.png", "ui/Reset.png" })
            Files[res] = "";
        // The check reads video clips, so this one is a real (tiny) video.
        Binary["video/walk.mp4"] = TinyVideo.Value;
        // Captions of the film and a transcript of the narration, for both languages.
        Files["video/walk.vtt"] = "WEBVTT\n\n00:00.000 --> 00:01.000\nA walk\n";
        Files["audio/tour.vtt"] = "WEBVTT\n\n00:00.000 --> 00:01.000\nWelcome\n";
        // Models are read by the check, so the fixture's is a real (tiny) one.
        Files["models/ship.obj"] = "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n";
    }

    void AddLanguage(string lang)
    {
        Files[$"data/{lang}/main.xml"] = Doc("main", """
            <tiles>
              <tilegroup>
                <tile><icon>img/fort</icon><text>Fortress</text><action>info</action><data>fortress</data></tile>
                <tile><icon>ui/a</icon><text>Places</text><action>list</action><data>places</data></tile>
                <tile><icon>ui/a</icon><text>Map</text><action>map</action><data>map</data></tile>
              </tilegroup>
              <tilegroup>
                <tile><icon>ui/a</icon><text>Stories</text><action>infoFinal</action><data>stories</data></tile>
                <tile><icon>ui/a</icon><text>Ship</text><action>model</action><data>ship</data></tile>
              </tilegroup>
            </tiles>
            <toast>Press again to leave</toast>
            """);
        Files[$"data/{lang}/fortress.xml"] = Doc("info", """
            <images>
              <image><icon>img/fort</icon><action>none</action><description>Walls</description></image>
              <image><icon>img/fort</icon><action>gallery</action><data>pictures</data><description>Gate</description></image>
            </images>
            <title>Fortress</title>
            <content>[b]Old[/b] walls</content>
            """);
        Files[$"data/{lang}/pictures.xml"] = Doc("gallery", """
            <images>
              <image><icon>img/fort</icon><description>One</description></image>
              <image><icon>img/fort</icon><description>Two</description></image>
              <image><icon>img/fort</icon><description>Three</description></image>
            </images>
            """, footer: Buttons(4, "none"));
        Files[$"data/{lang}/places.xml"] = Doc("list", """
            <image>ui/a</image>
            <list>
              <listItem><image>ui/a</image><text>Fortress</text><action>info</action><data>fortress</data></listItem>
              <listItem><image>ui/a</image><text>Tour</text><action>audio</action><data>audio/tour</data></listItem>
              <listItem><image>ui/a</image><text>Walk</text><action>video</action><data>video/walk</data></listItem>
              <listItem><image>ui/a</image><text>Stream</text><action>video</action><data>https://example.org/v.mp4</data></listItem>
              <listItem><image>ui/a</image><text>Deutsch</text><action>language</action><data>de</data></listItem>
              <listItem><image>ui/a</image><text>Centre</text><action>goto</action><data>44.8,20.4,15</data></listItem>
            </list>
            """);
        Files[$"data/{lang}/map.xml"] = Doc("map", """
            <markers>
              <marker><name>Gate</name><icon>img/fort</icon><action>info</action><data>fortress</data><latitude>44.82</latitude><longitude>20.45</longitude></marker>
              <marker><name>Tower</name><icon>img/fort</icon><action>info</action><data>fortress</data><latitude>44.83</latitude><longitude>20.46</longitude></marker>
            </markers>
            """);
        Files[$"data/{lang}/stories.xml"] = Doc("infoFinal", """
            <images>
              <image><icon>img/fort</icon><action>none</action><description>Walls</description></image>
            </images>
            <pList>
              <p><text>First</text><image><icon>img/fort</icon><action>gallery</action><data>pictures</data><index>2</index><description>Three</description></image></p>
            </pList>
            """);
        Files[$"data/{lang}/ship.xml"] = Doc("model", """
            <model><name>models/ship</name><scale>1.5</scale></model>
            """, footer: string.Concat(new[] { "ListArrow", "ListArrow", "Minus", "Plus", "Reset" }.Select(i => $"      <button><icon>ui/{i}</icon><action>none</action><data></data></button>\n")));
    }

    /// <summary>Footer button elements: n buttons with the given action.</summary>
    public static string Buttons(int n, string action) =>
        string.Concat(Enumerable.Range(0, n).Select(_ => $"      <button><icon>{Bar}</icon><action>{action}</action><data></data></button>\n"));

    /// <summary>A page document with two header buttons (the second hidden) and one footer button; body lines are indented under "body".</summary>
    public static string Doc(string type, string body, string header = null, string footer = null)
    {
        header ??= $"      <button><icon>{Bar}</icon><action>back</action><data></data></button>\n      <button><icon></icon><action></action><data></data></button>\n";
        footer ??= Buttons(1, "none");
        var indented = string.Concat(body.Split('\n').Select(l => "    " + l + "\n"));
        return $"<scene>\n  <type>{type}</type>\n  <header>\n    <title>T</title>\n    <buttons>\n{header}    </buttons>\n  </header>\n" +
               $"  <footer>\n    <buttons>\n{footer}    </buttons>\n  </footer>\n  <body>\n{indented}  </body>\n</scene>\n";
    }

    /// <summary>A screen layout whose header has two slots and a title (and "CountText" when asked), and a footer of four slots.</summary>
    public static string Layout(bool countText) => $"""
        <layout>
          <view name="Canvas">
            <view name="body"/>
            <view name="header">
              <view name="left"><view name="icon"/></view>
              <view name="right"><view name="icon"/></view>
              <view name="title"/>
              {(countText ? "<view name=\"CountText\"/>" : "")}
            </view>
            <view name="footer">
              <view name="f0"/><view name="f1"/><view name="f2"/><view name="f3"/>
            </view>
          </view>
        </layout>
        """;

    /// <summary>A map layout: the route-finder panel first, the bars, and a map view with one style.</summary>
    public const string MapLayout = """
        <layout>
          <view name="MapCanvas">
            <view name="Map">
              <MapView mapType="google.terrain"/>
              <view name="Streets"><TileSource mapType="google.terrain" url="https://tiles.example/{z}/{x}/{y}.png"/></view>
            </view>
          </view>
          <view name="Canvas">
            <MarkerClick/>
            <view name="Panel">
              <view name="Top"/>
              <view name="Choices">
                <view name="Up"><Dropdown/></view><view name="Down"><Dropdown/></view>
                <view name="UpText"><TextLabel/></view><view name="DownText"><TextLabel/></view>
              </view>
            </view>
            <view name="header">
              <view name="left"><view name="icon"/></view>
              <view name="right"><view name="icon"/></view>
              <view name="title"/>
            </view>
            <view name="footer">
              <view name="f0"/><view name="f1"/><view name="f2"/><view name="f3"/>
            </view>
            <view name="body"/>
          </view>
        </layout>
        """;

    /// <summary>Replaces text in one file; fails loudly when the text is not there, so a fixture edit cannot silently do nothing.</summary>
    public ContentFixture Replace(string file, string from, string to)
    {
        if (!Files[file].Contains(from)) throw new ArgumentException($"\"{from}\" is not in {file}");
        Files[file] = Files[file].Replace(from, to);
        return this;
    }

    /// <summary>Files that are not text; a text of the same path in <see cref="Files"/> replaces one.</summary>
    public Dictionary<string, byte[]> Binary { get; } = new(StringComparer.Ordinal);

    static readonly Lazy<byte[]> TinyVideo = new(() => MakeVideo(sound: true));
    /// <summary>A one-second film without a sound track.</summary>
    public static readonly Lazy<byte[]> TinySilentVideo = new(() => MakeVideo(sound: false));

    static byte[] MakeVideo(bool sound)
    {
        var file = Path.Combine(Path.GetTempPath(), "cicerone-walk-" + Guid.NewGuid().ToString("N") + ".mp4");
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        var args = new List<string> { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=32x32:r=5:d=1" };
        if (sound) args.AddRange(new[] { "-f", "lavfi", "-i", "sine=f=440:d=1", "-c:a", "aac", "-shortest" });
        args.AddRange(new[] { "-c:v", "libx264", file });
        foreach (var a in args) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }
    /// <summary>A valid 1x1 PNG.</summary>
    public static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGNgYGD4DwABBAEAwS2OUAAAAABJRU5ErkJggg==");

    public string Write()
    {
        Dir = Path.Combine(Path.GetTempPath(), "cicerone-check-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, bytes) in Binary)
        {
            if (Files.ContainsKey(path)) continue;
            var full = Path.Combine(Dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            File.WriteAllBytes(full, bytes);
        }
        foreach (var (path, text) in Files)
        {
            var full = Path.Combine(Dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            // The check reads picture headers: an empty picture entry is a real 1x1 picture.
            if (text == "" && path.EndsWith(".png", StringComparison.Ordinal)) File.WriteAllBytes(full, TinyPng);
            else File.WriteAllText(full, text);
        }
        foreach (var (path, bytes) in Bytes) File.WriteAllBytes(Path.Combine(Dir, path), bytes);
        RecordKeptTexts();
        return Dir;
    }

    /// <summary>The fixture's German is its English: each German text is recorded as kept from an
    /// English text like it, as an import would, so the fixture is a finished translation (also after
    /// a test mends an English text to read as the German does). A test may write its own record.</summary>
    void RecordKeptTexts()
    {
        var en = new LanguageFolder(Dir, "en");
        foreach (var lang in Directory.GetDirectories(Path.Combine(Dir, "data")).Select(Path.GetFileName).Where(l => l != "en" && LanguageFolder.IsLanguageCode(l)))
        {
            if (Files.ContainsKey($"data/{lang}/{TranslationRecord.FileName}")) continue;
            var target = new LanguageFolder(Dir, lang);
            var lines = new System.Text.StringBuilder();
            foreach (var name in target.DocumentNames())
            {
                IReadOnlyList<DocumentText> theirs, ours;
                try { theirs = en.Read(name) is { } raw ? DocumentTexts.Find(raw) : new List<DocumentText>(); ours = DocumentTexts.Find(target.Read(name)); }
                catch (System.Xml.XmlException) { continue; }
                foreach (var t in ours.Where(o => !theirs.Any(t => t.Path == o.Path && t.Text != o.Text)))
                    lines.Append(name).Append('\t').Append(t.Path).Append('\t').Append(TranslationRecord.Hash(t.Text)).Append('\n');
            }
            File.WriteAllText(Path.Combine(target.Folder, TranslationRecord.FileName), lines.ToString());
        }
    }

    /// <summary>1-based number of the first line of <paramref name="file"/> that holds <paramref name="needle"/>.</summary>
    public int LineOf(string file, string needle)
    {
        var lines = Files[file].Split('\n');
        for (int i = 0; i < lines.Length; i++) if (lines[i].Contains(needle)) return i + 1;
        throw new ArgumentException($"\"{needle}\" is not in {file}");
    }

    public void Dispose()
    {
        if (Dir != null && Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}

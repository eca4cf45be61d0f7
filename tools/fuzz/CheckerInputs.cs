using Cicerone.Tools;

namespace Cicerone.Fuzz;

/// <summary>
/// The checker's own readings of outside input, in process: page documents whose element names,
/// attributes, action words and file names are mutated or hostile, checked for unknown names and
/// "did you mean", then written as the suggested-edits diff and the link graph. Each run must end
/// without throwing, every edit must stay on a line of its own file, and the DOT text must be
/// well quoted whatever the names hold.
/// </summary>
public static class CheckerInputs
{
    static readonly string[] Hostile =
    {
        "<scene><type>info</type><body><" + new string('t', 100_000) + "/></body></scene>",
        "<scene><type>info</type><body>" + string.Concat(Enumerable.Repeat("<titel a=\"1\" b=\"2\"/>", 20_000)) + "</body></scene>",
        "<scene><type>main</type><body><tiles><tilegroup><tile><action>" + new string('i', 50_000) + "</action><data>x</data></tile></tilegroup></tiles></body></scene>",
        "<scene><type>main</type><body><tiles><tilegroup><tile><action>info</action><data>a\"b\\c\nd</data><icon>img/" + new string('/', 4000) + "</icon></tile></tilegroup></tiles></body></scene>",
        "<scene><type>main</type><body><tiles><tilegroup><tile><icon>img/x.png.png.png</icon><action>Info</action><data>../../etc/passwd</data></tile></tilegroup></tiles></body></scene>",
        "<scene>\r\n<type>info</type>\r\n<body><titel>\r\nx</titel></body>\r\n</scene>",
    };

    const string Narrated = "<scene><type>list</type><header><buttons><button><icon>ui/x</icon><action>back</action></button></buttons></header>" +
        "<footer><buttons/></footer><body><list><listItem><text>Told</text><action>audio</action><data>audio/told</data></listItem></list></body></scene>";
    const string Transcript = "WEBVTT\n\n00:00.000 --> 00:02.000\n<v Guide>Welcome</v>\n\n00:01.000 --> 00:03.000\nOverlap &amp; more\n";
    const string Settings = "<settings><defaultLanguage>en</defaultLanguage><theme><text><r>120</r><g>120</g><b>120</b><a>200</a></text>" +
        "<background><r>255</r><g>255</g><b>255</b><a>255</a></background><icon><r>1</r><g>2</g><b>3</b></icon><foreground><r>9</r></foreground></theme></settings>";

    public static Tally Run(string bundled, int count, int seed)
    {
        var tally = new Tally("checker names, suggestions and link graph");
        var root = Directory.CreateTempSubdirectory("cicerone-fuzz-checker-").FullName;
        var samples = new[] { "main", "fortress", "sights", "map" }
            .Select(n => Path.Combine(bundled, "data", "en", n + ".xml")).Where(File.Exists).Select(File.ReadAllText).ToList();
        var m = new Mutator(seed);
        tally.Clock.Start();
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data", "en"));
            Mutator.Write(Path.Combine(root, "data", "settings.xml"), "<settings><defaultLanguage>en</defaultLanguage></settings>");
            // A page nothing links to is still checked: its narration's transcript is mutated beside it.
            Mutator.Write(Path.Combine(root, "data", "en", "narrated.xml"), Narrated);
            Directory.CreateDirectory(Path.Combine(root, "audio"));
            File.WriteAllBytes(Path.Combine(root, "audio", "told.ogg"), new byte[] { 0x4F, 0x67, 0x67, 0x53 });
            for (int i = 0; i < count; i++)
            {
                var text = i < Hostile.Length ? Hostile[i] : m.Text(samples[m.Random.Next(samples.Count)]);
                Mutator.Write(Path.Combine(root, "data", "en", "main.xml"), text);
                Mutator.Write(Path.Combine(root, "audio", "told.en.vtt"), m.Text(Transcript));
                Mutator.Write(Path.Combine(root, "data", "settings.xml"), m.Random.Next(4) == 0 ? m.Text(Settings) : Settings);
                var outcome = Trial.Run(() => Sound(root), out var error);
                tally.Add(outcome, $"input {i}: {error}");
                if (outcome == Outcome.Hang) break;
            }
        }
        finally { tally.Clock.Stop(); try { Directory.Delete(root, true); } catch (IOException) { } }
        return tally;
    }

    static bool Sound(string root)
    {
        var report = new ContentChecker(root, GuideOptions.BundledContentDir) { Video = Machine.Video }.Run();
        var texts = new Dictionary<string, string>();
        string Read(string file) => texts.TryGetValue(file, out var t) ? t
            : texts[file] = File.Exists(Path.Combine(root, file)) ? File.ReadAllText(Path.Combine(root, file)) : null;
        foreach (var (file, edit) in report.Edits)
        {
            if (Path.IsPathRooted(file) || file.Contains("..")) return false;
            var text = Read(file);
            if (text != null && (edit.Line < 1 || edit.Line > text.Split('\n').Length)) return false;
        }
        SuggestedEdits.WriteDiff(report.Edits, Read, TextWriter.Null);
        // Outside a quoted string DOT has no quotes: every line holds an even number of unescaped ones.
        foreach (var line in report.Links.ToDot().Split('\n'))
        {
            int quotes = 0;
            for (int i = 0; i < line.Length; i++)
            {
                if (line[i] == '\\') { i++; continue; }
                if (line[i] == '"') quotes++;
            }
            if (quotes % 2 != 0) return false;
        }
        return true;
    }
}

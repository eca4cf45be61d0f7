using Cicerone.Platform.Captions;
using Cicerone.Testing;

namespace Cicerone.Fuzz;

/// <summary>
/// A film's caption files as a content folder may hold them: for a film and a content language
/// (hostile ones included: empty, "..", a path, NUL, very long), the files beside the film are a
/// mutated caption file, a FIFO, a link to /dev/zero, a link loop, a dangling link, a folder, or a
/// 5 MB sparse file. Looking them up and reading the first must end without a throw within the
/// time limit, never pick a file outside the film's folder, and answer what shows at any time.
/// </summary>
public static class FilmCaptionInputs
{
    const string Sample = "WEBVTT\n\n1\n00:00.500 --> 00:04.000\n[Soft music]\n\n00:04.000 --> 00:09.000\n<v Guide>The main street</v> leads to the <i>clock tower</i>.\n";

    static readonly string[] Languages = { "en", "de", "zh-Hant", "", null, "..", "../..", "en/../../etc", "a\0b", new string('e', 5000), "ar", "EN", "rs " };

    public static Tally Run(int count, int seed)
    {
        var tally = new Tally("film caption files");
        var mutator = new Mutator(seed);
        var random = mutator.Random;
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-film-").FullName;
        var film = Path.Combine(dir, "film.mp4");
        File.WriteAllBytes(film, new byte[64]);
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                string language = Languages[random.Next(Languages.Length)];
                foreach (var f in Directory.GetFileSystemEntries(dir)) if (f != film) Remove(f);
                foreach (var name in new[] { "film." + (CaptionFiles.IsLanguageCode(language) ? language + "." : "") + "vtt", "film.vtt" }.Distinct())
                    if (random.Next(3) > 0) Make(Path.Combine(dir, name), random.Next(8), mutator);
                var outcome = Trial.Run(() =>
                {
                    var file = CaptionFiles.FirstExisting(CaptionFiles.ForFilm(film, language));
                    if (file == null) return true;
                    if (Path.GetDirectoryName(Path.GetFullPath(file)) != dir) return false;
                    var track = WebVttReader.ReadFile(file);
                    foreach (var at in new[] { 0.0, 2.0, 5.0, double.NaN, 1e308, -1 }) track.TextAt(at);
                    // A file that gave nothing says why.
                    return track.Cues.Count > 0 || track.Findings.Count > 0;
                }, out var error);
                tally.Add(outcome, $"input {i} ({language?.Length ?? -1} character language): {error}");
                if (outcome == Outcome.Hang) break;
            }
        }
        finally
        {
            tally.Clock.Stop();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return tally;
    }

    static void Make(string path, int kind, Mutator mutator)
    {
        switch (kind)
        {
            case 0: Hostile.Fifo(path); break;
            case 1: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case 2: File.CreateSymbolicLink(path, path); break;
            case 3: File.CreateSymbolicLink(path, path + ".gone"); break;
            case 4: Directory.CreateDirectory(path); break;
            case 5: using (var s = File.Create(path)) s.SetLength(5 << 20); break;
            default: Mutator.Write(path, mutator.Text(Sample)); break;
        }
    }

    static void Remove(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null && Directory.Exists(path)) Directory.Delete(path, true);
        else File.Delete(path);
    }
}

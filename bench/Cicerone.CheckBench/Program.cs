using System.Diagnostics;
using Cicerone;
using Cicerone.Tools;

// Time of "check" on a content folder: the first run in a fresh process (what an author waits for,
// without the process start) and later runs. Run with:
//   dotnet run -c Release --project bench/Cicerone.CheckBench [CONTENT_DIR] [--copies N]
// --copies N also times a guide made of N copies of every language's documents (a large guide).
string content = GuideOptions.BundledContentDir;
int copies = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--copies" && i + 1 < args.Length) copies = int.Parse(args[++i]);
    else content = args[i];
}

Time("sample", content);
if (copies > 0)
{
    var big = Directory.CreateTempSubdirectory("cicerone-checkbench-").FullName;
    try
    {
        Grow(content, big, copies);
        Time($"{copies} copies", big);
    }
    finally { Directory.Delete(big, true); }
}

static void Time(string label, string dir)
{
    var sw = Stopwatch.StartNew();
    var first = new ContentChecker(dir) { Video = new Cicerone.Backends.FFmpegVideoBackend() }.Run();
    double firstMs = sw.Elapsed.TotalMilliseconds;
    var times = new List<double>();
    for (int i = 0; i < 10; i++)
    {
        sw.Restart();
        new ContentChecker(dir) { Video = new Cicerone.Backends.FFmpegVideoBackend() }.Run();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"{label}: {first.Documents} documents in {first.Languages} languages, {first.Errors} errors, {first.Warnings} warnings; " +
                      $"first run {firstMs:0} ms, later runs median {times[times.Count / 2]:0.0} ms");
    foreach (var f in first.Findings.Take(3)) Console.WriteLine("  " + f);
}

// A larger guide: every document of every language once more under N new names, each copy linked
// from a tile on its language's start page (copies that only other copies link to count as not reached).
static void Grow(string from, string to, int copies)
{
    foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        var target = Path.Combine(to, Path.GetRelativePath(from, file));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target);
    }
    foreach (var langDir in Directory.GetDirectories(Path.Combine(to, "data")))
    {
        var docs = Directory.GetFiles(langDir, "*.xml").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        var mainPath = Path.Combine(langDir, "main.xml");
        var tiles = new System.Text.StringBuilder("<tilegroup>");
        for (int c = 0; c < copies; c++)
        {
            foreach (var d in docs.Where(d => d != "main"))
            {
                var text = File.ReadAllText(Path.Combine(langDir, d + ".xml"));
                foreach (var other in docs) text = text.Replace($"<data>{other}</data>", $"<data>{other}{(other == "main" ? "" : "_" + c)}</data>");
                File.WriteAllText(Path.Combine(langDir, $"{d}_{c}.xml"), text);
            }
            var type = "info";
            tiles.Append($"<tile><icon>ui/Home</icon><text>copy {c}</text><action>{type}</action><data>fortress_{c}</data></tile>");
        }
        tiles.Append("</tilegroup>");
        var main = File.ReadAllText(mainPath);
        File.WriteAllText(mainPath, main.Replace("<tiles>", "<tiles>" + tiles));
    }
}

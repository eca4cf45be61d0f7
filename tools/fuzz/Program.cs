using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cicerone.Fuzz;
using Cicerone.Platform;

// Fuzzes the guide's input paths and prints the figures as a table (Markdown with --markdown).
// Child modes ("one", "tool") run inside processes this tool starts.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Length >= 4 && args[0] == "one")
{
    Log.ClearSinks();
    return HostileFolders.RunOne(int.Parse(args[1]), args[2], args[3]);
}
if (args.Length >= 2 && args[0] == "decoders") return VideoInputs.RunDecoders(args[1]);
if (args.Length >= 2 && args[0] == "tool")
{
    Log.ClearSinks();
    var rest = args[1..];
    int code = rest[0] == "check" ? Cicerone.Tools.CheckCommand.Run(rest[1..], TextWriter.Null, Machine.Tools) : Cicerone.Tools.DocumentDumpCommand.Run(rest[1..], TextWriter.Null, Machine.Tools);
    Console.Error.WriteLine($"peak {Process.GetCurrentProcess().PeakWorkingSet64}");
    return code;
}

int seed = 1;
double scale = 1;
bool markdown = false;
var kinds = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed": seed = int.Parse(args[++i]); break;
        case "--scale": scale = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--markdown": markdown = true; break;
        case "--help": case "-h":
            Console.WriteLine("Usage: cicerone-fuzz [--seed N] [--scale F] [--markdown] [documents|pictures|audio|layouts|paths|directions|tools|folders|monkey|packs|answers|coordinates|camera|manifests|labels|captions|tours|translations|display|texts|fonts|turns|killed|checker|touches ...]");
            Console.WriteLine("  --scale F  multiplies the number of inputs (1: 20,000 documents, 5,000 pictures, 5,000 audio files,");
            Console.WriteLine("             2,000 layouts, 10,000 path networks, 10,000 directions answers, 200 tool processes,");
            Console.WriteLine("             20,000 monkey steps, 10,000 tile packs, tile server answers, map coordinates and");
            Console.WriteLine("             camera inputs, 20,000 content-pack manifests, 5,000 map labels files, 5,000 caption files,");
            Console.WriteLine("             5,000 tours, stop numbers and walks,");
            Console.WriteLine("             2,000 translation files,");
            Console.WriteLine("             2,000 label texts, 2,000 font files, 10,000 ffprobe answers with turns,");
            Console.WriteLine("             200 guides killed while decoding, 10,000 touch device streams)");
            return 0;
        default: kinds.Add(args[i]); break;
    }
}
if (kinds.Count == 0) kinds.AddRange(new[] { "documents", "pictures", "audio", "layouts", "paths", "directions", "tools", "folders", "monkey", "packs", "answers", "coordinates", "camera", "manifests", "labels", "captions", "tours", "translations", "display", "texts", "fonts", "turns", "killed", "checker", "bus", "touches" });
int N(int n) => Math.Max(1, (int)(n * scale));

string repo = AppContext.BaseDirectory;
while (repo != null && !Directory.Exists(Path.Combine(repo, "src", "Cicerone", "resources"))) repo = Path.GetDirectoryName(repo);
if (repo == null) { Console.Error.WriteLine("cicerone-fuzz: run it from inside the repository (the sample content was not found)"); return 2; }
var bundled = Path.Combine(repo, "src", "Cicerone", "resources");
var audioFixtures = Path.Combine(repo, "tests", "Cicerone.Platform.Tests", "Audio", "fixtures");

Log.ClearSinks();
var tallies = new List<Tally>();
List<HostileFolders.Row> rows = null;
List<Monkey.Mark> marks = null;
foreach (var kind in kinds)
{
    Console.Error.WriteLine($"fuzzing {kind}...");
    switch (kind)
    {
        case "documents": tallies.Add(InProcess.Documents(bundled, N(20_000), seed)); break;
        case "pictures": tallies.Add(InProcess.Pictures(bundled, N(5_000), seed)); break;
        case "audio": tallies.Add(InProcess.Audio(audioFixtures, N(5_000), seed)); break;
        case "layouts": tallies.Add(InProcess.Layouts(bundled, N(2_000), seed)); break;
        case "paths": tallies.Add(Routes.PathNetworks(bundled, N(10_000), seed)); break;
        case "directions": tallies.Add(Routes.DirectionsAnswers(bundled, N(10_000), seed)); break;
        case "manifests": tallies.Add(ContentPacks.Manifests(N(20_000), seed)); break;
        case "tools": tallies.Add(Processes.Tools(bundled, N(200), seed)); break;
        case "folders": rows = HostileFolders.RunAll(bundled); break;
        case "packs": tallies.Add(TileInputs.Packs(bundled, N(10_000), seed)); break;
        case "answers": tallies.Add(TileInputs.Answers(bundled, N(10_000), seed)); break;
        case "coordinates": tallies.Add(CoordinateInputs.Run(bundled, N(10_000), seed)); break;
        case "camera": tallies.Add(CameraInputs.Run(N(10_000), seed)); break;
        case "labels": tallies.Add(LabelInputs.Run(bundled, N(5_000), seed)); break;
        case "captions": tallies.Add(CaptionInputs.Run(N(5_000), seed)); tallies.Add(FilmCaptionInputs.Run(N(1_000), seed)); break;
        case "tours": tallies.Add(TourInputs.Run(bundled, N(5_000), seed)); break;
        case "translations": tallies.Add(TranslationInputs.Run(bundled, N(2_000), seed)); break;
        case "display": tallies.Add(DisplayInputs.Run(N(5_000), seed)); break;
        case "texts": tallies.Add(TextInputs.Texts(N(2_000), seed)); break;
        case "fonts": tallies.Add(TextInputs.Fonts(N(2_000), seed)); break;
        case "turns": tallies.Add(VideoInputs.TurnedAnswers(N(10_000), seed)); break;
        case "killed": tallies.Add(VideoInputs.KilledGuides(N(200), seed)); break;
        case "bus": tallies.Add(BusInputs.Run(N(5_000), seed)); break;
        case "checker": tallies.Add(CheckerInputs.Run(bundled, N(300), seed)); break;
        case "touches": tallies.Add(TouchInputs.Run(N(10_000), seed, Path.Combine(repo, "tests", "Cicerone.Tests", "Touch", "Recordings", "pinch-apart.evemu"))); break;
        case "monkey":
            var (t, m) = Monkey.Run(N(20_000), seed);
            tallies.Add(t);
            marks = m;
            break;
        default: Console.Error.WriteLine($"cicerone-fuzz: unknown kind \"{kind}\""); return 2;
    }
}

var sb = new StringBuilder();
string Mb(long b) => b == 0 ? "-" : $"{b / 1048576.0:F0} MB";
if (tallies.Count > 0)
{
    sb.AppendLine($"| input (seed {seed}) | tried | crashes | hangs over {Trial.HangSeconds:F0} s | wrong outcomes | time |");
    sb.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: |");
    foreach (var t in tallies) sb.AppendLine($"| {t.Name} | {t.Tried:N0} | {t.Crashes} | {t.Hangs} | {t.Wrong} | {t.Clock.Elapsed.TotalSeconds:F0} s |");
    sb.AppendLine($"\nPeak working set of this process over all in-process inputs: {Mb(Process.GetCurrentProcess().PeakWorkingSet64)}; "
        + $"of the tool processes: {Mb(tallies.FirstOrDefault(t => t.PeakBytes > 0)?.PeakBytes ?? 0)} at most.");
}
if (rows != null)
{
    sb.AppendLine("\n| hostile content folder | run | outcome | time | peak working set |");
    sb.AppendLine("| --- | --- | --- | ---: | ---: |");
    foreach (var r in rows) sb.AppendLine($"| {r.Name} | {r.What} | {r.Outcome.ToString().ToLowerInvariant()}{(r.Detail.Length > 0 ? " (" + r.Detail + ")" : "")} | {r.Seconds:F1} s | {Mb(r.PeakBytes)} |");
}
if (marks != null && marks.Count > 0)
{
    sb.AppendLine("\n| after navigations | managed heap | working set |");
    sb.AppendLine("| ---: | ---: | ---: |");
    foreach (var m in marks) sb.AppendLine($"| {m.Navigations:N0} | {Mb(m.HeapBytes)} | {Mb(m.WorkingSetBytes)} |");
}
var examples = tallies.SelectMany(t => t.Examples.Select(e => $"{t.Name}: {e}")).ToList();
if (examples.Count > 0) { sb.AppendLine("\nFirst faults:"); foreach (var e in examples) sb.AppendLine("- " + e); }
var text = sb.ToString();
Console.Write(text);
bool bad = tallies.Any(t => t.Crashes + t.Hangs + t.Wrong > 0) || rows?.Any(r => r.Outcome != Outcome.Right) == true;
return bad ? 1 : 0;

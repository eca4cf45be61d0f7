/*
 * Turns the command line into either one child job or a whole fuzz run. The child modes are tested
 * first and return at once, with their result as the exit code. Otherwise the options are read,
 * the kinds checked and the repository root found, and then each kind runs in turn on one shared
 * FuzzRun that gathers tallies, rows and marks. The tables built from these go to standard output
 * and progress goes to standard error, so the figures can be redirected alone. A whole run exits
 * with 0 for no fault, 1 for a fault, and 2 for an unknown kind or no repository.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cicerone.Fuzz;
using Cicerone.Platform;

// Fuzzes the guide's input paths and prints the figures as a table (Markdown with --markdown).
// Child modes ("one", "tool") run inside processes this tool starts.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// With fewer than four arguments "one" is not a child mode: it falls through to the option loop
// and is taken for a kind name.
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
    // Any word but "check" selects the document dump. The command writes its report to
    // TextWriter.Null, so what counts is the exit code and the peak line below.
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
        case "--help": case "-h": Kinds.WriteHelp(Console.Out); return 0;
        default: kinds.Add(args[i]); break;
    }
}
if (kinds.Count == 0) kinds.AddRange(Kinds.All.Select(k => k.Name));
// Names are checked before anything runs, so a mistyped last name does not cost a long run.
var unknown = kinds.FirstOrDefault(k => Kinds.Find(k) == null);
if (unknown != null) { Console.Error.WriteLine($"cicerone-fuzz: unknown kind \"{unknown}\" (--help lists them)"); return 2; }

// Climbs from the program's own directory until the sample content is found below it.
// GetDirectoryName gives null above the root, which ends the loop.
string repo = AppContext.BaseDirectory;
while (repo != null && !Directory.Exists(Path.Combine(repo, "src", "Cicerone", "resources"))) repo = Path.GetDirectoryName(repo);
if (repo == null) { Console.Error.WriteLine("cicerone-fuzz: run it from inside the repository (the sample content was not found)"); return 2; }

Log.ClearSinks();
var run = new FuzzRun(repo, seed, scale);
foreach (var kind in kinds)
{
    Console.Error.WriteLine($"fuzzing {kind}...");
    Kinds.Find(kind).Run(run);
}
var (tallies, rows, marks) = (run.Tallies, run.Rows, run.Marks);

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
// Null when no kind that fills the rows has run; the table is then left out.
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
// With null rows the comparison is null == true, which is false, so the tallies alone decide.
bool bad = tallies.Any(t => t.Crashes + t.Hangs + t.Wrong > 0) || rows?.Any(r => r.Outcome != Outcome.Right) == true;
return bad ? 1 : 0;

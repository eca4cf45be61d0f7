/*
 * Copies the bundled XML into a temporary folder, then in each round changes one document there,
 * starts this same executable on it and puts the document back. Tools runs the rounds and fills
 * the tally; Child starts the process, enforces the time limit and turns the exit code and error
 * output into an outcome.
 */
using System.Diagnostics;

namespace Cicerone.Fuzz;

/// <summary>The content tools as processes on fuzzed documents: "check" on a copy of the sample guide with one document changed, "inspect" on the document alone.</summary>
public static class Processes
{
    public static Tally Tools(string bundled, int count, int seed)
    {
        var tally = new Tally("check and inspect as processes");
        var root = Directory.CreateTempSubdirectory("cicerone-fuzz-tools-").FullName;
        var dir = Path.Combine(root, "content");
        // Directories come first because File.Copy does not create missing ones.
        foreach (var d in Directory.EnumerateDirectories(bundled, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(dir, Path.GetRelativePath(bundled, d)));
        foreach (var f in Directory.EnumerateFiles(bundled, "*.xml", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(dir, Path.GetRelativePath(bundled, f)));
        // Sorted because enumeration order is not guaranteed, and a seeded index must pick the
        // same document each time.
        var docs = Directory.EnumerateFiles(Path.Combine(dir, "data"), "*.xml", SearchOption.AllDirectories).OrderBy(f => f).ToList();
        var m = new Mutator(seed);
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var file = docs[m.Random.Next(docs.Count)];
                var original = File.ReadAllText(file);
                Mutator.Write(file, m.Text(original));
                bool check = i % 2 == 0;
                var (outcome, peak, detail) = check
                    ? Child(new[] { "tool", "check", "--content", dir }, code => code is 0 or 1)
                    : Child(new[] { "tool", "inspect", "info", file }, code => code is 0 or 1 or 2);
                tally.Add(outcome, $"{(check ? "check" : "inspect")} {Path.GetFileName(file)} #{i}: {detail}");
                tally.PeakBytes = Math.Max(tally.PeakBytes, peak);
                // Restored before the next round, so changes do not pile up and a result belongs
                // to one mutated document.
                File.WriteAllText(file, original);
            }
        }
        finally { tally.Clock.Stop(); try { Directory.Delete(root, true); } catch (IOException) { } }
        return tally;
    }

    static (Outcome, long, string) Child(string[] args, Func<int, bool> expected)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a full pipe would block the child and be
        // counted as a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(Trial.HangSeconds)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (Outcome.Hang, 0, "ran past the time limit");
        }
        // The "tool" mode in Program.cs writes this line after its command returns, so "peak
        // 52428800" gives 52428800, and a child that died earlier gives 0.
        var peakLine = stderr.Result.Split('\n').LastOrDefault(l => l.StartsWith("peak "));
        long peak = peakLine != null ? long.Parse(peakLine.Split(' ')[1]) : 0;
        // Crashes are ruled out before the expected codes are consulted. Exit 2 then counts as
        // Wrong for check but Right for inspect.
        if (stderr.Result.Contains("Unhandled exception") || p.ExitCode > 2) return (Outcome.Crash, peak, $"exit {p.ExitCode}");
        return (expected(p.ExitCode) ? Outcome.Right : Outcome.Wrong, peak, $"exit {p.ExitCode}");
    }
}

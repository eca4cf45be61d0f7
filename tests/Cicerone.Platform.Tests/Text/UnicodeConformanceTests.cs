/*
 * Runs the bidirectional algorithm and the line breaker against the Unicode test files installed
 * on the machine. Each test reads its file line by line, turns a line into input and expected
 * output, calls Bidi or LineBreaks, and collects failures so that one run reports many of them.
 * The bidi files mark some characters as removed, so Expected, Keep and KeepOrder drop those from
 * both sides before comparing. Each test also requires a minimum number of cases, because a file
 * that was empty or misread would otherwise pass.
 */
using System.Globalization;
using System.Text;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Text;

/// <summary>
/// The Unicode Character Database's own test files (Debian's unicode-data, see setup/packages.txt)
/// run against the bidirectional algorithm and the line breaker the guide uses.
/// </summary>
public class UnicodeConformanceTests
{
    const string Ucd = "/usr/share/unicode";

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls here spell out
    /// the namespace.
    /// </summary>
    static string File(string name)
    {
        var path = Path.Combine(Ucd, name);
        Assert.True(System.IO.File.Exists(path), $"{path} is missing: install the package unicode-data (setup/packages.txt)");
        return path;
    }

    /// <summary>Levels after L1 and visual order, over bidi classes, as the test files write them.</summary>
    static (string levels, string order) Run(BidiClass[] types, byte paragraph)
    {
        var levels = new byte[types.Length];
        byte para = Bidi.Run(types, new int[types.Length], paragraph, levels);
        // The order of calls matters: ResetLine changes the levels in place, and VisualOrder must
        // work from the changed ones.
        Bidi.ResetLine(types, levels, para);
        var order = new int[types.Length];
        Bidi.VisualOrder(levels, order);
        return (string.Join(' ', levels), string.Join(' ', order));
    }

    static string Expected(string levels, out bool[] removed)
    {
        var parts = levels.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // An "x" stands for a character the algorithm removes. "0 x 1" returns "0 1" and sets
        // removed to false, true, false.
        removed = parts.Select(p => p == "x").ToArray();
        return string.Join(' ', parts.Where(p => p != "x"));
    }

    /// <summary>
    /// Levels are listed by character position, so an entry is dropped by its own index.
    /// </summary>
    static string Keep(string values, bool[] removed) =>
        string.Join(' ', values.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where((_, i) => !removed[i]));

    /// <summary>
    /// Here the values are themselves character indices, so an entry is dropped by its value. With
    /// character 1 removed, "2 1 0" becomes "2 0".
    /// </summary>
    static string KeepOrder(string order, bool[] removed) =>
        string.Join(' ', order.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(o => !removed[int.Parse(o)]));

    [Fact]
    public void Every_case_of_BidiTest_passes()
    {
        string levels = null, reorder = null;
        int cases = 0;
        var failures = new List<string>();
        foreach (var raw in System.IO.File.ReadLines(File("BidiTest.txt")))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // These two headers stay in force for the data lines below them until the next header
            // replaces them, so they are kept across iterations.
            if (line.StartsWith("@Levels:")) { levels = line[8..].Trim(); continue; }
            if (line.StartsWith("@Reorder:")) { reorder = line[9..].Trim(); continue; }
            var fields = line.Split(';');
            var types = fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<BidiClass>).ToArray();
            int set = int.Parse(fields[1].Trim());
            var want = Expected(levels, out var removed);
            // The second field is a bit set of paragraph directions to try: 1 is automatic, 2 is
            // level 0 and 4 is level 1. A value of 3 runs the line twice, as automatic and at
            // level 0.
            foreach (var (bit, para) in new[] { (1, Bidi.Auto), (2, (byte)0), (4, (byte)1) })
            {
                if ((set & bit) == 0) continue;
                cases++;
                var (got, order) = Run(types, para);
                got = Keep(got, removed);
                order = KeepOrder(order, removed);
                // After 20 failures only empty strings are added, which keeps the count right
                // without building a long message for thousands of cases.
                if ((got != want || order != reorder) && failures.Count < 20)
                    failures.Add($"{fields[0]} para {para}: levels {got} (want {want}), order {order} (want {reorder})");
                else if (got != want || order != reorder) failures.Add("");
            }
        }
        Assert.True(cases > 100_000, $"only {cases} cases read");
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases} failed:\n" + string.Join('\n', failures.Take(20)));
    }

    [Fact]
    public void Every_case_of_BidiCharacterTest_passes_with_its_brackets()
    {
        int cases = 0;
        var failures = new List<string>();
        foreach (var raw in System.IO.File.ReadLines(File("BidiCharacterTest.txt")))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.Split(';');
            var sb = new StringBuilder();
            foreach (var cp in f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                sb.Append(char.ConvertFromUtf32(int.Parse(cp, NumberStyles.HexNumber)));
            var text = sb.ToString();
            // Any other value, such as "2", asks for the direction to be found from the text.
            byte para = f[1] switch { "0" => 0, "1" => 1, _ => Bidi.Auto };
            // Levels are per char, not per code point, so a character outside the basic plane
            // would take two entries.
            var levels = new byte[text.Length];
            byte resolved = Bidi.Resolve(text, para, levels);
            Bidi.ResetLine(text, levels, resolved);
            var order = new int[text.Length];
            Bidi.VisualOrder(levels, order);
            var want = Expected(f[3], out var removed);
            cases++;
            string got = Keep(string.Join(' ', levels), removed), visual = KeepOrder(string.Join(' ', order), removed);
            // The resolved paragraph level is compared as well, since a wrong one can still give
            // the right order for some texts.
            if (got != want || visual != f[4].Trim() || resolved.ToString() != f[2])
                failures.Add($"{f[0]} para {f[1]}: level {resolved} (want {f[2]}), levels {got} (want {want}), order {visual} (want {f[4]})");
        }
        Assert.True(cases > 90_000, $"only {cases} cases read");
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases} failed:\n" + string.Join('\n', failures.Take(20)));
    }

    [Fact]
    public void At_least_99_percent_of_LineBreakTest_passes()
    {
        int cases = 0, passed = 0;
        var failures = new List<string>();
        foreach (var raw in System.IO.File.ReadLines(File("auxiliary/LineBreakTest.txt")))
        {
            int hash = raw.IndexOf('#');
            // The part after "#" is a description, and a line holding nothing else becomes empty
            // and is skipped.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var sb = new StringBuilder();
            var want = new List<int>();
            foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A break is recorded as the number of chars before it, and one before the first
                // character is left out. "× 0023 ÷ 0020 ÷" gives a text of two chars with breaks
                // at 1 and 2.
                if (token == "÷") { if (sb.Length > 0) want.Add(sb.Length); }
                else if (token != "×") sb.Append(char.ConvertFromUtf32(int.Parse(token, NumberStyles.HexNumber)));
            }
            var text = sb.ToString();
            var breaks = new byte[text.Length + 1];
            LineBreaks.Find(text, breaks);
            // Starting at 1 matches the skipped leading mark, and the end of the text is included.
            // Any kind of break counts, since the file does not tell forced ones from optional
            // ones.
            var got = Enumerable.Range(1, text.Length).Where(i => breaks[i] != LineBreaks.None).ToList();
            cases++;
            if (got.SequenceEqual(want)) passed++;
            else if (failures.Count < 20) failures.Add($"{line}: breaks at {string.Join(',', got)}");
        }
        Assert.True(cases > 7_000, $"only {cases} cases read");
        // Up to one percent may differ, so a change can break a few cases unnoticed here; the
        // listed failures appear only once the limit is crossed.
        Assert.True(passed >= cases * 0.99, $"{passed} of {cases} passed:\n" + string.Join('\n', failures));
    }
}

/*
 * Times BBCodeHelper.BBCodeToRTF on three families of generated text and prints a table for each.
 * Run builds the text for each size, converts it once untimed, then takes the median of seven
 * timed conversions and, unless switched off, one regex timing. Growth shows in the ns/char
 * column, which should be compared down a table.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Cicerone;

// Measures the markup conversion on growing inputs: if the time per character stays flat while
// the input doubles, the conversion is linear. A backtracking regular expression is timed next to
// it on the same inputs (with a time limit) for comparison.
//   dotnet run -c Release --project bench/Cicerone.BBCodeBench [--no-regex]

bool withRegex = !args.Contains("--no-regex");

Console.WriteLine("Page-like text with markup (1 MB at the largest)");
Run(n => PageText(n), new[] { 131_072, 262_144, 524_288, 1_048_576 }, "chars", withRegex);
Console.WriteLine();
Console.WriteLine("Unclosed \"[size=1]\" tags (10,000 at the largest)");
Run(n => string.Concat(Enumerable.Repeat("[size=1]", n)), new[] { 1_250, 2_500, 5_000, 10_000 }, "tags", withRegex);
Console.WriteLine();
Console.WriteLine("Unclosed tags followed by one closing tag far away (many brackets to convert)");
// Each unit is 9 characters and the closing tag 7, so 12,500 tags make 112,507 characters.
Run(n => string.Concat(Enumerable.Repeat("[size=1]x", n)) + "[/size]", new[] { 12_500, 25_000, 50_000, 100_000 }, "tags", withRegex);

static void Run(Func<int, string> make, int[] sizes, string unit, bool withRegex)
{
    Console.WriteLine($"{unit,10} {"length",10} {"convert ms",12} {"ns/char",9} {"regex ms",12}");
    foreach (var n in sizes)
    {
        var text = make(n);
        BBCodeHelper.BBCodeToRTF(text); // warm-up
        double ms = Median(() => BBCodeHelper.BBCodeToRTF(text), 7);
        string regex = withRegex ? RegexTime(text) : "-";
        Console.WriteLine($"{n,10:N0} {text.Length,10:N0} {ms,12:F3} {ms * 1e6 / text.Length,9:F2} {regex,12}");
    }
}

static double Median(Action a, int runs)
{
    var times = new List<double>();
    for (int i = 0; i < runs; i++)
    {
        var sw = Stopwatch.StartNew();
        a();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    return times[runs / 2];
}

static string RegexTime(string text)
{
    // The greedy group runs to the end of the text and backs up to find a closing tag. Where there
    // is none, this repeats from every opening tag, so the work grows with the square of the tag
    // count. The time limit applies to each match separately.
    var size = new Regex(@"\[size=[0-9]+\](.|\n)*\[/size\]", RegexOptions.None, TimeSpan.FromSeconds(10));
    var color = new Regex(@"\[color=#[A-Fa-f0-9]+\](.|\n)*\[/color\]", RegexOptions.None, TimeSpan.FromSeconds(10));
    var sw = Stopwatch.StartNew();
    try
    {
        var m = size.Match(text);
        if (m.Success) text = text[..m.Index] + m.Value.Replace('[', '<').Replace(']', '>') + text[(m.Index + m.Length)..];
        color.Match(text);
        return sw.Elapsed.TotalMilliseconds.ToString("F3");
    }
    catch (RegexMatchTimeoutException) { return "> 10000"; }
    catch (InsufficientExecutionStackException) { return "stack"; }
}

static string PageText(int length)
{
    string[] words = { "Old", "town", "the", "fortress", "[b]gate[/b]", "river", "[i]bridge[/i]", "built", "in", "1521", "[x]", "square" };
    var rng = new Random(7);
    var sb = new StringBuilder(length + 64);
    sb.Append("[size=40]Title[/size]\n");
    // The result only comes near the requested length, from 21 characters under to 20 over, which
    // is why Run divides by text.Length.
    while (sb.Length < length - 40)
    {
        sb.Append(words[rng.Next(words.Length)]).Append(' ');
        if (rng.Next(200) == 0) sb.Append("[color=#aa3300]note[/color]\n");
    }
    // With the title's tag at the start, this closing tag makes the greedy size pattern match the
    // whole text.
    sb.Append("[size=30]end[/size]");
    return sb.ToString();
}

namespace Cicerone.Platform;

/// <summary>
/// The diagnostic log. Lines go to every sink: standard error and a log file on the desktop,
/// a list in tests. Lines are free text.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<string>> sinks = new();
    static readonly List<Action<string>> debugSinks = new();

    public static void AddSink(Action<string> sink) => AddSink(sink, debug: false);
    /// <summary>Adds a sink; with <paramref name="debug"/> it also takes the lines of <see cref="Debug"/>.</summary>
    public static void AddSink(Action<string> sink, bool debug) { lock (gate) { sinks.Add(sink); if (debug) debugSinks.Add(sink); } }
    public static void RemoveSink(Action<string> sink) { lock (gate) { sinks.Remove(sink); debugSinks.Remove(sink); } }
    public static void ClearSinks() { lock (gate) { sinks.Clear(); debugSinks.Clear(); } }

    static long linesWritten;

    /// <summary>Lines written so far (a frame that wrote one did something, even if nothing moved).</summary>
    public static long LinesWritten => Interlocked.Read(ref linesWritten);

    /// <summary>Writes one line as it is.</summary>
    public static void Info(string line)
    {
        Interlocked.Increment(ref linesWritten);
        Action<string>[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s(line ?? ""); } catch { /* a broken sink must not break the caller */ }
        }
    }

    /// <summary>
    /// A line that tells a developer what the code did step by step and an author nothing ("Back!",
    /// "SLIDE"): written as it is, but only to the sinks that asked for debug lines.
    /// </summary>
    public static void Debug(string line)
    {
        Action<string>[] copy;
        lock (gate) copy = debugSinks.ToArray();
        if (copy.Length == 0) return;
        Interlocked.Increment(ref linesWritten);
        foreach (var s in copy)
        {
            try { s(line ?? ""); } catch { /* a broken sink must not break the caller */ }
        }
    }

    public static void Warn(string line) => Info("warning: " + line);
    public static void Error(string line) => Info("error: " + line);

    sealed class Repeats
    {
        public readonly Dictionary<string, int> lines = new();
        public int total;
    }

    /// <summary>Distinct lines counted per source; a source failing in ever new words is then counted as a whole.</summary>
    const int DistinctLinesPerSource = 10;
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Repeats> repeats = new();

    /// <summary>
    /// Logs an error that may recur every frame (a component failing in Update, a view failing to lay
    /// out or draw). The first time <paramref name="source"/> reports a line it is written; repeats of
    /// the same line from the same source are counted and written again only at the 10th, 100th,
    /// 1000th... time, so a lasting fault stays visible without flooding the log. A source that keeps
    /// failing with ever different lines is written at the 10th, 100th... failure of all its lines.
    /// </summary>
    public static void RepeatedError(object source, string line)
    {
        if (source == null) { Error(line); return; }
        line ??= "";
        string write = null;
        lock (gate)
        {
            var seen = repeats.GetOrCreateValue(source);
            seen.total++;
            if (seen.lines.TryGetValue(line, out int count) || seen.lines.Count < DistinctLinesPerSource)
            {
                seen.lines[line] = ++count;
                if (count == 1) write = line;
                else if (IsPowerOfTen(count)) write = $"{line} (repeated {count} times)";
            }
            else if (IsPowerOfTen(seen.total)) write = $"{line} ({seen.total} failures here so far)";
        }
        if (write != null) Error(write);
    }

    static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Collects lines in memory (for tests and tools), the debug lines too unless <paramref name="debug"/> is false; dispose to detach.</summary>
    public static LogCapture Capture(bool debug = true) => new(debug);
}

public sealed class LogCapture : IDisposable
{
    readonly List<string> lines = new();
    readonly Action<string> sink;
    public LogCapture(bool debug = true)
    {
        sink = l => { lock (lines) lines.Add(l); };
        Log.AddSink(sink, debug);
    }
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }
    public bool Contains(string line) => Lines.Contains(line);
    public bool Any(Func<string, bool> pred) => Lines.Any(pred);
    public void Clear() { lock (lines) lines.Clear(); }
    public void Dispose() => Log.RemoveSink(sink);
}

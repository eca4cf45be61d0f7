using System.Diagnostics;

namespace Cicerone.Fuzz;

/// <summary>What one tried input did: ended as it should, gave a wrong outcome, threw, or ran past the time limit.</summary>
public enum Outcome { Right, Wrong, Crash, Hang }

/// <summary>Counts of one kind of input, one row of the table.</summary>
public sealed class Tally(string name)
{
    public string Name { get; } = name;
    public int Tried, Crashes, Hangs, Wrong;
    public long PeakBytes;
    public readonly Stopwatch Clock = new();
    public readonly List<string> Examples = new();

    public void Add(Outcome o, string what)
    {
        Tried++;
        switch (o)
        {
            case Outcome.Crash: Crashes++; break;
            case Outcome.Hang: Hangs++; break;
            case Outcome.Wrong: Wrong++; break;
        }
        if (o != Outcome.Right && Examples.Count < 5) Examples.Add($"{o}: {what}");
    }
}

public static class Trial
{
    public const double HangSeconds = 10;

    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own (a large stack, so deep recursion shows as
    /// the fault it is rather than as this tool's end); true from it means the outcome was right.
    /// A run past <see cref="HangSeconds"/> is a hang and its thread is left behind.
    /// </summary>
    public static Outcome Run(Func<bool> work, out string error)
    {
        bool right = false;
        Exception thrown = null;
        var t = new Thread(() =>
        {
            try { right = work(); }
            catch (Exception e) { thrown = e; }
        }, 64 * 1024 * 1024) { IsBackground = true };
        t.Start();
        if (!t.Join(TimeSpan.FromSeconds(HangSeconds))) { error = "ran past the time limit"; return Outcome.Hang; }
        error = thrown?.GetType().Name + ": " + thrown?.Message;
        return thrown != null ? Outcome.Crash : right ? Outcome.Right : Outcome.Wrong;
    }
}

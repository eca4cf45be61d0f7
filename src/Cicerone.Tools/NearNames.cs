namespace Cicerone.Tools;

/// <summary>
/// Which known names are nearest to one that names nothing, by edit distance (insertions, deletions,
/// substitutions and swaps of two neighbours; a change of case costs nothing more than a letter does):
/// the "did you mean" of the checker and the flows.
/// </summary>
public static class NearNames
{
    /// <summary>Names are compared up to this length: the cost grows with the product of the two lengths.</summary>
    public const int MaxCompared = 256;

    /// <summary>The edit distance of two strings (each cut to <see cref="MaxCompared"/>), letters compared without case; a case-only difference counts 1.</summary>
    public static int Distance(string a, string b)
    {
        a ??= ""; b ??= "";
        if (a == b) return 0;
        if (a.Length > MaxCompared) a = a[..MaxCompared];
        if (b.Length > MaxCompared) b = b[..MaxCompared];
        int d = Edits(a, b);
        return d == 0 ? 1 : d;
    }

    static char Fold(char c) => char.ToLowerInvariant(c);

    static int Edits(string a, string b)
    {
        // Optimal string alignment: three rows of the Damerau-Levenshtein table.
        var before = new int[b.Length + 1];
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = Fold(a[i - 1]) == Fold(b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && Fold(a[i - 1]) == Fold(b[j - 2])
                    && Fold(a[i - 2]) == Fold(b[j - 1]))
                    d = Math.Min(d, before[j - 2] + 1);
                current[j] = d;
            }
            (before, previous, current) = (previous, current, before);
        }
        return previous[b.Length];
    }

    /// <summary>
    /// The <paramref name="count"/> names nearest to <paramref name="wanted"/>, nearest first; at the
    /// same distance the one that differs less in case comes first, then the given order.
    /// </summary>
    public static IReadOnlyList<string> Nearest(string wanted, IEnumerable<string> names, int count = 5) =>
        names.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal)
            .Select((n, i) => (n, i, d: Distance(wanted, n), exact: Distance(wanted, n) == 1 && string.Equals(wanted, n, StringComparison.OrdinalIgnoreCase) ? 0 : 1))
            .OrderBy(x => x.d).ThenBy(x => x.exact).ThenBy(x => x.i)
            .Take(count).Select(x => x.n).ToList();

    /// <summary>
    /// The known name an author most likely meant, or null: the nearest one within a third of the
    /// word's length (at least 1, at most 3 edits), and only when no other is as near.
    /// </summary>
    public static string DidYouMean(string wanted, IEnumerable<string> known)
    {
        if (string.IsNullOrEmpty(wanted) || wanted.Length > MaxCompared) return null;
        var names = known.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).ToList();
        if (names.Contains(wanted)) return null;
        // A name written in other case is the likeliest mistake of all.
        var sameLetters = names.Where(n => string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase)).ToList();
        if (sameLetters.Count == 1) return sameLetters[0];
        int limit = Math.Clamp(wanted.Length / 3, 1, 3);
        string best = null;
        int bestDistance = int.MaxValue;
        bool tie = false;
        foreach (var name in names)
        {
            // Names whose lengths differ by more than the limit are further than it.
            if (Math.Abs(name.Length - wanted.Length) > limit) continue;
            int d = Distance(wanted, name);
            if (d < bestDistance) { best = name; bestDistance = d; tie = false; }
            else if (d == bestDistance) tie = true;
        }
        return best != null && bestDistance <= limit && !tie ? best : null;
    }
}

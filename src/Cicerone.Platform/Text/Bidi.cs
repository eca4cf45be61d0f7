namespace Cicerone.Platform;

/// <summary>
/// The Unicode bidirectional algorithm (UAX #9) for one paragraph: the paragraph level (P2, P3),
/// explicit embeddings, overrides and isolates (X1–X10), then the rules of each isolating run
/// sequence (<see cref="BidiRuns"/>), the line rule L1 and the reordering L2. Explicit embeddings
/// nest at most 125 deep as the algorithm says; deeper ones are counted and ignored, so any number
/// of controls costs linear time and memory. Text below U+0590 in a left-to-right paragraph holds
/// no right-to-left character and no control, so it is all level 0 without running the algorithm.
/// </summary>
internal static class Bidi
{
    /// <summary>Paragraph level from the first strong character.</summary>
    public const byte Auto = 0xFE;
    public const int MaxDepth = 125;

    /// <summary>
    /// Fills <paramref name="levels"/> (one per UTF-16 unit of <paramref name="text"/>, before the line
    /// rule L1) and returns the paragraph's level. <paramref name="paragraphLevel"/> is 0, 1 or
    /// <see cref="Auto"/>; with <paramref name="autoRtl"/> a paragraph without a strong character is right to left.
    /// </summary>
    public static byte Resolve(ReadOnlySpan<char> text, byte paragraphLevel, Span<byte> levels, bool autoRtl = false) =>
        Resolve(text, paragraphLevel, levels, out _, autoRtl);

    /// <summary>As above; <paramref name="tooDeep"/> tells that embeddings or isolates nested past <see cref="MaxDepth"/> were ignored.</summary>
    public static byte Resolve(ReadOnlySpan<char> text, byte paragraphLevel, Span<byte> levels, out bool tooDeep, bool autoRtl = false)
    {
        tooDeep = false;
        int n = text.Length;
        if (paragraphLevel != 1 && !NeedsAlgorithm(text) && (paragraphLevel == 0 || !autoRtl || HasLetter(text)))
        {
            levels[..n].Clear();
            return 0;
        }
        var types = new BidiClass[n];
        var brackets = new int[n];
        BidiData.Classify(text, types, brackets);
        byte level = Run(types, brackets, paragraphLevel, levels, out tooDeep, autoRtl);
        SurrogateLevels(text, levels);
        return level;
    }

    /// <summary>True when the text may hold a right-to-left character or an explicit direction control.</summary>
    public static bool NeedsAlgorithm(ReadOnlySpan<char> text) => text.IndexOfAnyInRange('\u0590', '\uFFFF') >= 0;

    static bool HasLetter(ReadOnlySpan<char> text)
    {
        foreach (char c in text) if (char.IsLetter(c)) return true;
        return false;
    }

    static void SurrogateLevels(ReadOnlySpan<char> text, Span<byte> levels)
    {
        for (int i = 1; i < text.Length; i++)
            if (char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) levels[i] = levels[i - 1];
    }

    public static bool IsIsolateInitiator(BidiClass t) => t is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;
    public static bool IsRemoved(BidiClass t) => t is BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF or BidiClass.BN;

    /// <summary>The algorithm over bidi classes and bracket identities (see <see cref="BidiData.Bracket"/>); returns the paragraph level.</summary>
    public static byte Run(ReadOnlySpan<BidiClass> initial, ReadOnlySpan<int> brackets, byte paragraphLevel, Span<byte> levels, bool autoRtl = false) =>
        Run(initial, brackets, paragraphLevel, levels, out _, autoRtl);

    public static byte Run(ReadOnlySpan<BidiClass> initial, ReadOnlySpan<int> brackets, byte paragraphLevel, Span<byte> levels, out bool tooDeep, bool autoRtl = false)
    {
        int n = initial.Length;
        var matchingPdi = new int[n];
        var matchedPdi = new bool[n];
        MatchIsolates(initial, matchingPdi, matchedPdi);
        byte para = paragraphLevel switch
        {
            0 or 1 => paragraphLevel,
            _ => FirstStrong(initial, 0, n, matchingPdi) switch { 0 => 0, 1 => 1, _ => autoRtl ? (byte)1 : (byte)0 },
        };
        var types = initial.ToArray();
        tooDeep = Explicit(types, matchingPdi, para, levels);
        BidiRuns.Resolve(initial, types, brackets, matchingPdi, matchedPdi, para, levels);
        // Removed characters take the level of the character before them, so they sit inside their run.
        byte last = para;
        for (int i = 0; i < n; i++)
        {
            if (IsRemoved(initial[i])) levels[i] = last;
            else last = levels[i];
        }
        return para;
    }

    /// <summary>BD9: the PDI that closes each isolate initiator (-1: none before the paragraph ends).</summary>
    static void MatchIsolates(ReadOnlySpan<BidiClass> t, int[] matchingPdi, bool[] matched)
    {
        var open = new Stack<int>();
        for (int i = 0; i < t.Length; i++)
        {
            matchingPdi[i] = -1;
            if (IsIsolateInitiator(t[i])) open.Push(i);
            else if (t[i] == BidiClass.PDI && open.Count > 0) { matchingPdi[open.Pop()] = i; matched[i] = true; }
            else if (t[i] == BidiClass.B) open.Clear();
        }
    }

    /// <summary>P2: 0 or 1 from the first strong character in [start, end) outside isolates, -1 without one.</summary>
    static int FirstStrong(ReadOnlySpan<BidiClass> t, int start, int end, int[] matchingPdi)
    {
        for (int i = start; i < end; i++)
        {
            var c = t[i];
            if (c == BidiClass.L) return 0;
            if (c is BidiClass.R or BidiClass.AL) return 1;
            if (c == BidiClass.B) break;
            if (IsIsolateInitiator(c))
            {
                if (matchingPdi[i] < 0) break;
                i = matchingPdi[i];
            }
        }
        return -1;
    }

    /// <summary>X1–X8: explicit levels and overrides, with the directional status stack; true when some nested too deep.</summary>
    static bool Explicit(BidiClass[] t, int[] matchingPdi, byte para, Span<byte> levels)
    {
        bool overflowed = false;
        int n = t.Length;
        var stackLevel = new byte[MaxDepth + 2];
        var stackOverride = new BidiClass[MaxDepth + 2];
        var stackIsolate = new bool[MaxDepth + 2];
        int sp = 0;
        stackLevel[0] = para; stackOverride[0] = BidiClass.ON; stackIsolate[0] = false;
        int overflowIsolate = 0, overflowEmbedding = 0, validIsolate = 0;
        for (int i = 0; i < n; i++)
        {
            var c = t[i];
            byte level = stackLevel[sp];
            switch (c)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    levels[i] = level;
                    bool rtl = c is BidiClass.RLE or BidiClass.RLO;
                    int next = rtl ? (level + 1) | 1 : (level + 2) & ~1;
                    if (next <= MaxDepth && overflowIsolate == 0 && overflowEmbedding == 0)
                    {
                        sp++;
                        stackLevel[sp] = (byte)next;
                        stackOverride[sp] = c == BidiClass.RLO ? BidiClass.R : c == BidiClass.LRO ? BidiClass.L : BidiClass.ON;
                        stackIsolate[sp] = false;
                    }
                    else { overflowed = true; if (overflowIsolate == 0) overflowEmbedding++; }
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    levels[i] = level;
                    if (stackOverride[sp] != BidiClass.ON) t[i] = stackOverride[sp];
                    bool rtl = c == BidiClass.RLI
                        || c == BidiClass.FSI && FirstStrong(t, i + 1, matchingPdi[i] < 0 ? n : matchingPdi[i], matchingPdi) == 1;
                    int next = rtl ? (level + 1) | 1 : (level + 2) & ~1;
                    if (next <= MaxDepth && overflowIsolate == 0 && overflowEmbedding == 0)
                    {
                        validIsolate++;
                        sp++;
                        stackLevel[sp] = (byte)next; stackOverride[sp] = BidiClass.ON; stackIsolate[sp] = true;
                    }
                    else { overflowed = true; overflowIsolate++; }
                    break;
                }
                case BidiClass.PDI:
                    if (overflowIsolate > 0) overflowIsolate--;
                    else if (validIsolate > 0)
                    {
                        overflowEmbedding = 0;
                        while (!stackIsolate[sp]) sp--;
                        sp--;
                        validIsolate--;
                    }
                    levels[i] = stackLevel[sp];
                    if (stackOverride[sp] != BidiClass.ON) t[i] = stackOverride[sp];
                    break;
                case BidiClass.PDF:
                    if (overflowIsolate > 0) { }
                    else if (overflowEmbedding > 0) overflowEmbedding--;
                    else if (!stackIsolate[sp] && sp >= 1) sp--;
                    levels[i] = level;
                    break;
                case BidiClass.B:
                    levels[i] = para;
                    sp = 0; overflowIsolate = overflowEmbedding = validIsolate = 0;
                    break;
                case BidiClass.BN:
                    levels[i] = level;
                    break;
                default:
                    levels[i] = level;
                    if (stackOverride[sp] != BidiClass.ON) t[i] = stackOverride[sp];
                    break;
            }
        }
        return overflowed;
    }

    /// <summary>
    /// Rule L1 for one line: segment and paragraph separators, and the white space, isolate controls
    /// and removed characters before them or at the end of the line, take the paragraph's level.
    /// </summary>
    public static void ResetLine(ReadOnlySpan<BidiClass> types, Span<byte> levels, byte para)
    {
        bool trailing = true;
        for (int i = types.Length - 1; i >= 0; i--)
        {
            var t = types[i];
            if (t is BidiClass.S or BidiClass.B) { levels[i] = para; trailing = true; }
            else if (t == BidiClass.WS || IsIsolateInitiator(t) || t == BidiClass.PDI || IsRemoved(t)) { if (trailing) levels[i] = para; }
            else trailing = false;
        }
    }

    /// <summary>Rule L1 for one line of UTF-16 text.</summary>
    public static void ResetLine(ReadOnlySpan<char> line, Span<byte> levels, byte para)
    {
        if (para == 0 && !NeedsAlgorithm(line) && levels.IndexOfAnyExcept((byte)0) < 0) return;
        var types = new BidiClass[line.Length];
        var brackets = new int[line.Length];
        BidiData.Classify(line, types, brackets);
        // The second half of a surrogate pair follows its first half, not the white-space rule.
        for (int i = 1; i < line.Length; i++)
            if (char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i - 1])) types[i] = types[i - 1];
        ResetLine(types, levels, para);
    }

    /// <summary>
    /// Rule L2: <paramref name="order"/> receives the indices of <paramref name="levels"/> from
    /// left to right, reversing every run at or above each level from the highest down to the
    /// lowest odd one.
    /// </summary>
    public static void VisualOrder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte max = 0, minOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            byte l = levels[i];
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) return;
        for (int level = max; level >= minOdd; level--)
        {
            int i = 0;
            while (i < n)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                order[i..j].Reverse();
                i = j;
            }
        }
    }
}

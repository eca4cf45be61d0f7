/*
 * Takes the explicit levels already in `levels` and raises them, in place, to the final ones.
 * Resolve collects the kept indices into level runs, chains runs across matched isolates, and
 * fixes the boundary directions of the sequences before it hands them to Sequence. Sequence works
 * on its own copy of the classes, calls Brackets to settle bracket pairs in that copy, and only at
 * its end writes levels back. The explicit pass must have filled `types`, `levels` and the isolate
 * matches first, since nothing here recomputes them.
 */
namespace Cicerone.Platform;

/// <summary>
/// The second half of the bidirectional algorithm: level runs chained into isolating run
/// sequences (BD13, X10), then in each sequence the weak types (W1–W7), paired brackets (N0),
/// neutrals (N1, N2) and implicit levels (I1, I2). Characters removed by X9 take no part.
/// </summary>
internal static class BidiRuns
{
    const int MaxBracketDepth = 63;

    public static void Resolve(ReadOnlySpan<BidiClass> initial, BidiClass[] types, ReadOnlySpan<int> brackets,
        int[] matchingPdi, bool[] matchedPdi, byte para, Span<byte> levels)
    {
        int n = types.Length;
        // Level runs over the characters X9 keeps.
        var runStart = new List<int>();
        var kept = new int[n];
        int keptCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (Bidi.IsRemoved(initial[i])) continue;
            // A run starts where the level differs from the previous kept character's: levels 0 0
            // 1 1 0 give runStart 0, 2, 4. These are positions in `kept`, not in the text.
            if (keptCount == 0 || levels[kept[keptCount - 1]] != levels[i]) runStart.Add(keptCount);
            kept[keptCount++] = i;
        }
        if (keptCount == 0) return;
        int runs = runStart.Count;
        // Keyed by the text index of a run's first character, so that a closing PDI leads straight
        // to the run it opens.
        var runOfChar = new Dictionary<int, int>();
        for (int r = 0; r < runs; r++) runOfChar[kept[runStart[r]]] = r;
        int RunEnd(int r) => r + 1 < runs ? runStart[r + 1] : keptCount;

        // Chain runs into sequences and find each one's sos and eos before any level changes.
        var sequences = new List<(int[] chars, BidiClass sos, BidiClass eos)>();
        var seq = new List<int>();
        for (int r = 0; r < runs; r++)
        {
            int first = kept[runStart[r]];
            // A run that opens with a matched PDI continues the sequence of its initiator, so it
            // must not start a second one.
            if (initial[first] == BidiClass.PDI && matchedPdi[first]) continue;
            seq.Clear();
            int run = r;
            // With levels 0 0 1 0 0 for L RLI R PDI L, the run {0, 1} ends in the initiator and
            // jumps to {3, 4}. The sequence is 0, 1, 3, 4, and the isolated character 2 forms its
            // own.
            while (true)
            {
                int end = RunEnd(run);
                for (int k = runStart[run]; k < end; k++) seq.Add(kept[k]);
                int last = kept[end - 1];
                if (!Bidi.IsIsolateInitiator(initial[last]) || matchingPdi[last] < 0) break;
                if (!runOfChar.TryGetValue(matchingPdi[last], out run)) break;
            }
            var chars = seq.ToArray();
            byte level = levels[chars[0]];
            // The neighbour is the one in the text, not in the sequence. At the paragraph's edge
            // the paragraph level stands in for it.
            int prev = chars[0] - 1;
            while (prev >= 0 && Bidi.IsRemoved(initial[prev])) prev--;
            byte before = prev >= 0 ? levels[prev] : para;
            int lastChar = chars[^1];
            byte after;
            // A sequence that still ends in an initiator has no closing run to follow, so its end
            // is compared with the paragraph level and not with the isolate's content.
            if (Bidi.IsIsolateInitiator(initial[lastChar])) after = para;
            else
            {
                int next = lastChar + 1;
                while (next < n && Bidi.IsRemoved(initial[next])) next++;
                after = next < n ? levels[next] : para;
            }
            // The higher level of the two sides decides: level 1 next to level 2 gives 2, which is
            // even, so L.
            sequences.Add((chars, Direction(Math.Max(before, level)), Direction(Math.Max(after, level))));
        }
        // Kept apart from the loop above because Sequence raises levels that the neighbouring
        // sequences' boundaries are read from.
        foreach (var (chars, sos, eos) in sequences) Sequence(chars, sos, eos, initial, types, brackets, levels);
    }

    static BidiClass Direction(int level) => (level & 1) == 1 ? BidiClass.R : BidiClass.L;

    static bool IsNeutral(BidiClass t) => t is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>L, or R for R, EN and AN; ON for anything else.</summary>
    static BidiClass Strong(BidiClass t) => t switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    /// <summary>
    /// `k` counts positions in the sequence and `chars[k]` is the text index. The copy starts from
    /// `types`, where overrides are already applied, so a digit under a right-to-left override
    /// comes in as R.
    /// </summary>
    static void Sequence(int[] chars, BidiClass sos, BidiClass eos, ReadOnlySpan<BidiClass> initial, BidiClass[] types, ReadOnlySpan<int> brackets, Span<byte> levels)
    {
        int len = chars.Length;
        var t = new BidiClass[len];
        for (int k = 0; k < len; k++) t[k] = types[chars[k]];
        // Chained runs share one level, so the first character's level holds for the whole
        // sequence.
        byte level = levels[chars[0]];
        var embedding = Direction(level);

        // W1: non-spacing marks take the type before them (ON after an isolate control).
        for (int k = 0; k < len; k++)
            if (t[k] == BidiClass.NSM)
                t[k] = k == 0 ? sos : t[k - 1] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : t[k - 1];
        // W2, W3: European numbers after Arabic letters are Arabic numbers; Arabic letters are R.
        var strong = sos;
        // `strong` starts as sos, which is L or R, so digits turn into AN only after an AL inside
        // this sequence.
        for (int k = 0; k < len; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t[k];
            else if (t[k] == BidiClass.EN && strong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        // Must follow the loop above, which still has to tell AL from R.
        for (int k = 0; k < len; k++) if (t[k] == BidiClass.AL) t[k] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int k = 1; k + 1 < len; k++)
        {
            // EN CS EN becomes three EN, but EN CS CS EN stays as it is, because neither separator
            // has a number on both sides.
            if (t[k] == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == BidiClass.AN && t[k + 1] == BidiClass.AN) t[k] = BidiClass.AN;
        }
        // W5: terminators next to European numbers are European numbers.
        for (int k = 0; k < len;)
        {
            if (t[k] != BidiClass.ET) { k++; continue; }
            int end = k;
            while (end < len && t[end] == BidiClass.ET) end++;
            // The whole stretch of terminators changes if a number touches either end, so ET ET EN
            // becomes EN EN EN.
            if (k > 0 && t[k - 1] == BidiClass.EN || end < len && t[end] == BidiClass.EN)
                for (int j = k; j < end; j++) t[j] = BidiClass.EN;
            k = end;
        }
        // W6, W7.
        for (int k = 0; k < len; k++) if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;
        strong = sos;
        for (int k = 0; k < len; k++)
        {
            // At an even level this keeps a number after Latin text at that level; a number after
            // R stays EN and rises by two below.
            if (t[k] is BidiClass.L or BidiClass.R) strong = t[k];
            else if (t[k] == BidiClass.EN && strong == BidiClass.L) t[k] = BidiClass.L;
        }

        // Runs before the neutral rules so that a settled bracket counts as strong text there;
        // unsettled ones stay ON and are treated as neutrals.
        Brackets(chars, sos, embedding, initial, brackets, t);

        // N1, N2: neutrals between strong types of one direction take it, others the embedding direction.
        for (int k = 0; k < len;)
        {
            if (!IsNeutral(t[k])) { k++; continue; }
            int end = k;
            while (end < len && IsNeutral(t[end])) end++;
            var lead = k == 0 ? sos : Strong(t[k - 1]);
            var trail = end == len ? eos : Strong(t[end]);
            // At level 0, R WS R makes the space R, while L WS R makes it L, the embedding
            // direction. Numbers count as R on either side.
            var resolved = lead == trail ? lead : embedding;
            for (int j = k; j < end; j++) t[j] = resolved;
            k = end;
        }
        // I1, I2.
        for (int k = 0; k < len; k++)
        {
            int l = levels[chars[k]];
            // From level 0, R goes to 1 and numbers to 2; from level 1, R stays and L or a number
            // goes to 2.
            if ((l & 1) == 0) l += t[k] == BidiClass.R ? 1 : t[k] is BidiClass.AN or BidiClass.EN ? 2 : 0;
            else if (t[k] is BidiClass.L or BidiClass.EN or BidiClass.AN) l++;
            levels[chars[k]] = (byte)l;
        }
    }

    /// <summary>BD16 and N0: paired brackets take the direction of what they enclose, or of their context.</summary>
    static void Brackets(int[] chars, BidiClass sos, BidiClass embedding, ReadOnlySpan<BidiClass> initial, ReadOnlySpan<int> brackets, BidiClass[] t)
    {
        int len = chars.Length;
        List<(int open, int close)> pairs = null;
        var stack = new (int id, int pos)[MaxBracketDepth];
        int depth = 0;
        for (int k = 0; k < len; k++)
        {
            int b = brackets[chars[k]];
            // A bracket that an override has turned into L or R no longer pairs.
            if (b == 0 || t[k] != BidiClass.ON) continue;
            if (b > 0)
            {
                // One more opening bracket than the stack holds ends the search; pairs found so
                // far are still resolved.
                if (depth == MaxBracketDepth) break;
                stack[depth++] = (b, k);
                continue;
            }
            for (int d = depth - 1; d >= 0; d--)
            {
                if (stack[d].id != -b) continue;
                (pairs ??= new()).Add((stack[d].pos, k));
                // Drops the matched bracket and those opened after it: in ( [ ) ] the [ is
                // discarded, so the ] finds no partner.
                depth = d;
                break;
            }
        }
        if (pairs == null) return;
        // Pairs are found in closing order, inner before outer. Sorting by opening position
        // resolves the outer pair first, so the inner one can see its direction as context.
        pairs.Sort((a, b) => a.open.CompareTo(b.open));
        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in pairs)
        {
            bool same = false, other = false;
            for (int k = open + 1; k < close && !same; k++)
            {
                var s = Strong(t[k]);
                if (s == embedding) same = true;
                else if (s == opposite) other = true;
            }
            BidiClass set;
            if (same) set = embedding;
            else if (other)
            {
                // Only the opposite direction occurs inside, so the nearest strong type before the
                // bracket decides. At level 0, R ( R ) makes the brackets R, but L ( R ) makes
                // them L.
                var context = sos;
                for (int k = open - 1; k >= 0; k--)
                {
                    var s = Strong(t[k]);
                    if (s != BidiClass.ON) { context = s; break; }
                }
                set = context == opposite ? opposite : embedding;
            }
            else continue;
            t[open] = t[close] = set;
            // Marks after a bracket took its ON in W1, so they must follow its new direction.
            // `initial` is read because the copy no longer shows NSM.
            for (int k = open + 1; k < len && initial[chars[k]] == BidiClass.NSM; k++) t[k] = set;
            for (int k = close + 1; k < len && initial[chars[k]] == BidiClass.NSM; k++) t[k] = set;
        }
    }
}

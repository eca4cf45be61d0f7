namespace Cicerone.Platform.Captions;

/// <summary>The cues of one caption file in start order, with what a reader found wrong. Asking
/// which cues show at a time is a binary search, so a player can ask every frame, and seeking
/// backwards or forwards needs nothing but the new time.</summary>
public sealed class CaptionTrack
{
    public static readonly CaptionTrack Empty = new(Array.Empty<CaptionCue>(), Array.Empty<CaptionFinding>());

    readonly CaptionCue[] cues;
    readonly double[] longestEndUpTo; // the latest end among cues[0..i], so overlaps are found

    public IReadOnlyList<CaptionCue> Cues => cues;
    public IReadOnlyList<CaptionFinding> Findings { get; }

    public CaptionTrack(IReadOnlyList<CaptionCue> cues, IReadOnlyList<CaptionFinding> findings)
    {
        this.cues = cues.OrderBy(c => c.Start).ThenBy(c => c.Line).ToArray();
        Findings = findings ?? Array.Empty<CaptionFinding>();
        longestEndUpTo = new double[this.cues.Length];
        double latest = double.NegativeInfinity;
        for (int i = 0; i < this.cues.Length; i++) longestEndUpTo[i] = latest = Math.Max(latest, this.cues[i].End);
    }

    /// <summary>The cues shown at <paramref name="seconds"/>, in start order (several when they overlap).</summary>
    public IReadOnlyList<CaptionCue> At(double seconds)
    {
        if (cues.Length == 0 || !double.IsFinite(seconds)) return Array.Empty<CaptionCue>();
        // The last cue that starts at or before the time; earlier ones may still be showing.
        int lo = 0, hi = cues.Length - 1, last = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (cues[mid].Start <= seconds) { last = mid; lo = mid + 1; } else hi = mid - 1;
        }
        if (last < 0) return Array.Empty<CaptionCue>();
        List<CaptionCue> shown = null;
        for (int i = last; i >= 0 && longestEndUpTo[i] > seconds; i--)
        {
            if (cues[i].IsShownAt(seconds)) (shown ??= new()).Add(cues[i]);
        }
        if (shown == null) return Array.Empty<CaptionCue>();
        shown.Reverse();
        return shown;
    }

    /// <summary>The text shown at a time: the shown cues' texts, one under the other.</summary>
    public string TextAt(double seconds)
    {
        var shown = At(seconds);
        return shown.Count switch
        {
            0 => "",
            1 => shown[0].Text,
            _ => string.Join("\n", shown.Select(c => c.Text)),
        };
    }
}

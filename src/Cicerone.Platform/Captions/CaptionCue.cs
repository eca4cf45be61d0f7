namespace Cicerone.Platform.Captions;

/// <summary>One timed text of a caption or transcript file: shown from <see cref="Start"/> until
/// <see cref="End"/> (seconds of the film or narration). <see cref="Text"/> is the plain text to
/// draw (markup taken out, character references resolved, lines kept); <see cref="Voice"/> is the
/// speaker a &lt;v&gt; tag names, if any.</summary>
public sealed record CaptionCue(double Start, double End, string Text, string Voice = null, int Line = 0)
{
    public bool IsShownAt(double seconds) => seconds >= Start && seconds < End;
}

/// <summary>A fault found while reading a caption file, with the line it is on (1-based).</summary>
public sealed record CaptionFinding(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}

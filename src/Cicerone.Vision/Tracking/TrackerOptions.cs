namespace Cicerone.Vision;

public sealed class TrackerOptions
{
    /// <summary>Recognition on a background thread (live camera); off, it runs in step with the frames, so a run over a file repeats exactly.</summary>
    public bool BackgroundDetection { get; init; } = true;
    /// <summary>Frames between recognitions of targets already followed (corrects the slow drift of flow).</summary>
    public int RedetectEvery { get; init; } = 15;
    /// <summary>In step only: frames between recognitions while a target is missing (a background recogniser has a latency of a few frames too).</summary>
    public int DetectEvery { get; init; } = 1;
    /// <summary>Frames in a row with a sighting before a target counts as found.</summary>
    public int FoundAfter { get; init; } = 2;
    /// <summary>Frames in a row without a sighting before a found target counts as lost.</summary>
    public int LostAfter { get; init; } = 4;
    /// <summary>The camera's assumed horizontal field of view, for the pose.</summary>
    public float FieldOfViewDegrees { get; init; } = 60f;
}

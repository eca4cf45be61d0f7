namespace Cicerone.Vision;

/// <summary>
/// Found/lost hysteresis of one target: found after <see cref="FoundAfter"/> frames in a row with a
/// sighting, lost after <see cref="LostAfter"/> frames in a row without one (the unlock delay), so a
/// single missed or chance frame does not make the surface flicker.
/// </summary>
public sealed class TargetState
{
    public int FoundAfter { get; init; } = 2;
    public int LostAfter { get; init; } = 4;
    public bool Found { get; private set; }
    int hits, misses;

    /// <summary>Feeds one frame's sighting; returns the state after it.</summary>
    public bool Observe(bool seen)
    {
        if (seen) { hits++; misses = 0; if (hits >= FoundAfter) Found = true; }
        else { misses++; hits = 0; if (misses >= LostAfter) Found = false; }
        return Found;
    }

    public void Reset() { Found = false; hits = misses = 0; }
}

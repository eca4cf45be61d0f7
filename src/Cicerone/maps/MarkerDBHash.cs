namespace Cicerone;

/// <summary>Marker bookkeeping shared across map pages.</summary>
public static partial class MarkerDBHash
{
    /// <summary>Marker properties of the current map; every dispatched action discards them.</summary>
    public static object globalProps;
}

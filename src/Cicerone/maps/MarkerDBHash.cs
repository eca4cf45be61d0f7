using Cicerone.Platform;

namespace Cicerone;

/// <summary>Marker property sets shared across map pages. Nothing reads them; every dispatched action discards them.</summary>
public class MarkerDBHash : Component
{
    /// <summary>Property dictionaries, compared by identity; null until the first <see cref="Set"/>.</summary>
    public static HashSet<Dictionary<string, object>> globalProps;

    public static void Set(Dictionary<string, object> props)
    {
        globalProps ??= new HashSet<Dictionary<string, object>>(ReferenceEqualityComparer.Instance);
        globalProps.Add(props);
    }
}

namespace Cicerone;

/// <summary>Body of the AR page: its recognised targets.</summary>
public class ARBody
{
    [Element("markers")] public MarkersAR Markers;
}

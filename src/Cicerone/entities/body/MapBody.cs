namespace Cicerone;

/// <summary>Body of a map page: the route finder and the point markers.</summary>
public class MapBody
{
    [Element("directions")] public Directions Directions;
    [Element("markers")] public Markers Markers;
}

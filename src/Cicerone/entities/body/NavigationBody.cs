namespace Cicerone;

/// <summary>Body of the route-finder page class (same elements as <see cref="Directions"/>).</summary>
public class NavigationBody
{
    [Element("uppertext")] public string Uppertext;
    [Element("upperdropdown")] public Upperdropdown Upperdropdown;
    [Element("lowertext")] public string Lowertext;
    [Element("lowerdropdown")] public Lowerdropdown Lowerdropdown;
}

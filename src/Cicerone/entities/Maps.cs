namespace Cicerone;

/// <summary>A point marker of a map page. Coordinates are single precision.</summary>
public class Marker
{
    [Element("name")] public string Name;
    [Element("title")] public string Title;
    [Element("description")] public string Description;
    [Element("icon")] public string Icon;
    [Element("action")] public string Action;
    [Element("data")] public string Data;
    [Element("latitude")] public float Latitude;
    [Element("longitude")] public float Longitude;
}

/// <summary>The point markers of a map page.</summary>
public class Markers
{
    [Element("marker")] public List<Marker> Marker = new();
}

/// <summary>A route-finder option: its text and position (double precision).</summary>
public class Waypoint
{
    [Element("address")] public string Address;
    [Element("latitude")] public double Latitude;
    [Element("longitude")] public double Longitude;
}

/// <summary>Options of the route finder's start dropdown.</summary>
public class Upperdropdown
{
    [Element("waypoint")] public List<Waypoint> Waypoint = new();
}

/// <summary>Options of the route finder's destination dropdown.</summary>
public class Lowerdropdown
{
    [Element("waypoint")] public List<Waypoint> Waypoint = new();
}

/// <summary>The route-finder panel: two labels and two option lists.</summary>
public class Directions
{
    [Element("uppertext")] public string Uppertext;
    [Element("upperdropdown")] public Upperdropdown Upperdropdown;
    [Element("lowertext")] public string Lowertext;
    [Element("lowerdropdown")] public Lowerdropdown Lowerdropdown;
    /// <summary>The panel's title and the start button's label in the page's language; the layout's own texts stay when absent.</summary>
    [Element("titletext")] public string Titletext;
    [Element("buttontext")] public string Buttontext;
}

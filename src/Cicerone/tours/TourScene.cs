namespace Cicerone;

/// <summary>
/// A tour page: a walk or a round of a museum through stops in order, each a page document of its
/// own (optionally with a position and a trigger radius), with the tour's title, length and
/// duration as the author writes them, the visitor's progress and a map of the way.
/// </summary>
public sealed partial class TourScene : Scene
{
    [Element("body")] public TourBody body;
}

/// <summary>Body of a tour document.</summary>
public sealed class TourBody
{
    [Element("title")] public string title;
    /// <summary>A sentence or two about the tour.</summary>
    [Element("summary")] public string summary;
    /// <summary>The length as shown ("2.4 km").</summary>
    [Element("length")] public string length;
    /// <summary>The duration as shown ("1 h 30 min").</summary>
    [Element("duration")] public string duration;
    /// <summary>Which stops' zones start their narration on arrival: "next" (the default), "any" or "none".</summary>
    [Element("triggers")] public string triggers;
    [Element("stops", Item = "stop")] public List<TourStopEntry> stops = new();
    /// <summary>The page's words in its language; "{0}" stands for a stop's title or a count.</summary>
    [Element("nextStop")] public string nextStop;
    [Element("visited")] public string visited;
    [Element("complete")] public string complete;
    [Element("reached")] public string reached;
    [Element("autoplay")] public string autoplay;
}

/// <summary>One stop of a tour as written: numbers are read as text and checked by <see cref="TourPlan"/>.</summary>
public sealed class TourStopEntry
{
    [Element("document")] public string document;
    [Element("title")] public string title;
    [Element("latitude")] public string latitude;
    [Element("longitude")] public string longitude;
    /// <summary>Metres around the position in which the stop counts as reached.</summary>
    [Element("radius")] public string radius;
}

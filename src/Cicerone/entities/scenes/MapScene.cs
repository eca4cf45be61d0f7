namespace Cicerone;

/// <summary>A map page ("map", "map 1", "map 2", "map 3").</summary>
public partial class MapScene : Scene
{
    [Element("body")] public MapBody body;
}

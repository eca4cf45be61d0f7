namespace Cicerone;

/// <summary>A tile of the tile menu: icon, caption and action pair.</summary>
public class Tile
{
    [Element("icon")] public string Icon;
    [Element("text")] public string Text;
    [Element("action")] public string Action;
    [Element("data")] public string Data;
}

/// <summary>A group of tiles shown as one row block.</summary>
public class TileGroup
{
    [Element("tile")] public List<Tile> Tile = new();
}

/// <summary>All tile groups of a tile menu, in document order.</summary>
public class Tiles
{
    [Element("tilegroup")] public List<TileGroup> Tilegroup = new();
}

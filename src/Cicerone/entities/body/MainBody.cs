namespace Cicerone;

/// <summary>Body of the tile menu pages ("main", "impressum").</summary>
public class MainBody
{
    [Element("tiles")] public Tiles Tiles;
    /// <summary>Text of the exit hint shown on the first back press.</summary>
    [Element("toast")] public string toast;
}

namespace Cicerone;

/// <summary>A list page.</summary>
public partial class ListScene : Scene
{
    [Element("body")] public ListBody body;
}

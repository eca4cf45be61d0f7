namespace Cicerone;

/// <summary>The tile menu page ("main" and "impressum").</summary>
public partial class MainScene : Scene
{
    [Element("body")] public MainBody body;
}

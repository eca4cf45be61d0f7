namespace Cicerone;

/// <summary>The route-finder page class; no page type opens it.</summary>
public partial class NavigationScene : Scene
{
    [Element("body")] public NavigationBody body;
}

namespace Cicerone;

/// <summary>The augmented-reality page.</summary>
public partial class ARScene : Scene
{
    [Element("body")] public ARBody body;
}

namespace Cicerone;

/// <summary>A 3D model page.</summary>
public partial class ModelScene : Scene
{
    [Element("body")] public ModelBody body;
}

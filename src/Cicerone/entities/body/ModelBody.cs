namespace Cicerone;

/// <summary>Body of a 3D model page.</summary>
public class ModelBody
{
    [Element("model")] public Model model;
}

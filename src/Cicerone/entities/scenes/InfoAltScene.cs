namespace Cicerone;

/// <summary>A paragraph page.</summary>
public partial class InfoAltScene : Scene
{
    [Element("body")] public InfoAltBody body;
}

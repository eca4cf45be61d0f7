namespace Cicerone;

/// <summary>A paragraph page with an image slider.</summary>
public partial class InfoFinalScene : Scene
{
    [Element("body")] public InfoFinalBody body;
}

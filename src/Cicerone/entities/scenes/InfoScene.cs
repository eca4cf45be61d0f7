namespace Cicerone;

/// <summary>An info page with an image slider and formatted text.</summary>
public partial class InfoScene : Scene
{
    [Element("body")] public InfoBody body;
}

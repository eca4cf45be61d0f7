namespace Cicerone;

/// <summary>A paragraph page with an image slider, in the alternative paragraph style.</summary>
public partial class InfoFinaldarveloScene : Scene
{
    [Element("body")] public InfoFinalBody body;
}
